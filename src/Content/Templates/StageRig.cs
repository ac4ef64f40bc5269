using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Effects;
using Digtown.Engine.Render;
using Digtown.Engine.Terrain;
using Digtown.Game.StagePlay;

namespace Digtown.Content.Templates;

/// <summary>
/// The stage-play parts of the root scene: the stage camera and the finger cutter on the game
/// camera (the cutter stamps again when the view scrolls under a resting finger), the finger's
/// trail, and the "--stage" launcher.
/// </summary>
public static class StageRig
{
    /// <summary>Width of the finger's channel: two to three balls side by side.</summary>
    public const float CutWidth = 1.5f;

    public static void Build(SceneObject root, Camera gameCamera)
    {
        var cameraObject = gameCamera.SceneObject;
        var follow = cameraObject.AddComponent<GameCamera>();
        follow._enabledFollow = true;
        follow._speed = 3f;
        follow._damp = 0.03f;
        follow._loadedEffect = MakeLoadedEffect(cameraObject);
        var cutter = cameraObject.AddComponent<CutWall>();
        cutter.Layers = 1 << StageLoader.GroundLayer;
        cutter.Shape = StampShapes.Capsule;
        cutter.Size = new Vector2(CutWidth, CutWidth);
        cutter.Intercept = 0f;

        var drag = new SceneObject("DragEffect", root.Transform);
        var dragEffect = drag.AddComponent<DragEffect>();
        var glow = new SceneObject("Glow", drag.Transform);
        var dot = glow.AddComponent<ShapeRenderer>();
        dot.Kind = ShapeKind.Circle;
        dot.Size = new Vector2(0.5f);
        dot.Color = Color.White.WithAlpha(0.55f);
        dot.SortingLayer = SortingLayers.Effects;

        var trailObject = new SceneObject("FingerTrail", root.Transform);
        var line = trailObject.AddComponent<ShapeRenderer>();
        line.Kind = ShapeKind.Line;
        line.Width = 0.28f;
        line.Color = Color.FromHex("#FFF4D6").WithAlpha(0.7f);
        line.SortingLayer = SortingLayers.Effects;
        line.Enabled = false;
        var trail = trailObject.AddComponent<FingerTrail>();
        trail.Follow = dragEffect;
        trail.Line = line;
        trail.Head = dot;
        dot.Enabled = false;

        root.AddComponent<StageLauncher>();
    }

    /// <summary>Shown for a few seconds as a stage comes up: bright sparkles drifting down from the top of the view.</summary>
    static SceneObject MakeLoadedEffect(SceneObject camera)
    {
        var obj = new SceneObject("LoadedEffect", camera.Transform);
        obj.Transform.LocalPosition = new Vector3(0, 9.4f, 10f);
        var e = obj.AddComponent<ParticleEmitter>();
        e.Shape = ParticleShape.Star;
        e.Count = 12;
        e.Rate = 24;
        e.Duration = 1.6f;
        e.Lifetime = 2.4f;
        e.Speed = 2.2f;
        e.Direction = -90;
        e.Spread = 50;
        e.EmitRadius = 4.8f;
        e.StartSize = 0.28f;
        e.EndSize = 0.08f;
        e.Palette = [.. ArtKit.BallColors, Color.FromHex("#FFD23F")];
        e.EndColor = Color.White.WithAlpha(0);
        e.SortingLayer = SortingLayers.Effects;
        obj.SetActive(false);
        return obj;
    }
}
