/*
 * Checks StageLoader on whole stage files: the shipped ones must build, broken ones must raise a
 * StageFileException that names file and field, and ground shapes must give the right terrain.
 * Most texts grow from Minimal, by filling in its pieces or by swapping the whole pieces entry for
 * a ground. Each test starts a game with the content installed before it calls Build. The last
 * test adds a piece type of its own, to show how the registry and references by id work together.
 */
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Game.StagePlay;
using Digtown.TestKit;

namespace Digtown.Content.Tests.Stage;

public class StageFileTests
{
    /// <summary>
    /// Valid once PIECES is replaced, and without a ground, so a test that needs one brings its
    /// own.
    /// </summary>
    const string Minimal = """
        { "size": [10, 20],
          "lines": { "limit": 17, "bottom": 9.6, "top": 10.4 },
          "hat": { "position": [-2, 17.5], "top": 19 },
          "percentText": [2, 18], "burst": [0, 18],
          "pieces": [ PIECES ] }
        """;

    static TestGame Start() => TestGame.Start(g => GameContent.Install(g.Host));

    /// <summary>
    /// The text lands between the list's brackets, so it may hold several pieces separated by
    /// commas.
    /// </summary>
    static string With(string pieces) => Minimal.Replace("PIECES", pieces);

    [Fact]
    public void Every_shipped_stage_file_builds()
    {
        using var game = Start();
        var dir = Path.Combine(AppInfo.ContentPath, "Stages");
        // The folder is read at run time, so a new stage file is covered without touching the
        // test. The check for an empty list matters because the loop would otherwise pass without
        // building anything.
        var files = Directory.GetFiles(dir, "*.json");
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var root = StageLoader.Build(Path.GetFileName(file), File.ReadAllText(file));
            var stage = root.GetComponent<Digtown.Game.StagePlay.Stage>()!;
            // A file can be read without error and still give a stage that cannot be played, so
            // the limit line, the hat's win clip and the upward gravity are checked as well.
            Assert.NotNull(stage._limitTop);
            Assert.NotNull(stage._hat!.GetClip(Digtown.Game.StagePlay.Stage.HatWinClip));
            Assert.True(stage._gravity.Y > 0, "balls float up");
        }
    }

    /// <summary>
    /// The field is empty when the text is not JSON at all, and stops at pieces[0] when the field's
    /// own name is unreadable. Required fields are checked before unknown ones: "cout" alone
    /// reports the missing count, and is itself reported only when count is there. The number 1e39
    /// is beyond the range of a float, while 1e7 fits but lies past the 1000 unit limit.
    /// </summary>
    [Theory]
    [InlineData("{ \"size\": [10, 20] ", "", "is not valid JSON")]
    [InlineData("{ \"size\": [10] }", "size", "wants [x, y]")]
    [InlineData("{ \"size\": [10, 20], \"sweepThreshold\": -1 }", "sweepThreshold", "outside 0..100")]
    [InlineData("{ \"size\": [10, 20], \"lines\": { \"limit\": 17, \"bottom\": 9 } }", "lines.top", "is missing")]
    [InlineData("{ \"type\": \"Portal\", \"position\": [0, 1] }", "pieces[0].type", "'Portal' is not a known piece")]
    [InlineData("{ \"type\": \"BallGenerator\", \"position\": [0, 1], \"cout\": 5 }", "pieces[0].count", "is missing")]
    [InlineData("{ \"type\": \"BallGenerator\", \"position\": [0, 1], \"count\": 5, \"cout\": 5 }", "pieces[0].cout", "is not a field")]
    [InlineData("{ \"type\": \"BallGenerator\", \"position\": [0, 1], \"count\": -1 }", "pieces[0].count", "outside 0..2000")]
    [InlineData("{ \"type\": \"BallGenerator\", \"position\": [0, 1], \"count\": 5, \"ballId\": 77 }", "pieces[0].ballId", "not a ball of the ball table")]
    [InlineData("{ \"type\": \"BallGenerator\", \"position\": [0, 1], \"count\": 5, \"skins\": [9] }", "pieces[0].skins[0]", "whole number in 0..5")]
    [InlineData("{ \"type\": \"RestingBall\", \"position\": \"here\" }", "pieces[0].position", "wants [x, y]")]
    [InlineData("{ \"type\": \"BigBall\", \"position\": [0, 4] }", "pieces[0].generator", "is missing")]
    [InlineData("{ \"type\": \"BallGenerator\", \"id\": \"\\uD800\", \"position\": [0, 1], \"count\": 5 }", "pieces[0].id", "is not valid text")]
    [InlineData("{ \"type\": \"BallGenerator\", \"position\": [0, 1], \"count\": 5, \"\\uDC00\": 1 }", "pieces[0]", "field name that is not valid text")]
    [InlineData("{ \"type\": \"StrawOutPoint\", \"straw\": \"s\", \"position\": [0, 5], \"tube\": [[0, 8], [2147483648, 11]] }", "pieces[0].tube[1]", "lies beyond 1000 units")]
    [InlineData("{ \"type\": \"StrawOutPoint\", \"straw\": \"s\", \"position\": [0, 5], \"tube\": [[0, 8], [1e7, 11]] }", "pieces[0].tube[1]", "lies beyond 1000 units")]
    [InlineData("{ \"type\": \"RestingBall\", \"position\": [0, 1e39] }", "pieces[0].position", "wants a number")]
    public void A_malformed_file_is_refused_naming_the_file_and_the_field(string content, string field, string message)
    {
        using var game = Start();
        // Rows with a "type" are single pieces and get the valid frame around them; the others are
        // whole files and are used as they stand.
        string json = content.Contains("\"type\"") ? With(content) : content;
        var e = Assert.Throws<StageFileException>(() => StageLoader.Build("Stages/Bad.json", json));
        Assert.Equal("Stages/Bad.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(message, e.Message);
        Assert.StartsWith("Stages/Bad.json: ", e.Message);
    }

    /// <summary>
    /// The second row spans 10 by 898 units. At 128 pixels a unit that is 1280 by 114944, about 147
    /// million pixels, so the loader has to work out the size and refuse it before making the
    /// ground.
    /// </summary>
    [Theory]
    [InlineData("\"min\": [-5, 2], \"max\": [5, 1e39]", "ground.max", "wants a number")]
    [InlineData("\"min\": [-5, 2], \"max\": [5, 900], \"pixelsPerUnit\": 128", "ground.pixelsPerUnit", "larger than 16 M pixels")]
    public void A_ground_too_large_to_hold_is_refused_before_it_is_made(string extent, string field, string message)
    {
        using var game = Start();
        string json = Minimal.Replace("\"pieces\": [ PIECES ]", "\"ground\": { " + extent + ", \"shapes\": [ { \"op\": \"fill\" } ] }");
        var e = Assert.Throws<StageFileException>(() => StageLoader.Build("Stages/Bad.json", json));
        Assert.Equal(field, e.Field);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_bad_ground_shape_is_refused_with_its_index()
    {
        using var game = Start();
        // The first shape is valid and "dig" is no known op, so the error must carry index 1,
        // counted from 0.
        string json = Minimal.Replace("\"pieces\": [ PIECES ]",
            "\"ground\": { \"min\": [-5, 2], \"max\": [5, 16], \"shapes\": [ { \"op\": \"fill\" }, { \"op\": \"dig\", \"circle\": [0, 3], \"radius\": 1 } ] }");
        var e = Assert.Throws<StageFileException>(() => StageLoader.Build("Stages/Bad.json", json));
        Assert.Equal("ground.shapes[1].op", e.Field);
    }

    [Fact]
    public void A_brush_stroke_cuts_a_round_ended_channel_along_its_points_and_adds_ground_back()
    {
        using var game = Start();
        // Shapes work in the order of the file: the dab at (3, 9) fills the channel again only
        // because it comes after the cut. A line with one point makes a single round spot.
        string json = Minimal.Replace("\"pieces\": [ PIECES ]", """
            "ground": { "min": [-5, 2], "max": [5, 16], "shapes": [ { "op": "fill" },
              { "op": "cut", "line": [[-3, 5], [3, 5], [3, 11]], "radius": 0.5 },
              { "op": "add", "line": [[3, 9]], "radius": 0.4 } ] }
            """);
        // The probes lie 0.1 units on either side of an edge. With radius 0.5 the first leg along
        // y = 5 is open up to 5.5, so 5.4 is open and 5.6 is ground. Its round start reaches x =
        // -3.5 and the far end y = 11.5.
        var ground = StageLoader.Build("Stages/Brush.json", json).GetComponentInChildren<Digtown.Engine.Terrain.DestructibleGround>()!;
        (float x, float y, bool solid)[] probes =
        [
            (0, 5, false), (0, 5.4f, false), (0, 5.6f, true),   // across the first leg
            (-3.4f, 5, false), (-3.6f, 5, true),                 // its round start
            (3, 8, false), (3.6f, 8, true),                      // the second leg
            (3, 9, true),                                        // the dab added back
            (3, 11.4f, false), (3, 11.6f, true),                 // its round end
        ];
        foreach (var (x, y, solid) in probes) Assert.True(ground.IsSolidAt(new Vector2(x, y)) == solid, $"({x}, {y}) should be {(solid ? "ground" : "open")}");
    }

    [Fact]
    public void New_piece_types_plug_into_the_registry_and_can_refer_to_each_other_by_id()
    {
        using var game = Start();
        // The builder runs for each piece of type "Marker" and is known to both builds below.
        StageLoader.Register("Marker", (p, ctx) =>
        {
            var obj = ctx.Place(p, "Marker");
            string? target = p.Has("target") ? p.String("target") : null;
            // The lookup is put off with Later because the target comes after the marker in the
            // file and could not be found yet. The new name records which object was found.
            if (target != null) ctx.Later(() => obj.Name = "Marker->" + ctx.Find(p, "target", target).Name);
        });
        var root = StageLoader.Build("Stages/Custom.json", With("""
            { "type": "Marker", "position": [1, 2], "target": "gen" },
            { "type": "BallGenerator", "id": "gen", "position": [0, 1], "count": 3, "active": false }
            """));
        // The path proves the lookup: the id "gen" led to the object named BallGenerator.
        var marker = root.Transform.Find("Pieces/Marker->BallGenerator");
        Assert.NotNull(marker);
        Assert.Equal(new Vector3(1, 2, 0), marker!.LocalPosition);
        Assert.False(root.Transform.Find("Pieces/BallGenerator")!.SceneObject.ActiveSelf);

        var e = Assert.Throws<StageFileException>(() => StageLoader.Build("Stages/Custom.json",
            With("""{ "type": "Marker", "position": [1, 2], "target": "nobody" }""")));
        // Find was given the field's name, so a piece type added from outside reports a bad
        // reference with the same kind of path as the built-in ones.
        Assert.Equal("pieces[0].target", e.Field);
    }
}
