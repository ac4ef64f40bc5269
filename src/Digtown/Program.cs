using Digtown.Content;
using Digtown.Demos;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Game.StagePlay;
using Digtown.Game.Framework;

namespace Digtown;

public static class Program
{
    static readonly Dictionary<string, Action<Scene>> Demos = new()
    {
        ["core"] = CoreDemo.Build,
        ["ground"] = GroundDemo.Build,
        ["text"] = TextDemo.Build,
        ["ui"] = UiDemo.Build,
        ["tweens"] = TweensDemo.Build,
        ["sounds"] = SoundsDemo.Build,
        ["effects"] = EffectsDemo.Build,
        ["panels"] = PanelsDemo.Build,
        ["meshes"] = MeshesDemo.Build,
        ["ads"] = AdsDemo.Build,
        ["town"] = TownDemo.Build,
    };

    public static int Main(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine("usage: ./run.sh [flags]\n" + HostOptions.Usage + "\n" + ExtensionXMain.Usage + "\n" + StageLauncher.Usage + "\ndemos: " + string.Join(", ", Demos.Keys));
            return 0;
        }
        HostOptions options;
        try { options = HostOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"digtown: {e.Message}\n{HostOptions.Usage}");
            return 2;
        }

        IBackend backend = options.Headless ? new HeadlessBackend() : new WindowBackend();
        var host = GameHost.Start(options, backend);
        string? boot = options.Demo == null ? GameContent.Install(host) : null;
        if (boot == null)
        {
            string demo = options.Demo ?? "core";
            if (!Demos.TryGetValue(demo, out var build))
            {
                Console.Error.WriteLine($"digtown: unknown demo '{demo}'; demos: {string.Join(", ", Demos.Keys)}");
                host.Dispose();
                return 2;
            }
            SceneManager.Register("Demo_" + demo, build);
            boot = "Demo_" + demo;
        }
        SceneManager.Load(boot);
        host.Run();
        if (options.ScreenshotPath != null && host.ScreenshotSaved == null)
        {
            Console.Error.WriteLine($"digtown: no screenshot was written to {options.ScreenshotPath}");
            return 1;
        }
        return 0;
    }
}
