/*
 * Checks where anchors, pivots, offsets, stacked rows and wrapped text end up, mostly by comparing
 * against figures worked out by hand in canvas units. Each test starts its own game, builds
 * elements on a canvas and reads back rectangles or sizes. Screen positions are compared in window
 * pixels through the canvas scale, while the list and text tests stay in canvas units. Layout
 * groups and the canvas camera are read after a frame has run.
 */
using System.Numerics;
using Digtown.Engine.Host;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.TestKit;

namespace Digtown.Engine.Tests;

public class RectLayoutTests
{
    /// <summary>
    /// Compares position and size separately, each within a tolerance of under one pixel, so small
    /// rounding differences pass.
    /// </summary>
    static void NearRect(Rect expected, Rect actual, float tolerance = 0.6f)
    {
        bool ok = MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
                  && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(800, 1000)]
    public void AnchorsPivotsAndOffsets_LandWhereTheReferenceLayoutSays(int w, int h)
    {
        using var game = TestGame.Start(options: new HostOptions { Width = w, Height = h });
        var canvas = global::Digtown.Engine.UI.UI.Root();
        // Expected positions start from the play area and the canvas scale rather than the window
        // size, so the same figures serve a window of another shape, such as 800 x 1000.
        var area = Screen.PlayAreaOf(w, h);
        float s = canvas.ScaleFactor;
        var cam = canvas.RenderCamera!;

        // Top-right corner button: 40 from the right, 30 from the top, 200 x 100.
        var corner = global::Digtown.Engine.UI.UI.Element(canvas.Transform, "Corner")
            .Place(new Vector2(1, 1), new Vector2(-40, -30), new Vector2(200, 100));
        // The pivot follows the anchor here, so the right edge is 40 from the side and the left
        // edge 40 + 200 = 240. Offsets grow upwards but screen y grows downwards, so -30 becomes
        // 30 below the top.
        NearRect(new Rect(area.XMax - 240 * s, area.Y + 30 * s, 200 * s, 100 * s), corner.ScreenRect(cam));

        // A panel stretched with margins, and a child centred at its bottom with a pivot below centre.
        var panel = global::Digtown.Engine.UI.UI.Element(canvas.Transform, "Panel").Stretch(60, 200, 60, 300);
        // The margins take 60 + 60 across and 200 + 300 down, leaving 960 x 1420 of the 1080 x
        // 1920 canvas. The 300 is the top margin, as the next check shows.
        Assert.Equal(canvas.CanvasSize - new Vector2(120, 500), panel.Size);
        NearRect(new Rect(area.X + 60 * s, area.Y + 300 * s, 960 * s, 1420 * s), panel.ScreenRect(cam));
        var ok = global::Digtown.Engine.UI.UI.Element(panel.Transform, "Ok")
            .Place(new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(400, 150), new Vector2(0.5f, 0));
        // The pivot is on the bottom edge, so the top lies 200 (panel margin) + 50 (offset) + 150
        // (height) above the bottom of the play area.
        NearRect(new Rect(area.Center.X - 200 * s, area.YMax - (200 + 50 + 150) * s, 400 * s, 150 * s), ok.ScreenRect(cam));

        // Offsets are the corners relative to the anchors; setting them keeps the other corner.
        ok.OffsetMin = new Vector2(-250, 40);
        Assert.Equal(new Vector2(450, 160), ok.SizeDelta);
        Assert.Equal(new Vector2(200, 200), ok.OffsetMax);

        // A scaled parent scales its children about its pivot (panels scale in from their centre).
        panel.Transform.LocalScale = new Vector3(0.5f);
        var scaled = ok.ScreenRect(cam);
        Assert.Equal(450 * 0.5f * s, scaled.Width, 1);
        // The child now runs from -250 to 200, so its centre is 25 left of the panel's, halved by
        // the scale.
        Assert.Equal(area.Center.X - 25 * 0.5f * s, scaled.Center.X, 1);
    }

    [Fact]
    public void ARootCanvasWithoutACameraTakesTheUICamera()
    {
        using var game = TestGame.Start();
        Cameras.World2D("World", 8, Vector2.Zero);
        var ui = Cameras.UI();
        // The canvas is added by hand, with a world camera also present, so it has to pick the
        // right camera itself during the frame.
        var canvas = new Digtown.Engine.Core.SceneObject("Root").AddComponent<Canvas>();
        game.Frames();
        Assert.Same(ui, canvas.RenderCamera);
        // Orthographic size is half the visible height, so one world unit equals one canvas unit.
        Assert.Equal(canvas.CanvasSize.Y / 2, ui.OrthographicSize, 3);
    }

    [Fact]
    public void LayoutGroup_StacksRowsAndFitsTheContent_AndSkipsInactiveRows()
    {
        using var game = TestGame.Start();
        var canvas = global::Digtown.Engine.UI.UI.Root();
        var list = global::Digtown.Engine.UI.UI.ScrollList(canvas.Transform, "List");
        list.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(600, 500));
        var rows = new RectTransform[4];
        for (int i = 0; i < 4; i++)
        {
            rows[i] = global::Digtown.Engine.UI.UI.Element(list.Content!.Transform, "Row" + i);
            // Width 0 leaves the width to the list, which stretches the row to 600. Heights are
            // 100, 110, 120 and 130.
            rows[i].SizeDelta = new Vector2(0, 100 + i * 10);
        }
        rows[1].SceneObject.SetActive(false);
        game.Frames();
        // Padding 20 top and bottom, spacing 20: 20 + 100 + 20 + 120 + 20 + 130 + 20.
        Assert.Equal(430f, list.Content!.Size.Y, 3);
        Assert.Equal(600f, rows[2].Size.X, 3);
        // Row 2 starts after the padding, row 0 and one gap: 20 + 100 + 20 = 140 down. The
        // inactive row leaves no double gap.
        Assert.Equal(-140f, rows[2].AnchoredPosition.Y, 3);
        Assert.Equal(0f, list.MaxScroll);
        rows[1].SceneObject.SetActive(true);
        game.Frames();
        // Row 1 brings back its 110 and one gap of 20: 430 + 130 = 560, which is 60 more than the
        // 500 in view.
        Assert.Equal(560f, list.Content.Size.Y, 3);
        Assert.Equal(60f, list.MaxScroll, 3);
    }

    [Fact]
    public void TextWrapsAtTheRectWidth_AndShrinksToFit()
    {
        using var game = TestGame.Start();
        var canvas = global::Digtown.Engine.UI.UI.Root();
        var text = global::Digtown.Engine.UI.UI.Text(canvas.Transform, "Body", "Dig a channel so that the balls float up past the line", 40);
        text.RectTransform.SizeDelta = new Vector2(400, 400);
        Assert.True(text.Layout.Lines.Count >= 3);
        foreach (var line in text.Layout.Lines) Assert.True(line.Width <= 400.5f, $"line of {line.Width} is wider than the rect");
        var bounds = text.TextBounds;
        // At font size 40, at least three lines must be taller than 120.
        Assert.True(bounds.Width <= 400.5f && bounds.Height > 3 * 40);
        Assert.Equal(0f, bounds.Center.X, 1);

        text.Wrap = false;
        text.ShrinkToFit = true;
        text.RectTransform.SizeDelta = new Vector2(300, 60);
        Assert.True(text.RenderedFontSize < 40f);
        // The text must fit the width unless shrinking has already gone down to about 20.
        Assert.True(text.Layout.Size.X <= 300.5f || text.RenderedFontSize <= 20.01f);
    }
}
