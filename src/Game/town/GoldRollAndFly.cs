using Digtown.Game.Data;

namespace Digtown.Game.Town;

/// <summary>The gold counter, or the diamond counter when <see cref="isGold"/> is off.</summary>
public sealed class GoldRollAndFly : RollAndFly
{
    public bool isGold = true;

    protected override int GetTarget() => isGold ? GameData.Instance.Gold : GameData.Instance.Diamond;
}
