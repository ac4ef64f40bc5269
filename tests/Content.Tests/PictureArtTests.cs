/*
 * Checks the painted pictures against the picture table and against their own fragments. The first
 * test loads every sprite a table row names; the second lays the nine fragments of each picture
 * back over the full image and compares sampled pixels. The game is started only to have the
 * assets registered and the tables readable.
 */
using Digtown.Content.Panels;
using Digtown.Engine.Assets;
using Digtown.Engine.Render;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.TestKit;

namespace Digtown.Content.Tests;

/// <summary>The collectable pictures as the picture table names them.</summary>
public class PictureArtTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own game, which
    /// Dispose ends.
    /// </summary>
    readonly TestGame _game = TestGame.Start(_ => GameContent.RegisterAssets());

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Every_picture_sprite_the_table_names_is_painted()
    {
        var pictures = ConfigMgr.Instance.GetAllConfig<FragmentConfig>();
        Assert.Equal(PictureArt.Count, pictures.Length);
        foreach (var pic in pictures)
        {
            // Nine fragments and two icons make eleven sprites to load per picture.
            Assert.Equal(9, pic.res.Length);
            foreach (var path in pic.res.Append(pic.maxicon).Append(pic.minicon))
                Assert.True(AssetDatabase.Load<Sprite>(path!) != null, $"picture {pic.id}: no sprite at '{path}'");
        }
        Assert.NotNull(AssetDatabase.Load<Sprite>(PictureArt.Locked));
    }

    [Fact]
    public void Fragments_tile_their_picture_without_gaps_or_overlaps()
    {
        for (int pic = 1; pic <= PictureArt.Count; pic++)
        {
            string folder = PictureArt.Folder(pic);
            var full = AssetDatabase.Load<Sprite>(folder + "Full")!.Texture;
            var pieces = Enumerable.Range(1, 9).Select(k => AssetDatabase.Load<Sprite>($"{folder}Piece_{k}")!.Texture).ToArray();
            Assert.All(pieces, t => Assert.Equal(PictureArt.PieceSize, t.Width));
            int opaque = 0, differs = 0;
            // Every third pixel in both directions is enough, one in nine, and keeps the test
            // quick.
            for (int y = 0; y < PictureArt.PixelSize; y += 3)
            for (int x = 0; x < PictureArt.PixelSize; x += 3)
            {
                float cover = 0;
                for (int k = 0; k < 9; k++)
                {
                    // Fragments are numbered row by row, and each begins Margin pixels before its
                    // cell. Fragment k = 4 sits in the middle, so the picture pixel at x = Cell is
                    // its pixel px = Margin.
                    int px = x - (k % 3 * PictureArt.Cell - PictureArt.Margin), py = y - (k / 3 * PictureArt.Cell - PictureArt.Margin);
                    if (px < 0 || py < 0 || px >= PictureArt.PieceSize || py >= PictureArt.PieceSize) continue;
                    var c = pieces[k].GetPixel(px, py);
                    // Opacities are summed: a gap gives about 0 and a doubled fragment about 2,
                    // while edges that blend into each other still add up to nearly 1.
                    cover += c.A / 255f;
                    // A partly transparent pixel counts towards the cover but not the colour
                    // check.
                    if (c.A < 255) continue;
                    opaque++;
                    var f = full.GetPixel(x, y);
                    // The limit of 90 is on the sum of three channels, out of a possible 765.
                    if (Math.Abs(c.R - f.R) + Math.Abs(c.G - f.G) + Math.Abs(c.B - f.B) > 90) differs++;
                }
                Assert.True(cover is > 0.85f and < 1.15f, $"picture {pic}: fragments cover ({x}, {y}) {cover:0.00} times");
            }
            // Only the thin shaded rim along each cut may differ from the picture under it.
            Assert.True(differs < opaque / 20, $"picture {pic}: {differs} of {opaque} fragment pixels differ from the picture");
        }
    }
}
