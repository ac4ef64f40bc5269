/*
 * Hands the asset database one factory per ball template, ball skin and big-ball look; Register
 * builds no objects itself. A ball is a physics root with an optional skin parented under it, and
 * the skin is the same object that is also registered on its own. A skin pairs an animation player
 * holding two clips with an animator that chooses between them, and it finds its sprite and clips
 * by name. Big-ball looks have no physics or animation here: they are layered shapes around five
 * small ball sprites.
 */
using System.Numerics;
using Digtown.Engine.Animation;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.Physics;
using Digtown.Engine.Render;
using Digtown.Game.StagePlay;

namespace Digtown.Content.Templates;

/// <summary>
/// The ball templates of the ball table and the looks stage files dress balls in: six bright
/// skins with faces and patterns, each with an animator whose "IsMove" parameter switches
/// between a still pose and a soft wobble; and the big ball's bubble looks.
/// </summary>
public static class BallTemplates
{
    /// <summary>
    /// Sizes both the collider and the skin's sprite, so the two change together.
    /// </summary>
    public const float Radius = 0.2f;

    /// <summary>Ball table paths and the skin each wears; the plain ball is dressed by its generator.</summary>
    static readonly (string Path, int Skin)[] Balls =
    [
        ("Ball/Ball_Blue", 3), ("Ball/Ball_Pink", 5), ("Ball/Ball_Gold", 1), ("Ball/Ball_Green", 2), ("Ball/Ball_Plain", -1),
    ];

    public static void Register()
    {
        foreach (var (path, skin) in Balls) AssetDatabase.RegisterTemplate(path, () => MakeBall(path, skin));
        for (int i = 0; i < StageLooks.BallSkinCount; i++)
        {
            // A for loop has one variable shared by its lambdas, so each factory needs its own
            // copy; without it they would all read the final count. The path is joined at once and
            // can use i directly.
            int skin = i;
            AssetDatabase.RegisterTemplate(StageLooks.BallSkinPrefix + i, () => MakeSkin(skin));
        }
        for (int i = 0; i < StageLooks.BigBallSkinCount; i++)
        {
            int look = i;
            AssetDatabase.RegisterTemplate(StageLooks.BigBallSkinPrefix + i, () => MakeBigSkin(look));
        }
    }

    static SceneObject MakeBall(string path, int skin)
    {
        // Takes the text after the last slash, so "Ball/Ball_Blue" becomes "Ball_Blue"; with no
        // slash the index is -1 and the whole path is kept.
        var root = new SceneObject(path[(path.LastIndexOf('/') + 1)..]);
        var body = root.AddComponent<Rigidbody2D>();
        body.LinearDamping = 0.6f;
        body.AngularDamping = 0.5f;
        var collider = root.AddComponent<CircleCollider2D>();
        collider.Radius = Radius;
        collider.Friction = 0.05f;
        collider.Restitution = 0.15f;
        collider.Density = 1f;
        var ball = root.AddComponent<Ball>();
        // Skin -1 marks the plain ball, which leaves here without a child look and with _mainSkin
        // not assigned.
        if (skin >= 0)
        {
            var look = MakeSkin(skin);
            look.Transform.SetParent(root.Transform, keepWorld: false);
            ball._mainSkin = look;
        }
        return root;
    }

    static SceneObject MakeSkin(int skin)
    {
        var root = new SceneObject("Skin" + skin);
        var sprite = new SceneObject("Sprite", root.Transform);
        var r = sprite.AddComponent<SpriteRenderer>();
        r.Sprite = ArtKit.Get(ArtKit.BallPrefix + skin);
        // 0.2 * 2.15 gives 0.43, a little over the collider's 0.4 diameter.
        r.Size = new Vector2(Radius * 2.15f);
        r.SortingLayer = SortingLayers.Balls;
        var player = root.AddComponent<AnimationPlayer>();
        player.PlayOnEnable = false;
        // The single key puts the sprite back at full scale after a wobble. Both clips address the
        // child by the name "Sprite", so renaming it means changing them too.
        player.AddClip(new AnimationClip("Idle").Scale("Sprite", (0f, Vector3.One)));
        // First and last keys are equal, so the half-second loop has no jump; width and height
        // move in opposite ways to keep the area nearly constant.
        player.AddClip(new AnimationClip("Move", wrap: WrapMode.Loop).Scale("Sprite",
            (0f, Vector3.One), (0.18f, new Vector3(1.07f, 0.94f, 1f)), (0.36f, new Vector3(0.95f, 1.06f, 1f)), (0.5f, Vector3.One)));
        var animator = root.AddComponent<Animator>();
        animator.Player = player;
        // WhenTrue and WhenFalse must match the clip names given above.
        animator.Bools.Add(new AnimatorBool { Name = Ball.MoveParameter, WhenTrue = "Move", WhenFalse = "Idle" });
        return root;
    }

    /// <summary>Look 0: the awake bubble (bright rim); 1..: resting bubbles, sleepy and tinted.</summary>
    static SceneObject MakeBigSkin(int look)
    {
        var root = new SceneObject("BigSkin" + look);
        var tint = look switch { 0 => Color.FromHex("#FFFFFF"), 1 => Color.FromHex("#5FC4F5"), _ => Color.FromHex("#C58BF0") };
        Shape(root, "Glass", ShapeKind.Circle, new Vector2(2f), tint.WithAlpha(look == 0 ? 0.3f : 0.42f), SortingLayers.Props);
        Shape(root, "Rim", ShapeKind.Ring, new Vector2(2f), tint.WithAlpha(0.95f), SortingLayers.Balls + 1, width: 0.13f);
        for (int i = 0; i < 5; i++)
        {
            // Pips sit 72 degrees apart, and look, added in radians, turns the ring so the bubbles
            // differ.
            float a = i * MathF.Tau / 5 + look;
            var pip = new SceneObject("Inside" + i, root.Transform);
            pip.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.45f, MathF.Sin(a) * 0.45f, 0);
            var s = pip.AddComponent<SpriteRenderer>();
            // The remainder wraps the index into the existing skins for whatever look is asked.
            s.Sprite = ArtKit.Get(ArtKit.BallPrefix + ((i + look) % ArtKit.BallSkins));
            s.Size = new Vector2(0.42f);
            s.SortingLayer = SortingLayers.Balls;
        }
        var shine = Shape(root, "Shine", ShapeKind.Circle, new Vector2(0.36f, 0.22f), Color.White.WithAlpha(0.75f), SortingLayers.Balls + 2);
        shine.Transform.LocalPosition = new Vector3(-0.45f, 0.55f, 0);
        return root;
    }

    internal static SceneObject Shape(SceneObject parent, string name, ShapeKind kind, Vector2 size, Color colour, int sorting, float width = 0.1f)
    {
        var obj = new SceneObject(name, parent.Transform);
        var r = obj.AddComponent<ShapeRenderer>();
        r.Kind = kind;
        r.Size = size;
        r.Color = colour;
        r.Width = width;
        r.SortingLayer = sorting;
        return obj;
    }
}
