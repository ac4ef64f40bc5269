using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Game.Activities;
using Digtown.Engine.Platform;
using Digtown.Engine.UI;
using Digtown.Game.App;
using Digtown.Game.StagePlay;
using Digtown.Game.Town;
using Digtown.Game.UI;
using Digtown.TestKit;

namespace Digtown.Content.Tests.Road;

/// <summary>
/// The shipped game booted headless as a player meets it, the house adverts on quick timings,
/// with steps that press the real buttons through the pointer and play stage 1 with its
/// recorded dig.
/// </summary>
sealed class RoadGame : IDisposable
{
    /// <summary>Stage 1's recorded solution: one straight dig up the middle, in stage units.</summary>
    public static readonly Vector2[] StageOneDig = [new(0, 2.6f), new(0, 16.6f)];

    public TestGame Game { get; private set; }

    /// <summary>The stage timer's text in the first frame after the intro.</summary>
    public string? TimerAtStart { get; private set; }

    /// <summary>
    /// Boots a fresh profile. The first-time guide stays away unless <paramref name="guide"/>
    /// asks for it, so a test about something else plays the road undisturbed.
    /// </summary>
    public RoadGame(Action? before = null, bool guide = false) => Game = TestGame.Start(g => Install(g, before), Options(guide));

    static HostOptions Options(bool guide)
    {
        var options = new HostOptions();
        if (!guide) options.Extra[GuideManager.Flag] = "off";
        return options;
    }

    static void Install(TestGame g, Action? before)
    {
        var ads = HouseAds.Settings;
        ads.LoadSeconds = 0.25f; ads.RewardedSeconds = 1f; ads.InterstitialSeconds = 0.5f; ads.EndCardSeconds = 0.25f; ads.BannerLoadSeconds = 0.25f;
        ads.Caps.Clear();
        SceneManager.Load(GameContent.Install(g.Host));
        before?.Invoke();
    }

    /// <summary>Shuts the game down and launches it again on the same data folder; <paramref name="before"/> runs before its first frame.</summary>
    public void Relaunch(Action<TestGame>? before = null) => Game = Game.Relaunch(g => Install(g, before == null ? null : () => before(g)));

    public HomePanel Home()
    {
        HomePanel? home = null;
        Wait("the home panel is up", () => (home = UIManager.Instance.FindUI<HomePanel>()) is { SceneObject.ActiveInHierarchy: true }
            && !GameWorld.Instance.IsLoading && UIManager.Instance.FindUI<LoadingPanel>() is not { SceneObject.ActiveSelf: true }, 900);
        return home!;
    }

