using System.Text;
using Digtown.Engine.Core;
using Digtown.Engine.Host;

namespace Digtown.Engine.Assets;

/// <summary>
/// Everything the game loads by path. Three sources, asked in this order: templates from
/// registered builders (object trees, instantiated by copying), assets from registered
/// factories (sprites, meshes, sounds made by code), and files under the content folder
/// (bytes or text; the extension may be left off). Results are cached. A missing path gives
/// null and never throws, so callers can apply their own failure rules.
/// </summary>
public static class AssetDatabase
{
    const long MaxFileBytes = 64L * 1024 * 1024;

    static readonly Dictionary<string, Func<SceneObject>> TemplateBuilders = new();
    static readonly Dictionary<string, SceneObject> Templates = new();
    static readonly Dictionary<string, Func<object>> Factories = new();
    static readonly Dictionary<string, object> Made = new();
    static readonly Dictionary<string, byte[]?> Files = new();

    public static void RegisterTemplate(string path, Func<SceneObject> build)
    {
        TemplateBuilders[Normalize(path)] = build;
        Templates.Remove(Normalize(path));
    }

    public static void Register<T>(string path, Func<T> factory) where T : class
    {
        Factories[Normalize(path)] = factory;
        Made.Remove(Normalize(path));
    }

    public static bool Exists(string path) =>
        TemplateBuilders.ContainsKey(Normalize(path)) || Factories.ContainsKey(Normalize(path)) || LoadBytes(path) != null;

    /// <summary>
    /// The asset at a path as a T: a template's root object (SceneObject), a made asset, or a
    /// file as byte[] or string. Null when nothing of that type is there.
    /// </summary>
    public static T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(SceneObject)) return LoadTemplate(path) as T;
        if (typeof(T) == typeof(byte[])) return LoadBytes(path) as T;
        if (typeof(T) == typeof(string)) return LoadText(path) as T;
        string key = Normalize(path);
        if (Made.TryGetValue(key, out var cached)) return cached as T;
        if (Factories.TryGetValue(key, out var factory))
        {
            object? made = null;
            try { made = factory(); }
            catch (Exception e) { EngineLog.Exception(e); }
            if (made == null) return null;
            Made[key] = made;
            return made as T;
        }
        return null;
    }

    /// <summary>The template's root object (kept outside every scene), built on first use.</summary>
    public static SceneObject? LoadTemplate(string path)
    {
        string key = Normalize(path);
        if (Templates.TryGetValue(key, out var t) && !t.IsDestroyed) return t;
        if (!TemplateBuilders.TryGetValue(key, out var build)) return null;
        SceneObject? root = null;
        try { root = SceneManager.BuildTemplate(build); }
        catch (Exception e) { EngineLog.Exception(e); }
        if (root == null) return null;
        Templates[key] = root;
        return root;
    }

    /// <summary>Copies the template at a path into the scene, or null when there is none.</summary>
    public static SceneObject? Instantiate(string path, Transform? parent = null)
    {
        var template = LoadTemplate(path);
        return template == null ? null : SceneObject.Instantiate(template, parent);
    }

    public static byte[]? LoadBytes(string path)
    {
        string key = Normalize(path);
        if (Files.TryGetValue(key, out var cached)) return cached;
        byte[]? bytes = null;
        string? file = ResolveFile(key);
        if (file != null)
        {
            try { bytes = AtomicFile.ReadAllBytes(file, MaxFileBytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                EngineLog.Error($"asset '{path}' could not be read from {file}: {e.Message}");
            }
        }
        Files[key] = bytes;
        return bytes;
    }

    public static string? LoadText(string path)
    {
        var bytes = LoadBytes(path);
        if (bytes == null) return null;
        var text = Encoding.UTF8.GetString(bytes);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    /// <summary>Forgets cached files and templates; they are read or built again on next use.</summary>
    public static WaitObject UnloadUnusedAsync()
    {
        Files.Clear();
        foreach (var t in Templates.Values) Runtime.Destroy(t);
        Templates.Clear();
        var done = new WaitObject();
        done.Complete();
        return done;
    }

    /// <summary>A file under the content folder for a path; paths may not leave that folder.</summary>
    static string? ResolveFile(string key)
    {
        if (key.Length == 0 || string.IsNullOrEmpty(AppInfo.ContentPath)) return null;
        if (Path.IsPathRooted(key) || key.Split('/').Any(p => p is ".." or "." or "")) return null;
        string root = Path.GetFullPath(AppInfo.ContentPath);
        string full = Path.GetFullPath(Path.Combine(root, key));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        if (File.Exists(full)) return full;
        string? dir = Path.GetDirectoryName(full);
        if (dir == null || !Directory.Exists(dir) || Path.HasExtension(full)) return null;
        string stem = Path.GetFileName(full);
        return Directory.EnumerateFiles(dir, stem + ".*").Order(StringComparer.Ordinal).FirstOrDefault();
    }

    static string Normalize(string path) => path.Replace('\\', '/').Trim();

    internal static void Reset()
    {
        TemplateBuilders.Clear();
        Templates.Clear();
        Factories.Clear();
        foreach (var made in Made.Values) (made as IDisposable)?.Dispose();
        Made.Clear();
        Files.Clear();
    }
}
