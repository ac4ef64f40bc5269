using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.UI;

namespace Digtown.Engine.Animation;

/// <summary>
/// Plays named clips on its object and the children the tracks name. Enabling the player
/// plays <see cref="DefaultClip"/> (or the first clip) from the start when
/// <see cref="PlayOnEnable"/> is set; disabling stops it where it is. A clip that does not
/// loop holds its last pose and stops. Targets are looked up when a clip starts; a track whose
/// object is missing is skipped.
/// </summary>
public sealed class AnimationPlayer : Component
{
    public List<AnimationClip> Clips = new();
    public AnimationClip? DefaultClip;
    public bool PlayOnEnable = true;
    public float Speed = 1f;
    public bool UseUnscaledTime;

    [NotCloned] AnimationClip? _current;
    [NotCloned] float _time;
    [NotCloned] bool _playing;
    [NotCloned] Binding[] _bindings = [];
    [NotCloned] int _bindingCount;

    struct Binding
    {
        public AnimationTrack Track;
        public Transform? Transform;
        public IColorTarget? Color;
        public RectTransform? Rect;
    }

    public AnimationClip? CurrentClip => _current;
    public bool IsPlaying => _playing && IsActiveAndEnabled;
    /// <summary>Seconds into the current clip.</summary>
    public float Time => _time;

    public bool IsPlayingClip(string name) => IsPlaying && _current!.Name == name;

    public AnimationPlayer AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!Clips.Contains(clip)) Clips.Add(clip);
        return this;
    }

    public AnimationClip? GetClip(string name)
    {
        foreach (var c in Clips) if (c.Name == name) return c;
        return DefaultClip?.Name == name ? DefaultClip : null;
    }

    /// <summary>The length of a clip in seconds; 0, with a warning, when the player has no such clip.</summary>
    public float GetClipLength(string name)
    {
        var clip = GetClip(name);
        if (clip != null) return clip.Length;
        EngineLog.Warning($"animation player on '{Name}' has no clip '{name}'");
        return 0;
    }

    AnimationClip? Default => DefaultClip ?? (Clips.Count > 0 ? Clips[0] : null);

    /// <summary>Plays the default clip from the start; false when there is none.</summary>
    public bool Play()
    {
        var clip = Default;
        if (clip == null) return false;
        Play(clip);
        return true;
    }

    /// <summary>Plays the named clip from the start; false, with a warning, when there is none.</summary>
    public bool Play(string name)
    {
        var clip = GetClip(name);
        if (clip == null)
        {
            EngineLog.Warning($"animation player on '{Name}' has no clip '{name}'");
            return false;
        }
        Play(clip);
        return true;
    }

    public void Play(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (IsDestroyed) return;
        _current = clip;
        _time = 0;
        Bind(clip);
        _playing = IsActiveAndEnabled;
        Apply(0);
    }

    /// <summary>Stops the clip, leaving the objects where it put them.</summary>
    public void Stop() => _playing = false;

    /// <summary>Poses the objects as the current clip has them at a time, without playing.</summary>
    public void Sample(float time)
    {
        if (_current == null) return;
        _time = time;
        Apply(time);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable() => _playing = false;

    protected internal override void Update()
    {
        if (!_playing || _current == null) return;
        float dt = UseUnscaledTime ? Core.Time.UnscaledDeltaTime : Core.Time.DeltaTime;
        _time += dt * Speed;
        float length = _current.Length;
        if (_current.Wrap == WrapMode.Loop && length > 0)
        {
            _time %= length;
            if (_time < 0) _time += length;
        }
        else if (_time >= length)
        {
            _time = length;
            _playing = false;
        }
        Apply(_time);
    }

    void Bind(AnimationClip clip)
    {
        var tracks = clip.Tracks;
        if (_bindings.Length < tracks.Count) _bindings = new Binding[tracks.Count];
        _bindingCount = tracks.Count;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var t = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
            _bindings[i] = new Binding
            {
                Track = track,
                Transform = t,
                Color = track.Property is TrackProperty.Color or TrackProperty.Alpha ? t?.SceneObject.GetComponent<IColorTarget>() : null,
                Rect = track.Property is TrackProperty.AnchoredPosition or TrackProperty.SizeDelta ? t?.SceneObject.GetComponent<RectTransform>() : null,
            };
        }
    }

    void Apply(float time)
    {
        for (int i = 0; i < _bindingCount; i++)
        {
            ref var b = ref _bindings[i];
            var t = b.Transform;
            if (t == null || t.SceneObject.IsDestroyed) continue;
            var v = b.Track.Sample(time);
            switch (b.Track.Property)
            {
                case TrackProperty.Position: t.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
                case TrackProperty.Scale: t.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
                case TrackProperty.Rotation: t.LocalRotation = EulerAngles.ToQuaternion(new Vector3(v.X, v.Y, v.Z)); break;
                case TrackProperty.Color: if (b.Color != null) b.Color.Color = AnimationClip.ToColor(v); break;
                case TrackProperty.Alpha: if (b.Color != null) b.Color.Color = b.Color.Color.WithAlpha(v.X); break;
                case TrackProperty.Active: t.SceneObject.SetActive(v.X > 0.5f); break;
                case TrackProperty.AnchoredPosition: if (b.Rect != null) b.Rect.AnchoredPosition = new Vector2(v.X, v.Y); break;
                case TrackProperty.SizeDelta: if (b.Rect != null) b.Rect.SizeDelta = new Vector2(v.X, v.Y); break;
            }
        }
    }
}
