/*
 * Plays the picture board in a headless game: fragments are won with stage 1 or written into the
 * save data, then dragged by pointer, and the tests read where they lie and whether the picture
 * counts as complete. The constructor boots a fresh game and waits for the home panel. OpenBoard
 * taps through to a picture, Drag moves one piece and OpenOther switches pictures on an open
 * board. Save data is seeded before the board opens, because opening is what lays the pieces out
 * from it. After a relaunch the home panel and the board must be fetched again.
 */
using System.Numerics;
using Digtown.Engine.UI;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.StagePlay;
using Digtown.Game.Town;
using Digtown.Game.UI;

namespace Digtown.Content.Tests.Road;

/// <summary>Picture fragments as a player meets them: won with a stage, then dragged into place on the board.</summary>
public class PictureBoardTests : IDisposable
{
    RoadGame _road = new();
    /// <summary>
    /// Must be the home panel now on screen, since OpenBoard taps its button; a test that
    /// relaunches or returns to town assigns it anew.
    /// </summary>
    HomePanel _home;

    public PictureBoardTests() => _home = _road.Home();

    public void Dispose() => _road.Dispose();

    /// <summary>
    /// Looked up at each use instead of kept in a field, so asserts after a relaunch read the
    /// instance current by then.
    /// </summary>
    static SkinAndebrisDataHelp Data => SkinAndebrisDataHelp.Instance;

    /// <summary>
    /// Expects the home panel to be up, and returns the board only once it shows the wanted
    /// picture.
    /// </summary>
    SkinPanel OpenBoard(int picture)
    {
        _road.Tap(_home.skinBtn!);
        var board = _road.Panel<SkinPanel>();
        _road.Game.Frames(20);
        // The board may already open on the wanted picture, so its entry in the list is tapped
        // only when another one is showing.
        if (board.curID != picture)
        {
            _road.Tap(board.Items.First(i => i.ID == picture).btn!);
            _road.Game.Frames(2);
        }
        Assert.Equal(picture, board.curID);
        return board;
    }

