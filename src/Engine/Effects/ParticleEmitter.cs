using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;

namespace Digtown.Engine.Effects;

public enum ParticleShape { Circle, Square, Star, Diamond, Streak, Ring, Confetti }

/// <summary>
/// A small burst-and-stream particle emitter, the building block of the game's effects.
///
/// Playing (on enable when <see cref="PlayOnEnable"/>, or <see cref="Play"/>): after
/// <see cref="StartDelay"/> it releases <see cref="Count"/> particles at once, then
/// <see cref="Rate"/> a second for <see cref="Duration"/> seconds; with <see cref="Loop"/> the
/// cycle repeats. Each particle leaves a disc of <see cref="EmitRadius"/> at
/// <see cref="Speed"/> in a direction within <see cref="Spread"/> degrees around
/// <see cref="Direction"/>, falls with <see cref="Gravity"/>, slows with <see cref="Drag"/>,
/// and over its life goes from <see cref="StartSize"/> to <see cref="EndSize"/> and from its
/// start colour to <see cref="EndColor"/>. Values are in the emitter's local units and plane
/// (x right, y up), so scaling the object scales the effect, and particles move with it.
///
/// Simulation runs every frame, headless too; drawing faces the camera, so a burst in the
/// tilted town looks the same as one on the flat stage. The particle store is sized when the
/// emitter plays and reused, so a playing emitter allocates nothing. Randomness comes from a
/// generator of its own, so effects never move the game's random sequence.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Size, Angle, Spin;
        public Color Start;
    }

    static uint _seeds = 0x2545F491u;

    public int Count = 20;
    public float Rate;
    public float Duration = 0.5f;
    public float StartDelay;
    public bool Loop;
    public bool PlayOnEnable = true;

    public float Lifetime = 0.8f;
    /// <summary>Each particle's life, speed and size vary by up to this fraction.</summary>
    public float Jitter = 0.3f;
    public float Speed = 3f;
    /// <summary>Degrees, 0 along +x, 90 up.</summary>
    public float Direction = 90f;
    /// <summary>Full width of the cone of directions in degrees; 360 sends them all round.</summary>
    public float Spread = 360f;
    public float EmitRadius;
    public Vector2 Gravity;
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag;
    /// <summary>Degrees per second, either way at random.</summary>
    public float SpinSpeed;

    public ParticleShape Shape = ParticleShape.Circle;
    public float StartSize = 0.25f;
    public float EndSize;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White.WithAlpha(0);
    /// <summary>When set, each particle takes its start colour from here at random (confetti).</summary>
    public Color[] Palette = [];

    [NotCloned] Particle[] _particles = [];
    [NotCloned] int _alive;
    [NotCloned] float _clock, _owed;
    [NotCloned] bool _playing, _burstDone;
    [NotCloned] uint _rng;
    [NotCloned] readonly Vector2[] _points = new Vector2[10];

    public bool IsPlaying => _playing;
    /// <summary>Particles on screen now.</summary>
    public int AliveCount => _alive;
    /// <summary>Still emitting or with particles left.</summary>
    public bool IsAlive => _playing || _alive > 0;

    /// <summary>The longest a single play can last (emission plus the longest life); loops never end.</summary>
    public float TotalTime => StartDelay + Math.Max(0f, Duration) + Lifetime * (1f + Math.Max(0f, Jitter));

    /// <summary>Starts over: clears what is on screen and begins a new cycle.</summary>
    public void Play()
    {
        if (_rng == 0) _rng = NextSeed();
        int capacity = Math.Max(1, Count + (int)MathF.Ceiling(Math.Max(0f, Rate) * (Loop ? Lifetime * (1f + Jitter) : Duration)) + 1);
        if (Loop) capacity += Count;
        if (_particles.Length < capacity) _particles = new Particle[capacity];
        _alive = 0;
        _clock = -StartDelay;
        _owed = 0;
        _burstDone = false;
        _playing = true;
    }

    /// <summary>Stops emitting; particles already out live on.</summary>
    public void Stop() => _playing = false;

    /// <summary>Stops and removes every particle.</summary>
    public void Clear()
    {
        _playing = false;
        _alive = 0;
    }

    protected override void OnRendererEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnRendererDisable() => Clear();

    protected internal override void Update() => Step(Time.DeltaTime);

    /// <summary>Moves the emitter on by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (dt <= 0) return;
        Age(dt);
        if (!_playing) return;
        _clock += dt;
        if (_clock < 0) return;
        if (!_burstDone)
        {
            _burstDone = true;
            for (int i = 0; i < Count; i++) Emit();
        }
        if (Rate > 0 && _clock <= Duration)
        {
            _owed += Rate * dt;
            while (_owed >= 1f) { _owed -= 1f; Emit(); }
        }
        if (_clock < Duration) return;
        if (Loop)
        {
            _clock -= Math.Max(Duration, 0.05f);
            _burstDone = false;
        }
        else _playing = false;
    }

    void Age(float dt)
    {
        float keep = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_alive];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + Gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
        }
    }

    void Emit()
    {
        if (_alive == _particles.Length) return;
        float angle = (Direction + (Random01() - 0.5f) * Spread) * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float r = EmitRadius * MathF.Sqrt(Random01());
        float ra = Random01() * MathF.Tau;
        ref var p = ref _particles[_alive++];
        p.Position = new Vector2(MathF.Cos(ra), MathF.Sin(ra)) * r;
        p.Velocity = dir * Speed * Vary();
        p.Age = 0;
        p.Life = MathF.Max(0.01f, Lifetime * Vary());
        p.Size = Vary();
        p.Angle = Shape == ParticleShape.Streak ? 0 : Random01() * 360f;
        p.Spin = SpinSpeed * (Random01() < 0.5f ? -1f : 1f) * Vary();
        p.Start = Palette.Length > 0 ? Palette[(int)(Random01() * Palette.Length) % Palette.Length] : StartColor;
    }

    float Vary() => 1f + (Random01() * 2f - 1f) * Math.Clamp(Jitter, 0f, 0.95f);

    float Random01()
    {
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    static uint NextSeed()
    {
        _seeds = _seeds * 1664525u + 1013904223u;
        return _seeds | 1u;
    }

    protected internal override void Render(Camera camera)
    {
        if (_alive == 0) return;
        var world = Transform.LocalToWorld;
        var scale = Transform.LossyScale;
        float s = (MathF.Abs(scale.X) + MathF.Abs(scale.Y)) / 2f;
        var facing = Matrix4x4.CreateFromQuaternion(camera.Transform.Rotation);
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Age / p.Life;
            float size = (StartSize + (EndSize - StartSize) * t) * p.Size * s;
            if (size <= 0) continue;
            var color = Color.Lerp(p.Start, EndColor with { A = (byte)(EndColor.A * p.Start.A / 255) }, t);
            if (color.A == 0) continue;
            var at = Vector3.Transform(new Vector3(p.Position, 0), world);
            float angle = Shape == ParticleShape.Streak ? MathF.Atan2(p.Velocity.Y, p.Velocity.X) : p.Angle * MathF.PI / 180f;
            Draw.Transform = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationZ(angle) * facing * Matrix4x4.CreateTranslation(at);
            DrawShape(color, t);
        }
    }

    void DrawShape(Color color, float t)
    {
        switch (Shape)
        {
            case ParticleShape.Circle:
                Draw.Circle(Vector2.Zero, 0.5f, color);
                break;
            case ParticleShape.Square:
                Draw.RoundedRect(new Rect(-0.5f, -0.5f, 1f, 1f), 0.15f, color);
                break;
            case ParticleShape.Confetti:
                Draw.Rect(new Rect(-0.5f, -0.25f, 1f, 0.5f), color);
                break;
            case ParticleShape.Diamond:
                Draw.Triangle(new Vector2(0, 0.5f), new Vector2(-0.32f, 0), new Vector2(0.32f, 0), color);
                Draw.Triangle(new Vector2(-0.32f, 0), new Vector2(0, -0.5f), new Vector2(0.32f, 0), color);
                break;
            case ParticleShape.Streak:
                Draw.Circle(new Vector2(0.35f, 0), 0.12f, color);
                Draw.Triangle(new Vector2(0.35f, 0.12f), new Vector2(-0.6f, 0), new Vector2(0.35f, -0.12f), color);
                break;
            case ParticleShape.Ring:
                // A ring thins as it spreads out, like a shock wave.
                Draw.Ring(Vector2.Zero, 0.5f - 0.12f * (1f - t) - 0.02f, 0.5f, color);
                break;
            case ParticleShape.Star:
                for (int k = 0; k < 10; k++)
                {
                    float a = MathF.PI / 2f + k * MathF.PI / 5f;
                    float r = k % 2 == 0 ? 0.5f : 0.21f;
                    _points[k] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
                }
                Draw.Polygon(_points, color);
                break;
        }
    }
}
