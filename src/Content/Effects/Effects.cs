using System.Numerics;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.Effects;
using Digtown.Engine.Render;

namespace Digtown.Content.Effects;

/// <summary>
/// The game's effect templates at the paths its asset table names, each a root carrying a few
/// particle emitters. World effects are in world units (a ball is about half a unit; a town
/// building a few units) on the effects sorting layer; the two panel effects (the button
/// shine and the lock hint) are in canvas units on the UI layer, just in front of the
/// ordinary panels. Every effect finishes well inside the life its callers give it.
/// </summary>
public static class Effects
{
    public const string Root = "Effect/EffectPreb/";
    public const string StageWin = Root + "P_Effect_StageWin_01";
    public const string Boom = Root + "P_Effect_Boom_01";
    public const string BallPop = Root + "P_Effect_BallPop_01";
    public const string BuildUnlock = Root + "P_Effect_BuildUnlock_01";
    public const string ButtonShine = Root + "P_Effect_ButtonShine_01";
    public const string BuildUpgrade = Root + "P_Effect_BuildUpgrade_01";
    public const string BuildUnlockBig = Root + "P_Effect_BuildUnlock_02";
    public const string TishiLock = Root + "P_Effect_TishiLock_01";

    /// <summary>The order effects on the UI layer draw at: over layer-4 panels, under layer 10.</summary>
    public const int PanelEffectOrder = 5;

    static readonly Color[] Confetti =
        [Color.FromHex("#FF5A5F"), Color.FromHex("#FFB400"), Color.FromHex("#3DDC97"), Color.FromHex("#2EC4F1"), Color.FromHex("#9B5DE5"), Color.FromHex("#FF7AC6")];
    static readonly Color Gold = Color.FromHex("#FFC83D");
    static readonly Color Cream = Color.FromHex("#FFF3C4");
    static readonly Color Green = Color.FromHex("#7BE35A");
    static readonly Color Red = Color.FromHex("#FF5A5F");
    static readonly Color[] Earth = [Color.FromHex("#8B5A3C"), Color.FromHex("#A86F48"), Color.FromHex("#C48A5C"), Color.FromHex("#E8B98A")];
    static readonly Color[] Sparks = [Color.White, Gold, Cream];

    public static IReadOnlyList<string> Paths { get; } = [StageWin, Boom, BallPop, BuildUnlock, ButtonShine, BuildUpgrade, BuildUnlockBig, TishiLock];

    public static void Register()
    {
        AssetDatabase.RegisterTemplate(StageWin, BuildStageWin);
        AssetDatabase.RegisterTemplate(Boom, BuildBoom);
        AssetDatabase.RegisterTemplate(BallPop, BuildBallPop);
        AssetDatabase.RegisterTemplate(BuildUnlock, BuildBuildUnlock);
        AssetDatabase.RegisterTemplate(ButtonShine, BuildButtonShine);
        AssetDatabase.RegisterTemplate(BuildUpgrade, BuildBuildUpgrade);
        AssetDatabase.RegisterTemplate(BuildUnlockBig, BuildBuildUnlockBig);
        AssetDatabase.RegisterTemplate(TishiLock, BuildTishiLock);
    }

    // ---- stage ----

    /// <summary>Stage won: a flash and a gold shock ring, a fountain of confetti, stars and a glitter that lingers.</summary>
    static SceneObject BuildStageWin()
    {
        var root = Effect(StageWin);
        Flash(root, 6f, 0.35f, Color.White.WithAlpha(0.8f));
        ShockRing(root, 8f, 0.6f, Gold);
        Emit(root, "Confetti", e =>
        {
            e.Shape = ParticleShape.Confetti; e.Count = 70; e.Speed = 10f; e.Direction = 90; e.Spread = 110;
            e.Gravity = new Vector2(0, -10); e.Drag = 0.7f; e.Lifetime = 2.2f; e.SpinSpeed = 540;
            e.StartSize = 0.36f; e.EndSize = 0.3f; e.Palette = Confetti; e.EndColor = Color.White.WithAlpha(0);
        });
        Emit(root, "Stars", e =>
        {
            e.Shape = ParticleShape.Star; e.Count = 14; e.Speed = 5f; e.Drag = 1.5f; e.Lifetime = 1.2f; e.SpinSpeed = 180;
            e.StartSize = 0.55f; e.EndSize = 0; e.StartColor = Gold; e.EndColor = Cream.WithAlpha(0);
        });
        Emit(root, "Glitter", e =>
        {
            e.Count = 0; e.Rate = 30; e.Duration = 1.4f; e.EmitRadius = 2.8f; e.Speed = 0.4f; e.Lifetime = 0.6f;
            e.StartSize = 0.2f; e.EndSize = 0; e.Palette = Sparks; e.StartDelay = 0.2f;
        });
        return root;
    }

