using Digtown.Content.Scenes;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.Render;

namespace Digtown.Content.Templates;

/// <summary>
/// The buildings' sprites at the paths the design tables name: "Icon/Build/&lt;Name&gt;_&lt;level&gt;"
/// for every level of a production building and "Icon/Build/&lt;Name&gt;" for a decoration, each
/// a portrait of its own look (<see cref="BuildingLooks"/>, without its plot) seen from the town
/// camera's angle with a soft shadow; and "Icon/Build/&lt;Name&gt;_Mask", the locked silhouette: the first look
/// in slate greys, its facets still faintly there. Painted on first use.
/// </summary>
public static class BuildingIcons
{
    public const string Prefix = "Icon/Build/";
    public const int Size = 256;
    const int ShadowBlur = 6, ShadowDrop = 7;

    static readonly Color Ink = Color.FromHex("#33415C");
    static readonly Color SlateDark = Color.FromHex("#8E99A6"), SlateLight = Color.FromHex("#D5DBE2");

    /// <summary>Every sprite path made here, each with the look it portrays and whether it is the locked silhouette.</summary>
    public static IEnumerable<(string Path, string Look, bool Mask)> Sprites =>
        BuildingLooks.Buildings.SelectMany(b => Enumerable.Range(1, b.Levels).Select(l => ($"{Prefix}{b.Name}_{l}", $"House/{b.Name}_{l}", false))
                .Append(($"{Prefix}{b.Name}_Mask", $"House/{b.Name}_1", true)))
            .Concat(BuildingLooks.Decorations.SelectMany(d => new[] { (Prefix + d.Name, "House/" + d.Name, false), ($"{Prefix}{d.Name}_Mask", "House/" + d.Name, true) }));

    public static void Register()
    {
        foreach (var (path, look, mask) in Sprites)
        {
            string name = path[Prefix.Length..];
            AssetDatabase.Register(path, () => mask ? Silhouette(look, name) : Portrait(look, name));
        }
    }

    static Color[] Picture(string look)
    {
        var template = AssetDatabase.LoadTemplate(look) ?? throw new InvalidOperationException($"no look at {look} to paint");
        // The building stands alone in its picture, without the plot it stands on in the town.
        return MeshPortrait.Render(template, Size, DemoTown.Pitch, DemoTown.Yaw, supersample: 3, margin: 0.06f, leaveOut: o => o.Name == "Plot");
    }

    static Sprite Portrait(string look, string name)
    {
        var picture = Picture(look);
        var canvas = new PixelCanvas(Size, Size);
        var shadow = Blur(picture, ShadowBlur);
        canvas.Blit(shadow, Size, Size, 0, ShadowDrop, c => Ink.WithAlpha(c.A / 255f * 0.22f));
        canvas.Blit(picture, Size, Size);
        return canvas.ToSprite(name);
    }

    static Sprite Silhouette(string look, string name)
    {
        var picture = Picture(look);
        var canvas = new PixelCanvas(Size, Size);
        canvas.Blit(picture, Size, Size, 0, 0, c =>
        {
            float light = (0.3f * c.R + 0.59f * c.G + 0.11f * c.B) / 255f;
            return Color.Lerp(SlateDark, SlateLight, light * light) with { A = c.A };
        });
        return canvas.ToSprite(name);
    }

    /// <summary>The picture's alpha spread by a box blur of a radius (twice, for a soft falloff), as white pixels.</summary>
    static Color[] Blur(Color[] picture, int radius)
    {
        var a = new float[picture.Length];
        for (int i = 0; i < a.Length; i++) a[i] = picture[i].A;
        for (int pass = 0; pass < 2; pass++)
        {
            a = BoxPass(a, radius, horizontal: true);
            a = BoxPass(a, radius, horizontal: false);
        }
        var result = new Color[a.Length];
        for (int i = 0; i < a.Length; i++) result[i] = Color.White with { A = (byte)Math.Clamp(a[i] + 0.5f, 0, 255) };
        return result;
    }

    static float[] BoxPass(float[] src, int r, bool horizontal)
    {
        var dst = new float[src.Length];
        float k = 1f / (2 * r + 1);
        for (int line = 0; line < Size; line++)
        {
            float sum = 0;
            for (int j = -r; j <= r; j++) sum += At(line, j);
            for (int j = 0; j < Size; j++)
            {
                dst[horizontal ? line * Size + j : j * Size + line] = sum * k;
                sum += At(line, j + r + 1) - At(line, j - r);
            }
        }
        return dst;

        float At(int line, int j) => j < 0 || j >= Size ? 0 : src[horizontal ? line * Size + j : j * Size + line];
    }
}
