using Digtown.ConfigExport;
using Digtown.Editor.Document;
using Digtown.Engine.Host;

namespace Digtown.Editor.PlayTest;

/// <summary>
/// The content a play-test runs on: a copy of the game's content with the stage and its table
/// row as they stand in the editor (saved or not) and the config assets exported from that
/// table, in a folder of its own, so the real game plays the edited stage without anything
/// being saved.
/// </summary>
public static class PlayContent
{
    /// <summary>Fills <paramref name="folder"/> from <paramref name="gameContent"/> and the session's stage; returns the folder.</summary>
    public static string Prepare(EditorSession session, string gameContent, string folder)
    {
        Copy(gameContent, folder);
        AtomicFile.WriteAllText(Path.Combine(folder, "Stages", session.FileStem + ".json"), session.StageText());
        AtomicFile.WriteAllText(Path.Combine(folder, "Tables", StageTable.FileName), session.TableText());
        TableExporter.Export(Path.Combine(folder, "Tables"), Path.Combine(folder, "Configs"));
        return folder;
    }

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        foreach (var dir in Directory.EnumerateDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