    /// <summary>A bomb going off: a hot flash, fire balls, earth thrown out, smoke that drifts up, a shock ring.</summary>
    static SceneObject BuildBoom()
    {
        var root = Effect(Boom);
        Flash(root, 4.5f, 0.22f, Cream.WithAlpha(0.9f));
        Emit(root, "Fire", e =>
        {
            e.Count = 18; e.Speed = 4.5f; e.Drag = 3f; e.Lifetime = 0.45f; e.EmitRadius = 0.3f;
            e.StartSize = 1f; e.EndSize = 0.25f; e.StartColor = Color.FromHex("#FFB400"); e.EndColor = Red.WithAlpha(0);
        });
        Emit(root, "Debris", e =>
        {
            e.Shape = ParticleShape.Square; e.Count = 16; e.Speed = 6.5f; e.Gravity = new Vector2(0, -14); e.Lifetime = 0.9f;
            e.SpinSpeed = 420; e.StartSize = 0.26f; e.EndSize = 0.2f; e.Palette = Earth; e.EndColor = Color.White.WithAlpha(0);
        });
        Emit(root, "Smoke", e =>
        {
            e.Count = 10; e.Speed = 1.4f; e.Drag = 1.5f; e.Gravity = new Vector2(0, 0.9f); e.Lifetime = 1.2f; e.StartDelay = 0.05f;
            e.EmitRadius = 0.4f; e.StartSize = 0.8f; e.EndSize = 1.9f; e.StartColor = Color.FromHex("#8B8F99").WithAlpha(0.6f);
            e.EndColor = Color.FromHex("#C5CAD3").WithAlpha(0);
        });
        ShockRing(root, 5f, 0.35f, Color.White.WithAlpha(0.8f));
        return root;
    }

    /// <summary>A ball popping (over the line, waking, lost): a small ring and a few sparks.</summary>
    static SceneObject BuildBallPop()
    {
        var root = Effect(BallPop);
        ShockRing(root, 1.5f, 0.3f, Color.White.WithAlpha(0.85f));
        Emit(root, "Sparks", e =>
        {
            e.Count = 9; e.Speed = 3f; e.Drag = 3f; e.Lifetime = 0.38f; e.StartSize = 0.17f; e.EndSize = 0; e.Palette = Sparks;
        });
        Emit(root, "Star", e =>
        {
            e.Shape = ParticleShape.Star; e.Count = 3; e.Speed = 1.8f; e.Direction = 90; e.Spread = 120; e.Lifetime = 0.5f;
            e.StartSize = 0.26f; e.EndSize = 0; e.StartColor = Gold; e.EndColor = Gold.WithAlpha(0); e.SpinSpeed = 200;
        });
        return root;
    }

    // ---- town ----

    /// <summary>A building unlocked: a confetti burst and a gold ring, then stars and glow rising for a few seconds.</summary>
    static SceneObject BuildBuildUnlock()
    {
        var root = Effect(BuildUnlock);
        ShockRing(root, 6f, 0.8f, Gold);
        ConfettiBurst(root, "Burst", 50, 7f);
        RisingStars(root, 10, 3.1f, 1.5f, Gold);
        RisingGlow(root, 3.1f, 1.2f);
        return root;
    }

