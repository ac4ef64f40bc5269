using System.Globalization;
using System.Numerics;
using Digtown.Engine.Input;

namespace Digtown.Engine.Host;

/// <summary>
/// A script of input for headless runs, one event a line: "FRAME VERB [ARGS]", frames counted
/// from 1, '#' starts a comment. The verbs are the table <see cref="Verbs"/>; several lines may
/// share a frame. Every line is checked when the script is read (numbers must be finite, keys
/// must exist), so a bad script is refused with its file and line before anything runs.
/// </summary>
public sealed class InputScript
{
    public readonly record struct Event(int Frame, string Verb, string[] Args);

    /// <summary>The longest script read from a file.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>The most shakes one line may ask for.</summary>
    public const int MaxShakes = 1000;

    readonly List<Event> _events = new();

    public IReadOnlyList<Event> Events => _events;
    /// <summary>The seed a recording was made with ("# seed: N"), if it says.</summary>
    public int? Seed { get; private set; }
    /// <summary>The frame duration a recording was made with ("# frame-time: T"), if it says.</summary>
    public float? FrameTime { get; private set; }

    /// <summary>
    /// The verbs, by name. <see cref="ScriptVerb.Args"/> gives one letter per argument: n a finite
    /// number, i a whole number, k a key name (<see cref="Key"/>), o on or off, c a count from 1
    /// to <see cref="MaxShakes"/>, p the path of a PNG file.
    /// </summary>
    public static readonly Dictionary<string, ScriptVerb> Verbs = new ScriptVerb[]
    {
        new("down", "nn", (t, e) => { t.State.PointerPosition = new Vector2(e.Number(0), e.Number(1)); t.State.PointerHeld = true; }),
        new("move", "nn", (t, e) => t.State.PointerPosition = new Vector2(e.Number(0), e.Number(1))),
        new("up", "", (t, _) => t.State.PointerHeld = false),
        new("key", "k", (t, e) => t.State.KeysHeld.Add(e.Key(0))),
        new("keyup", "k", (t, e) => t.State.KeysHeld.Remove(e.Key(0))),
        new("wheel", "n", (t, e) => t.State.Wheel += e.Number(0)),
        new("gyro", "nnn", (t, e) => t.State.Gyro = new Vector3(e.Number(0), e.Number(1), e.Number(2))),
        new("touch", "inn", (t, e) => InputScriptPlayer.SetTouch(t.State, e.Whole(0), new Vector2(e.Number(1), e.Number(2)))),
        new("lift", "i", (t, e) => InputScriptPlayer.LiftTouch(t.State, e.Whole(0))),
        new("focus", "o", (t, e) => t.Focused = e.Args[0] == "on"),
        new("shake", "c", (t, e) => t.State.Shakes += e.Whole(0)),
        new("quit", "", (t, _) => t.Quit = true),
        // A window run saves the frame drawn then; a walk through the game in one run, a picture at each step.
        new("shot", "p", (t, e) => t.Shot = e.Args[0]),
    }.ToDictionary(v => v.Name, StringComparer.Ordinal);

    public void Add(int frame, string verb, params string[] args) => _events.Add(new Event(frame, verb, args));

    /// <summary>Reads a script file; a file that is missing, too large or badly formed raises an error naming it.</summary>
    public static InputScript Load(string path)
    {
        byte[] bytes;
        try { bytes = AtomicFile.ReadAllBytes(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new FormatException($"cannot read the input script {path}: {e.Message}", e);
        }
        return Parse(new System.Text.UTF8Encoding(false).GetString(bytes), path);
    }

    public static InputScript Parse(string text, string source = "input script")
    {
        var script = new InputScript();
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            string trimmed = raw.Trim();
            if (trimmed.StartsWith("# seed:", StringComparison.Ordinal)
                && int.TryParse(trimmed[7..].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                script.Seed = seed;
            if (trimmed.StartsWith("# frame-time:", StringComparison.Ordinal)
                && float.TryParse(trimmed[13..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float ft) && ft > 0 && ft <= 1)
                script.FrameTime = ft;
            string line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
                throw new FormatException($"{source}:{lineNo}: expected 'FRAME VERB [ARGS]', got '{line}'");
            string verb = parts[1];
            var args = parts[2..];
            if (!Verbs.TryGetValue(verb, out var definition))
                throw new FormatException($"{source}:{lineNo}: unknown verb '{verb}' (verbs: {string.Join(", ", Verbs.Keys)})");
            if (args.Length != definition.Args.Length)
                throw new FormatException($"{source}:{lineNo}: '{verb}' takes {definition.Args.Length} values, got {args.Length}");
            for (int i = 0; i < args.Length; i++)
                if (ScriptVerb.Check(definition.Args[i], args[i]) is { } problem)
                    throw new FormatException($"{source}:{lineNo}: {problem}");
            script._events.Add(new Event(frame, verb, args));
        }
        script._events.Sort((a, b) => a.Frame.CompareTo(b.Frame));
        return script;
    }
}

/// <summary>What a script verb changes: the input of the frame, the focus, the quit request.</summary>
public sealed class ScriptTarget(InputState state)
{
    public InputState State { get; } = state;
    public bool Focused { get; set; } = true;
    public bool Quit { get; set; }
    /// <summary>Where to save a screenshot of this frame, if a verb asked for one.</summary>
    public string? Shot { get; set; }
}

/// <summary>One verb of an input script: its name, its argument kinds (see <see cref="InputScript.Verbs"/>) and its effect.</summary>
public sealed record ScriptVerb(string Name, string Args, Action<ScriptTarget, InputScript.Event> Apply)
{
    static readonly HashSet<string> KeyNames = new(Enum.GetNames<Key>().Where(n => n != nameof(Key.None)), StringComparer.OrdinalIgnoreCase);

    /// <summary>Null when <paramref name="text"/> is a good argument of the kind, else what is wrong with it.</summary>
    public static string? Check(char kind, string text) => kind switch
    {
        'n' when !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _) => $"'{text}' is not a number",
        'n' => float.IsFinite(float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture)) ? null : $"'{text}' is not a finite number",
        'i' => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _) ? null : $"finger id '{text}' is not a whole number",
        'k' => KeyNames.Contains(text) ? null : $"unknown key '{text}'",
        'o' => text is "on" or "off" ? null : $"'{text}' is not on or off",
        'c' => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= InputScript.MaxShakes
            ? null : $"'{text}' is not a count from 1 to {InputScript.MaxShakes}",
        'p' => text.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && text.Length > 4 ? null : $"'{text}' is not the path of a .png file",
        _ => throw new ArgumentException($"unknown argument kind '{kind}'"),
    };
}

