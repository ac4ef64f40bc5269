/*
 * Drives the gesture recogniser with simulated pointer, wheel, key and touch input and checks the
 * events it raises. The constructor subscribes one list to each GestureEvent kind, so _seen holds
 * the gestures in the order they were raised, and Events reduces that to their kinds. Picking goes
 * through cameras registered with Gestures, mostly a FlatCamera whose pixel arithmetic can be done
 * by hand. Gestures and Input are static, so the tests share them, and Dispose takes back the UI
 * hook before it ends the game.
 */
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Input;
using Digtown.Engine.Render;
using Digtown.TestKit;

namespace Digtown.Engine.Tests.Motion;

/// <summary>Looks straight down the z axis: 54 pixels a unit, the window centre at the origin.</summary>
sealed class FlatCamera : IPickCamera
{
    public bool IsActiveAndEnabled { get; set; } = true;
    /// <summary>
    /// All 32 bits are set, so the camera sees each layer until a test narrows the mask.
    /// </summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>
    /// Pixel y grows downwards and world y upwards, hence 480 - p.Y. Pixel (280, 470) becomes about
    /// (0.19, 0.19). The ray starts at z 10 and runs towards smaller z, so of two boxes under one
    /// pixel the one with the larger z is nearer.
    /// </summary>
    public Ray PickRay(Vector2 p) => new(new Vector3((p.X - 270) / 54f, (480 - p.Y) / 54f, 10), -Vector3.UnitZ);
}

public class GestureTests : IDisposable
{
    readonly TestGame _game = TestGame.Start();
    readonly List<Gesture> _seen = new();

    public GestureTests()
    {
        // The game is already running here, because field initialisers run before the constructor
        // body.
        foreach (var e in Enum.GetValues<GestureEvent>()) Gestures.Add(e, _seen.Add);
    }

    public void Dispose()
    {
        // The hook is static, so one left in place would still be asked in the next test.
        Input.Input.UIHitTest = null;
        _game.Dispose();
    }

    List<GestureEvent> Events => _seen.Select(g => g.Event).ToList();

    static SceneObject Box(string name, Vector3 at, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.LocalPosition = at;
        o.AddComponent<PickBox>().Size = new Vector3(2, 2, 2);
        return o;
    }

