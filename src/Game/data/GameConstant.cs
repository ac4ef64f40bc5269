using System.Numerics;
using Digtown.Game.Services;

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

    // Remote settings, asked of the remote configuration at every access. The game names no
    // default; 0 is what the service answers for a key it has no value for.
    /// <summary>Won stages per free turntable spin.</summary>
    public static int game_Victor_turntable => FirebaseRemoteConfig.GetInt("game_Victor_turntable", 0);
    /// <summary>Returns to the town before a visitor brings a reward.</summary>
    public static int game_random_reward => FirebaseRemoteConfig.GetInt("game_random_reward", 0);
}
