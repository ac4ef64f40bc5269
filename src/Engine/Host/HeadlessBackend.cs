using System.Globalization;
using System.Numerics;
using Digtown.Engine.Input;

namespace Digtown.Engine.Host;

/// <summary>
/// A script of input for headless runs, one event a line: "FRAME VERB [ARGS]", frames counted
/// from 1, '#' starts a comment. Verbs: down X Y, move X Y, up, key NAME, keyup NAME,
/// wheel AMOUNT, gyro X Y Z, touch ID X Y (a finger goes down or moves), lift ID, focus on|off,
/// quit. Several lines may share a frame.
/// </summary>
public sealed class InputScript
{
    public readonly record struct Event(int Frame, string Verb, string[] Args);

    readonly List<Event> _events = new();

    public IReadOnlyList<Event> Events => _events;
    /// <summary>The seed a recording was made with ("# seed: N"), if it says.</summary>
    public int? Seed { get; private set; }
    /// <summary>The frame duration a recording was made with ("# frame-time: T"), if it says.</summary>
    public float? FrameTime { get; private set; }

    public void Add(int frame, string verb, params string[] args) => _events.Add(new Event(frame, verb, args));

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
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 1)
                throw new FormatException($"{source}:{lineNo}: expected 'FRAME VERB [ARGS]', got '{line}'");
            string verb = parts[1];
            var args = parts[2..];
            int want = verb switch { "down" or "move" => 2, "up" or "quit" => 0, "key" or "keyup" or "wheel" or "focus" or "lift" => 1, "gyro" or "touch" => 3, _ => -1 };
            if (want < 0) throw new FormatException($"{source}:{lineNo}: unknown verb '{verb}'");
            if (args.Length != want) throw new FormatException($"{source}:{lineNo}: '{verb}' takes {want} values, got {args.Length}");
            if (verb is "touch" or "lift" && !int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                throw new FormatException($"{source}:{lineNo}: finger id '{args[0]}' is not a whole number");
            foreach (var a in args)
                if (verb is not ("key" or "keyup" or "focus") && !float.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                    throw new FormatException($"{source}:{lineNo}: '{a}' is not a number");
            if (verb is "key" or "keyup" && !Enum.TryParse<Key>(args[0], true, out _))
                throw new FormatException($"{source}:{lineNo}: unknown key '{args[0]}'");
            if (verb == "focus" && args[0] is not ("on" or "off"))
                throw new FormatException($"{source}:{lineNo}: focus takes on or off");
            script._events.Add(new Event(frame, verb, args));
        }
        script._events.Sort((a, b) => a.Frame.CompareTo(b.Frame));
        return script;
    }
}

/// <summary>Plays a script into an input state, frame by frame.</summary>
public sealed class InputScriptPlayer(InputScript script)
{
    int _index;

    public bool Finished => _index >= script.Events.Count;

    /// <summary>Applies the events of every frame up to <paramref name="frame"/>.</summary>
    public void Apply(int frame, InputState state, ref bool focused, ref bool quit)
    {
        state.Wheel = 0;
        while (_index < script.Events.Count && script.Events[_index].Frame <= frame)
        {
            var e = script.Events[_index++];
            float F(int i) => float.Parse(e.Args[i], CultureInfo.InvariantCulture);
            switch (e.Verb)
            {
                case "down": state.PointerPosition = new Vector2(F(0), F(1)); state.PointerHeld = true; break;
                case "move": state.PointerPosition = new Vector2(F(0), F(1)); break;
                case "up": state.PointerHeld = false; break;
                case "key": state.KeysHeld.Add(Enum.Parse<Key>(e.Args[0], true)); break;
                case "keyup": state.KeysHeld.Remove(Enum.Parse<Key>(e.Args[0], true)); break;
                case "wheel": state.Wheel += F(0); break;
                case "gyro": state.Gyro = new Vector3(F(0), F(1), F(2)); break;
                case "touch": SetTouch(state, int.Parse(e.Args[0], CultureInfo.InvariantCulture), new Vector2(F(1), F(2))); break;
                case "lift": LiftTouch(state, int.Parse(e.Args[0], CultureInfo.InvariantCulture)); break;
                case "focus": focused = e.Args[0] == "on"; break;
                case "quit": quit = true; break;
            }
        }
    }

    /// <summary>Puts a finger down at a point, or moves it there if it is already down.</summary>
    public static void SetTouch(InputState state, int fingerId, Vector2 position)
    {
        int at = state.Touches.FindIndex(t => t.FingerId == fingerId);
        if (at >= 0) state.Touches[at] = (fingerId, position);
        else state.Touches.Add((fingerId, position));
    }

    public static void LiftTouch(InputState state, int fingerId) => state.Touches.RemoveAll(t => t.FingerId == fingerId);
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
