/*
 * Runs tweens against the simulated frame clock, where 60 frames make one second, and checks
 * values, callbacks, killing and clean-up. A test creates a tween, advances the game with Frames
 * and then reads the target, so frame counts stand for times: 15 frames are 0.25 s. Each test
 * class starts its own game and disposes it. Several tests also mix tweens with coroutines or
 * create things from inside a completion callback, which happens in the middle of a frame's
 * update.
 */
using System.Collections;
using System.Numerics;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.TestKit;

namespace Digtown.Engine.Tests.Motion;

public class TweenTests : IDisposable
{
    readonly TestGame _game = TestGame.Start();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ScaleFollowsItsEase_EndsExactly_AndCallsBackOnce()
    {
        var o = new SceneObject("Panel");
        int done = 0;
        var tween = Tween.Scale(o.Transform, new Vector3(3), 0.5f).SetEase(Ease.OutQuad).OnComplete(() => done++);
        _game.Frames(15); // half way
        // 15 of 30 frames give progress 0.5, where OutQuad is 0.75, so the scale is 1 + 2 * 0.75 =
        // 2.5.
        Assert.Equal(1f + 2f * Easing.Evaluate(Ease.OutQuad, 0.5f), o.Transform.LocalScale.X, 3);
        // Runs five frames past the end, so a second callback or an overshot value would show in
        // the exact checks below.
        _game.Frames(20);
        Assert.Equal(new Vector3(3), o.Transform.LocalScale);
        Assert.Equal(1, done);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void DelayWaits_AndTheStartValueIsReadWhenItStarts()
    {
        var o = new SceneObject("Icon");
        Tween.MoveLocal(o.Transform, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        _game.Frames(15);
        o.Transform.LocalPosition = new Vector3(4, 0, 0); // moved before the tween starts
        _game.Frames(15);
        Assert.Equal(4f, o.Transform.LocalPosition.X, 3);
        // The tween began at frame 30 from x = 4, not from the 0 at its creation. Half of its
        // second later it stands at 4 + (10 - 4) * 0.5 = 7.
        _game.Frames(30);
        Assert.Equal(7f, o.Transform.LocalPosition.X, 2);
    }

    /// <summary>
    /// Fast takes the short way round: 10 to 350 is -20, and so is -170 to 170. FastBeyond360
    /// travels the full difference, 1305 - 10 = 1295, but counts from the angle brought into 0 to
    /// 360, so -135 starts as 225 and 1305 - 225 = 1080.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.FastBeyond360, 10f, 1305f, 1295f)]
    [InlineData(RotateMode.Fast, 10f, 350f, -20f)]
    [InlineData(RotateMode.Fast, -170f, 170f, -20f)]
    [InlineData(RotateMode.FastBeyond360, -135f, 1305f, 1080f)] // a second spin of the wheel: from 225, three turns
    public void RotationTurnsTheWayTheModeSays(RotateMode mode, float from, float to, float expectedTravel)
    {
        var wheel = new SceneObject("Wheel");
        wheel.Transform.LocalAngle = from;
        Tween.RotateLocal(wheel.Transform, new Vector3(0, 0, to), 1f, mode).SetEase(Ease.OutQuad);
        float travelled = 0, last = from;
        for (int i = 0; i < 70; i++)
        {
            _game.Frames();
            float now = wheel.Transform.LocalAngle;
            // The angle read back may wrap, so the difference is folded into -180 to 180: from 350
            // to 10 gives -340, which becomes +20. This holds only while a frame turns less than
            // half a circle. The fastest frame here turns about 43 degrees.
            float step = (now - last) % 360f;
            if (step > 180f) step -= 360f; else if (step < -180f) step += 360f;
            travelled += step;
            last = now;
        }
        Assert.Equal(expectedTravel, travelled, 1);
    }

    [Fact]
    public void KillStopsWithoutCallback_KillCompleteJumpsToTheEnd_KillByTarget()
    {
        var o = new SceneObject("Thing");
        int called = 0;
        var a = Tween.Scale(o.Transform, 2f, 1f).OnComplete(() => called++);
        _game.Frames(10);
        a.Kill();
        var b = Tween.MoveLocal(o.Transform, new Vector3(5, 0, 0), 1f).OnComplete(() => called += 10);
        // No frame has run since b was created, so the jump to the end and the callback both
        // happen inside Kill. The total of 10 also proves that a, killed without completing, added
        // nothing.
        b.Kill(complete: true);
        Assert.Equal(10, called);
        Assert.Equal(5f, o.Transform.LocalPosition.X);

        Tween.Scale(o.Transform, 3f, 1f);
        Tween.RotateLocal(o.Transform, new Vector3(0, 0, 90), 1f);
        var other = Tween.Scale(new SceneObject("Other").Transform, 2f, 1f);
        Assert.True(Tween.IsTweening(o));
        // The tweens were made on the transform but are found through its object. Only the two
        // started just above count, since a and b are already gone.
        Assert.Equal(2, Tween.Kill(o));
        Assert.False(Tween.IsTweening(o.Transform));
        Assert.True(other.IsActive);
    }

    [Fact]
    public void TweensStopWithTheirTarget()
    {
        var o = new SceneObject("Doomed");
        var tint = o.AddComponent<Tint>();
        bool called = false;
        var move = Tween.MoveLocal(o.Transform, Vector3.One, 1f).OnComplete(() => called = true);
        var fade = Tween.Fade(tint, 0f, 1f);
        // A value tween drives only a callback, so SetTarget is what ties its life to the object.
        var value = Tween.Value(0f, 1f, 1f, _ => { }).SetTarget(o);
        _game.Frames(5);
        SceneObject.Destroy(o);
        _game.Frames(60);
        Assert.False(called);
        Assert.False(move.IsActive || fade.IsActive || value.IsActive);
        _game.AssertNoErrors();
    }

    [Fact]
    public void FadeChangesOnlyAlpha_ColorAndValueTweensReachTheirEnds()
    {
        var o = new SceneObject("Label");
        var tint = o.AddComponent<Tint>();
        tint.Color = new Color(200, 100, 50);
        Tween.Fade(tint, 0f, 0.25f);
        _game.Frames(20);
        Assert.Equal(new Color(200, 100, 50, 0), tint.Color);
        Tween.Color(tint, new Color(0, 0, 255), 0.25f);
        var seen = new List<float>();
        Tween.Value(10f, 20f, 0.25f, seen.Add).SetEase(Ease.Linear);
        _game.Frames(20);
        Assert.Equal(new Color(0, 0, 255), tint.Color);
        Assert.Equal(20f, seen[^1]);
        // Pairs each value with its successor, so a single step backwards would fail.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.First <= p.Second));
    }

    [Fact]
    public void RoutinesCanWaitForATween_AndCallbacksMayStartTheNext()
    {
        var o = new SceneObject("Chain");
        var host = o.AddComponent<Tint>();
        var log = new List<string>();
        host.StartRoutine(Sequence(o.Transform, log));
        // The scale takes 0.3 s and the wait 0.5 s, about 48 frames together. The move ends at
        // about 0.5 s, before the wait does, which fixes the order of the log.
        _game.Frames(80);
        Assert.Equal(["grown", "moved", "after"], log);
        Assert.Equal(new Vector3(2), o.Transform.LocalScale);
        Assert.Equal(1f, o.Transform.LocalPosition.Y);
    }

    static IEnumerator Sequence(Transform t, List<string> log)
    {
        // Yielding the tween holds the routine until it ends. Its callback starts the move while
        // the finished tween is still being handled.
        yield return Tween.Scale(t, 2f, 0.3f).OnComplete(() =>
        {
            log.Add("grown");
            Tween.MoveLocal(t, new Vector3(0, 1, 0), 0.2f).OnComplete(() => log.Add("moved"));
        });
        yield return Wait.Seconds(0.5f);
        log.Add("after");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(5000f)]
    public void ARoutineWaitingTheTweensSecondsFindsItFinished(float gameTime)
    {
        // The panel hide animation: tween the scale to zero, wait as long, put the scale back.
        Time.GameTime = gameTime;
        var panel = new SceneObject("Panel");
        var host = panel.AddComponent<Tint>();
        bool finishedWhenResumed = false;
        host.StartRoutine(Hide());
        _game.Frames(40);
        Assert.True(finishedWhenResumed);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);

        IEnumerator Hide()
        {
            var tween = Tween.Scale(panel.Transform, Vector3.Zero, 0.3f).SetEase(Ease.InBack);
            yield return Wait.Seconds(0.3f);
            // Read before the scale is put back: a tween still running at this point would write
            // its own value over Vector3.One in the next frame.
            finishedWhenResumed = tween.IsComplete;
            panel.Transform.LocalScale = Vector3.One;
        }
    }

    [Fact]
    public void BadArgumentsAreRefused()
    {
        var t = new SceneObject("x").Transform;
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Scale(t, 1f, -1f));
        // The tween itself is valid and already created when SetDelay throws. The frames run at
        // the end check that what remains of it causes no errors.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Scale(t, 1f, 1f).SetDelay(float.NaN));
        Assert.Throws<ArgumentNullException>(() => Tween.Scale(null!, 1f, 1f));
        _game.Frames(3);
        _game.AssertNoErrors();
    }
}

/// <summary>
/// Covers a component being added, and with it the system behind it, while the tweens are being
/// updated. The tween lasts 0.05 s, three frames, so its callback runs well within the ten frames
/// played.
/// </summary>
public class SystemsMadeMidFrameTests : IDisposable
{
    readonly TestGame _game = TestGame.Start();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ATweenCallbackMayBringUpAnotherEngineSystem()
    {
        var o = new SceneObject("Speaker");
        Tween.Scale(o.Transform, 2f, 0.05f).OnComplete(() => o.AddComponent<Digtown.Engine.Audio.AudioSource>());
        _game.Frames(10);
        Assert.NotNull(o.GetComponent<Digtown.Engine.Audio.AudioSource>());
        _game.AssertNoErrors();
    }
}
