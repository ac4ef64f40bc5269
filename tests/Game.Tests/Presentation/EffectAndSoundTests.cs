/*
 * Checks visual effects, text shadows and sounds in a headless game. EffectHelp takes effects from
 * a pool by asset id or path, lets them live for a number of seconds and puts them back, so the
 * tests step frames and look at activity, parent and identity. SoundMgr plays through two sources,
 * one for music and one for one-shot effects, each with its own stored volume. Both classes start
 * a game per test and register the assets they need before using them.
 */
using System.Numerics;
using Digtown.Engine.Assets;
using Digtown.Engine.Audio;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Render;
using Digtown.Game.App;
using Digtown.Game.UI;
using Digtown.TestKit;

namespace Digtown.Game.Tests.Presentation;

/// <summary>
/// The field initializer starts the game before the constructor body registers the effect template,
/// so the registration lands in a running game. xUnit builds a new instance for each test, which
/// gives each one its own game.
/// </summary>
public class EffectTests : IDisposable
{
    // Asset id 4 of the shipped asset table.
    const string BallPop = "Effect/EffectPreb/P_Effect_BallPop_01";
    readonly TestGame _game = TestGame.Start();

    public EffectTests() => AssetDatabase.RegisterTemplate(BallPop, () => new SceneObject("P_Effect_BallPop_01"));

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_shadow_colour_set_on_a_template_reaches_every_text_sharing_its_material_when_it_is_made()
    {
        var shared = new Material("Title");
        var template = new SceneObject("Title");
        // The template is inactive, so its SetShadowColor has not acted yet, as the false result
        // below confirms. The colour arrives when the copy is activated.
        template.SetActive(false);
        var text = template.AddComponent<Digtown.Engine.UI.Text>();
        text.Material = shared;
        var set = template.AddComponent<SetShadowColor>();
        set.mat = shared;
        set.color = Color.FromHex("#9E2A35");
        Assert.False(shared.Shadow(40, out _, out _));

        var copy = SceneObject.Instantiate(template);
        copy.SetActive(true);
        // Instantiate keeps the reference to the material instead of copying it; that is why a
        // change made by the copy shows on 'shared'.
        Assert.Same(shared, copy.GetComponent<Digtown.Engine.UI.Text>()!.Material);
        Assert.True(shared.Shadow(40, out var shadow, out var offset));
        Assert.Equal(Color.FromHex("#9E2A35"), shadow);
        Assert.True(offset.X > 0 && offset.Y < 0, $"the shadow falls down and right: {offset}");

        // White by default; without a material it does nothing.
        var plain = new SceneObject("Plain").AddComponent<SetShadowColor>();
        Assert.Equal(Color.White, plain.color);
        var other = new Material();
        // The object is active when the component is added, so the component has already run
        // without a material by the time 'mat' is assigned.
        new SceneObject("Other").AddComponent<SetShadowColor>().mat = other;
        Assert.False(other.HasColor(Material.ShadowColor));
    }

