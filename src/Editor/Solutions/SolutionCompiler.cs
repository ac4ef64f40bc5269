using System.Globalization;
using System.Numerics;
using System.Text;
using Digtown.Content;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Game.App;
using Digtown.Game.Framework;
using Digtown.Game.StagePlay;

namespace Digtown.Editor.Solutions;

/// <summary>What playing a plan in its stage gave: the outcome and the replayable input script.</summary>
public sealed record SolutionRun(bool Won, int Counted, int Goal, float Seconds, int Strokes, string Script, string? Problem)
{
    public string Summary => Won
        ? $"wins in {Seconds.ToString("0.0", CultureInfo.InvariantCulture)} s with {Strokes} stroke{(Strokes == 1 ? "" : "s")}"
        : Problem ?? $"does not win: {Counted} of {Goal} balls over the line after {Seconds.ToString("0.0", CultureInfo.InvariantCulture)} s";
}

/// <summary>
/// Plays a <see cref="SolutionPlan"/> in the real game, headless, exactly as the solution test
/// will replay it: a fresh data folder, seed <see cref="Seed"/>, the default frame time, start-up
/// with "--stage N". On every frame each planned point is turned into window pixels through the
/// stage camera where it stands before that frame runs (where the finger cutter will read it),
/// fed to the pointer and written to the script. The run ends with the stage's outcome or its
/// time limit.
///
/// It starts its own host, so the caller's host (the editor's) is shut down first and must be
/// started again afterwards.
/// </summary>
public static class SolutionCompiler
{
    public const int Seed = 12345;
    public static readonly DateTime ClockStart = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Local);
    const int LoadFrameLimit = 1200;

    /// <summary>
    /// Plays <paramref name="plan"/> in stage <paramref name="level"/> with the content of <paramref name="contentDir"/>
    /// (default: beside the binaries); another <paramref name="seed"/> shows how much a plan's win owes to luck.
    /// </summary>
    public static SolutionRun Run(int level, SolutionPlan plan, string? contentDir = null, int seed = Seed)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "digtown-solution-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions { Headless = true, DataDir = dataDir, ContentDir = contentDir, Seed = seed, ClockStart = ClockStart };
        options.Extra[StageLauncher.Flag] = level.ToString(CultureInfo.InvariantCulture);
        var backend = new HeadlessBackend();
        var host = GameHost.Start(options, backend);
        try
        {
            var errors = new List<string>();
            SceneManager.Load(GameContent.Install(host));
            Log.RegisterLogCallback((line, _, severity) => { if (severity == Log.LevelError) errors.Add(line); });
            bool? outcome = null;
            MsgCenter.Instance.Add(EventList.OnStageComplete, a => outcome ??= a.Count > 0 && a[0] is true);
            for (int i = 0; GameWorld.Instance.CurrentStage?.StageLoaded != true; i++)
            {
                if (i >= LoadFrameLimit || !host.IsRunning)
                    return Failed(plan, $"stage {level} did not load" + (errors.Count > 0 ? ": " + errors[0] : ""));
                host.RunFrame();
            }
            var stage = GameWorld.Instance.CurrentStage!;
            var conf = stage.Conf!;
            int load = Time.FrameCount;
            var script = new StringBuilder();
            script.Append("# digtown input recording\n");
            script.Append("# seed: ").Append(seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
            script.Append("# frame-time: ").Append(options.FrameDuration.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
            script.Append("# stage ").Append(level.ToString(CultureInfo.InvariantCulture))
                .Append(", made from its plan by tools/StageSolutions; the stage is loaded on frame ")
                .Append(load.ToString(CultureInfo.InvariantCulture)).Append('\n');

            var state = backend.State;
            int limit = conf.time * 60, next = 0, n = 0;
            bool held = false;
            var last = new Vector2(float.NaN);
            while (n < limit && outcome == null && !stage.TipOffered && host.IsRunning)
            {
                n++;
                int frame = load + n;
                while (next < plan.Gestures.Count && plan.Gestures[next].UpFrame < n) next++;
                var g = next < plan.Gestures.Count && plan.Gestures[next].Frame <= n ? plan.Gestures[next] : null;
                if (g != null && n < g.UpFrame)
                {
                    var p = g.Points[n - g.Frame];
                    var pixel = Round(g.InWorld ? ToPixel(p) : p);
                    // a finger stays on the screen
                    if (pixel.X < 0 || pixel.Y < 0 || pixel.X > options.Width || pixel.Y > options.Height)
                        return Failed(plan, FormattableString.Invariant(
                            $"the gesture of frame {g.Frame} leaves the screen on frame {n} at ({p.X:0.##}, {p.Y:0.##}): pixel ({pixel.X}, {pixel.Y})"));
                    if (!held) Line(script, frame, $"down {F(pixel.X)} {F(pixel.Y)}");
                    else if (pixel != last) Line(script, frame, $"move {F(pixel.X)} {F(pixel.Y)}");
                    held = true;
                    last = pixel;
                    state.PointerPosition = pixel;
                    state.PointerHeld = true;
                }
                else if (held)
                {
                    Line(script, frame, "up");
                    held = false;
                    state.PointerHeld = false;
                }
                host.RunFrame();
            }
            bool won = outcome == true && !stage.TipOffered;
            return new SolutionRun(won, stage.OverLimitBallCount, conf.win_ball_count_3, n / 60f, plan.StrokeCount, script.ToString(), null);
        }
        finally
        {
            host.Dispose();
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    static SolutionRun Failed(SolutionPlan plan, string problem) => new(false, 0, 0, 0, plan.StrokeCount, "", problem);

    /// <summary>Window pixels of a stage point with the stage camera where it stands now.</summary>
    static Vector2 ToPixel(Vector2 world)
    {
        var camera = GameCamera.Instance.Camera ?? throw new InvalidOperationException("the stage camera has no camera");
        var s = camera.WorldToScreen(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    static Vector2 Round(Vector2 p) => new(MathF.Round(p.X, 1), MathF.Round(p.Y, 1));

    static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    static void Line(StringBuilder script, int frame, string what) =>
        script.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(what).Append('\n');
}
