using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Raylib_cs;

namespace Digtown.Engine.Audio;

/// <summary>The sound output of the whole game.</summary>
public static class AudioDevice
{
    static AudioSystem? _system;
    static AudioSystem System => _system ??= EngineSystems.Get<AudioSystem>();

    internal static AudioMixer Mixer => System.Mixer;

    /// <summary>Scales everything; 0..1.</summary>
    public static float MasterVolume
    {
        get => Mixer.MasterVolume;
        set => Mixer.MasterVolume = value;
    }

    /// <summary>A real audio device is open (never in headless runs).</summary>
    public static bool IsOpen => System.DeviceOpen;
    public static int VoiceCount => Mixer.VoiceCount;

    internal static void EnsureSystem() => _ = System;
}

/// <summary>
/// Feeds the mixer to the audio device at the end of every frame. The device is opened the
/// first time something plays in a window run, never headless; where it cannot be opened a
/// warning says so once and the voices just run on the frame clock, silent. The stream holds
/// two buffers of <see cref="BufferFrames"/> samples (about 46 ms each), refilled as they drain.
/// </summary>
internal sealed class AudioSystem : IEngineSystem
{
    const int BufferFrames = 2048;

    readonly float[] _mix = new float[BufferFrames];
    readonly short[] _pcm = new short[BufferFrames];
    AudioStream _stream;
    bool _tried;
    double _carry;

    public AudioMixer Mixer { get; } = new();
    public bool DeviceOpen { get; private set; }
    public int Order => 100;

    public void EndOfFrame()
    {
        if (!DeviceOpen && Mixer.VoiceCount > 0) TryOpen();
        if (DeviceOpen)
        {
            while (Raylib.IsAudioStreamProcessed(_stream)) Feed();
            return;
        }
        _carry += Time.UnscaledDeltaTime * (double)AudioMixer.SampleRate;
        int samples = (int)_carry;
        _carry -= samples;
        if (samples > 0) Mixer.Advance(samples);
    }

    unsafe void Feed()
    {
        Mixer.Mix(_mix);
        for (int i = 0; i < BufferFrames; i++) _pcm[i] = (short)(_mix[i] * 32767f);
        fixed (short* p = _pcm) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
    }

    void TryOpen()
    {
        if (_tried) return;
        _tried = true;
        var host = GameHost.Current;
        if (host == null || host.Backend.IsHeadless) return;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            EngineLog.Warning("no audio device could be opened; the game runs without sound");
            return;
        }
        _stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 16, 1);
        Raylib.PlayAudioStream(_stream);
        DeviceOpen = true;
        EngineLog.Info($"audio: {AudioMixer.SampleRate} Hz mono, {BufferFrames}-sample buffers");
    }

    void Close()
    {
        if (DeviceOpen)
        {
            Raylib.UnloadAudioStream(_stream);
            Raylib.CloseAudioDevice();
            DeviceOpen = false;
        }
        _tried = false;
    }

    public void Shutdown() => Close();

    public void Reset()
    {
        Close();
        Mixer.Clear();
        Mixer.MasterVolume = 1f;
        _carry = 0;
    }
}
