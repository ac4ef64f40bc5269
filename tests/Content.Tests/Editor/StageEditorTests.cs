/*
 * Tests whole editing sessions by what they leave behind: the stage file, the stage table row, the
 * recovery file and the solution plan. Each test opens its own EditorRun, acts through clicks,
 * drags and keys, and then checks the document or reads the files back with the game's own loader.
 * Ctrl+S saves, Ctrl+Z and Ctrl+Y walk the history, F5 starts a play-test and F6 keeps the winning
 * play as the solution. Labels passed to Click and Type must equal the panel texts exactly, so
 * rewording a panel breaks these tests.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Digtown.Editor;
using Digtown.Editor.Document;
using Digtown.Engine.Input;
using Digtown.Engine.Terrain;
using Digtown.Game.StagePlay;
using Digtown.TestKit;

namespace Digtown.Content.Tests.Editor;

/// <summary>The stage editor, headless, through the pointer and keys: making, saving, refusing, undoing, play-testing.</summary>
public class StageEditorTests
{
    [Fact]
    public void A_new_stage_is_cut_furnished_timed_and_saved_and_loads_as_it_was_drawn()
    {
        using var run = new EditorRun(41);
        // Read before any edit, so the rows that were there can be compared with the saved table.
        string tableBefore = File.ReadAllText(run.Table);
        run.Click("Cut ground  C").DragWorld(new Vector2(0, 2.8f), new Vector2(0, 8));
        run.Click("Bomb").TapWorld(new Vector2(1, 9));
        run.Press(Key.Escape).Type("time (s)", "45");
        run.Chord(Key.LeftControl, Key.S);

        Assert.True(File.Exists(run.StageFile(41)), run.Session.Status);
        // The saved file goes through the game's loader and not the editor's document, so the test
        // covers what a player would get. The stroke ran up x = 0 from y = 2.8 to 8, which is why
        // (0, 6) must be open while (2.5, 6) stays solid.
        var built = StageLoader.Build("Stages/Stage41.json", File.ReadAllText(run.StageFile(41)));
        var ground = built.GetComponentInChildren<DestructibleGround>()!;
        Assert.False(ground.IsSolidAt(new Vector2(0, 6)), "the cut channel is open");
        Assert.True(ground.IsSolidAt(new Vector2(2.5f, 6)), "the ground beside it is not");
        Assert.NotNull(built.Transform.Find("Pieces/Bomb"));
        Assert.Equal(new Vector3(1, 9, 0), built.Transform.Find("Pieces/Bomb")!.LocalPosition);

        // The final line break is trimmed first; otherwise Split would give an empty last row and
        // old[^1] would not be the last stage.
        var old = tableBefore.TrimEnd('\n').Split('\n');
        var now = File.ReadAllText(run.Table).TrimEnd('\n').Split('\n');
        // Saving may only append: the old lines, comments included, must come back unchanged and
        // in order.
        Assert.Equal(old, now[..old.Length]);
        var header = old.First(l => !l.StartsWith('#')).Split('\t');
        var last = old[^1].Split('\t');
        var added = now[^1].Split('\t');
        // Cells are found by the header's column name, so moving a column does not break the
        // checks. An unknown name gives index -1 and throws.
        string Cell(string[] row, string column) => row[Array.IndexOf(header, column)];
        Assert.Equal("41", Cell(added, "id"));
        Assert.Equal("Stages/Stage41", Cell(added, "path"));
        Assert.Equal("45", Cell(added, "time"));
        // The new row is filled from the last one: gold goes up by 20 and debrisProb is carried
        // over.
        Assert.Equal((int.Parse(Cell(last, "gold")) + 20).ToString(), Cell(added, "gold"));
        Assert.Equal(Cell(last, "debrisProb"), Cell(added, "debrisProb"));
        Assert.False(run.Session.Doc.IsDirty);
    }

    [Fact]
    public void Saving_refuses_what_the_game_would_reject_keeps_the_file_and_keeps_the_edits_for_next_time()
    {
        byte[] before;
        string recovery;
        float shipped;
        // The second session below opens the same folders, so it must stay inside this block:
        // leaving it deletes them.
        using (var run = new EditorRun(1))
        {
            before = File.ReadAllBytes(run.StageFile(1));
            shipped = StageDocument.Number(run.Session.Doc.Pieces[0]!["count"])!.Value;
            run.Click("1. BallGenerator  (0, 1.4)").Type("count", "-5").Chord(Key.LeftControl, Key.S);
            Assert.Contains("Not saved: Stages/Stage01.json: pieces[0].count: -5 is outside 0..2000", run.Session.Status);
            Assert.Equal(before, File.ReadAllBytes(run.StageFile(1)));

            run.Type("count", "70").Press(Key.Escape);
            // The count of 70 is in range by now, so this refusal comes from the table row: 5
            // balls to win does not fit with the other thresholds.
            run.Type("balls to win", "5").Chord(Key.LeftControl, Key.S);
            Assert.Contains("the thresholds", run.Session.Status);
            Assert.Equal(before, File.ReadAllBytes(run.StageFile(1)));
            recovery = run.Session.RecoveryFile;
            Assert.True(File.Exists(recovery), "unsaved edits are kept in the data folder");

            // the editor is closed with the edits unsaved; opening the stage again brings them back
            var again = EditorSession.Open(1, run.Content, run.DataDir);
            Assert.Contains("Recovered", again.Status);
            Assert.Equal("5", again.Doc.Row["win_ball_count_3"]);
            Assert.Equal(70, StageDocument.Number(again.Doc.Pieces[0]!["count"]));
            // A single undo brings the shipped count back, past both the 70 and the -5 typed
            // before it, so recovered edits come back as one step.
            Assert.True(again.Doc.Undo());
            Assert.Equal(shipped, StageDocument.Number(again.Doc.Pieces[0]!["count"]));
        }
    }

    [Fact]
    public void Undo_and_redo_walk_through_moves_and_a_move_that_changes_nothing_leaves_no_step()
    {
        using var run = new EditorRun(7);
        var doc = run.Session.Doc;
        // Looked up anew on each call, so a check after an undo or redo reads the node the
        // document holds then.
        JsonNode? Bomb() => doc.Pieces.First(p => StageDocument.Text(p!["type"]) == "Bomb")!["position"];
        var start = StageDocument.ReadPoint(Bomb())!.Value;

        var moved = start + new Vector2(1.5f, -2);
        void At(Vector2 want) => Assert.True(Vector2.Distance(want, StageDocument.ReadPoint(Bomb())!.Value) < 0.001f,
            $"the bomb is at {StageDocument.ReadPoint(Bomb())}, not {want}; the editor says: {run.Session.Status}");

        run.DragWorld(start, moved);
        At(moved);
        // A drag this small must leave the bomb where it was. The tolerance of 0.001 in At is far
        // below 0.02, so even a slight shift would show.
        run.DragWorld(moved, moved + new Vector2(0.02f, -0.01f));
        At(moved);
        run.Chord(Key.LeftControl, Key.Z);
        At(start);
        // One undo has emptied the history, which proves that the tiny drag added no step.
        Assert.False(doc.CanUndo);
        run.Chord(Key.LeftControl, Key.Y);
        At(moved);
        Assert.False(doc.CanRedo);
    }

    [Fact]
    public void A_won_play_test_becomes_the_stages_solution_and_its_script_replays_the_win()
    {
        using var run = new EditorRun(1);
        string plan = Path.Combine(run.Content, "Stages", "Solutions", "Stage01.plan");
        // The shipped plan is removed first, so the file found at the end can only come from this
        // run.
        File.Delete(plan);
        run.Press(Key.F5);
        run.Until("the play-test is under way", () => GameWorld.Instance.CurrentStage?.StageLoaded == true && run.App.Playing, 120);
        // two strokes up the middle, through the camera where it stands, as a finger would draw them
        var state = run.Backend.State;
        foreach (float x in new[] { 0f, 0.5f })
        {
            // The pause separates the strokes: its first frame is also where the game sees the
            // pointer released after the first one.
            run.Frames(60);
            var cam = GameCamera.Instance.Camera!;
            for (int i = 0; i <= 60; i++)
            {
                // Each stroke has 61 points, rising from y = 2.6 to 2.6 + 14 = 16.6, which is the
                // end the range of 16.3 to 16.7 below expects. World points are turned into screen
                // points every frame, so a moving camera does not bend the stroke.
                var p = cam.WorldToScreen(new Vector3(x, 2.6f + 14 * i / 60f, 0));
                state.PointerPosition = new Vector2(p.X, p.Y);
                state.PointerHeld = true;
                run.Frames();
            }
            state.PointerHeld = false;
        }
        run.Until("back in the editor", () => !run.App.Playing, 60 * 60);
        Assert.True(run.Session.LastPlayWon, run.Session.Status);
        var strokes = run.Session.LastPlay!.Gestures;
        Assert.Equal(2, strokes.Count);
        // Strokes are recorded in stage coordinates, so they can be compared with the world points
        // drawn above.
        Assert.All(strokes, g => Assert.True(g.InWorld));
        Assert.InRange(strokes[0].Points[^1].Y, 16.3f, 16.7f);
        Assert.InRange(strokes[1].Points[0].X, 0.49f, 0.51f);

        run.Press(Key.F6);
        Assert.Contains("with its solution: it wins in", run.Session.Status);
        Assert.True(File.Exists(plan));
        Assert.Equal(2, Digtown.Editor.Solutions.SolutionPlan.Parse(File.ReadAllText(plan)).StrokeCount);
    }
}
