using System.Numerics;

namespace Digtown.Engine.Platform;

/// <summary>
/// Counts shakes in a stream of pointer positions, the way a phone counts jerks of its
/// accelerometer: a shake is a fast reversal of the pointer's direction.
///
/// The motion is cut into strokes, each ending where the pointer turns back (its new heading
/// more than 120 degrees off the stroke's). A stroke is brisk when it travelled at least
/// <see cref="MinStroke"/>, at no less than <see cref="MinSpeed"/>, within
/// <see cref="MaxStrokeTime"/>. Every reversal between two brisk strokes in a row counts one
/// shake, so a back-and-forth shake counts twice per cycle, and it takes two turns of the hand
/// before the first one counts: moving to a button and back, an overshoot corrected, a slow
/// drag, never count. A pause of <see cref="MaxPause"/> ends a run of strokes.
///
/// Positions are in play-area heights (so the feel is the same in a small window and full
/// screen) and times in seconds; <see cref="Difficulty"/> scales the distance and the speed.
/// Not thread-safe: one owner feeds it.
/// </summary>
public sealed class ShakeDetector
{
    public const float MinStroke = 0.04f;
    public const float MinSpeed = 0.45f;
    public const float MaxStrokeTime = 0.4f;
    public const float MaxPause = 0.25f;
    const float Still = 0.0015f, ReverseCos = -0.5f;

    Vector2 _last, _travel;
    float _lastTime, _strokeStart, _length, _still;
    bool _hasLast, _inStroke, _previousBrisk;

    /// <summary>1 is the usual feel; above it, strokes must be longer and faster.</summary>
    public float Difficulty { get; set; } = 1f;

    /// <summary>Forgets the motion so far (the next position starts afresh).</summary>
    public void Reset()
    {
        _hasLast = _inStroke = _previousBrisk = false;
        _still = 0;
    }

    /// <summary>Takes the pointer's position at a time; true when it completes a shake.</summary>
    public bool Add(float time, Vector2 position)
    {
        if (!_hasLast)
        {
            _hasLast = true;
            _last = position;
            _lastTime = time;
            return false;
        }
        var d = position - _last;
        float dt = time - _lastTime;
        float from = _lastTime;
        _last = position;
        _lastTime = time;
        float dist = d.Length();
        if (dist < Still)
        {
            _still += dt;
            if (_still >= MaxPause) _inStroke = _previousBrisk = false;
            return false;
        }
        _still = 0;
        if (!_inStroke)
        {
            Begin(d, dist, from);
            return false;
        }
        var heading = Vector2.Normalize(_travel);
        if (Vector2.Dot(d / dist, heading) >= ReverseCos)
        {
            _travel += d;
            _length += dist;
            return false;
        }
        bool brisk = IsBrisk(from - _strokeStart);
        bool shake = brisk && _previousBrisk;
        _previousBrisk = brisk;
        Begin(d, dist, from);
        return shake;
    }

    bool IsBrisk(float seconds) =>
        _travel.Length() >= MinStroke * Difficulty
        && seconds <= MaxStrokeTime
        && _length >= MinSpeed * Difficulty * Math.Max(seconds, 1e-3f);

    void Begin(Vector2 d, float dist, float at)
    {
        _inStroke = true;
        _travel = d;
        _length = dist;
        _strokeStart = at;
    }
}
