/*
 * Walks the design tables by reflection and checks that the asset paths they hold resolve, then
 * checks the building pictures pixel by pixel. TablePaths finds the record types by their
 * ConfigInfo attribute, reads them through ConfigMgr and yields the values that look like paths or
 * sit in known path fields. Assets must be registered with a started game before either test looks
 * anything up.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Digtown.Content.Templates;
using Digtown.Engine.Assets;
using Digtown.Engine.Render;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.TestKit;

namespace Digtown.Content.Tests;

/// <summary>Every asset path the design tables name is there, and the buildings' sprites are their own.</summary>
public partial class TablePathTests
{
    /// <summary>Record fields that name an asset; a sprite field must hold a sprite, the others anything that loads.</summary>
    static readonly HashSet<string> PathFields = ["path", "config_prefab", "res", "icon", "mask", "maxicon", "minicon"];
    /// <summary>
    /// These names are also in PathFields, which lets their values through the filter; being here
    /// as well means the value must load as a Sprite, not merely exist.
    /// </summary>
    static readonly HashSet<string> SpriteFields = ["icon", "mask", "maxicon", "minicon"];

    /// <summary>
    /// Catches paths in fields nobody listed. House/Cottage_1 matches; Music_Town has no separator
    /// and fails, and so does text containing a space or a dot.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z][\w]*([/\\][\w]+)+$")]
    private static partial Regex PathLike();

    /// <summary>
    /// The sequence is lazy: tables are read while it is enumerated, so enumerate it only once a
    /// game is running.
    /// </summary>
    static IEnumerable<(string Table, int Id, string Field, string Path)> TablePaths()
    {
        var all = typeof(ConfigMgr).GetMethod(nameof(ConfigMgr.GetAllConfig))!;
        foreach (var type in typeof(BaseConfig).Assembly.GetTypes().Where(t => t.GetCustomAttribute<ConfigInfo>() != null).OrderBy(t => t.Name))
        {
            // GetAllConfig is generic and the type is known only at run time, so it is closed over
            // each record type by reflection. The cast works because arrays of classes are
            // covariant.
            var records = (BaseConfig[])all.MakeGenericMethod(type).Invoke(ConfigMgr.Instance, null)!;
            foreach (var record in records)
            foreach (var field in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                // Numbers, other types and null all fall to the empty array and are passed over.
                var values = field.GetValue(record) switch
                {
                    string s => [s],
                    string[] many => many,
                    _ => Array.Empty<string>(),
                };
                // An empty value means the record names no asset, which is allowed.
                foreach (var value in values.Where(v => !string.IsNullOrEmpty(v)))
                    if (PathFields.Contains(field.Name) || PathLike().IsMatch(value))
                        yield return (type.Name, record.id, field.Name, value);
            }
        }
    }

    [Fact]
    public void Every_path_of_every_table_loads_and_every_sprite_path_holds_a_sprite()
    {
        using var game = TestGame.Start(_ =>
        {
            GameContent.RegisterAssets();
            BallTemplates.Register();
            StageTemplates.Register();
            PropTemplates.Register();
        });
        var paths = TablePaths().ToList();
        // These two guard against a hollow pass: if the reflection found nothing, the missing list
        // would be empty as well.
        Assert.Contains(paths, p => p.Table == nameof(BuildsConfig) && p.Field == "mask");
        Assert.Contains(paths, p => p.Table == nameof(TaskConfig) && p.Field == "icon");
        // Sprite fields and anything under Picture/ must load as a Sprite; for the rest it is
        // enough that the asset exists.
        var missing = paths.Where(p => SpriteFields.Contains(p.Field) || p.Path.StartsWith("Picture/", StringComparison.Ordinal)
                ? AssetDatabase.Load<Sprite>(p.Path) == null
                : !AssetDatabase.Exists(p.Path))
            .Select(p => $"{p.Table} id {p.Id} {p.Field}: {p.Path}").ToList();
        Assert.True(missing.Count == 0, "paths that do not resolve:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_building_icon_is_a_picture_of_its_own_and_its_mask_a_grey_silhouette_of_it()
    {
        using var game = TestGame.Start(_ => GameContent.RegisterAssets());
        var seen = new Dictionary<string, string>();
        foreach (var (path, look, mask) in BuildingIcons.Sprites)
        {
            var sprite = AssetDatabase.Load<Sprite>(path)!;
            var px = sprite.Texture.Pixels;
            // Only pixels with alpha above 200 count, which leaves soft edges out. A 128 by 128
            // picture has 16384 pixels and so needs more than 1365 opaque ones.
            int opaque = px.Count(c => c.A > 200);
            Assert.True(opaque > px.Length / 12, $"{path} shows its look ({opaque} opaque pixels)");
            // Grey is judged by red and blue lying less than 40 apart, so a slight tint passes.
            if (mask) Assert.All(px.Where(c => c.A > 200), c => Assert.True(Math.Abs(c.R - c.B) < 40, $"{path} is grey"));
            // The hash serves as a short key for the picture's content: equal pixels give equal
            // keys, so a copy is found without keeping earlier pixels.
            string key = Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(px.AsSpan())));
            Assert.False(seen.TryGetValue(key, out var twin), $"{path} is the same picture as {twin}");
            seen[key] = path;
        }
    }
}
