/*
 * Covers keyframe animation at two levels: tracks and clips sampled directly by time, and an
 * AnimationPlayer that applies clips to scene objects as frames pass. Track paths name a child of
 * the player's object, and an empty path means the object itself. The player tests build their
 * small scene with Make and convert seconds at 60 frames a second.
 */
using System.Numerics;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.TestKit;

namespace Digtown.Engine.Tests.Motion;

/// <summary>
/// A minimal colour target, so that colour tracks have something to write to without a real
/// renderer.
/// </summary>
public sealed class Tint : Component, IColorTarget
{
    public Color Color { get; set; } = Color.White;
}

public class ClipSamplingTests
{
    [Fact]
    public void SamplesBetweenKeys_HoldsOutside_AndEasesPerSegment()
    {
        var track = new AnimationTrack("", TrackProperty.Position,
            new Keyframe(0.5f, new Vector4(0, 0, 0, 0)),
            new Keyframe(1.5f, new Vector4(10, 0, 0, 0), Ease.InQuad),
            new Keyframe(2.5f, new Vector4(20, 0, 0, 0)));
        Assert.Equal(0f, track.Sample(0f).X);
        // The first key has no easing, so halfway between 0.5 s and 1.5 s gives half of 10.
        Assert.Equal(5f, track.Sample(1f).X, 4);
        Assert.Equal(12.5f, track.Sample(2f).X, 4); // in-quad from the second key: 10 + 10 × 0.25
        Assert.Equal(20f, track.Sample(9f).X);
    }

    [Fact]
    public void ActiveTrackSteps_AndClipLengthDefaultsToLastKey()
    {
        var clip = new AnimationClip("blink")
            .Active("Light", (0f, true), (0.4f, false), (0.8f, true))
            .Alpha("Light", (0f, 1f), (1.2f, 0f));
        var active = clip.Tracks[0];
        // On and off are stored as 1 and 0 in X and are not blended. A key takes effect exactly at
        // its own time, as the sample at 0.8 shows.
        Assert.Equal(1f, active.Sample(0.39f).X);
        Assert.Equal(0f, active.Sample(0.41f).X);
        Assert.Equal(1f, active.Sample(0.8f).X);
        // The longest track decides: its last key is at 1.2 s, against 0.8 s for the other. An
        // explicit length, 3 below, wins over the keys.
        Assert.Equal(1.2f, clip.Length);
        Assert.Equal(3f, new AnimationClip("fixed", 3f).Alpha("", (0, 1)).Length);
    }

    [Fact]
    public void KeysOutOfOrderOrMissingAreRefused()
    {
        Assert.Throws<ArgumentException>(() => new AnimationTrack("a", TrackProperty.Scale, new Keyframe(1, Vector4.One), new Keyframe(0.5f, Vector4.One)));
        Assert.Throws<ArgumentException>(() => new AnimationTrack("a", TrackProperty.Scale));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("neg", -1f));
    }

    [Fact]
    public void EulerRoundTrip()
    {
        foreach (var e in new[] { new Vector3(0, 0, 135), new Vector3(30, -60, 10), new Vector3(-45, 170, -90) })
        {
            var back = EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(e));
            // Different angle triples can describe the same turn, so rotations are compared
            // instead. A quaternion and its negative are the same rotation, hence a dot product
            // near either 1 or -1 passes.
            Assert.True(Quaternion.Dot(EulerAngles.ToQuaternion(back), EulerAngles.ToQuaternion(e)) is > 0.9999f or < -0.9999f, $"{e} came back as {back}");
        }
        Assert.Equal(135f, EulerAngles.FromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 135 * MathF.PI / 180)).Z, 3);
    }
}

public class AnimationPlayerTests : IDisposable
{
    readonly TestGame _game = TestGame.Start();

    public void Dispose() => _game.Dispose();

    static AnimationClip Grow => new AnimationClip("grow", 0.5f)
        .Scale("", (0f, Vector3.One), (0.5f, new Vector3(2)))
        .Color("Face", (0f, Color.White), (0.5f, Color.Black));

    static AnimationClip Spin => new AnimationClip("spin", 1f, WrapMode.Loop).Angle("", (0f, 0f), (1f, 360f));

