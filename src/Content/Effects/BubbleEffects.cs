/*
 * Builds four particle effects in code and registers them as asset templates under fixed paths.
 * Register hands AssetDatabase one builder per path; a builder makes an empty root with Effect,
 * then adds a child emitter with each Emit call. Asking for a panel root puts it on the UI layer,
 * and Emit reads that layer to choose the UI sorting layer and the shared PanelEffectOrder. Root,
 * Effect and Emit come from the Effects class through the static using.
 */
using System.Numerics;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.Effects;
using Digtown.Engine.Render;
using static Digtown.Content.Effects.Effects;

namespace Digtown.Content.Effects;

/// <summary>
/// The bubble game's pops, one per kind of bubble, in canvas units on the UI layer (a bubble
/// is about 180 units across): a soap bubble bursts into a ring and droplets, a heart into
/// pink sparkles rising, a bomb into a hot flash with smoke, a diamond into cyan gems and
/// glitter. Each is over within a second, well inside the two seconds the game gives it.
/// </summary>
public static class BubbleEffects
{
    public const string Pop = Root + "P_Effect_BubblePop_01";
    public const string HeartPop = Root + "P_Effect_BubbleHeart_01";
    public const string BoomPop = Root + "P_Effect_BubbleBoom_01";
    public const string DiamondPop = Root + "P_Effect_BubbleDiamond_01";

    static readonly Color Film = Color.FromHex("#CDEBFA");
    static readonly Color Pink = Color.FromHex("#FF7AC6");
    static readonly Color Cyan = Color.FromHex("#39D0FF");
    static readonly Color Fire = Color.FromHex("#FFB400");

    /// <summary>
    /// Must hold the same four paths as Register. Nothing ties the two together, so a new effect
    /// needs its constant, an entry here and a line there.
    /// </summary>
    public static IReadOnlyList<string> Paths { get; } = [Pop, HeartPop, BoomPop, DiamondPop];

    public static void Register()
    {
        AssetDatabase.RegisterTemplate(Pop, BuildPop);
        AssetDatabase.RegisterTemplate(HeartPop, BuildHeartPop);
        AssetDatabase.RegisterTemplate(BoomPop, BuildBoomPop);
        AssetDatabase.RegisterTemplate(DiamondPop, BuildDiamondPop);
    }

    static SceneObject BuildPop()
    {
        var root = Effect(Pop, panel: true);
        Ring(root, 260f, Color.White.WithAlpha(0.9f));
        // Drag and downward gravity turn the quick burst into a short fall. The drops live 0.5 s
        // against the ring's 0.35 s, so they set the length of this effect.
        Emit(root, "Drops", e =>
        {
            e.Count = 12; e.Speed = 520f; e.Drag = 4f; e.Gravity = new Vector2(0, -600); e.Lifetime = 0.5f;
            e.StartSize = 22f; e.EndSize = 6f; e.StartColor = Color.White; e.EndColor = Film.WithAlpha(0);
        });
        return root;
    }

    static SceneObject BuildHeartPop()
    {
        var root = Effect(HeartPop, panel: true);
        Ring(root, 300f, Pink.WithAlpha(0.85f));
        // Gravity is positive here, so the stars gather speed upwards instead of dropping.
        Emit(root, "Rise", e =>
        {
            e.Shape = ParticleShape.Star; e.Count = 10; e.Speed = 260f; e.Direction = 90; e.Spread = 120; e.Drag = 2f;
            e.Gravity = new Vector2(0, 240); e.Lifetime = 0.8f; e.SpinSpeed = 180; e.StartSize = 36f; e.EndSize = 0;
            e.StartColor = Pink; e.EndColor = Color.White.WithAlpha(0);
        });
        return root;
    }

    static SceneObject BuildBoomPop()
    {
        var root = Effect(BoomPop, panel: true);
        // One particle with no speed and no jitter stays on the spot and swells from 80 to 420
        // units.
        Emit(root, "Flash", e =>
        {
            e.Count = 1; e.Speed = 0; e.Jitter = 0; e.Lifetime = 0.25f; e.StartSize = 80f; e.EndSize = 420f;
            e.StartColor = Fire.WithAlpha(0.9f); e.EndColor = Color.FromHex("#FF5A5F").WithAlpha(0);
        });
        // The longest part of the pop: 0.05 s of delay and 0.9 s of life end at 0.95 s, which
        // leaves little room under one second.
        Emit(root, "Smoke", e =>
        {
            e.Count = 8; e.Speed = 180f; e.Drag = 3f; e.Gravity = new Vector2(0, 120); e.Lifetime = 0.9f; e.StartDelay = 0.05f;
            e.StartSize = 60f; e.EndSize = 140f; e.StartColor = Color.FromHex("#5A6478").WithAlpha(0.7f); e.EndColor = Color.FromHex("#B8C0C8").WithAlpha(0);
        });
        Emit(root, "Sparks", e =>
        {
            e.Shape = ParticleShape.Streak; e.Count = 14; e.Speed = 900f; e.Drag = 5f; e.Lifetime = 0.4f;
            e.StartSize = 30f; e.EndSize = 0; e.StartColor = Color.White; e.EndColor = Fire.WithAlpha(0);
        });
        return root;
    }

    static SceneObject BuildDiamondPop()
    {
        var root = Effect(DiamondPop, panel: true);
        Ring(root, 280f, Cyan.WithAlpha(0.85f));
        Emit(root, "Gems", e =>
        {
            e.Shape = ParticleShape.Diamond; e.Count = 8; e.Speed = 480f; e.Drag = 3.5f; e.Lifetime = 0.7f; e.SpinSpeed = 300;
            e.StartSize = 40f; e.EndSize = 8f; e.StartColor = Cyan; e.EndColor = Color.White.WithAlpha(0);
        });
        // A Count of zero means no opening burst; 30 a second for 0.3 s gives about nine specks,
        // the last gone at 0.3 + 0.4 = 0.7 s, together with the gems.
        Emit(root, "Glitter", e =>
        {
            e.Count = 0; e.Rate = 30; e.Duration = 0.3f; e.EmitRadius = 90f; e.Speed = 30f; e.Lifetime = 0.4f;
            e.StartSize = 16f; e.EndSize = 0; e.StartColor = Color.White; e.EndColor = Cyan.WithAlpha(0);
        });
        return root;
    }

    /// <summary>
    /// Grows from half of size to size, so 260 runs from 130 to 260 units. The end colour is the
    /// same colour at zero alpha, so it fades without changing hue.
    /// </summary>
    static void Ring(SceneObject root, float size, Color color) => Emit(root, "Ring", e =>
    {
        e.Shape = ParticleShape.Ring; e.Count = 1; e.Speed = 0; e.Jitter = 0; e.Lifetime = 0.35f; e.StartSize = size * 0.5f; e.EndSize = size;
        e.StartColor = color; e.EndColor = color.WithAlpha(0);
    });
}