    /// <summary>Runs frames until the condition holds; a failure names the panels then shown.</summary>
    public void Wait(string name, Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i <= maxFrames; i++)
        {
            if (condition()) return;
            Game.Frames(1);
        }
        throw new StepFailedException($"'{name}' did not happen within {maxFrames} frames; shown: {State()}; errors: {string.Join("; ", Game.Errors)}");
    }

    static string State()
    {
        var shown = new List<string>();
        UIManager.Instance.GetCurrentShowPanel(shown);
        return string.Join(",", shown) + " loading=" + GameWorld.Instance.IsLoading;
    }

    public T Panel<T>(int maxFrames = 600) where T : BaseUI
    {
        T? panel = null;
        Wait(typeof(T).Name + " is shown", () => (panel = UIManager.Instance.FindUI<T>()) is { SceneObject.ActiveInHierarchy: true }, maxFrames);
        return panel!;
    }

    /// <summary>Presses a control with the pointer, at the middle of its rectangle on the screen.</summary>
    public RoadGame Tap(Component target)
    {
        var camera = UIManager.Instance.MainCanvas.Camera!;
        var at = target.GetComponent<RectTransform>()!.ScreenRect(camera).Center;
        Game.Tap(at).Frames(1);
        return this;
    }

    /// <summary>Waits for the stage and its HUD to settle, then digs stage 1's channel with the pointer.</summary>
    public (Digtown.Game.StagePlay.Stage Stage, GamePlayerPanel Hud) PlayStageOne(bool dig = true)
    {
        Digtown.Game.StagePlay.Stage? stage = null;
        Game.Until("the stage is built", () => (stage = GameWorld.Instance.CurrentStage) != null && !GameWorld.Instance.IsLoading, 900);
        var hud = Panel<GamePlayerPanel>();
        Game.Until("the intro is over", () => hud.EndTime > 0, 600).Frames(1);
        TimerAtStart = hud.countDownText?.Value;
        if (!dig) return (stage!, hud);
        Game.Frames(600);
        Dig(StageOneDig);
        return (stage!, hud);
    }

    /// <summary>
    /// Wins a stage without its dig: frame by frame a moving ball is copied and lifted over the
    /// line, its copy staying below so the stage never runs out of balls.
    /// </summary>
    public void LiftBallsOverTheLine(Digtown.Game.StagePlay.Stage stage)
    {
        float over = stage.LimitTop!.Position.Y + 1;
        Game.Until("the stage is won", () =>
        {
            var ball = stage.Balls.FirstOrDefault(b => b.BallType == BallType.Dynamic && b.IsActiveAndEnabled && b.Transform.Position.Y < over);
            if (ball?.Body is { } body)
            {
                GameWorld.Instance.CopyBall(ball);
                body.Position = new Vector2(body.Position.X, over);
            }
            return stage.IsComplete;
        }, 60 * 30);
    }

    /// <summary>A finger drag through stage points, 12 pixels a step.</summary>
    public void Dig(Vector2[] path)
    {
        float cameraY = GameCamera.Instance.Height;
        Vector2 Screen(Vector2 p) => new(270 + p.X * 50, 480 - (p.Y - cameraY) * 50);
        Game.PointerDown(Screen(path[0]));
        for (int i = 1; i < path.Length; i++)
        {
            var from = Screen(path[i - 1]);
            var to = Screen(path[i]);
            int steps = Math.Max(1, (int)(Vector2.Distance(from, to) / 12));
            for (int s = 1; s <= steps; s++) Game.PointerMove(Vector2.Lerp(from, to, s / (float)steps));
        }
        Game.PointerUp();
    }

    /// <summary>Presses the town at a world point with the pointer, through the town camera.</summary>
    public RoadGame TapWorld(Vector3 world)
    {
        var at = CameraContorl.Instance.Main!.WorldToScreen(world);
        Game.Tap(new Vector2(at.X, at.Y)).Frames(1);
        return this;
    }

    /// <summary>Brings a slot into view, as a pan would, and taps its look with the pointer.</summary>
    public RoadGame TapBuilding(BuildItem slot)
    {
        BuildsManager.Instance.LookAtBuild(slot.ID);
        Game.Frames(2);
        return TapWorld(slot.Transform.Position + new Vector3(0, 0.8f, 0));
    }

    /// <summary>How many times an analytics event was sent this run (the analytics stand-in's log).</summary>
    public int Reported(string name)
    {
        Game.Frames(1);
        string path = AnalyticsPlugin.File.Path;
        return File.Exists(path) ? File.ReadLines(path).Count(l => l.Contains($"\"event\":\"{name}\"", StringComparison.Ordinal)) : 0;
    }

    /// <summary>From the home panel: play stage 1 with its dig, collect the gold and close the building offer.</summary>
    public StageCompletePanel WinStageOne(HomePanel home)
    {
        Tap(home._buyBtn!);
        PlayStageOne();
        var win = Panel<StageCompletePanel>(60 * 60);
        Game.Frames(130);
        Tap(win._collectBtn!);
        Game.Until("the unlock offer", () => win.tipNode!.SceneObject.ActiveSelf, 120).Frames(30);
        Tap(win.tipNode!.closeBtn!);
        return win;
    }

    /// <summary>Watches a house advert to its end card, which closes by itself.</summary>
    public void WatchAdvert()
    {
        Game.Until("an advert plays", () => HouseAds.Showing != null, 120);
        Game.Until("the advert is over", () => HouseAds.Showing == null, 600);
        Game.Frames(2);
    }

    /// <summary>Lets an interstitial that a step may have asked for appear and close by itself.</summary>
    public void LetAdvertsEnd()
    {
        Game.Frames(2);
        Game.Until("the advert is over", () => HouseAds.Showing == null, 900).Frames(2);
    }

    public void Dispose() => Game.Dispose();
}