    /// <summary>A building upgraded: green streaks shooting up, a green ring, a spray of gold stars.</summary>
    static SceneObject BuildBuildUpgrade()
    {
        var root = Effect(BuildUpgrade);
        ShockRing(root, 5f, 0.6f, Green);
        Emit(root, "Streaks", e =>
        {
            e.Shape = ParticleShape.Streak; e.Count = 6; e.Rate = 14; e.Duration = 3f; e.EmitRadius = 1.4f; e.Direction = 90; e.Spread = 6;
            e.Speed = 3.2f; e.Lifetime = 0.9f; e.StartSize = 0.6f; e.EndSize = 0.25f; e.StartColor = Green;
            e.EndColor = Color.FromHex("#3DBE5A").WithAlpha(0);
        });
        Emit(root, "Stars", e =>
        {
            e.Shape = ParticleShape.Star; e.Count = 16; e.Speed = 4.5f; e.Direction = 90; e.Spread = 120; e.Gravity = new Vector2(0, -4);
            e.Lifetime = 1.4f; e.SpinSpeed = 200; e.StartSize = 0.45f; e.EndSize = 0.1f; e.StartColor = Gold; e.EndColor = Cream.WithAlpha(0);
        });
        RisingGlow(root, 2.5f, 1f);
        return root;
    }

    /// <summary>The big unlock (a building won from a stage): fireworks over the plot, a confetti fountain, rising stars for most of its ten seconds.</summary>
    static SceneObject BuildBuildUnlockBig()
    {
        var root = Effect(BuildUnlockBig);
        ShockRing(root, 8f, 0.9f, Gold);
        ConfettiBurst(root, "Burst", 80, 8.5f);
        Emit(root, "Fountain", e =>
        {
            e.Shape = ParticleShape.Confetti; e.Count = 0; e.Rate = 36; e.Duration = 5f; e.Speed = 7f; e.Direction = 90; e.Spread = 40;
            e.Gravity = new Vector2(0, -9); e.Drag = 0.3f; e.Lifetime = 1.8f; e.SpinSpeed = 500; e.StartSize = 0.3f; e.EndSize = 0.26f;
            e.Palette = Confetti; e.EndColor = Color.White.WithAlpha(0);
        });
        float[] delays = [0.3f, 0.9f, 1.5f, 2.4f, 3.3f];
        Vector2[] spots = [new(-2f, 4.5f), new(2.2f, 5.2f), new(0, 6.2f), new(-1.4f, 5.6f), new(1.5f, 4.2f)];
        for (int i = 0; i < delays.Length; i++)
        {
            int k = i;
            var shell = Emit(root, "Firework" + i, e =>
            {
                e.Count = 26; e.StartDelay = delays[k]; e.Speed = 3.2f; e.Drag = 1.2f; e.Gravity = new Vector2(0, -2.5f); e.Lifetime = 1.1f;
                e.StartSize = 0.22f; e.EndSize = 0.05f; e.StartColor = Confetti[k % Confetti.Length]; e.EndColor = Cream.WithAlpha(0);
            });
            shell.Transform.LocalPosition = new Vector3(spots[k], 0);
        }
        RisingStars(root, 8, 8f, 2f, Gold);
        RisingGlow(root, 8f, 1.6f);
        return root;
    }

    // ---- panels ----

    /// <summary>The building panel's unlock or upgrade button: a white ring and gold stars flung out, sparkles after.</summary>
    static SceneObject BuildButtonShine()
    {
        var root = Effect(ButtonShine, panel: true);
        ShockRing(root, 440f, 0.45f, Color.White.WithAlpha(0.85f));
        Emit(root, "Stars", e =>
        {
            e.Shape = ParticleShape.Star; e.Count = 10; e.Speed = 520f; e.Drag = 3.2f; e.Lifetime = 0.8f; e.SpinSpeed = 240;
            e.StartSize = 52f; e.EndSize = 0; e.StartColor = Gold; e.EndColor = Cream.WithAlpha(0);
        });
        Emit(root, "Sparkle", e =>
        {
            e.Count = 0; e.Rate = 18; e.Duration = 1f; e.EmitRadius = 170f; e.Speed = 40f; e.Lifetime = 0.5f; e.StartDelay = 0.1f;
            e.StartSize = 20f; e.EndSize = 0; e.Palette = Sparks;
        });
        return root;
    }

