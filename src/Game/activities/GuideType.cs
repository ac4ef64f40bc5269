namespace Digtown.Game.Activities;

/// <summary>The steps of the first-time guide; a step is finished when its bit is set in the stored set.</summary>
[Flags]
public enum GuideType
{
    None = 0,
    EnterGame = 1,
    UnlockBuild = 2,
    UpgradeBuild = 4,
    PlayGame = 8,
    AD = 16,
    GiveDiamod = 32,
    ItemBomb = 64,
    ItemSlider = 128,
    BuildDiamod = 256,
    GetTrain = 512,
    BuyDecorate = 1024,
    PlayBubble = 2048,
    ClickBubble = 4096,
}
