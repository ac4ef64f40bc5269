using System.Numerics;

namespace Digtown.Game.Data;

/// <summary>The game's fixed numbers. The init_ and slider_ values are also the profile's defaults.</summary>
public static class GameConstant
{
    /// <summary>Engine layer of resting balls.</summary>
    public const int StaticBall = 12;
    /// <summary>Engine layer of moving balls.</summary>
    public const int DynamicBall = 14;
    public const int ItemBoom = 15;
    public const int buy_action = 1;
    public const int buy_gold = 0;
    public const int init_gold = 0;
    /// <summary>Action points of a new profile, and the cap of regeneration.</summary>
    public const int init_action = 10;
    /// <summary>Seconds per regenerated action point.</summary>
    public const int recover_action = 300;
    public const int init_diamond = 30;
    public const int slider_diamond = 30;
    /// <summary>Free uses of the stage map slider of a new profile.</summary>
    public const int slider_times = 1;
    /// <summary>Template of a building's construction-site look.</summary>
    public const string emptyBuildsRes = "House\\jia";
    public const float hudAnimationSpeed = 0.25f;
    public const int game_bulid_hong = 5;
    public const int game_bulid_decorate = 5;
    public static readonly Vector3 vendingMachinePos = new(-57, 30, 58);
}
