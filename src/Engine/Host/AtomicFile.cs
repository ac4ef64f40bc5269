using System.Text;

namespace Digtown.Engine.Host;

/// <summary>
/// Files of the data folder, written whole or not at all and read with a size limit.
///
/// Writing: the new content goes to a temporary file beside the target, is flushed to disk, and
/// is renamed over the old file, so a crash at any point leaves either the old file or the new
/// one. Whatever stands at the temporary path (a leftover, or a link planted there) is removed
/// first and the temporary file is created fresh, never opened through a link, so a save cannot
/// be made to overwrite a file outside the folder; the rename replaces a link at the target
/// itself, not what it points to.
///
/// Reading: the size is taken from the file system (through links) before the file is opened.
/// Pipes, devices and the like report no size, so they read as empty without being opened:
/// nothing can make a read block or go on without end. A file larger than the caller's limit
/// is refused.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string temp = path + ".tmp";
        File.Delete(temp);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (IOException)
        {
            // A full disk: take the partial file away so it holds no space, and keep the old one.
            try { File.Delete(temp); }
            catch (IOException) { }
            throw;
        }
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Reads a file, refusing one larger than <paramref name="maxBytes"/>; a file that is not a
    /// regular file reads as empty (see the class note).
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        long size = SizeOf(path);
        if (size > maxBytes)
            throw new InvalidDataException($"{path} is {size} bytes, more than the {maxBytes} allowed");
        if (size == 0)
        {
            if (!File.Exists(path)) throw new FileNotFoundException($"Could not find file '{path}'.", path);
            return [];
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[size];
        stream.ReadExactly(buffer);
        return buffer;
    }

    /// <summary>The size the file system gives for a path, following links; 0 when there is none.</summary>
    public static long SizeOf(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return 0;
        if (info.LinkTarget != null)
        {
            info = File.ResolveLinkTarget(path, returnFinalTarget: true) as FileInfo;
            if (info is not { Exists: true }) return 0;
        }
        return info.Length;
    }
}
