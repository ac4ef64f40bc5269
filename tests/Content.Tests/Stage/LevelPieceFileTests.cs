/*
 * Builds stages from small JSON texts and checks the pieces that StageLoader makes, or the error
 * it raises for a bad one. Frame is a valid stage with a gap for the pieces, so a refusal in these
 * tests comes from the piece under test. Every test first starts a game with the content installed
 * and disposes it at the end. The bomb test uses no stage file: it drops the prop on ground made
 * by hand.
 */
using Digtown.Game.StagePlay;
using Digtown.TestKit;

namespace Digtown.Content.Tests.Stage;

public class LevelPieceFileTests
{
    /// <summary>
    /// Each test replaces the upper-case word PIECES with its own list. Replace minds the case, so
    /// the "pieces" key before it stays.
    /// </summary>
    const string Frame = """
        { "size": [10, 20],
          "ground": { "min": [-5, 2], "max": [5, 16], "shapes": [ { "op": "fill" } ] },
          "lines": { "limit": 17, "bottom": 9.6, "top": 9.6 },
          "hat": { "position": [-2, 17.5], "top": 19 },
          "percentText": [2, 18], "burst": [0, 18],
          "pieces": [ PIECES ] }
        """;

    /// <summary>
    /// Installs the content without loading its scene, so the objects a test finds are the ones it
    /// has built itself.
    /// </summary>
    static TestGame Start() => TestGame.Start(g => GameContent.Install(g.Host));

    [Fact]
    public void Every_piece_builds_from_its_fields_and_its_references_are_wired_whatever_their_order()
    {
        using var game = Start();
        // Some references point ahead on purpose: the first StrawOutPoint names a straw, and the
        // Trigger a gate, that come later in the list. They can be wired only after every piece
        // has been made.
        var root = StageLoader.Build("Stages/All.json", Frame.Replace("PIECES", """
            { "type": "StrawOutPoint", "straw": "straw", "position": [-2, 11], "angle": 20, "tube": [[0, 8], [-2, 11]] },
            { "type": "StrawEnterPoint", "id": "straw", "position": [0, 8], "delay": 0.4 },
            { "type": "StrawOutPoint", "straw": "straw", "position": [2, 11] },
            { "type": "EnterPoint", "position": [-3, 5], "out": "exit", "delay": 0.2 },
            { "type": "OutPoint", "id": "exit", "position": [3, 12], "direction": [1, 1], "force": 0.5 },
            { "type": "Drill", "position": [0, 4], "speed": 2, "maxDistance": 6 },
            { "type": "Bomb", "position": [1, 8], "radius": 1.2, "lit": true },
            { "type": "Obstacle", "id": "rock", "position": [0, 10], "size": [3, 0.8] },
            { "type": "Breakable", "position": [0, 12], "size": [4, 0.5], "maxEnter": 3, "pieces": 8 },
            { "type": "DeadArea", "position": [2, 9], "size": [2, 1], "delay": 0.5 },
            { "type": "Trigger", "position": [0, 6], "layers": [14, 12],
              "actions": [ { "do": "play", "target": "gate", "clip": "Open" }, { "do": "deactivate", "target": "rock" } ] },
            { "type": "Gate", "id": "gate", "position": [0, 13], "size": [3, 0.4] },
            { "type": "Bumper", "position": [2, 7], "radius": 0.5, "sound": 1003 },
            { "type": "LockRotation", "target": "gate" }
            """));
        var straw = root.GetComponentInChildren<StrawEnterPoint>()!;
        // One out point stands before the straw in the list and one after it; both must be
        // collected.
        Assert.Equal(2, straw.outPoints.Length);
        Assert.Equal(0.4f, straw.delay);
        var portal = root.GetComponentInChildren<EnterPoint>()!;
        Assert.Same(root.GetComponentInChildren<OutPoint>(), portal._outPoint);
        var trigger = root.GetComponentInChildren<Trigger>()!;
        // The layer numbers become bits of one mask: 14 gives 16384 and 12 gives 4096, together
        // 20480.
        Assert.Equal((1 << 14) | (1 << 12), trigger.mask);
        // The actions keep the order of the file, with "play" read as PlayAnimation.
        Assert.Equal([TriggerActionKind.PlayAnimation, TriggerActionKind.Deactivate], trigger.onTrigger.Select(a => a.Kind));
        // The second action targets "rock", the Obstacle, which is recognised here by its
        // DamageObject.
        Assert.NotNull(trigger.onTrigger[1].Target!.GetComponent<DamageObject>());
        Assert.Equal(3, root.GetComponentInChildren<BreakClip>()!._maxEnter);
        Assert.Equal(8, root.GetComponentInChildren<BreakClip>()!._clips.Length);
        Assert.True(root.GetComponentInChildren<Boom>()!.activateBoom);
        Assert.Equal(6f, root.GetComponentInChildren<MTZuanTou>()!.maxDistance);
        // A LockRotation piece adds its component to its target, so it is looked for on the gate's
        // own object.
        Assert.NotNull(root.GetComponentInChildren<SpecialFunction>()!.GetComponent<LockRotation>());
    }

