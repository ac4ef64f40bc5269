/*
 * Copies live objects with SceneObject.Instantiate and checks that copy and source no longer
 * affect each other. One test follows renderer registration as the source is destroyed; the other
 * follows a button's listener, text and layout through a tap on the copy.
 */
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.TestKit;
using Kit = Digtown.Engine.UI.UI;

namespace Digtown.Engine.Tests;

/// <summary>Copies of live drawing and UI objects (pooled rows, copied balls) are independent of their originals.</summary>
public class UICloneTests
{
    /// <summary>
    /// Keeps its count on the component, so a click shows which object's listener ran.
    /// </summary>
    sealed class Tally : Component
    {
        public int Clicks;
        public void Count() => Clicks++;
    }

    [Fact]
    public void ACopiedRendererRegistersOnItsOwn()
    {
        using var game = TestGame.Start();
        var ball = new SceneObject("Ball");
        ball.AddComponent<SpriteRenderer>().Sprite = ArtKit.Get(ArtKit.BallPrefix + "0");
        game.Frames();
        var copy = SceneObject.Instantiate(ball);
        game.Frames();
        var list = RenderSystem.Instance.SortedRenderers();
        Assert.Contains(ball.GetComponent<SpriteRenderer>()!, list);
        Assert.Contains(copy.GetComponent<SpriteRenderer>()!, list);
        SceneObject.Destroy(ball);
        game.Frames();
        // Only the copy's renderer may remain: destroying the source must remove its own entry and
        // no other.
        Assert.Single(RenderSystem.Instance.SortedRenderers());
    }

    [Fact]
    public void ACopiedRowKeepsItsOwnListenersTextAndGeometry()
    {
        using var game = TestGame.Start();
        var canvas = Kit.Root();
        var row = Kit.Button(canvas.Transform, "Row", "Row");
        row.RectTransform.Place(new Vector2(0.5f), new Vector2(0, 300), new Vector2(400, 150));
        var tally = row.SceneObject.AddComponent<Tally>();
        row.OnClick.AddListener(tally.Count);
        game.Frames();
        // Reading the layout here means one is already built when the row is copied, so a shared
        // layout would show up below.
        Assert.Single(row.Label!.Layout.Lines);

        var copy = SceneObject.Instantiate(row.SceneObject, canvas.Transform).GetComponent<Button>()!;
        copy.RectTransform.AnchoredPosition = new Vector2(0, -300);
        copy.Label!.Value = "Second row";
        // Window y 630 is canvas y -300, where the copy was moved. The listener was bound to the
        // source's Tally, so the copy's must have been redirected to its own.
        game.Frames().Tap(new Vector2(270, 480 + 150));
        Assert.Equal(0, tally.Clicks);
        Assert.Equal(1, copy.GetComponent<Tally>()!.Clicks);
        Assert.Equal("Row", row.Label.Value);
        Assert.True(copy.Label.Layout.Size.X > row.Label.Layout.Size.X);
    }
}
