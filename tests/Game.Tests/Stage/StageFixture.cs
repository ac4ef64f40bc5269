/*
 * Gives stage tests a running headless game, a Stage component wired to code-made nodes, and a log
 * of what stage play reports. The constructor starts the game, hooks the static output delegates
 * and the message centre, and then builds the stage, so events it listens for are logged even
 * while OnCreate runs. Tests add balls with AddBall, step Game, and read Seen, Count or Timeline;
 * disposing the fixture disposes the game.
 */
using System.Numerics;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.Physics;
using Digtown.Engine.Render;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.StagePlay;
using Digtown.TestKit;

namespace Digtown.Game.Tests.Stage;

/// <summary>
/// A headless game with a stage built in code (limit line at y 10, hat from y 11 to 15), no
/// gravity, and a recorder on everything stage play asks of sound, effects and panels.
/// </summary>
sealed class StageFixture : IDisposable
{
    public const float Limit = 10f, HatStart = 11f, HatTop = 15f;

    public readonly TestGame Game;
    public readonly StagePlay.Stage Stage;
    public readonly List<string> Seen = new();
    public readonly List<(float Time, string What)> Timeline = new();

    public StageFixture(int win3 = 10, bool start = true)
    {
        Game = TestGame.Start();
        Physics2D.SetGravity(SceneManager.ActiveScene, Vector2.Zero);
        StageOutput.PlaySound = (id, v) => Note($"sound {id}");
        StageOutput.PlayEffect = (id, p, parent, life) => Note($"effect {id}");
        StageOutput.ShowPanel = (name, layer, mask, arg) => Note($"panel {name}");
        StageOutput.Vibrate = s => Note("vibrate");
        // An event with arguments is logged as its id and first argument, and one without as the
        // id alone; later arguments are dropped.
        foreach (var id in new[] { EventList.OnBallOverLimit, EventList.OnStageComplete, EventList.OnStageDestroy, EventList.OnTopBallChanged })
            MsgCenter.Instance.Add(id, args => Note(args.Count > 0 ? $"{id} {Text(args[0])}" : id.ToString()));

        var root = new SceneObject("Stage");
        Stage = root.AddComponent<StagePlay.Stage>();
        Stage._limitTop = Node("LimitTop", Limit, root);
        Stage._bottomLine = Node("BottomLine", 2, root);
        Stage._topLine = Node("TopLine", 8, root);
        Stage._maxTopPosition = Node("MaxTop", HatTop, root);
        Stage._boomEffectPosition = Node("Boom", 12, root);
        Stage._hatParent = Node("Hat", HatStart, root);
        // Node puts its object at x 0; the hat parent is then shifted to x -2 at the same height.
        Stage._hatParent.Position = new Vector3(-2, HatStart, 0);
        Stage._completeCountText = root.AddComponent<TextRenderer>();
        Stage._hat = Stage._hatParent.SceneObject.AddComponent<AnimationPlayer>();
        Stage._hat.PlayOnEnable = false;
        Stage._hat.AddClip(new AnimationClip(StagePlay.Stage.HatWinClip, 0.5f));
        Stage._gravity = Vector2.Zero;
        // With start false the stage is wired but not created, leaving the OnCreate call to the
        // test.
        if (start) Stage.OnCreate(Conf(1, win3), null);
    }

    /// <summary>
    /// Booleans are spelt in lower case because bool.ToString would give True and False.
    /// </summary>
    static string Text(object? v) => v switch { null => "none", Ball b => b.Name, bool x => x ? "true" : "false", _ => v.ToString()! };

    /// <summary>
    /// Both lists grow together, so an index in one is the same event in the other.
    /// </summary>
    public void Note(string what)
    {
        Seen.Add(what);
        Timeline.Add((Time.GameTime, what));
    }

    public int Count(string what) => Seen.Count(s => s == what);

    static Transform Node(string name, float y, SceneObject parent)
    {
        var n = new SceneObject(name, parent.Transform);
        n.Transform.Position = new Vector3(0, y, 0);
        return n.Transform;
    }

    /// <summary>A stage record as the table would give it.</summary>
    public static StageConfig Conf(int id, int win3, bool common = true)
    {
        // Serialize reads these fields back in the order written, so sequence and types must match
        // what StageConfig expects. The lower two win counts use integer division: win3 = 10 gives
        // 3, 6 and 10.
        var s = new MemoryStream();
        Util.WriteInt(s, id);
        Util.WriteString(s, "Stages/Test");
        Util.WriteInt(s, win3 / 3);
        Util.WriteInt(s, win3 * 2 / 3);
        Util.WriteInt(s, win3);
        Util.WriteFloat(s, 1.5f);
        Util.WriteInt(s, 60);
        Util.WriteInt(s, 0);
        Util.WriteInt(s, 100);
        Util.WriteString(s, "Prefabs/StageCommonConfig");
        Util.WriteString(s, "Test");
        Util.WriteBool(s, common);
        Util.WriteInt(s, 30);
        var conf = new StageConfig();
        int pos = 0;
        // Despite its name, Serialize here fills conf from the bytes, with pos as the read
        // position.
        conf.Serialize(s.ToArray(), ref pos);
        return conf;
    }

    /// <summary>A ball with a body, announced to the stage as the game world would.</summary>
    public Ball AddBall(string name, Vector2 position, Vector2 velocity, BallType type = BallType.Dynamic, bool announce = true)
    {
        var obj = new SceneObject(name);
        // The object stays off until body, collider and type are in place, so Ball wakes with them
        // set; a Static ball is on its layer as soon as this method returns.
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(position, 0);
        var body = obj.AddComponent<Rigidbody2D>();
        obj.AddComponent<CircleCollider2D>().Radius = 0.2f;
        var ball = obj.AddComponent<Ball>();
        ball._ballType = type;
        obj.SetActive(true);
        body.Velocity = velocity;
        if (announce) MsgCenter.Instance.Send(EventList.OnBallCreated, GameUtil.CreateParams(ball));
        return ball;
    }

    public void Dispose() => Game.Dispose();
}
