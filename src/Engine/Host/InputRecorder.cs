using System.Globalization;
using System.Numerics;
using System.Text;
using Digtown.Engine.Input;

namespace Digtown.Engine.Host;

/// <summary>
/// Writes the input of a run as an input script: only the changes, frame by frame, with the
/// seed and frame time in its header so a replay repeats the run. The file is written whole
/// when the run ends; the header is written at once, so a path that cannot take the file is
/// refused before the run starts.
/// </summary>
internal sealed class InputRecorder
{
    readonly string _path;
    readonly StringBuilder _text = new();
    readonly HashSet<Key> _keys = new();
    Vector2 _pointer = new(float.NaN);
    bool _held;

    public InputRecorder(string path, int seed, float frameTime)
    {
        _path = path;
        _text.Append("# digtown input recording\n");
        _text.Append("# seed: ").Append(seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        _text.Append("# frame-time: ").Append(frameTime.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        try { Finish(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandLineException($"--record {path} cannot be written: {e.Message}");
        }
    }

    public void Capture(int frame, InputState input)
    {
        var p = new Vector2(MathF.Round(input.PointerPosition.X, 1), MathF.Round(input.PointerPosition.Y, 1));
        if (input.PointerHeld && !_held) Line(frame, $"down {F(p.X)} {F(p.Y)}");
        else if (p != _pointer && (input.PointerHeld || _held)) Line(frame, $"move {F(p.X)} {F(p.Y)}");
        if (!input.PointerHeld && _held) Line(frame, "up");
        _held = input.PointerHeld;
        _pointer = p;
        if (input.Wheel != 0) Line(frame, $"wheel {F(input.Wheel)}");
        foreach (var k in input.KeysHeld)
            if (_keys.Add(k)) Line(frame, $"key {k}");
        _keys.RemoveWhere(k =>
        {
            if (input.KeysHeld.Contains(k)) return false;
            Line(frame, $"keyup {k}");
            return true;
        });
    }

    void Line(int frame, string what) => _text.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(what).Append('\n');

    static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    public void Finish() => AtomicFile.WriteAllText(_path, _text.ToString());
}
