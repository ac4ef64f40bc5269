using Digtown.Content;
using Digtown.Editor;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Platform;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.StagePlay;

namespace Digtown;

/// <summary>
/// The executable: reads the flags (see <see cref="Flags"/>), checks everything that can be
/// checked before a window opens, then runs the game or a demo. A run that cannot start ends
/// with one line "digtown: ..." on standard error and exit code 2, having changed nothing; an
/// exception that ends a run is written as a crash report (exit code 1).
/// </summary>
public static class Program
{
    public const int ExitRefused = 2, ExitCrashed = 1;

    public static int Main(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.Write(Flags.Help());
            return 0;
        }
        try { return Run(args); }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine("digtown: " + e.Message);
            return ExitRefused;
        }
        catch (Exception e)
        {
            // Reported, not hidden: the run ends here either way.
            string? report = CrashPlugin.ReportFatal(e);
            Console.Error.WriteLine($"digtown: stopped by an error: {e.GetType().Name}: {e.Message}" + (report != null ? $"; crash report: {report}" : ""));
            return ExitCrashed;
        }
    }

    static int Run(string[] args)
    {
        var options = Flags.Parse(args);
        if (options.Headless && options.ScreenshotPath != null)
            throw new CommandLineException("--screenshot needs a window: a headless run draws nothing");
        if (options.DataDir != null && File.Exists(options.DataDir))
            throw new CommandLineException($"--data-dir {options.DataDir} is a file, not a folder");
        if (options.ContentDir != null && !Directory.Exists(options.ContentDir))
            throw new CommandLineException($"--content-dir {options.ContentDir} is not a folder");
        try { options.LoadInputScript(); }
        catch (FormatException e) { throw new CommandLineException(e.Message); }
        if (!options.Headless && WindowBackend.DisplayProblem() is { } why)
            throw new CommandLineException($"no display found ({why}); run with --headless, or under a virtual screen");

        IBackend backend = options.Headless ? new HeadlessBackend() : new WindowBackend();
        if (options.Extra.ContainsKey(EditorApp.Flag)) return Edit(options, backend);
        GameHost host;
        try { host = GameHost.Start(options, backend, open: false); }
        catch (DataFolderInUseException e) { throw new CommandLineException(e.Message); }
        CrashPlugin.Start();
        if (DataFolder.Problem is { } problem)
            Console.Error.WriteLine($"digtown: progress cannot be saved: {problem}; the game plays, but nothing of this run will be kept");
        try
        {
            string boot;
            if (options.Demo == null)
            {
                boot = GameContent.Install(host);
                CheckStage(options);
            }
            else
            {
                var demo = Flags.Demos.First(d => d.Name == options.Demo);
                SceneManager.Register("Demo_" + demo.Name, demo.Build);
                boot = "Demo_" + demo.Name;
            }
            try { host.OpenBackend(); }
            catch (InvalidOperationException e) { throw new CommandLineException(e.Message); }
            SceneManager.Load(boot);
            if (options.Extra.ContainsKey(Flags.FrameReport)) RunReporting(host);
            else host.Run();
        }
        finally { host.Dispose(); }
        if (options.ScreenshotPath != null && host.ScreenshotSaved == null)
        {
            Console.Error.WriteLine($"digtown: no screenshot was written to {options.ScreenshotPath}");
            return 1;
        }
        return 0;
    }

    /// <summary>"--edit N": the stage editor, saving into the repository's content folder.</summary>
    static int Edit(HostOptions options, IBackend backend)
    {
        int level = int.Parse(options.Extra[EditorApp.Flag]!, System.Globalization.CultureInfo.InvariantCulture);
        string source = EditorApp.SourceContent(options)
            ?? throw new CommandLineException($"{EditorApp.Flag}: no content folder to save into; run it inside the repository or give {EditorApp.DirFlag} DIR");
        if (!File.Exists(Path.Combine(source, "Tables", Editor.Document.StageTable.FileName)))
            throw new CommandLineException($"{EditorApp.DirFlag} {source}: there is no Tables/{Editor.Document.StageTable.FileName} in it");
        if (options.Width == 540 && options.Height == 960)
        {
            options.Width = 1280;
            options.Height = 960;
        }
        var session = EditorSession.Open(level, source, AppInfo.ResolveDataPath(options.DataDir));
        Console.WriteLine($"digtown: editing {session.StageFile}");
        return new EditorApp(options, backend, session).Run();
    }

    /// <summary>
    /// Runs the frames and says after each that it completed, with the hash of what the
    /// preferences file now holds when that frame wrote it (the crash-safety test kills a run
    /// at such a line and checks what the folder holds).
    /// </summary>
    static void RunReporting(GameHost host)
    {
        string? saved = null;
        Prefs.Written += bytes => saved = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes));
        var output = Console.Out;
        while (host.IsRunning)
        {
            host.RunFrame();
            output.Write(saved == null ? $"frame {Time.FrameCount}\n" : $"frame {Time.FrameCount} saved {saved}\n");
            output.Flush();
            saved = null;
        }
    }

    /// <summary>--stage N must name a stage of the stage table.</summary>
    static void CheckStage(HostOptions options)
    {
        if (StageLauncher.RequestedStage(options) is not int level) return;
        if (ConfigMgr.Instance.GetConfig<StageConfig>(level) != null) return;
        int count = ConfigMgr.Instance.GetConfigSize<StageConfig>();
        throw new CommandLineException($"{StageLauncher.Flag} {level}: there is no such stage (the game has stages 1 to {count})");
    }
}