    [Fact]
    public void An_effect_lives_its_life_then_goes_back_to_its_pool_and_is_reused()
    {
        var effect = EffectHelp.Instance.PlayEffect(4, new Vector3(1, 2, 0), 2f)!;
        Assert.Equal(new Vector3(1, 2, 0), effect.Position);
        // The 2-second life must end between frame 100 and frame 130; at 60 frames a second that
        // is frame 120.
        _game.Frames(100);
        Assert.True(effect.SceneObject.ActiveSelf);
        _game.Frames(30);
        Assert.False(effect.SceneObject.ActiveSelf);
        // An idle effect sits under a node named after its asset path.
        Assert.Equal(BallPop, effect.Parent!.SceneObject.Name);
        Assert.Equal(0, EffectHelp.Instance.LiveCount);

        // The first call used id 4 and this one uses the path, yet the same object returns, so
        // both lead to one pool.
        var again = EffectHelp.Instance.PlayEffect(BallPop, new Vector3(-3, 0, 0), 1f);
        Assert.Same(effect, again);
        Assert.True(effect.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_effect_follows_its_parent_and_can_be_taken_back_early()
    {
        var parent = new SceneObject("Building");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var effect = EffectHelp.Instance.PlayEffect(4, parent.Transform, 10f)!;
        Assert.Same(parent.Transform, effect.Parent);
        // The effect takes the parent's place in the world, so it appears at (5, 0, 0) without
        // being given a position.
        Assert.Equal(new Vector3(5, 0, 0), effect.Position);
        EffectHelp.Instance.Recycle(effect);
        Assert.False(effect.SceneObject.ActiveSelf);
        // Recycling must move the effect out from under the parent, or it would be destroyed along
        // with it later.
        Assert.NotSame(parent.Transform, effect.Parent);
    }

    [Fact]
    public void An_effect_destroyed_with_its_parent_is_forgotten_not_reused()
    {
        var parent = new SceneObject("Building");
        var effect = EffectHelp.Instance.PlayEffect(4, parent.Transform, 0.5f)!;
        SceneObject.Destroy(parent);
        // Runs past the 0.5-second life, so the moment at which the effect would have gone back to
        // its pool has passed with its object already destroyed.
        _game.Frames(40);
        Assert.Equal(0, EffectHelp.Instance.LiveCount);
        var next = EffectHelp.Instance.PlayEffect(4, Vector3.Zero, 1f)!;
        Assert.NotSame(effect, next);
        Assert.True(effect.SceneObject.IsDestroyed);
        Assert.DoesNotContain(_game.Errors, e => e.Contains("not belong to pool"));
    }

    [Fact]
    public void Unknown_ids_and_paths_play_nothing()
    {
        Assert.Null(EffectHelp.Instance.PlayEffect(999, Vector3.Zero, 1f));
        // No template is registered under this path, so the result is null, as it is for the
        // unknown id.
        Assert.Null(EffectHelp.Instance.PlayEffect("Effect/None", Vector3.Zero, 1f));
        Assert.Equal(0, EffectHelp.Instance.LiveCount);
    }
}

/// <summary>
/// Runs SoundMgr against two registered clips. The game field is not readonly because one test
/// relaunches the game and replaces it; Dispose then closes the newest one.
/// </summary>
public class SoundTests : IDisposable
{
    TestGame _game = TestGame.Start(Install);

    /// <summary>
    /// Has to be run again for each launch, which is why Relaunch receives it too. The clips are
    /// registered before the manager is initialized.
    /// </summary>
    static void Install(TestGame _)
    {
        AssetDatabase.Register("Sound/Ball_Hit_01", () => new AudioClip("hit", new float[4410]));
        AssetDatabase.Register("Sound/Loop", () => new AudioClip("loop", new float[44100]));
        SingleMono<SoundMgr>.CreateInstance(new SceneObject("Managers")).OnInitialize();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looks the manager up on each use instead of keeping it in a field, so after a relaunch the
    /// tests reach the new one.
    /// </summary>
    static SoundMgr Sound => SoundMgr.Get;
    static AudioClip Loop => AssetDatabase.Load<AudioClip>("Sound/Loop")!;

    /// <summary>
    /// The limit itself is audible: 0.009 plays nothing and 0.01 plays. Each case plays once by id
    /// and once by clip, and no frame runs between them, so an audible volume ends with two
    /// one-shots and a silent one with none.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.009f, 0)]
    [InlineData(0.01f, 1)]
    [InlineData(0.5f, 1)]
    public void Effects_are_silent_below_one_hundredth(float volume, int playing)
    {
        Sound.SoundVolme = volume;
        Sound.PlayEffect(1001);
        Assert.Equal(playing, Sound.EffectAudio!.OneShotsPlaying);
        Sound.PlayEffect(Loop);
        Assert.Equal(playing * 2, Sound.EffectAudio.OneShotsPlaying);
    }

    [Fact]
    public void Turning_effects_off_leaves_the_music_and_silenced_music_keeps_running()
    {
        Sound.PlaySound(Loop, true);
        Sound.SoundVolme = 0;
        Sound.PlayEffect(1001);
        Assert.Equal(0, Sound.EffectAudio!.OneShotsPlaying);
        Assert.True(Sound.MainAudio!.IsPlaying);

        Sound.BGMVolme = 0;
        _game.Frames(20);
        Assert.True(Sound.MainAudio.IsPlaying);
        Assert.Equal(0f, Sound.MainAudio.Volume);
        // Playback time has to move on while the volume is 0, so silence mutes the music instead
        // of pausing it.
        Assert.True(Sound.MainAudio.PlaybackTime > 0.2f);

        // Stopping, unlike silencing, also lets go of the clip.
        Sound.StopBGM();
        Assert.False(Sound.MainAudio.IsPlaying);
        Assert.Null(Sound.MainAudio.Clip);
    }

    /// <summary>
    /// The game is fresh and at full volume, so the zero count comes from the ids and not from the
    /// silence rule.
    /// </summary>
    [Fact]
    public void An_id_without_a_record_plays_nothing()
    {
        Sound.PlayEffect(4242);
        Sound.PlayEffect(2);
        Assert.Equal(0, Sound.EffectAudio!.OneShotsPlaying);
    }

    [Fact]
    public void A_fresh_install_starts_at_full_volume_and_changes_are_kept_for_the_next_launch()
    {
        Assert.Equal(1f, Sound.SoundVolme);
        Assert.Equal(1f, Sound.BGMVolme);
        Assert.Equal(1f, Sound.EffectAudio!.Volume);
        Sound.SoundVolme = 0;
        Sound.BGMVolme = 0.4f;
        // The new game is assigned back to the field so that the checks and Dispose work on it.
        _game = _game.Relaunch(Install);
        Assert.Equal(0f, Sound.SoundVolme);
        Assert.Equal(0.4f, Sound.BGMVolme);
        // The restored volume must reach the audio source as well as the property.
        Assert.Equal(0.4f, Sound.MainAudio!.Volume);
        // The fallback passed here is 1, so reading 0 proves that the value was really stored.
        Assert.Equal(0f, Prefs.GetFloat(SoundMgr.SoundVolmeKey, 1f));
    }
}