    /// <summary>"Not now": red rings pulsing out from the spot, with a few sparks, for about three seconds.</summary>
    static SceneObject BuildTishiLock()
    {
        var root = Effect(TishiLock, panel: true);
        Emit(root, "Pulse", e =>
        {
            e.Shape = ParticleShape.Ring; e.Count = 1; e.Rate = 2.5f; e.Duration = 2.2f; e.Speed = 0; e.Lifetime = 0.8f; e.Jitter = 0;
            e.StartSize = 90f; e.EndSize = 280f; e.StartColor = Red.WithAlpha(0.9f); e.EndColor = Red.WithAlpha(0);
        });
        Emit(root, "Sparks", e =>
        {
            e.Count = 6; e.Rate = 6; e.Duration = 2.2f; e.EmitRadius = 60f; e.Speed = 90f; e.Lifetime = 0.6f;
            e.StartSize = 18f; e.EndSize = 0; e.StartColor = Color.White; e.EndColor = Red.WithAlpha(0);
        });
        return root;
    }

    // ---- pieces ----

    internal static SceneObject Effect(string path, bool panel = false)
    {
        var root = new SceneObject(path[(path.LastIndexOf('/') + 1)..]) { Layer = panel ? Layers.UI : Layers.Default };
        return root;
    }

    internal static ParticleEmitter Emit(SceneObject root, string name, Action<ParticleEmitter> set)
    {
        var o = new SceneObject(name, root.Transform) { Layer = root.Layer };
        var e = o.AddComponent<ParticleEmitter>();
        bool panel = root.Layer == Layers.UI;
        e.SortingLayer = panel ? SortingLayers.UI : SortingLayers.Effects;
        e.Order = panel ? PanelEffectOrder : root.Transform.ChildCount;
        set(e);
        return e;
    }

    static void Flash(SceneObject root, float size, float life, Color color) => Emit(root, "Flash", e =>
    {
        e.Count = 1; e.Speed = 0; e.Jitter = 0; e.Lifetime = life; e.StartSize = size * 0.15f; e.EndSize = size;
        e.StartColor = color; e.EndColor = color.WithAlpha(0);
    });

    static void ShockRing(SceneObject root, float size, float life, Color color) => Emit(root, "Ring", e =>
    {
        e.Shape = ParticleShape.Ring; e.Count = 1; e.Speed = 0; e.Jitter = 0; e.Lifetime = life; e.StartSize = size * 0.08f; e.EndSize = size;
        e.StartColor = color; e.EndColor = color.WithAlpha(0);
    });

    static void ConfettiBurst(SceneObject root, string name, int count, float speed) => Emit(root, name, e =>
    {
        e.Shape = ParticleShape.Confetti; e.Count = count; e.Speed = speed; e.Direction = 90; e.Spread = 80; e.Gravity = new Vector2(0, -8);
        e.Drag = 0.5f; e.Lifetime = 2.4f; e.SpinSpeed = 540; e.StartSize = 0.34f; e.EndSize = 0.28f; e.Palette = Confetti;
        e.EndColor = Color.White.WithAlpha(0);
    });

    static void RisingStars(SceneObject root, float rate, float duration, float radius, Color color) => Emit(root, "RisingStars", e =>
    {
        e.Shape = ParticleShape.Star; e.Count = 0; e.Rate = rate; e.Duration = duration; e.EmitRadius = radius; e.Direction = 90; e.Spread = 30;
        e.Speed = 1.6f; e.Lifetime = 1.4f; e.SpinSpeed = 90; e.StartSize = 0.45f; e.EndSize = 0; e.StartColor = color;
        e.EndColor = Color.White.WithAlpha(0);
    });

    static void RisingGlow(SceneObject root, float duration, float radius) => Emit(root, "Glow", e =>
    {
        e.Count = 0; e.Rate = 7; e.Duration = duration; e.EmitRadius = radius; e.Direction = 90; e.Spread = 20; e.Speed = 0.7f;
        e.Lifetime = 1.2f; e.StartSize = 1.1f; e.EndSize = 0.2f; e.StartColor = Cream.WithAlpha(0.45f); e.EndColor = Cream.WithAlpha(0);
    });
}
