/*
 * Gives the data tests a running headless game and an isolated Configs folder to fill with binary
 * tables. The constructor creates the folder before starting the game with it, then turns on
 * logging and collects each line with its level. Tests write assets, query the config code and
 * inspect Errors or Warnings; Dispose shuts the game down and removes the folder.
 */
using Digtown.Engine.Host;
using Digtown.Game.Framework;
using Digtown.TestKit;

namespace Digtown.Game.Tests.Data;

/// <summary>A headless game whose content folder is a fresh temporary one, with the game log captured.</summary>
sealed class DataFixture : IDisposable
{
    public readonly TestGame Game;
    public readonly string ContentDir;
    public readonly List<(string Line, int Level)> Lines = new();

    public DataFixture(bool shippedContent = false)
    {
        ContentDir = Path.Combine(Path.GetTempPath(), "digtown-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(ContentDir, "Configs"));
        // With shippedContent, the game starts on its default options and does not read
        // ContentDir. The folder is still created, so Dispose can delete it either way.
        Game = TestGame.Start(options: shippedContent ? null : new HostOptions { ContentDir = ContentDir });
        Log.EnabledInfo = Log.EnabledWaring = Log.EnabledError = true;
        Log.LogCallback = true;
        Log.RegisterLogCallback((line, _, level) => Lines.Add((line, level)));
    }

    /// <summary>
    /// Evaluated on each enumeration, so it includes lines logged after the property was read.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == Log.LevelError).Select(l => l.Line);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == Log.LevelWaring).Select(l => l.Line);

    /// <summary>Writes the config asset of a record class: the record count, then what <paramref name="records"/> writes.</summary>
    public void WriteTable(string className, int count, Action<MemoryStream> records)
    {
        var stream = new MemoryStream();
        // The count is not checked against what the callback writes, which lets tests build tables
        // with a false count.
        Util.WriteInt(stream, count);
        records(stream);
        WriteAsset(className, stream.ToArray());
    }

    public void WriteAsset(string className, byte[] bytes) =>
        File.WriteAllBytes(Path.Combine(ContentDir, "Configs", className), bytes);

    public void Dispose()
    {
        Game.Dispose();
        Directory.Delete(ContentDir, recursive: true);
    }
}
