using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Digtown.Window.Tests;

/// <summary>
/// An Xvfb server on a free display, started once for the test run and stopped (politely, so
/// it removes its lock file and socket) when the process ends. Lock files left by servers that
/// are gone are cleared first, as an X server does itself. <see cref="Unavailable"/> says why
/// there is no display (no Xvfb on PATH, or it would not start): the window tests' skip reason.
/// </summary>
internal static partial class VirtualDisplay
{
    const int SigTerm = 15;
    static readonly Lazy<(string? Display, string? Why)> Server = new(() => Start());
    static readonly Lazy<(string? Display, string? Why)> ServerWithoutGl = new(() => Start("-extension", "GLX"));

    public static string? Display => Server.Value.Display;
    public static string? Unavailable => Server.Value.Why;
    /// <summary>A second server without OpenGL (no GLX extension): a display a window cannot use.</summary>
    public static string? DisplayWithoutGl => ServerWithoutGl.Value.Display;

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int sig);

    static (string?, string?) Start(params string[] extra)
    {
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb == null) return (null, "Xvfb is not on PATH, so no window can be opened here (install the xvfb package to run this test)");
        for (int n = 90; n < 400; n++)
        {
            string lockFile = $"/tmp/.X{n}-lock", socket = $"/tmp/.X11-unix/X{n}";
            if (File.Exists(lockFile) || File.Exists(socket))
            {
                if (!IsStale(lockFile)) continue;
                File.Delete(lockFile);
                File.Delete(socket);
            }
            var p = Process.Start(new ProcessStartInfo(xvfb, [$":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", .. extra])
            {
                RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
            });
            if (p == null) continue;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists(socket)) Thread.Sleep(50);
            if (p.HasExited || !File.Exists(socket))
            {
                Stop(p);
                continue;
            }
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(p);
            return ($":{n}", null);
        }
        return (null, "Xvfb is installed but no virtual display could be started");
    }

    /// <summary>A lock file whose server process is gone (or no lock file beside a leftover socket).</summary>
    static bool IsStale(string lockFile)
    {
        if (!File.Exists(lockFile)) return true;
        string text;
        try { text = File.ReadAllText(lockFile).Trim(); }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
        return int.TryParse(text, out int pid) && !Directory.Exists($"/proc/{pid}");
    }

    static void Stop(Process p)
    {
        if (p.HasExited) return;
        kill(p.Id, SigTerm);
        if (!p.WaitForExit(3000)) p.Kill();
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}

/// <summary>A fact that is skipped, saying why, where no virtual display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.Unavailable is { } why) Skip = why;
    }
}
