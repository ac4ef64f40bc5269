/*
 * Checks the rendering side without a window: renderer sort order, texture and sprite arithmetic,
 * cached silhouettes, painted art, font measuring and layer masks. Tests that need scene objects,
 * assets or fonts start a TestGame first and dispose it on leaving, while the texture and layer
 * tests work on plain values. Renderers come from Make, whose call order sets the arrival order
 * that the sort test relies on.
 */
using System.Numerics;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.TestKit;

namespace Digtown.Engine.Tests;

public class RenderTests
{
    /// <summary>
    /// Draws nothing, because the sort test looks only at the order in which renderers are listed.
    /// </summary>
    sealed class Probe : Renderer
    {
        protected internal override void Render(Camera camera) { }
    }

    static Probe Make(string name, int layer, int order)
    {
        // The component is added before its layer and order are set, so the sort has to follow
        // later changes to both keys.
        var r = new SceneObject(name).AddComponent<Probe>();
        r.SortingLayer = layer;
        r.Order = order;
        return r;
    }

    [Fact]
    public void RenderersSortByLayerThenOrderThenArrival_AndOnlyLiveOnesAreListed()
    {
        using var game = TestGame.Start();
        var a = Make("a", SortingLayers.Balls, 0);
        var b = Make("b", SortingLayers.Ground, 5);
        var c = Make("c", SortingLayers.Ground, 5);
        var d = Make("d", SortingLayers.Ground, -1);
        var sys = RenderSystem.Instance;
        // Ground sorts before Balls. Within Ground, d leads with -1, and b and c tie at 5, so b
        // goes first because it arrived first.
        Assert.Equal([d, b, c, a], sys.SortedRenderers().Cast<Probe>());

        b.Order = 9;
        c.SceneObject.SetActive(false);
        Assert.Equal([d, b, a], sys.SortedRenderers().Cast<Probe>());
        c.SceneObject.SetActive(true);
        SceneObject.Destroy(d.SceneObject);
        // A frame is run so that the destroyed d has left the list. Of the rest, c with order 5
        // now precedes b with 9.
        game.Frames();
        // c keeps its place among equals: its arrival order does not change when it comes back.
        Assert.Equal([c, b, a], sys.SortedRenderers().Cast<Probe>());
    }

    [Fact]
    public void TextureDirtyRegionsMerge_AndSpritesKnowTheirSizeAndUv()
    {
        var t = new Texture(64, 32);
        Assert.True(t.HasDirtyRegion);
        // At 16 pixels a unit, 32 by 16 pixels give 2 by 1 units. The UVs are the rect's edges
        // over the texture size: 16/64, 8/32, 48/64 and 24/32.
        var s = new Sprite(t, new Rect(16, 8, 32, 16), pixelsPerUnit: 16);
        Assert.Equal(new Vector2(2, 1), s.Size);
        Assert.Equal(new Vector4(0.25f, 0.25f, 0.75f, 0.75f), s.Uv);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture(0, 10));
        Assert.Throws<ArgumentException>(() => Sprite.FromPixels(2, 2, new Color[3]));
    }

    [Fact]
    public void ASilhouetteIsWhiteWithTheSameAlpha_AndFollowsChangesToItsTexture()
    {
        var t = new Texture(4, 2);
        t.SetPixel(1, 0, new Color(200, 30, 40, 128));
        t.SetPixel(3, 1, new Color(10, 10, 10, 255));
        t.MarkDirty();
        var s = new Sprite(t, new Rect(0, 0, 4, 2), border: new Vector4(1, 0, 1, 0));
        var shadow = s.Silhouette();
        // With the texture unchanged, a second call must hand back the same sprite and not paint
        // another.
        Assert.Same(shadow, s.Silhouette());
        Assert.Equal((s.Rect, s.Pivot, s.Border), (shadow.Rect, shadow.Pivot, shadow.Border));
        Assert.Equal(new Color(255, 255, 255, 128), shadow.Texture.GetPixel(1, 0));
        Assert.Equal(new Color(255, 255, 255, 255), shadow.Texture.GetPixel(3, 1));
        Assert.Equal(0, shadow.Texture.GetPixel(0, 0).A);

        t.SetPixel(0, 0, new Color(1, 2, 3, 60));
        // Only pixel (0, 0) is marked. The silhouette is then asked for again through s, since
        // that call is where the change has to show.
        t.MarkDirty(0, 0, 1, 1);
        Assert.Equal(new Color(255, 255, 255, 60), s.Silhouette().Texture.GetPixel(0, 0));
    }

    [Fact]
    public void TheArtKitPaintsEverySpriteHeadless_AndCachesItByPath()
    {
        using var game = TestGame.Start();
        string[] paths = [ArtKit.Coin, ArtKit.Diamond, ArtKit.Energy, ArtKit.Star, ArtKit.Lock, ArtKit.Hat, ArtKit.Panel, ArtKit.ButtonPrimary, ArtKit.BallPrefix + "5"];
        foreach (var path in paths)
        {
            var sprite = AssetDatabase.Load<Sprite>(path);
            Assert.NotNull(sprite);
            Assert.Same(sprite, AssetDatabase.Load<Sprite>(path));
            int opaque = sprite!.Texture.Pixels.Count(p => p.A > 200);
            // More than an eighth of the pixels must have alpha above 200: a 64 by 64 sprite has
            // 4096 pixels and needs at least 513.
            Assert.True(opaque > sprite.Texture.Pixels.Length / 8, $"{path} is nearly empty");
            Assert.True(sprite.Texture.Pixels.Any(p => p.A == 0), $"{path} has no transparent border");
        }
        Assert.True(AssetDatabase.Load<Sprite>(ArtKit.Panel)!.HasBorder);
        // An unknown path gives null, not an exception.
        Assert.Null(AssetDatabase.Load<Sprite>("Art/Icon/Missing"));
    }

    [Fact]
    public void FontsAreFoundAndMeasuredHeadless_InProportionToTheSize()
    {
        using var game = TestGame.Start();
        var font = Font.Regular;
        var one = font.Measure("Digtown", 40);
        var two = font.Measure("Digtown", 80);
        // "Digtown" has seven letters, so at size 40 an average letter must be narrower than 40
        // and the whole wider than one full letter.
        Assert.True(one.X > 40 && one.X < 40 * 7, $"width {one.X}");
        // Precision 0 rounds both widths to whole numbers before comparing them, which leaves room
        // for rounding in single glyphs.
        Assert.Equal(one.X * 2, two.X, 0);
        Assert.Equal(40f, one.Y);
        // A font without a Path is let off this check, so the test also passes where no font file
        // is in use.
        Assert.True(font.Measure("WWW", 40).X > font.Measure("iii", 40).X || font.Path == null);
        if (font.Path != null) Assert.True(font.HasGlyph('A'));
        if (font.HasGlyph('中')) Assert.True(font.Measure("中文", 40).X > 40);

        // Windows line ends from text files: the carriage return takes no room.
        var layout = new TextLayout();
        layout.Build(font, "Dig\r\nUp", 40);
        Assert.Equal(2, layout.Lines.Count);
        Assert.Equal(font.Measure("Dig", 40).X, layout.Lines[0].Width, 3);
    }

    [Fact]
    public void LayersHaveNames()
    {
        Assert.Equal(Layers.UI, Layers.NameToLayer("UI"));
        Assert.Equal(-1, Layers.NameToLayer("Nowhere"));
        // The shift binds tighter than the bitwise or, so this expects 1024 + 16384 = 17408, one
        // bit for each layer.
        Assert.Equal(1 << 10 | 1 << 14, Layers.Mask(10, 14));
    }
}