/// <summary>Reading the arguments of a checked event.</summary>
public static class ScriptEventArgs
{
    public static float Number(this InputScript.Event e, int i) => float.Parse(e.Args[i], CultureInfo.InvariantCulture);
    public static int Whole(this InputScript.Event e, int i) => int.Parse(e.Args[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    public static Key Key(this InputScript.Event e, int i) => Enum.Parse<Key>(e.Args[i], true);
}

/// <summary>Plays a script into an input state, frame by frame.</summary>
public sealed class InputScriptPlayer(InputScript script)
{
    int _index;
    string? _shot;
    // one for the whole run: a new one each frame made 40 bytes a frame of every replay
    ScriptTarget? _target;

    public bool Finished => _index >= script.Events.Count;

    /// <summary>The screenshot a verb asked for since the last call, once.</summary>
    public string? TakeShot()
    {
        var shot = _shot;
        _shot = null;
        return shot;
    }

    /// <summary>Applies the events of every frame up to <paramref name="frame"/>.</summary>
    public void Apply(int frame, InputState state, ref bool focused, ref bool quit)
    {
        state.Wheel = 0;
        state.Shakes = 0;
        var target = _target is { } kept && kept.State == state ? kept : _target = new ScriptTarget(state);
        target.Focused = focused;
        target.Quit = quit;
        target.Shot = null;
        while (_index < script.Events.Count && script.Events[_index].Frame <= frame)
        {
            var e = script.Events[_index++];
            if (InputScript.Verbs.TryGetValue(e.Verb, out var verb)) verb.Apply(target, e);
        }
        focused = target.Focused;
        quit = target.Quit;
        if (target.Shot != null) _shot = target.Shot;
    }

    /// <summary>Puts a finger down at a point, or moves it there if it is already down.</summary>
    public static void SetTouch(InputState state, int fingerId, Vector2 position)
    {
        var touches = state.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == fingerId)
            {
                touches[i] = (fingerId, position);
                return;
            }
        touches.Add((fingerId, position));
    }

    // by index, as above: a predicate would close over the finger id at every event
    public static void LiftTouch(InputState state, int fingerId)
    {
        var touches = state.Touches;
        for (int i = touches.Count - 1; i >= 0; i--)
            if (touches[i].FingerId == fingerId) touches.RemoveAt(i);
    }
}

/// <summary>
/// No window: frames take a fixed duration and run as fast as the machine allows. Input comes
/// from <see cref="State"/>, which tests set directly, and from an optional script.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    InputScriptPlayer? _player;
    int _frame;
    float _frameDuration = 1f / 60f;

    public bool IsHeadless => true;
    public int ScreenWidth { get; private set; } = 540;
    public int ScreenHeight { get; private set; } = 960;
    public bool CloseRequested { get; set; }
    public bool Focused { get; set; } = true;
    /// <summary>The input the next frame reads; tests change it between frames.</summary>
    public InputState State { get; } = new();

    public void Open(HostOptions options)
    {
        ScreenWidth = options.Width;
        ScreenHeight = options.Height;
        _frameDuration = options.FrameDuration;
        var script = options.LoadInputScript();
        if (script != null) _player = new InputScriptPlayer(script);
    }

    public void UseScript(InputScript script) => _player = new InputScriptPlayer(script);

    public float BeginFrame(InputState input)
    {
        _frame++;
        if (_player != null)
        {
            bool focused = Focused, quit = CloseRequested;
            _player.Apply(_frame, State, ref focused, ref quit);
            Focused = focused;
            CloseRequested = quit;
        }
        else State.Wheel = 0;
        input.PointerPosition = State.PointerPosition;
        input.PointerHeld = State.PointerHeld;
        input.Wheel = State.Wheel;
        input.Gyro = State.Gyro;
        // Shakes are an impulse: they count in the one frame they were asked for.
        input.Shakes = State.Shakes;
        State.Shakes = 0;
        input.KeysHeld.Clear();
        input.KeysHeld.UnionWith(State.KeysHeld);
        input.Touches.Clear();
        input.Touches.AddRange(State.Touches);
        return _frameDuration;
    }

    public void SetTouch(int fingerId, Vector2 position) => InputScriptPlayer.SetTouch(State, fingerId, position);
    public void LiftTouch(int fingerId) => InputScriptPlayer.LiftTouch(State, fingerId);

    public bool Present(string? screenshotPath) => false;
    public void Dispose() { }
}