    [Fact]
    public void The_dropped_bomb_prop_lights_itself_and_blows_a_hole_in_the_ground()
    {
        using var game = Start();
        var groundObject = new Digtown.Engine.Core.SceneObject("Ground") { Layer = StageLoader.GroundLayer };
        var ground = groundObject.AddComponent<Digtown.Engine.Terrain.DestructibleGround>();
        ground.Create(new System.Numerics.Vector2(10, 10), 20);
        ground.Fill();
        // The bomb is a copy of the template that the item uses, placed in the middle of the
        // filled ground.
        var bomb = Digtown.Engine.Assets.AssetDatabase.Instantiate(ItemUse.BombTemplate)!;
        bomb.Transform.Position = new System.Numerics.Vector3(5, 5, 0);
        var boom = bomb.GetComponent<Boom>()!;
        game.Frames();
        // One frame has to be enough, with nothing touching the bomb.
        Assert.True(boom.IsLit);
        game.Until("blown", () => bomb.IsDestroyed, 120);
        // The ground is gone where the bomb lay but still solid 3 units above, so the blast has an
        // edge.
        Assert.False(ground.IsSolidAt(new System.Numerics.Vector2(5, 5)));
        Assert.True(ground.IsSolidAt(new System.Numerics.Vector2(5, 8)));
    }

    /// <summary>
    /// Each row gives the pieces, the path of the field to blame and a part of the message. Where
    /// two pieces are given, the second is sound and only there to be referred to, so the path must
    /// still name pieces[0]. A fault inside a list carries both indexes, as in
    /// pieces[0].actions[0].do.
    /// </summary>
    [Theory]
    [InlineData("{ \"type\": \"EnterPoint\", \"position\": [0, 5] }", "pieces[0].out", "is missing")]
    [InlineData("{ \"type\": \"EnterPoint\", \"position\": [0, 5], \"out\": \"nowhere\" }", "pieces[0].out", "no piece has the id 'nowhere'")]
    [InlineData("{ \"type\": \"EnterPoint\", \"position\": [0, 5], \"out\": \"b\" }, { \"type\": \"Bomb\", \"id\": \"b\", \"position\": [0, 8] }", "pieces[0].out", "is not an OutPoint")]
    [InlineData("{ \"type\": \"OutPoint\", \"position\": [0, 5], \"direction\": [0, 0] }", "pieces[0].direction", "must not be [0, 0]")]
    [InlineData("{ \"type\": \"StrawEnterPoint\", \"id\": \"s\", \"position\": [0, 5] }", "pieces[0].id", "no StrawOutPoint names this straw")]
    [InlineData("{ \"type\": \"StrawOutPoint\", \"straw\": \"s\", \"position\": [0, 5] }", "pieces[0].straw", "no piece has the id 's'")]
    [InlineData("{ \"type\": \"Breakable\", \"position\": [0, 5], \"maxEnter\": 0 }", "pieces[0].maxEnter", "outside 1..100")]
    [InlineData("{ \"type\": \"DeadArea\", \"position\": [0, 5], \"size\": [0, 1] }", "pieces[0].size", "above 0")]
    [InlineData("{ \"type\": \"Bomb\", \"position\": [0, 5], \"radus\": 2 }", "pieces[0].radus", "is not a field")]
    [InlineData("{ \"type\": \"Drill\", \"position\": [0, 5], \"triggerSize\": [0, 1] }", "pieces[0].triggerSize", "sizes above 0")]
    [InlineData("{ \"type\": \"Trigger\", \"position\": [0, 5], \"actions\": [] }", "pieces[0].actions", "at least one action")]
    [InlineData("{ \"type\": \"Trigger\", \"position\": [0, 5], \"actions\": [ { \"do\": \"open\", \"target\": \"g\" } ] }", "pieces[0].actions[0].do", "'open' is not activate")]
    [InlineData("{ \"type\": \"Trigger\", \"position\": [0, 5], \"actions\": [ { \"do\": \"play\", \"target\": \"g\", \"clip\": \"Shut\" } ] }, { \"type\": \"Gate\", \"id\": \"g\", \"position\": [0, 9] }", "pieces[0].actions[0].clip", "no clip 'Shut'")]
    [InlineData("{ \"type\": \"LockRotation\", \"target\": \"x\" }", "pieces[0].target", "no piece has the id 'x'")]
    public void A_malformed_piece_is_refused_naming_the_file_and_the_field(string pieces, string field, string message)
    {
        using var game = Start();
        // File and field must match exactly, while the message only has to contain the reason, so
        // its other wording may change.
        var e = Assert.Throws<StageFileException>(() => StageLoader.Build("Stages/Bad.json", Frame.Replace("PIECES", pieces)));
        Assert.Equal("Stages/Bad.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(message, e.Message);
    }
}
