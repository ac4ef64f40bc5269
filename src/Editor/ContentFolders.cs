namespace Digtown.Editor;

/// <summary>Where the shipped content's sources live: the repository's content folder, not the copy beside the binaries.</summary>
public static class ContentFolders
{
    /// <summary>The content folder of the repository that holds <paramref name="start"/> (a folder with Digtown.sln and content/Tables/StageConfig.tsv), or null.</summary>
    public static string? FindSource(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
        {
            string content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, "Digtown.sln")) && File.Exists(Path.Combine(content, "Tables", "StageConfig.tsv"))
                && Directory.Exists(Path.Combine(content, "Stages")))
                return content;
        }
        return null;
    }
}