    [Fact]
    public void TapCarriesThePickedObject_ThroughTheFirstCameraThatSeesIt()
    {
        var house = Box("House", new Vector3(0, 0, 0), layer: 3);
        var child = new SceneObject("Roof", house.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Clears only bit 3, the layer of the house, so the pick has to move on from this first
        // camera to the second.
        var blind = new FlatCamera { CullingMask = ~(1 << 3) };
        Gestures.AddCamera(blind);
        Gestures.AddCamera(new FlatCamera());
        // Adding the same camera again must not lengthen the list, so the count below stays at 2.
        Gestures.AddCamera(blind);
        Assert.Equal(2, Gestures.CameraCount);

        // The first tap lands at about (0.19, 0.19), inside the house. The second lands near
        // (-4.6, 8.5), where there is nothing, and must still be a tap, only without an object.
        _game.Tap(new Vector2(280, 470));
        _game.Tap(new Vector2(20, 20));
        Assert.Equal([GestureEvent.SimpleTap, GestureEvent.SimpleTap], Events);
        Assert.Same(house, _seen[0].PickedObject);
        Assert.Null(_seen[1].PickedObject);

        Gestures.ClearCameras();
        _game.Tap(new Vector2(280, 470));
        Assert.Null(_seen[2].PickedObject);
    }

    [Fact]
    public void PickingFindsTheNearestBox_AndTurnsWithIt()
    {
        Gestures.AddCamera(new FlatCamera());
        var low = Box("Low", new Vector3(0, 0, 0));
        // High spans x from -0.5 to 1.5, so it also covers the window centre, and at z 4 it is
        // closer to the ray's start than Low.
        var high = Box("High", new Vector3(0.5f, 0, 4));
        Assert.Same(high, Gestures.Pick(new Vector2(270, 480)));
        high.SetActive(false);
        Assert.Same(low, Gestures.Pick(new Vector2(270, 480)));

        var plank = Box("Plank", new Vector3(5, 5, 0));
        plank.GetComponent<PickBox>()!.Size = new Vector3(4, 0.4f, 1);
        // World point (5, 6.5). The plank lying flat reaches only y 5.2, but turned by 90 degrees
        // its length of 4 runs from y 3 to y 7 and covers the point.
        var aboveEnd = new Vector2(270 + 5 * 54, 480 - 6.5f * 54);
        Assert.Null(Gestures.Pick(aboveEnd));
        plank.Transform.LocalAngle = 90;
        Assert.Same(plank, Gestures.Pick(aboveEnd));
    }

    [Fact]
    public void TheEngineCamerasPick_TheTownCameraAtAnAngleToo()
    {
        var world = Cameras.World2D("Camera", 960f / 2f / 54f, Vector2.Zero);
        Gestures.AddCamera(world);
        var ball = Box("Ball", new Vector3(2, 3, 0));
        // The ball's position is projected to a pixel and picked back from there, so the test
        // needs no pixel numbers of its own and both directions have to agree.
        Assert.Same(ball, Gestures.Pick(world.WorldToScreen(new Vector3(2, 3, 0)).AsVector2()));
        Gestures.ClearCameras();
        var town = Cameras.Town("TownCamera", 6f, Vector3.Zero);
        Gestures.AddCamera(town);
        var house = Box("House", new Vector3(4, 1, -3));
        // Aims half a unit above the centre of the house, still inside the box, which reaches one
        // unit up.
        Assert.Same(house, Gestures.Pick(town.WorldToScreen(new Vector3(4, 1.5f, -3)).AsVector2()));
        // The camera stays registered. Being disabled is enough to keep it from picking.
        town.Enabled = false;
        Assert.Null(Gestures.Pick(town.WorldToScreen(new Vector3(4, 1.5f, -3)).AsVector2()));
    }

    [Fact]
    public void SwipeReportsPixelMovement_DragWhenItStartedOnAnObject()
    {
        Gestures.AddCamera(new FlatCamera());
        // Six frames of (10, -10) each. The sum checked below shows that no movement is lost to
        // the frame that raises SwipeStart.
        _game.Drag(new Vector2(100, 100), new Vector2(160, 40), frames: 6);
        Assert.Equal(GestureEvent.SwipeStart, _seen[0].Event);
        Assert.Equal(GestureEvent.SwipeEnd, _seen[^1].Event);
        var moves = _seen.Where(g => g.Event == GestureEvent.Swipe).ToList();
        Assert.Equal(6, moves.Count);
        Assert.Equal(new Vector2(60, -60), moves.Aggregate(Vector2.Zero, (s, g) => s + g.DeltaPosition));
        Assert.Equal(new Vector2(60, -60), _seen[^1].SwipeVector);

        _seen.Clear();
        // The crate sits at the world origin, which is pixel (270, 480), where the next drag
        // begins. That turns the Swipe events into Drag, while the start and end events keep their
        // kinds.
        Box("Crate", Vector3.Zero);
        _game.Drag(new Vector2(270, 480), new Vector2(370, 480), frames: 4);
        Assert.Equal([GestureEvent.SwipeStart, .. Enumerable.Repeat(GestureEvent.Drag, 4), GestureEvent.SwipeEnd], Events);
        Assert.Equal("Crate", _seen[1].PickedObject?.Name);
    }

    [Fact]
    public void SmallMovesStillTap_LongPressesDoNot()
    {
        // The move of (4, 3) is 5 pixels long and stays within what counts as a tap. The second
        // press does not move at all and is refused for its length alone, 60 frames or one second.
        _game.PointerDown(new Vector2(50, 50)).PointerMove(new Vector2(54, 53)).PointerUp();
        _game.PointerDown(new Vector2(50, 50)).Frames(60).PointerUp();
        Assert.Equal([GestureEvent.SimpleTap], Events);
    }

    [Fact]
    public void WheelPinches_AndEndsWhenItRests()
    {
        _game.Backend.State.PointerPosition = new Vector2(200, 300);
        // Each wheel step counts as 24 pixels of pinch, so 1, 2 and -1 give 24, 48 and -24. Frame
        // 3 has no wheel line and yet no PinchEnd comes there: a short gap keeps the pinch open,
        // and only a longer rest ends it.
        _game.Backend.UseScript(InputScript.Parse("1 wheel 1\n2 wheel 2\n4 wheel -1"));
        _game.Frames(30);
        Assert.Equal([
            GestureEvent.PinchOut, GestureEvent.Pinch,
            GestureEvent.PinchOut, GestureEvent.Pinch,
            GestureEvent.PinchIn, GestureEvent.Pinch,
            GestureEvent.PinchEnd], Events);
        Assert.Equal([24f, 48f, -24f], _seen.Where(g => g.Event == GestureEvent.Pinch).Select(g => g.DeltaPinch));
    }

    [Fact]
    public void CtrlDragPinches_UpwardsIsApart()
    {
        _game.Backend.State.KeysHeld.Add(Key.LeftControl);
        // Moving up lowers the pixel y from 500 to 440, yet the pinch must come out as +60, as for
        // fingers moving apart.
        _game.Drag(new Vector2(200, 500), new Vector2(200, 440), frames: 3);
        Assert.Equal([
            GestureEvent.PinchOut, GestureEvent.Pinch, GestureEvent.PinchOut, GestureEvent.Pinch,
            GestureEvent.PinchOut, GestureEvent.Pinch, GestureEvent.PinchEnd], Events);
        Assert.Equal(60f, _seen.Where(g => g.Event == GestureEvent.Pinch).Sum(g => g.DeltaPinch), 3);
    }

    [Fact]
    public void TwoFingersPinch_TheSecondFingerEndsTheSwipe_NothingMoreUntilAllAreUp()
    {
        var b = _game.Backend;
        b.SetTouch(0, new Vector2(100, 400)); _game.Frames();
        b.SetTouch(0, new Vector2(130, 400)); _game.Frames();
        // The second finger ends the swipe, and its first position only sets the distance to
        // measure from: 300 - 130 = 170. The next frames give 130 and 200, hence the deltas -40
        // and 70.
        b.SetTouch(1, new Vector2(300, 400)); _game.Frames();
        b.SetTouch(1, new Vector2(260, 400)); _game.Frames();
        b.SetTouch(1, new Vector2(330, 400)); _game.Frames();
        b.LiftTouch(1); _game.Frames();
        // The finger left over makes a long jump, which must raise nothing, as it belongs to a
        // touch sequence whose pinch has ended.
        b.SetTouch(0, new Vector2(20, 20)); _game.Frames();
        b.LiftTouch(0); _game.Frames();
        Assert.Equal([
            GestureEvent.SwipeStart, GestureEvent.Swipe, GestureEvent.SwipeEnd,
            GestureEvent.PinchIn, GestureEvent.Pinch,
            GestureEvent.PinchOut, GestureEvent.Pinch,
            GestureEvent.PinchEnd], Events);
        Assert.Equal([-40f, 70f], _seen.Where(g => g.Event == GestureEvent.Pinch).Select(g => g.DeltaPinch));
        Assert.All(_seen.Where(g => g.Event == GestureEvent.Pinch), g => Assert.Equal(2, g.FingerCount));
    }

    [Fact]
    public void SwitchingOffEndsWhatRuns_AndSilencesInput()
    {
        _game.PointerDown(new Vector2(100, 100)).PointerMove(new Vector2(150, 100));
        // No frame runs between this line and the check, so the SwipeEnd has to be raised by the
        // assignment itself.
        Gestures.Enabled = false;
        Assert.Equal(GestureEvent.SwipeEnd, _seen[^1].Event);
        // The release and the whole tap happen while gestures are off and must leave no trace,
        // neither now nor after switching on again.
        _game.PointerMove(new Vector2(200, 100)).PointerUp().Tap(new Vector2(10, 10));
        Gestures.Enabled = true;
        _game.Tap(new Vector2(10, 10));
        Assert.Equal([GestureEvent.SwipeStart, GestureEvent.Swipe, GestureEvent.SwipeEnd, GestureEvent.SimpleTap], Events);
    }

    [Fact]
    public void HandlersAreKeptOnce_AndMayRemoveThemselvesWhileCalled()
    {
        int a = 0, b = 0;
        void A(Gesture _) => a++;
        Action<Gesture>? selfRemoving = null;
        // The lambda reads the variable when it is called, so it removes the same delegate that
        // was added. The removal happens while the handlers are being run.
        selfRemoving = _ => { b++; Gestures.Remove(GestureEvent.SimpleTap, selfRemoving!); };
        Assert.True(Gestures.Add(GestureEvent.SimpleTap, A));
        // Converting A a second time gives an equal delegate, which Add recognises and refuses.
        Assert.False(Gestures.Add(GestureEvent.SimpleTap, A));
        Gestures.Add(GestureEvent.SimpleTap, selfRemoving);
        // These are the list's handler from the constructor, A and selfRemoving.
        Assert.Equal(3, Gestures.HandlerCount(GestureEvent.SimpleTap));
        _game.Tap(Vector2.One).Tap(Vector2.One);
        Assert.Equal((2, 1), (a, b));
        Assert.True(Gestures.Remove(GestureEvent.SimpleTap, A));
        Assert.False(Gestures.Remove(GestureEvent.SimpleTap, A));
        _game.Tap(Vector2.One);
        Assert.Equal(2, a);
    }

    [Fact]
    public void APressThatStartsOverTheUIIsNoGesture()
    {
        Input.Input.UIHitTest = p => p.Y > 800;
        _game.Tap(new Vector2(100, 900));
        // This drag leaves the UI area on its way to y 500. Where the press started decides, so it
        // must stay silent to the end.
        _game.Drag(new Vector2(100, 900), new Vector2(100, 500));
        _game.Tap(new Vector2(100, 100));
        Assert.Equal([GestureEvent.SimpleTap], Events);
    }

    [Fact]
    public void AFailingHandlerIsLogged_OthersStillRun()
    {
        Gestures.Add(GestureEvent.SimpleTap, _ => throw new InvalidOperationException("boom"));
        Gestures.Add(GestureEvent.SimpleTap, _seen.Add); // already there: kept once
        _game.Tap(Vector2.One);
        Assert.Single(_seen);
        // The exception must not escape from Tap but turn up in the game's log.
        Assert.Contains(_game.Log, l => l.Type == LogType.Exception && l.Message.Contains("boom"));
    }
}