    /// <summary>
    /// Turns a point local to the fragments' root, the space of the pieces' anchored positions,
    /// into world and then screen coordinates, which the pointer needs.
    /// </summary>
    static Vector2 Screen(SkinPanel board, Vector2 at)
    {
        var camera = UIManager.Instance.MainCanvas.Camera!;
        var world = board.debriRoot!.Transform.TransformPoint(new Vector3(at, 0));
        var s = camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Sixty units is out of reach of a piece's place, as a drop 45 away already stays put, so a
    /// piece saved here waits to be dragged.
    /// </summary>
    static readonly Vector2 Aside = new(0, 60);

    /// <summary>
    /// Works a place out from the picture art alone, so positions can be saved before any board
    /// exists to ask for correctPos.
    /// </summary>
    static Vector2 Home(int k) => Digtown.Content.Panels.PictureArt.CellCentre(k) * Digtown.Content.Panels.SkinPanelTemplate.Scale;

    static Vector2 At(SkinPanel board, int k) => board.debriNodes[k].RectTransform.AnchoredPosition;

    /// <summary>Drags fragment k with the pointer from where it lies to a board point.</summary>
    void Drag(SkinPanel board, int k, Vector2 to)
    {
        _road.Game.Drag(Screen(board, At(board, k)), Screen(board, to), 12);
        // One frame handles the release but leaves a glide unfinished, which the tests that look
        // at a piece on its way rely on.
        _road.Game.Frames(1);
    }

    [Fact]
    public void A_won_stage_brings_pieces_that_fly_to_the_picture_button_and_wait_in_the_tray()
    {
        var win = _road.WinStageOne(_home);
        var debris = win.GetComponentInChildren<StageDebris>()!;
        // Stage one's worth in hundredths: its sure pieces, and one more on a lucky roll.
        int worth = ConfigMgr.Instance.GetConfig<StageConfig>(1)!.debrisProb;
        // Integer division gives the sure pieces, so a worth of 250 would demand at least 2, while
        // a worth below 100 still demands one.
        Assert.InRange(debris.Won.Count, Math.Max(1, worth / 100), StageDebris.MostOf(worth));
        Assert.True(debris.node!.ActiveSelf, "the won-stage panel shows the pieces");
        _home = _road.Home();
        _road.Game.Frames(120);
        Assert.Empty(Data.PendingFly);
        Assert.True(_home.skinReddot!.ActiveSelf);

        // The pieces may belong to several pictures, so the first one picks the board to open and
        // only those with its id are counted there.
        var (id, _) = debris.Won[0];
        var board = OpenBoard(id);
        Assert.False(_home.skinReddot.ActiveSelf);
        int shown = board.debriNodes.Count(n => n.SceneObject.ActiveSelf);
        Assert.Equal(debris.Won.Count(w => w.Id == id), shown);
        var tray = board.randomRang;
        Assert.All(board.debriNodes.Where(n => n.SceneObject.ActiveSelf), n => Assert.True(tray.Contains(n.RectTransform.AnchoredPosition)));
        Assert.Empty(_road.Game.Errors);
    }

    [Fact]
    public void Pieces_dropped_near_their_place_glide_into_it_and_the_last_one_completes_the_picture_for_good()
    {
        // Eight pieces laid out beside their places, none covering another's middle.
        for (int k = 0; k < 8; k++) Data.GiveDebris(1, k);
        // One position per owned piece, entry k for piece k, each 60 units above its place.
        Data.SaveDebrisPos(1, Enumerable.Range(0, 8).Select(k => Home(k) + Aside).ToList());
        var board = OpenBoard(1);

        // Near enough glides home at the board's speed; farther stays where it was dropped.
        var home0 = board.correctPos[0];
        Drag(board, 0, home0 + new Vector2(45, 0));
        _road.Game.Frames(60);
        Assert.True(Vector2.Distance(At(board, 0), home0 + new Vector2(45, 0)) < 2, "a piece dropped 45 away stays put");
        Drag(board, 0, home0 + new Vector2(0, 20));
        // Dropped 20 away and seen one frame later, the piece must still be over 5 units off; a
        // jump straight to its place would fail here.
        Assert.True(Vector2.Distance(At(board, 0), home0) > 5, "the glide takes its time");
        _road.Game.Frames(30);
        // Compared exactly, because the glide has to end on the place itself and not merely near
        // it.
        Assert.Equal(home0, At(board, 0));

        for (int k = 1; k < 8; k++) Drag(board, k, board.correctPos[k] + new Vector2(-10, 10));
        _road.Game.Frames(30);
        Assert.All(Enumerable.Range(0, 8), k => Assert.Equal(board.correctPos[k], At(board, k)));
        Assert.False(Data.IsDebrisUnLock(1), "one piece is still missing");

        board.Hide();
        _road.Game.Frames(20);
        Data.GiveDebris(1, 8);
        // The whole list is written again, now nine long: pieces 0 to 7 lie on their places and
        // only piece 8 is left to drag.
        Data.SaveDebrisPos(1, Enumerable.Range(0, 9).Select(k => k < 8 ? Home(k) : Home(k) + Aside).ToList());
        board = OpenBoard(1);
        Assert.All(Enumerable.Range(0, 8), k => Assert.Equal(board.correctPos[k], At(board, k)));
        // An offset of 15 both ways is about 21 units, inside the reach that 45 was outside of.
        Drag(board, 8, board.correctPos[8] + new Vector2(15, 15));
        _road.Game.Frames(40);
        Assert.True(Data.IsDebrisUnLock(1));
        Assert.True(board.pic!.SceneObject.ActiveSelf && !board.debriRoot!.SceneObject.ActiveSelf);
        var entry = board.Items.First(i => i.ID == 1);
        Assert.True(entry.icon!.SceneObject.ActiveSelf && !entry.lockObj!.ActiveSelf);

        _road.Relaunch();
        _home = _road.Home();
        Assert.True(Data.IsDebrisUnLock(1), "completion outlives a restart");
        board = OpenBoard(1);
        Assert.True(board.pic!.SceneObject.ActiveSelf && !board.debriRoot!.SceneObject.ActiveSelf);
        Assert.Empty(_road.Game.Errors);
    }

    [Fact]
    public void Dragged_pieces_stay_where_they_were_left_across_pictures_closing_and_a_restart()
    {
        Data.GiveDebris(2, 4);
        Data.GiveDebris(2, 7);
        var board = OpenBoard(2);
        var spot = new Vector2(-200, -540);
        Drag(board, 7, spot);
        // The position actually reached is the reference from here on, since a drop through screen
        // points may miss the spot by a fraction.
        var placed = At(board, 7);
        Assert.True(Vector2.Distance(placed, spot) < 2);
        var other = At(board, 4);

        OpenOther(board, 1);
        OpenOther(board, 2);
        Assert.Equal(placed, At(board, 7));
        Assert.Equal(other, At(board, 4));

        _road.Tap(board.closeBtn!);
        _road.Game.Frames(20);
        board = OpenBoard(2);
        Assert.Equal(placed, At(board, 7));

        _road.Relaunch();
        _home = _road.Home();
        board = OpenBoard(2);
        // Within one run the position comes back exactly; after a restart it has been through the
        // save, so a hundredth of a unit is allowed.
        Assert.True(Vector2.Distance(placed, At(board, 7)) < 0.01f);
        Assert.True(Vector2.Distance(other, At(board, 4)) < 0.01f);
    }

    [Fact]
    public void A_last_piece_still_gliding_home_when_another_picture_is_chosen_completes_its_picture()
    {
        for (int k = 0; k < 9; k++) Data.GiveDebris(1, k);
        Data.SaveDebrisPos(1, Enumerable.Range(0, 9).Select(k => k < 8 ? Home(k) : Home(k) + Aside).ToList());
        var board = OpenBoard(1);
        Drag(board, 8, board.correctPos[8] + new Vector2(20, 0));
        // Makes sure the piece is still on its way, or the switch below would not catch a glide in
        // progress.
        Assert.NotEqual(board.correctPos[8], At(board, 8));
        OpenOther(board, 2);
        OpenOther(board, 1);
        Assert.True(Data.IsDebrisUnLock(1));
        Assert.True(board.pic!.SceneObject.ActiveSelf && !board.debriRoot!.SceneObject.ActiveSelf);
        Assert.True(board.Items.First(i => i.ID == 1).icon!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_board_that_opens_with_every_piece_within_reach_of_its_place_is_complete()
    {
        // As saved by a game that quit while the last piece was gliding home.
        for (int k = 0; k < 9; k++) Data.GiveDebris(3, k);
        // Piece 8 is saved 20 units off, within reach, so opening the board has to complete the
        // picture without any drag.
        Data.SaveDebrisPos(3, Enumerable.Range(0, 9).Select(k => k < 8 ? Home(k) : Home(k) + new Vector2(20, 0)).ToList());
        var board = OpenBoard(3);
        Assert.True(Data.IsDebrisUnLock(3));
        Assert.True(board.pic!.SceneObject.ActiveSelf && !board.debriRoot!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Switches pictures on a board that is already open, and unlike OpenBoard taps the entry
    /// without looking at what is showing.
    /// </summary>
    void OpenOther(SkinPanel board, int picture)
    {
        _road.Tap(board.Items.First(i => i.ID == picture).btn!);
        _road.Game.Frames(2);
        Assert.Equal(picture, board.curID);
    }
}
