/*
 * Round-trips the editor's documents and checks the text or values that come back. Shipped stages
 * go through StageJson and are compared by Same, while table and plan tests parse small inline
 * texts with StageTable and SolutionPlan. The last test makes one piece of each schema type, links
 * the pieces that refer to one another, and sends the formatted stage through StageLoader in a
 * running TestGame. That makes it a check of schema, writer and loader together.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Digtown.Editor.Document;
using Digtown.Editor.Solutions;
using Digtown.Engine.Host;
using Digtown.Game.StagePlay;
using Digtown.TestKit;

namespace Digtown.Content.Tests.Editor;

/// <summary>What the editor writes: stage files, table rows, plans, and the fields it offers for each piece.</summary>
public class EditorDocumentTests
{
    [Fact]
    public void Every_shipped_stage_survives_being_written_by_the_editor()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "Stages"), "*.json"))
        {
            var original = StageJson.Parse(File.ReadAllText(file));
            string written = StageJson.Format(original);
            Assert.True(Same(original, StageJson.Parse(written)), $"{Path.GetFileName(file)} changed when written");
            // Writing what was just written must give the same text, so saving an unchanged stage
            // again causes no further differences.
            Assert.Equal(written, StageJson.Format(StageJson.Parse(written)));
            Assert.All(written.Split('\n'), line => Assert.True(line.Length <= 110, $"{Path.GetFileName(file)}: a line of {line.Length} characters"));
        }
    }

    /// <summary>
    /// Compares by meaning, not by text. Object keys may come in any order, since equal counts plus
    /// each key of x found in y make the key sets equal; array items must keep their places. The
    /// number case has to stand before DeepEquals, so that rounding by the writer passes: 1.2
    /// against 1.20004 is equal, 1.2 against 1.201 is not.
    /// </summary>
    static bool Same(JsonNode? a, JsonNode? b) => (a, b) switch
    {
        (JsonObject x, JsonObject y) => x.Count == y.Count && x.All(kv => y.ContainsKey(kv.Key) && Same(kv.Value, y[kv.Key])),
        (JsonArray x, JsonArray y) => x.Count == y.Count && x.Zip(y).All(p => Same(p.First, p.Second)),
        _ when StageDocument.Number(a) is float x && StageDocument.Number(b) is float y => MathF.Abs(x - y) < 1e-4f,
        _ => JsonNode.DeepEquals(a, b),
    };

    [Fact]
    public void A_table_row_is_rewritten_in_place_or_added_in_id_order_leaving_every_other_line_alone()
    {
        const string text = "# stages\nid\tpath\tgold\textra\n1\tStages/Stage01\t100\tx\n# a note\n3\tStages/Stage03\t140\ty\n";
        var table = new StageTable(text);
        var row = table.Row(3)!;
        row["gold"] = "150";
        // WithRow returns new text and leaves the table as parsed: the insertion below starts from
        // the same table and still expects 140 in row 3.
        Assert.Equal("# stages\nid\tpath\tgold\textra\n1\tStages/Stage01\t100\tx\n# a note\n3\tStages/Stage03\t150\ty\n", table.WithRow(3, row));
        var fresh = table.NewRow(2);
        Assert.Equal(["2", "Stages/Stage02", "160", "y"], new[] { fresh["id"], fresh["path"], fresh["gold"], fresh["extra"] });
        // Row 2 goes directly after row 1, so the note stays above row 3.
        Assert.Equal("# stages\nid\tpath\tgold\textra\n1\tStages/Stage01\t100\tx\n2\tStages/Stage02\t160\ty\n# a note\n3\tStages/Stage03\t140\ty\n",
            table.WithRow(2, fresh));
    }

    [Fact]
    public void A_plan_walks_its_waypoints_one_point_a_frame_and_refuses_overlaps_and_bad_points()
    {
        var plan = SolutionPlan.Parse("# notes\nline 10 0,0 0,1.2\npress 20 270,900 270,901\n");
        var line = plan.Gestures[0];
        // The line from 0,0 to 0,1.2 becomes six points with both ends included, one each on
        // frames 10 to 15, which puts the lift at frame 16.
        Assert.Equal(6, line.Points.Length);
        Assert.Equal(new Vector2(0, 1.2f), line.Points[^1]);
        Assert.Equal(16, line.UpFrame);
        Assert.False(plan.Gestures[1].InWorld);
        // Only the line counts as a stroke; the press does not.
        Assert.Equal(1, plan.StrokeCount);
        Assert.Equal(SolutionPlan.Parse(plan.Format()).Gestures.Select(g => g.Points.Length), plan.Gestures.Select(g => g.Points.Length));

        // In the first case a line twice as long as the one above, also begun at frame 10, is
        // still down when the next starts at frame 15.
        foreach (var (bad, says) in new[]
        {
            ("line 10 0,0 0,2.4\nline 15 1,1 1,2", "before the gesture above has lifted"),
            ("line 10 0,x", "is not a point"),
            ("tap 10 0,0", "unknown gesture"),
            ("line 0 0,0", "expected"),
        })
            Assert.Contains(says, Assert.Throws<FormatException>(() => SolutionPlan.Parse(bad)).Message);
    }

    [Fact]
    public void Every_piece_type_is_offered_and_a_new_one_with_every_field_set_builds()
    {
        using var game = TestGame.Start(g => GameContent.Install(g.Host));
        // Both sides are sorted and compared whole, so a type known only to the loader or only to
        // the schema fails.
        Assert.Equal(StageLoader.GamePieceTypes.Order(), PieceSchema.All.Select(s => s.Type).Order());
        var pieces = new JsonArray();
        foreach (var pieceType in PieceSchema.All)
        {
            var piece = pieceType.Make();
            foreach (var f in PieceSchema.FieldsOf(pieceType))
            {
                if (f.Kind == FieldKind.Object)
                {
                    var inner = (JsonObject)piece[f.Name]!;
                    foreach (var g in f.Fields!.Where(g => !string.IsNullOrEmpty(g.Default))) inner[g.Name] = FieldText.Read(g.Default!, g.Kind).Value;
                    continue;
                }
                // Actions and ids are left for the links below, which need values that agree
                // across pieces.
                if (f.Kind == FieldKind.Actions || string.IsNullOrEmpty(f.Default) || f.Name == "id") continue;
                piece[f.Name] = FieldText.Read(f.Default, f.Kind).Value;
            }
            pieces.Add(piece);
        }
        // Returns the node held in pieces, not a copy, so the assignments below change the stage
        // that gets built.
        JsonObject Of(string type) => pieces.OfType<JsonObject>().First(p => StageDocument.Text(p["type"]) == type);
        Of("OutPoint")["id"] = "exit";
        Of("EnterPoint")["out"] = "exit";
        Of("StrawEnterPoint")["id"] = "straw";
        Of("StrawOutPoint")["straw"] = "straw";
        Of("StrawOutPoint")["tube"] = FieldText.Read("0 8 / -2 11", FieldKind.Points).Value;
        Of("Gate")["id"] = "gate";
        Of("Gate")["slide"] = FieldText.Read("3.2, 0", FieldKind.Vec2).Value;
        Of("LockRotation")["target"] = "gate";
        ((JsonArray)Of("Trigger")["actions"]!).Add(new JsonObject { ["do"] = "play", ["target"] = "gate", ["clip"] = "Open" });
        Of("RestingBall")["wakeSkin"] = 4;

        var stage = Digtown.Editor.EditorSession.NewStage(50);
        stage["pieces"] = pieces;
        var built = StageLoader.Build("Stages/Stage50.json", StageJson.Format(stage));
        // Only the gate is looked up; for the other pieces the check is that Build finishes.
        Assert.NotNull(built.Transform.Find("Pieces/Gate"));
    }
}
