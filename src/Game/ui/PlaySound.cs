using System.Collections;
using Digtown.Engine.Audio;
using Digtown.Engine.Core;

namespace Digtown.Game.UI;

/// <summary>
/// Plays a clip from a template: as music (<see cref="bg"/>, looping while <see cref="loop"/>)
/// or as an effect at full volume, when enabled (<see cref="activePlay"/>) or disabled
/// (<see cref="disablePlay"/>). Enabled before the sound manager exists (the loading panel is
/// shown before the managers are made), it plays as soon as the manager is there.
/// </summary>
public sealed class PlaySound : Component
{
    public AudioClip? clip;
    public bool activePlay;
    public bool disablePlay;
    public bool bg;
    public bool loop = true;

    public void Play()
    {
        if (!SoundMgr.HasExist) return;
        if (bg) SoundMgr.Get.PlaySound(clip, loop);
        else SoundMgr.Get.PlayEffect(clip, 1f);
    }

    /// <summary>Plays sound <paramref name="id"/> once (for binding to template events).</summary>
    public void PlayEffect(int id)
    {
        if (SoundMgr.HasExist) SoundMgr.Get.PlayEffect(id, 1f);
    }

    protected override void OnEnable()
    {
        if (!activePlay) return;
        if (SoundMgr.HasExist) Play();
        else StartRoutine(PlayWhenReady());
    }

    IEnumerator PlayWhenReady()
    {
        yield return Wait.Until(() => SoundMgr.HasExist && SoundMgr.Get.MainAudio != null);
        Play();
    }

    protected override void OnDisable()
    {
        if (disablePlay) Play();
    }
}

/// <summary>Stops the music when enabled (<see cref="activePlay"/>) or disabled (<see cref="disablePlay"/>).</summary>
public sealed class StopBGM : Component
{
    public bool activePlay;
    public bool disablePlay;

    public void Stop()
    {
        if (SoundMgr.HasExist) SoundMgr.Get.StopBGM();
    }

    protected override void OnEnable()
    {
        if (activePlay) Stop();
    }

    protected override void OnDisable()
    {
        if (disablePlay) Stop();
    }
}
