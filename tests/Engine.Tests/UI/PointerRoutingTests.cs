/*
 * Drives taps, drags and wheel notches through a headless game and checks which UI element gets
 * them. Each test builds controls on the shared root canvas, runs frames, then sends pointer input
 * at points that Px converts from canvas units. Clicks on buttons from MakeButton land in the
 * shared event list as names, so comparing that list checks both who was hit and in what order.
 * Tests that reuse a scene clear the list between steps or let the names add up.
 */
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.TestKit;
using Kit = Digtown.Engine.UI.UI;

namespace Digtown.Engine.Tests;

/// <summary>Headless pointer input through the real frame loop at 540x960 (half the reference size).</summary>
public class PointerRoutingTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the game is started before the root canvas is
    /// created. xUnit builds a new instance for each test, so neither the game nor the event list
    /// carries over.
    /// </summary>
    readonly TestGame _game = TestGame.Start();
    readonly Canvas _canvas = Kit.Root();
    readonly List<string> _events = new();

    public void Dispose() => _game.Dispose();

    /// <summary>Canvas point (reference units, origin at the centre, y up) to window pixels.</summary>
    static Vector2 Px(float x, float y) => new(270 + x / 2, 480 - y / 2);

    /// <summary>
    /// Places the button by its centre, measured from the centre of the parent, so a test can work
    /// out its edges from position and half size. The listener records the name on click.
    /// </summary>
    Button MakeButton(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var b = Kit.Button(parent, name, name);
        b.RectTransform.Place(new Vector2(0.5f), at, size);
        b.OnClick.AddListener(() => _events.Add(name));
        return b;
    }

    /// <summary>
    /// Logs the handler calls in the order they arrive. The drag entry includes the vertical delta
    /// in window pixels, where y grows downwards, so an upward move is negative.
    /// </summary>
    sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) => Log.Add($"drag {e.Delta.Y}");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
    }

    [Fact]
    public void TheFrontMostElementReceives_AcrossSiblingsAndCanvasOrders()
    {
        // Back spans x -200 to 200 and Front -100 to 300. The tap at 150 is inside both and goes
        // to Front, the later sibling; -180 is inside Back alone.
        MakeButton(_canvas.Transform, "Back", Vector2.Zero, new Vector2(400, 200));
        var front = MakeButton(_canvas.Transform, "Front", new Vector2(100, 0), new Vector2(400, 200));
        _game.Frames().Tap(Px(150, 0)).Tap(Px(-180, 0));
        Assert.Equal(["Front", "Back"], _events);

        // A canvas made earlier but sorted higher is in front of the root canvas.
        var high = Kit.Layer(_canvas.Transform, "layer-10", 10);
        // As first sibling the layer would lie behind both buttons if sibling order decided, so a
        // hit on it proves that the sorting order of 10 wins.
        _canvas.Transform.Find("layer-10")!.SetAsFirstSibling();
        MakeButton(high.Transform, "Layer10", new Vector2(100, 0), new Vector2(100, 100));
        _events.Clear();
        // Layer10 covers x 50 to 150, so 100 hits it, while 250 is beside it and reaches Front on
        // the root canvas.
        _game.Frames().Tap(Px(100, 0)).Tap(Px(250, 0));
        Assert.Equal(["Layer10", "Front"], _events);

        // Siblings reordered: the last drawn is the one hit.
        front.Transform.SetAsFirstSibling();
        _events.Clear();
        // 175 is just outside Layer10 but still inside both Back and Front, so only their sibling
        // order decides.
        _game.Tap(Px(175, 0));
        Assert.Equal(["Back"], _events);
    }

    [Fact]
    public void InactiveHiddenAndNonInteractableElementsReceiveNothing()
    {
        MakeButton(_canvas.Transform, "Back", Vector2.Zero, new Vector2(400, 200));
        var front = MakeButton(_canvas.Transform, "Front", Vector2.Zero, new Vector2(400, 200));

        // Two ways of taking Front out of the hit test, each followed by a tap at the same point.
        // Both taps must fall through to Back.
        front.SceneObject.SetActive(false);
        _game.Frames().Tap(Px(0, 0));
        front.SceneObject.SetActive(true);
        var group = front.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        _game.Tap(Px(0, 0));
        Assert.Equal(["Back", "Back"], _events);

        // A disabled button still covers what is below it, but does nothing itself.
        group.BlocksRaycasts = true;
        front.Interactable = false;
        _events.Clear();
        _game.Tap(Px(0, 0));
        // A direct call skips the hit test, so this checks that the button itself refuses to click
        // while disabled.
        front.Click();
        Assert.Empty(_events);
        Assert.Equal(ArtKit.Get(ArtKit.ButtonDisabled), ((Image)front.TargetGraphic!).Sprite);

        // A canvas group that is not interactable switches off the controls below it.
        front.Interactable = true;
        group.Interactable = false;
        _game.Tap(Px(0, 0));
        Assert.Empty(_events);
    }

    [Fact]
    public void AFullScreenBlockerStopsEverythingBelowIt()
    {
        MakeButton(_canvas.Transform, "Under", Vector2.Zero, new Vector2(400, 200));
        var layer = Kit.Layer(_canvas.Transform, "layer-100", 100);
        var blocker = Kit.Blocker(layer.Transform);
        // The second tap is one pixel from the window corner, and the raycast below is 10 px from
        // the opposite one, so the blocker must cover the whole window and not just the button.
        _game.Frames().Tap(Px(0, 0)).Tap(new Vector2(1, 1));
        Assert.Empty(_events);
        Assert.NotNull(EventSystem.Instance.Raycast(new Vector2(530, 950)));
        // The over-UI query is made while the pointer is held, and the release ends this press
        // before the blocker is switched off.
        _game.PointerDown(Px(0, 0));
        Assert.True(EventSystem.Instance.IsPointerOverUI());
        _game.PointerUp();

        blocker.SceneObject.SetActive(false);
        _game.Tap(Px(0, 0));
        Assert.Equal(["Under"], _events);
        // The button covers only pixels 170 to 370 by 430 to 530, so with the blocker inactive
        // nothing is left at the corner.
        Assert.Null(EventSystem.Instance.Raycast(new Vector2(5, 5)));
    }

    [Fact]
    public void ReleasingOutsideTheButtonIsNoClick_AndPressShowsThePressedLook()
    {
        var b = MakeButton(_canvas.Transform, "B", Vector2.Zero, new Vector2(400, 200));
        _game.Frames().PointerDown(Px(0, 0));
        Assert.True(b.IsPressed);
        Assert.Equal(b.PressedSprite, ((Image)b.TargetGraphic!).Sprite);
        // Px(0, 400) is window y 280, well above the button's top edge at 430. The release there
        // must clear the pressed state without raising a click.
        _game.PointerMove(Px(0, 400)).PointerUp();
        Assert.False(b.IsPressed);
        Assert.Empty(_events);
    }

    [Fact]
    public void DragSequence_BeginsPastTheThreshold_AndBubblesToTheNearestHandler()
    {
        var panel = Kit.Image(_canvas.Transform, "Panel", null, Color.White);
        panel.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(600, 600));
        var rec = panel.SceneObject.AddComponent<Recorder>();
        var label = Kit.Text(panel.Transform, "Label", "drag me");
        // Makes the label a raycast target, so a press on it has to travel up to the recorder on
        // its parent panel.
        label.RaycastTarget = true;

        _game.Frames().PointerDown(Px(0, 0))
            .PointerMove(Px(0, 8))       // 4 px: below the 10 px threshold
            .PointerMove(Px(0, 40))      // 20 px from the press: the drag begins
            .PointerMove(Px(0, 40))      // no movement, no drag event
            .PointerMove(Px(0, 80))
            .PointerUp();
        // Window y goes 480, 476, 460, 460, 440. The first drag delta is measured from the
        // previous position, 460 - 476 = -16, not from the press, which would give -20. The click
        // still comes last, after the drag has ended.
        Assert.Equal(["down", "begin", "drag -16", "drag -20", "up", "end", "click"], rec.Log);
    }

    [Fact]
    public void SliderFollowsThePointer_AndFramesTheDragWithItsEvents()
    {
        var slider = Kit.Slider(_canvas.Transform, "Slider");
        slider.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(600, 60));
        var log = new List<string>();
        slider.OnBeginDrag.AddListener(_ => log.Add("begin"));
        slider.OnEndDrag.AddListener(_ => log.Add("end"));
        slider.OnValueChanged.AddListener(v => log.Add($"{v:0.00}"));
        // The slider spans x -300 to 300, so -150 is 150 / 600 = 0.25 and 150 is 0.75. The press
        // alone sets 0.25, before the drag begins; the two move frames then give 0.50 and 0.75.
        _game.Frames().Drag(Px(-150, 0), Px(150, 0), frames: 2);
        Assert.Equal(["0.25", "begin", "0.50", "0.75", "end"], log);
        // The handle is positioned through its anchor, whose x equals the slider's value.
        Assert.Equal(new Vector2(0.75f, 0.5f), slider.HandleRect!.AnchorMin);

        slider.Interactable = false;
        // This drag would end at the left edge with value 0 if the slider still reacted.
        _game.Drag(Px(150, 0), Px(-300, 0), frames: 2);
        Assert.Equal(0.75f, slider.Value);
    }

    [Fact]
    public void ToggleFlipsOnClick_AndShowsItsTrueOrFalseChild()
    {
        var toggle = Kit.Toggle(_canvas.Transform, "Toggle");
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        // The toggle starts off, so the first tap turns it on and the second off, each reporting
        // the new value once.
        _game.Frames().Tap(Px(0, 0));
        Assert.True(toggle.IsOn);
        Assert.True(toggle.OnGraphic!.ActiveSelf);
        Assert.False(toggle.OffGraphic!.ActiveSelf);
        _game.Tap(Px(0, 0));
        Assert.Equal([true, false], seen);

        // The state look tints the back: its own grey shows again once the press is over.
        var back = (Image)toggle.TargetGraphic!;
        Assert.Equal(Color.FromHex("#B8C0C8"), back.DrawnColor);
        toggle.PressedColor = Color.FromHex("#DDE3EA");
        _game.PointerDown(Px(0, 0));
        // The tint is multiplied into the drawn colour only. Color keeps its own value throughout,
        // so releasing has nothing to restore there.
        Assert.Equal(Color.FromHex("#B8C0C8") * Color.FromHex("#DDE3EA"), back.DrawnColor);
        _game.PointerUp();
        Assert.Equal(Color.FromHex("#B8C0C8"), back.Color);
        Assert.Equal(Color.FromHex("#B8C0C8"), back.DrawnColor);
    }

    [Fact]
    public void DraggingAScrollListScrollsIt_AndCancelsTheClickOnTheRowPressed()
    {
        var list = Kit.ScrollList(_canvas.Transform, "List", spacing: 0);
        list.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(600, 400));
        for (int i = 0; i < 10; i++)
        {
            var row = MakeButton(list.Content!.Transform, "Row" + i, Vector2.Zero, new Vector2(0, 100));
            row.RectTransform.SizeDelta = new Vector2(0, 100);
        }
        _game.Frames();
        // Ten rows of 100 with no spacing make 1000 units of content; less the 400 units in view,
        // 600 remain to scroll.
        Assert.Equal(600f, list.MaxScroll, 1);
        _game.Drag(Px(0, -100), Px(0, 100), frames: 4);
        Assert.Empty(_events);
        // The pointer travels 200 units upwards, and the limit of 150 leaves slack for the
        // distance used before scrolling starts.
        Assert.True(list.ScrollPosition > 150, $"scrolled {list.ScrollPosition}");
        // Gives any movement left after the release two hundred units' worth of room to settle, so
        // the range check sees a resting position.
        _game.Frames(120);
        Assert.InRange(list.ScrollPosition, 0, list.MaxScroll);

        // A row scrolled out of the view is clipped: touching there hits nothing in the list.
        list.ScrollTo(0);
        _game.Frames();
        // The view ends at y -200. At -260, 460 units below its top, Row4 would be hit if the rows
        // were not clipped.
        Assert.Null(EventSystem.Instance.Raycast(Px(0, -260)));
        _game.Tap(Px(0, 150));
        Assert.Equal(["Row0"], _events);
    }

    [Fact]
    public void AControlOverTheWorldKeepsItsTaps_AndHandsAStrokeStartedOnItToTheWorld()
    {
        var b = MakeButton(_canvas.Transform, "Bomb", Vector2.Zero, new Vector2(200, 200));
        b.SceneObject.AddComponent<DragThrough>();
        _game.Frames().Tap(Px(0, 0));
        Assert.Equal(["Bomb"], _events);
        Assert.False(EventSystem.Instance.PressPassedThrough);

        // 4 px of movement stays under the threshold, so the button still owns the press. The next
        // move, 20 px from the press, hands it over and ends the pressed look.
        _game.PointerDown(Px(0, 0)).PointerMove(Px(0, 8));
        Assert.False(EventSystem.Instance.PressPassedThrough);
        Assert.True(b.IsPressed);
        _game.PointerMove(Px(0, 40));
        Assert.True(EventSystem.Instance.PressPassedThrough);
        // The press position stays where the pointer went down, not where the threshold was
        // crossed, so the world can start its stroke from there.
        Assert.Equal(Px(0, 0), EventSystem.Instance.PressPosition);
        Assert.False(b.IsPressed);
        // Coming back over the button before releasing must not bring the click back once the
        // press has been passed on.
        _game.PointerMove(Px(0, 0)).PointerUp();
        Assert.Equal(["Bomb"], _events);

        // A drag the control takes itself stays in the UI; without the mark a stroke stays too.
        var slider = Kit.Slider(_canvas.Transform, "Slider");
        slider.RectTransform.Place(new Vector2(0.5f), new Vector2(0, 400), new Vector2(600, 60));
        slider.SceneObject.AddComponent<DragThrough>();
        var plain = MakeButton(_canvas.Transform, "Plain", new Vector2(0, -400), new Vector2(200, 200));
        _game.Drag(Px(-150, 400), Px(150, 400), frames: 2);
        Assert.False(EventSystem.Instance.PressPassedThrough);
        Assert.Equal(0.75f, slider.Value);
        // This moves 50 px, far past the threshold, but starts and ends inside Plain, which has no
        // DragThrough. It therefore still counts as a click.
        _game.Drag(Px(0, -450), Px(0, -350), frames: 2);
        Assert.False(EventSystem.Instance.PressPassedThrough);
        Assert.Equal(["Bomb", "Plain"], _events);
    }

    [Fact]
    public void TheWheelOverAScrollListScrollsItANotchAtATime_WithinItsEnds_AndNotFromOutside()
    {
        var list = Kit.ScrollList(_canvas.Transform, "List", spacing: 0);
        list.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(600, 400));
        for (int i = 0; i < 10; i++) MakeButton(list.Content!.Transform, "Row" + i, Vector2.Zero, new Vector2(0, 100)).RectTransform.SizeDelta = new Vector2(0, 100);
        _game.Frames();
        // A negative notch scrolls towards the end of the list and a positive one back to the
        // start. The later steps of 3 and -10 overshoot on purpose to show the clamping at 0 and
        // MaxScroll.
        _game.Wheel(Px(0, 0), -1);
        Assert.Equal(list.WheelStep, list.ScrollPosition, 1);
        _game.Wheel(Px(0, 0), 3);
        Assert.Equal(0f, list.ScrollPosition, 1);
        _game.Wheel(Px(0, 0), -10);
        Assert.Equal(list.MaxScroll, list.ScrollPosition, 1);
        // The list's top edge is at y 200, so 300 is above it. The list stands at its end, where
        // two positive notches would visibly move it back if they reached it.
        _game.Wheel(Px(0, 300), 2); // beside the list
        Assert.Equal(list.MaxScroll, list.ScrollPosition, 1);
        Assert.Empty(_events);
    }

    sealed class Hole : Graphic
    {
        public RectTransform? Target;
        /// <summary>
        /// Without a target the whole graphic takes touches. With one, points inside the target's
        /// rectangle are refused, so the hit goes on to what lies behind. The rectangle is worked
        /// out on each call, so a moved target needs no update here.
        /// </summary>
        public override bool IsRaycastLocationValid(Vector2 screen, Camera camera) => Target == null || !Target.ScreenRect(camera).Contains(screen);
    }

    [Fact]
    public void ACustomGraphicCanLetTouchesThroughItsHole()
    {
        var target = MakeButton(_canvas.Transform, "Target", new Vector2(0, -300), new Vector2(300, 150));
        MakeButton(_canvas.Transform, "Other", new Vector2(0, 300), new Vector2(300, 150));
        // Created last and stretched over the canvas, the mask lies in front of both buttons.
        var mask = Kit.Element(_canvas.Transform, "Mask").Stretch().SceneObject.AddComponent<Hole>();
        mask.Color = Kit.Backdrop;
        _game.Frames().Tap(Px(0, 300));
        Assert.Empty(_events);
        mask.Target = target.RectTransform;
        _game.Tap(Px(0, 300)).Tap(Px(100, -300));
        Assert.Equal(["Target"], _events);

        // The hole follows its target.
        target.RectTransform.AnchoredPosition = new Vector2(300, 0);
        // The new place answers and the old one is covered again, so just one more "Target" is
        // added.
        _game.Tap(Px(300, 0)).Tap(Px(0, -300));
        Assert.Equal(["Target", "Target"], _events);
    }
}
