using System.Diagnostics;

namespace Digtown.Window.Tests;

/// <summary>
/// An Xvfb server on a free display, started once for the test run and stopped when the
/// process ends. <see cref="Unavailable"/> says why there is none (no Xvfb on PATH, or it would
/// not start), which the window tests report as their skip reason.
/// </summary>
internal static class VirtualDisplay
{
    static readonly Lazy<(string? Display, string? Why)> Server = new(Start);

    public static string? Display => Server.Value.Display;
    public static string? Unavailable => Server.Value.Why;

    static (string?, string?) Start()
    {
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb == null) return (null, "Xvfb is not on PATH, so no window can be opened here (install the xvfb package to run this test)");
        for (int n = 90; n < 160; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var p = Process.Start(new ProcessStartInfo(xvfb, [$":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"])
            {
                RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
            });
            if (p == null) continue;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                if (!p.HasExited) p.Kill();
                continue;
            }
            AppDomain.CurrentDomain.ProcessExit += (_, _) => { if (!p.HasExited) p.Kill(); };
            return ($":{n}", null);
        }
        return (null, "Xvfb is installed but no virtual display could be started");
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
