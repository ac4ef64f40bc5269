/*
 * Checks that UI elements work with gestures, tweens and animation clips. Each test builds a UI
 * root with an image, lets frames pass and reads the image's state back. 60 frames make one
 * second, so 15 frames are the middle of a clip of half a second.
 */
using System.Numerics;
using Digtown.Engine.Input;
using Digtown.TestKit;

namespace Digtown.Engine.Tests.Motion;

public class UIMotionTests : IDisposable
{
    readonly TestGame _game = TestGame.Start();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheUIToolkitAnswersOverUI_SoPressesOnItAreNoGestures_AndImagesFade()
    {
        var root = UI.UI.Root();
        var bar = UI.UI.Image(root.Transform, "Bar", color: Render.Color.White);
        bar.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(1080, 200));
        _game.Frames();
        var onBar = bar.RectTransform.ScreenRect(root.Camera!).Center;
        var taps = new List<Gesture>();
        Gestures.Add(GestureEvent.SimpleTap, taps.Add);
        // The test never sets this hook; the toolkit has to have installed it by now.
        Assert.True(Input.Input.UIHitTest!(onBar));
        _game.Tap(onBar).Tap(new Vector2(270, 300));
        // Two taps were made and only the one beside the bar may arrive. Its y of 300 tells which
        // one it was.
        Assert.Single(taps);
        Assert.Equal(300f, taps[0].Position.Y);

        Animation.Tween.Fade(bar, 0.25f, 0.1f);
        _game.Frames(10);
        Assert.Equal(0.25f, bar.Alpha, 2);
    }

    [Fact]
    public void UIElementsMoveAndResizeByTheirRectangles_WithTweensAndTracks()
    {
        var root = UI.UI.Root();
        var icon = UI.UI.Image(root.Transform, "Icon");
        icon.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        Animation.Tween.Anchor(icon.RectTransform, new Vector2(200, -300), 0.2f);
        Animation.Tween.Size(icon.RectTransform, new Vector2(120, 80), 0.2f);
        _game.Frames(20);
        Assert.Equal(new Vector2(200, -300), icon.RectTransform.AnchoredPosition);
        Assert.Equal(new Vector2(120, 80), icon.RectTransform.SizeDelta);

        var player = root.SceneObject.AddComponent<Animation.AnimationPlayer>();
        // Leaves the start to the Play call, so the 15 frames are counted from there.
        player.PlayOnEnable = false;
        player.AddClip(new Animation.AnimationClip("in", 0.5f)
            .AnchoredPosition("Icon", (0f, new Vector2(0, -500)), (0.5f, Vector2.Zero))
            .SizeDelta("Icon", (0f, new Vector2(10, 10)), (0.5f, new Vector2(90, 90))));
        player.Play("in");
        // Halfway through the clip, -500 to 0 gives -250 and 10 to 90 gives 50. The values that
        // the tweens left behind must no longer matter.
        _game.Frames(15);
        Assert.Equal(-250f, icon.RectTransform.AnchoredPosition.Y, 1);
        Assert.Equal(50f, icon.RectTransform.SizeDelta.X, 1);
    }
}
