using Digtown.Engine.Assets;
using Digtown.Engine.Audio;
using Digtown.Engine.Host;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Framework;

namespace Digtown.Game.UI;

/// <summary>
/// The game's two audio outputs on the manager's object: music (one clip, optionally looping)
/// and sound effects (overlapping one-shots). Clips are played by <see cref="AssetsConfig"/>
/// id. Volumes persist under "SoundVolme" and "BGMVolme" (default 1) and act on their output
/// at once. Below 0.01 effects are not played at all, which also saves loading their clips;
/// silenced music keeps running so it comes back where it is.
/// </summary>
[RegisterManager]
public sealed class SoundMgr : SingleMono<SoundMgr>
{
    public const string SoundVolmeKey = "SoundVolme";
    public const string BGMVolmeKey = "BGMVolme";
    public const float SilentBelow = 0.01f;

    AudioSource? _mainAudio;
    AudioSource? _effectAudio;
    float _soundVolme = 1f;
    float _bgmVolme = 1f;

    public float SoundVolme
    {
        get => _soundVolme;
        set
        {
            _soundVolme = Sanitize(value);
            Prefs.SetFloat(SoundVolmeKey, _soundVolme);
            if (_effectAudio != null) _effectAudio.Volume = _soundVolme;
        }
    }

    public float BGMVolme
    {
        get => _bgmVolme;
        set
        {
            _bgmVolme = Sanitize(value);
            Prefs.SetFloat(BGMVolmeKey, _bgmVolme);
            if (_mainAudio != null) _mainAudio.Volume = _bgmVolme;
        }
    }

    /// <summary>The music output (null before start-up has run).</summary>
    public AudioSource? MainAudio => _mainAudio;
    public AudioSource? EffectAudio => _effectAudio;

    public override void OnInitialize()
    {
        _mainAudio = SceneObject.AddComponent<AudioSource>();
        _effectAudio = SceneObject.AddComponent<AudioSource>();
        _soundVolme = Sanitize(Prefs.GetFloat(SoundVolmeKey, 1f));
        _bgmVolme = Sanitize(Prefs.GetFloat(BGMVolmeKey, 1f));
        _effectAudio.Volume = _soundVolme;
        _mainAudio.Volume = _bgmVolme;
    }

    public void PlayEffect(int id, float vo = 1f)
    {
        if (_soundVolme < SilentBelow) return;
        var record = ConfigMgr.Instance.GetConfig<AssetsConfig>(id);
        if (record?.path == null) return;
        var clip = AssetDatabase.Load<AudioClip>(record.path);
        if (clip == null)
        {
            Log.Waring($"sound {id}: no clip at {record.path}");
            return;
        }
        _effectAudio?.PlayOneShot(clip, vo);
    }

    public void PlayEffect(AudioClip? clip, float vo = 1f)
    {
        if (_soundVolme < SilentBelow || clip == null) return;
        _effectAudio?.PlayOneShot(clip, vo);
    }

    public void PlaySound(AudioClip? clip, bool loop)
    {
        if (_mainAudio == null) return;
        _mainAudio.Clip = clip;
        _mainAudio.Loop = loop;
        _mainAudio.Play();
    }

    public void StopBGM()
    {
        if (_mainAudio == null) return;
        _mainAudio.Stop();
        _mainAudio.Clip = null;
        _mainAudio.Loop = false;
    }

    static float Sanitize(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