    (SceneObject root, AnimationPlayer player, Tint face) Make(bool active = true)
    {
        var root = new SceneObject("Hat");
        var face = new SceneObject("Face", root.Transform).AddComponent<Tint>();
        // With active false the clips are added before the player is first enabled, so enabling
        // finds a clip to play. The first clip added, grow, is the default.
        if (!active) root.SetActive(false);
        var player = root.AddComponent<AnimationPlayer>();
        player.AddClip(Grow).AddClip(Spin);
        return (root, player, face);
    }

    [Fact]
    public void EnablingPlaysTheDefaultClip_WhichHoldsItsEndAndStops()
    {
        var (root, player, face) = Make(active: false);
        root.SetActive(true);
        Assert.True(player.IsPlayingClip("grow"));
        _game.Frames(15); // 0.25 s
        Assert.Equal(1.5f, root.Transform.LocalScale.X, 2);
        // Halfway from white to black is about 127 of 255; the range absorbs rounding and frame
        // timing.
        Assert.InRange(face.Color.R, 120, 135);
        // 45 frames make 0.75 s, past the clip's 0.5 s, so the end pose must hold after playback
        // stops.
        _game.Frames(30);
        Assert.False(player.IsPlaying);
        Assert.Equal(new Vector3(2), root.Transform.LocalScale);
        Assert.Equal(Color.Black, face.Color);
    }

    [Fact]
    public void PlayByName_Loops_Stop_AndLengths()
    {
        var (root, player, _) = Make();
        Assert.True(player.Play("spin"));
        _game.Frames(90); // 1.5 s of a 1 s loop
        Assert.True(player.IsPlayingClip("spin"));
        Assert.Equal(0.5f, player.Time, 2);
        // Half a turn can be read back as 180 or -180, so the sign is dropped.
        Assert.Equal(180f, MathF.Abs(root.Transform.LocalAngle), 0);
        player.Stop();
        var pose = root.Transform.LocalRotation;
        _game.Frames(10);
        Assert.Equal(pose, root.Transform.LocalRotation);
        Assert.Equal(0.5f, player.GetClipLength("grow"));
        Assert.Equal(0f, player.GetClipLength("nope"));
        Assert.False(player.Play("nope"));
        Assert.Contains(_game.Log, l => l.Type == LogType.Warning && l.Message.Contains("no clip 'nope'"));
    }

    [Fact]
    public void DisablingStops_ReenablingStartsTheDefaultOver_CopiesPlayOnTheirOwn()
    {
        var (root, player, _) = Make();
        _game.Frames(12);
        player.Enabled = false;
        Assert.False(player.IsPlaying);
        player.Enabled = true;
        // Enabling starts the default clip from zero; the 12 frames played earlier do not carry
        // over.
        Assert.Equal(0f, player.Time);
        var copy = SceneObject.Instantiate(root);
        _game.Frames(6);
        var copyPlayer = copy.GetComponent<AnimationPlayer>()!;
        copyPlayer.Play("spin");
        _game.Frames(6);
        Assert.True(player.IsPlayingClip("grow"));
        Assert.True(copyPlayer.IsPlayingClip("spin"));
        Assert.Equal(0.2f, player.Time, 2);
        // The original has grown for 12 frames to a scale near 1.4. The copy changed clips after
        // 6, and spin only turns it, so its scale stopped growing there.
        Assert.NotEqual(root.Transform.LocalScale, copy.Transform.LocalScale);
    }

    [Fact]
    public void ActiveTrackSwitchesAChild_MissingTargetsAreSkipped()
    {
        var root = new SceneObject("Machine");
        var light = new SceneObject("Light", root.Transform);
        var player = root.AddComponent<AnimationPlayer>();
        player.PlayOnEnable = false;
        player.AddClip(new AnimationClip("flash", 0.5f).Active("Light", (0f, false), (0.25f, true)).Scale("Gone", (0, Vector3.Zero)));
        player.Play("flash");
        // No frame has run yet, so Play itself must apply the clip's first pose.
        Assert.False(light.ActiveSelf);
        // 20 frames are 0.33 s, past the switch at 0.25 s. The track for "Gone" finds no child and
        // must not log an error.
        _game.Frames(20);
        Assert.True(light.ActiveSelf);
        _game.AssertNoErrors();
    }
}
