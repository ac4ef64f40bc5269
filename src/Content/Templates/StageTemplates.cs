/*
 * Registers the builders that turn asset paths into scene objects for stage play. Register adds
 * two fixed templates, the shared bottle frame and the hat, then one for each JSON file in the
 * stage folder. The fixed ones are assembled in code here, while a stage's builder passes its
 * file's text to StageLoader. Stage files are listed once, during Register, but their text is
 * loaded only when a template's builder runs.
 */
using System.Numerics;
using Digtown.Engine.Animation;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Render;
using Digtown.Game.StagePlay;

namespace Digtown.Content.Templates;

/// <summary>
/// The stage templates (one per file under content/Stages, by the path "Stages/&lt;name&gt;" that
/// the stage table names), the common config template with its bottle outline, and the hat.
/// </summary>
public static class StageTemplates
{
    public const string CommonConfig = "Prefabs/StageCommonConfig";
    /// <summary>
    /// Serves both as the directory name under the content path and as the prefix of each template
    /// path, so changing it moves both.
    /// </summary>
    public const string StageFolder = "Stages";

    public static void Register()
    {
        AssetDatabase.RegisterTemplate(CommonConfig, MakeCommonConfig);
        AssetDatabase.RegisterTemplate(StageLooks.Hat, MakeHat);
        string dir = Path.Combine(AppInfo.ContentPath, StageFolder);
        // Without the folder no stages are registered, but the two templates above already are.
        if (!Directory.Exists(dir)) return;
        foreach (var file in Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal))
        {
            // Declared inside the loop so each lambda captures its own pair. For "a.json", path is
            // "Stages/a", the key and load path, and shown is "Stages/a.json", used in errors.
            string path = StageFolder + "/" + Path.GetFileNameWithoutExtension(file);
            string shown = StageFolder + "/" + Path.GetFileName(file);
            AssetDatabase.RegisterTemplate(path, () => StageLoader.Build(shown,
                AssetDatabase.LoadText(path) ?? throw new StageFileException(shown, "", "cannot be read")));
        }
    }

    /// <summary>The shared frame of every stage: a tall glass bottle round the playfield.</summary>
    static SceneObject MakeCommonConfig()
    {
        var root = new SceneObject("StageCommonConfig");
        var config = root.AddComponent<StageCommonConfigPrefab>();
        var bottle = new SceneObject("BottleOutLine", root.Transform);
        const float half = 5.35f, bottom = -0.6f, top = 200f, round = 0.8f;
        var outline = new List<Vector2> { new(-half, top) };
        for (int i = 0; i <= 8; i++)
        {
            // Quarter turn from 180 to 270 degrees: the points run from (-5.35, 0.2) down to
            // (-4.55, -0.6), continuing the left wall into the floor.
            float a = MathF.PI + i * (MathF.PI / 2) / 8;
            outline.Add(new Vector2(-half + round + MathF.Cos(a) * round, bottom + round + MathF.Sin(a) * round));
        }
        for (int i = 0; i <= 8; i++)
        {
            // Mirrors the first corner from 270 to 360 degrees, ending at (5.35, 0.2). Point order
            // matters because the line joins them in sequence.
            float a = MathF.PI * 1.5f + i * (MathF.PI / 2) / 8;
            outline.Add(new Vector2(half - round + MathF.Cos(a) * round, bottom + round + MathF.Sin(a) * round));
        }
        outline.Add(new Vector2(half, top));
        Line(bottle, "Glass", outline.ToArray(), 0.22f, Color.FromHex("#DDF3FF").WithAlpha(0.75f), SortingLayers.Props);
        // Keeps just the left wall and left corner, pulled slightly inward: x -5.35 becomes about
        // -5.22.
        var shine = outline.Select(p => new Vector2(p.X * 0.975f, p.Y + 0.12f)).Where(p => p.X < 0).ToArray();
        Line(bottle, "Shine", shine, 0.07f, Color.White.WithAlpha(0.8f), SortingLayers.Props + 1);
        config._bottleOutLine = bottle;
        return root;
    }

    static void Line(SceneObject parent, string name, Vector2[] points, float width, Color colour, int sorting)
    {
        var obj = new SceneObject(name, parent.Transform);
        var r = obj.AddComponent<ShapeRenderer>();
        r.Kind = ShapeKind.Line;
        r.Points = points;
        r.Width = width;
        r.Color = colour;
        r.SortingLayer = sorting;
    }

    /// <summary>The hat over the limit line: bobs gently, and on a win leaps, spins and settles ("A_Hat_04").</summary>
    static SceneObject MakeHat()
    {
        var root = new SceneObject("Hat");
        var sprite = new SceneObject("Sprite", root.Transform);
        var r = sprite.AddComponent<SpriteRenderer>();
        r.Sprite = ArtKit.Get(ArtKit.Hat);
        r.Size = new Vector2(1.1f);
        r.SortingLayer = SortingLayers.Foreground;
        var player = root.AddComponent<AnimationPlayer>();
        // Clips move the child by its name "Sprite", leaving the root's own position alone. Equal
        // first and last keys make the loop seamless.
        var idle = new AnimationClip("A_Hat_01", wrap: WrapMode.Loop)
            .Position("Sprite", (0f, Vector3.Zero), (0.8f, new Vector3(0, 0.08f, 0)), (1.6f, Vector3.Zero));
        player.DefaultClip = idle;
        player.AddClip(idle);
        // Ends at rest height, normal scale and a full 360 degrees, so the hat finishes upright.
        player.AddClip(new AnimationClip(Stage.HatWinClip)
            .Position("Sprite", (0f, Vector3.Zero), (0.25f, new Vector3(0, 0.9f, 0)), (0.6f, new Vector3(0, 0.2f, 0)), (0.8f, Vector3.Zero))
            .Angle("Sprite", (0f, 0f), (0.6f, 360f), (0.8f, 360f))
            .Scale("Sprite", (0f, Vector3.One), (0.25f, new Vector3(1.35f)), (0.6f, new Vector3(1.1f)), (0.8f, Vector3.One)));
        return root;
    }
}
