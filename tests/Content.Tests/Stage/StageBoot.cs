using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Game.App;
using Digtown.Game.Framework;
using Digtown.Game.StagePlay;
using Digtown.TestKit;

namespace Digtown.Content.Tests.Stage;

/// <summary>The game booted headless with its content, recording what stage play asks of panels and messages.</summary>
sealed class StageBoot : IDisposable
{
    public readonly TestGame Game;
    public readonly List<string> Seen = new();
    public readonly List<string> Errors = new();

    public StageBoot()
    {
        Game = TestGame.Start(g =>
        {
            SceneManager.Load(GameContent.Install(g.Host));
            Log.RegisterLogCallback((line, _, level) => { if (level == Log.LevelError) Errors.Add(line); });
        });
        StageOutput.ShowPanel = (name, layer, mask, arg) => Seen.Add($"panel {name}");
        StageOutput.DestroyAllPanels = () => Seen.Add("panels closed");
        foreach (var id in new[] { EventList.OnStageLoaded, EventList.OnStageDestroy, EventList.OnStageComplete })
            MsgCenter.Instance.Add(id, a => Seen.Add(a.Count > 0 && a[0] is bool b ? $"{id} {b}" : id.ToString()));
        Game.Until("start-up done", () => StageLauncher.StartupDone, 60);
    }

    public Digtown.Game.StagePlay.Stage Load(int level)
    {
        Assert.True(StageLauncher.Enter(level));
        Game.Until("stage loaded", () => !GameWorld.Instance.IsLoading, 30);
        return GameWorld.Instance.CurrentStage ?? throw new StepFailedException("no stage was built: " + string.Join("; ", Errors));
    }

    /// <summary>Window pixels of a stage point while the camera is at height <paramref name="cameraY"/> (540x960, 50 px a unit).</summary>
    public static Vector2 Screen(float x, float y, float cameraY = 9.6f) => new(270 + x * 50, 480 - (y - cameraY) * 50);

    public void Dispose() => Game.Dispose();
}
