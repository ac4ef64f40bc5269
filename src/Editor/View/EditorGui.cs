using System.Numerics;
using Digtown.Engine.Host;
using Digtown.Engine.Input;
using Digtown.Engine.Render;
using EngineInput = Digtown.Engine.Input.Input;

namespace Digtown.Editor.View;

/// <summary>
/// The editor's panels: a small immediate-mode toolkit in window pixels. The controller calls
/// its widgets every frame from its update (so headless runs and tests press the same buttons
/// as a person), the widgets read the pointer and keys and queue what to draw, and
/// <see cref="EditorOverlay"/> draws the queue over the stage view after the cameras.
///
/// A button fires when the pointer is pressed and released on it. A text field takes the
/// keyboard while it has the focus: Enter or a press elsewhere keeps the text, Escape drops it,
/// Tab keeps it and moves to the next field.
/// </summary>
public sealed class EditorGui
{
    public enum Kind { Fill, Outline, Text }
    public readonly record struct Item(Kind Kind, Rect Rect, Color Color, string? Text = null, float Size = 0, bool Bold = false);

    public static readonly Color Back = Color.FromHex("#20262E"), Panel = Color.FromHex("#2B333D"), Line = Color.FromHex("#3C4754"),
        Ink = Color.FromHex("#E8EEF4"), Dim = Color.FromHex("#8D9AA8"), Accent = Color.FromHex("#FFC857"), Good = Color.FromHex("#7DDC8A"),
        Bad = Color.FromHex("#FF7A7A"), Field = Color.FromHex("#161B21");

    readonly List<Item> _items = new();
    readonly List<Rect> _blocking = new();
    readonly List<string> _fieldOrder = new();
    Vector2 _pressAt;
    string? _focus, _tabTo;
    string _buffer = "";
    bool _focusSeen;

    public IReadOnlyList<Item> Items => _items;
    public Vector2 Pointer { get; private set; }
    public bool Down { get; private set; }
    public bool Held { get; private set; }
    public bool Up { get; private set; }
    /// <summary>The current press started on a panel: the view ignores it.</summary>
    public bool PressOnPanel { get; private set; }
    public bool Typing => _focus != null;
    public bool Shift => EngineInput.GetKey(Key.LeftShift) || EngineInput.GetKey(Key.RightShift);
    public bool Ctrl => EngineInput.GetKey(Key.LeftControl) || EngineInput.GetKey(Key.RightControl);

    /// <summary>Starts a frame: clears the queue and reads the pointer. <paramref name="panels"/> are the areas that take presses away from the view.</summary>
    public void Begin(params Rect[] panels)
    {
        _items.Clear();
        _blocking.Clear();
        _blocking.AddRange(panels);
        Pointer = EngineInput.PointerPosition;
        Down = EngineInput.PointerDown;
        Held = EngineInput.PointerHeld;
        Up = EngineInput.PointerUp;
        if (Down)
        {
            _pressAt = Pointer;
            PressOnPanel = _blocking.Any(r => r.Contains(Pointer));
        }
        _fieldOrder.Clear();
        _focusSeen = false;
    }

    /// <summary>Ends a frame: a focused field that was not drawn this frame loses the focus.</summary>
    public void End()
    {
        if (_focus != null && !_focusSeen) _focus = null;
        if (_tabTo != null)
        {
            int at = _fieldOrder.IndexOf(_tabTo);
            _focus = at >= 0 && at + 1 < _fieldOrder.Count ? _fieldOrder[at + 1] : null;
            _buffer = "";
            _tabFresh = _focus != null;
            _tabTo = null;
        }
    }

    bool _tabFresh;

    public bool Over(Rect r) => r.Contains(Pointer);

    public void Fill(Rect r, Color c) => _items.Add(new Item(Kind.Fill, r, c));
    public void Outline(Rect r, Color c) => _items.Add(new Item(Kind.Outline, r, c));

    public void Label(Rect r, string text, Color? color = null, float size = 14, bool bold = false) =>
        _items.Add(new Item(Kind.Text, r, color ?? Ink, Fit(text, r.Width, size, bold), size, bold));

    /// <summary>A button; true on the frame it is clicked.</summary>
    public bool Button(Rect r, string text, bool on = false, bool enabled = true, bool left = false)
    {
        bool hover = enabled && r.Contains(Pointer);
        Fill(r, on ? Color.Lerp(Accent, Panel, 0.35f) : hover ? Color.Lerp(Line, Ink, 0.12f) : Line);
        var textColor = enabled ? (on ? Color.White : Ink) : Dim;
        var size = Measure(text, 14, false);
        float x = left ? 8 : MathF.Max(6, (r.Width - size.X) / 2);
        Label(new Rect(r.X + x, r.Y + (r.Height - 14) / 2 - 1, r.Width - x - 4, r.Height), text, textColor);
        return enabled && Up && r.Contains(Pointer) && r.Contains(_pressAt);
    }

    /// <summary>
    /// A one-line text field showing <paramref name="value"/> (or <paramref name="placeholder"/>
    /// dimmed when empty); returns the edited text on the frame it is kept, else null.
    /// </summary>
    public string? TextField(string key, Rect r, string value, string placeholder = "")
    {
        _fieldOrder.Add(key);
        bool focused = _focus == key;
        string? kept = null;
        if (focused)
        {
            _focusSeen = true;
            if (_tabFresh) { _buffer = value; _tabFresh = false; }
            Type(ref _buffer);
            if (EngineInput.GetKeyDown(Key.Enter)) { kept = _buffer; _focus = null; }
            else if (EngineInput.GetKeyDown(Key.Escape)) _focus = null;
            else if (EngineInput.GetKeyDown(Key.Tab)) { kept = _buffer; _tabTo = key; _focus = null; }
            else if (Down && !r.Contains(Pointer)) { kept = _buffer; _focus = null; }
        }
        else if (Down && r.Contains(Pointer))
        {
            _focus = key;
            _buffer = value;
            _focusSeen = true;
            focused = true;
        }
        Fill(r, Field);
        Outline(r, focused ? Accent : Line);
        string shown = focused ? _buffer + (Engine.Core.Time.RealTime % 1f < 0.55f ? "|" : "") : value;
        var inner = new Rect(r.X + 6, r.Y + (r.Height - 14) / 2 - 1, r.Width - 10, r.Height);
        if (shown.Length == 0 && !focused) Label(inner, placeholder, Dim);
        else Label(inner, shown, focused ? Color.White : Ink);
        return kept == value ? null : kept;
    }

    /// <summary>Drops the focus without keeping the text (the document changed under it).</summary>
    public void Unfocus() => _focus = null;

    static void Type(ref string buffer)
    {
        bool shift = EngineInput.GetKey(Key.LeftShift) || EngineInput.GetKey(Key.RightShift);
        if (EngineInput.GetKeyDown(Key.Backspace) && buffer.Length > 0) buffer = buffer[..^1];
        for (var k = Key.D0; k <= Key.D9; k++)
            if (EngineInput.GetKeyDown(k)) buffer += shift && k == Key.D3 ? '#' : (char)('0' + (k - Key.D0));
        for (var k = Key.A; k <= Key.Z; k++)
            if (EngineInput.GetKeyDown(k)) buffer += (char)((shift ? 'A' : 'a') + (k - Key.A));
        if (EngineInput.GetKeyDown(Key.Minus)) buffer += shift ? '_' : '-';
        if (EngineInput.GetKeyDown(Key.Period)) buffer += '.';
        if (EngineInput.GetKeyDown(Key.Comma)) buffer += ',';
        if (EngineInput.GetKeyDown(Key.Space)) buffer += ' ';
        if (EngineInput.GetKeyDown(Key.Slash)) buffer += '/';
        if (EngineInput.GetKeyDown(Key.Apostrophe)) buffer += '\'';
    }

    public static Vector2 Measure(string text, float size, bool bold) => (bold ? Font.Bold : Font.Regular).Measure(text, size);

    /// <summary>The text cut to a width, with an ellipsis when it had to be cut.</summary>
    static string Fit(string text, float width, float size, bool bold)
    {
        if (Measure(text, size, bold).X <= width) return text;
        int lo = 0, hi = text.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Measure(text[..mid] + "…", size, bold).X <= width) lo = mid; else hi = mid - 1;
        }
        return text[..lo] + "…";
    }
}

/// <summary>Draws the editor's panels over everything, in window pixels.</summary>
public sealed class EditorOverlay : IEngineSystem
{
    /// <summary>The panels to draw; none outside the editor.</summary>
    public static EditorGui? Gui;

    public int Order => 500;

    public void Reset() => Gui = null;

    public void Draw(IBackend backend)
    {
        var gui = Gui;
        int sw = backend.ScreenWidth, sh = backend.ScreenHeight;
        if (gui == null || sw <= 0 || sh <= 0) return;
        Engine.Render.Draw.BeginWindowPass(sw, sh);
        foreach (var item in gui.Items)
        {
            switch (item.Kind)
            {
                case EditorGui.Kind.Fill:
                    Engine.Render.Draw.Rect(item.Rect, item.Color);
                    break;
                case EditorGui.Kind.Outline:
                    var r = item.Rect;
                    Engine.Render.Draw.Polyline([r.Min, new(r.XMax, r.Y), r.Max, new(r.X, r.YMax)], 1.5f, item.Color, closed: true);
                    break;
                case EditorGui.Kind.Text:
                    Engine.Render.Draw.Text(item.Bold ? Font.Bold : Font.Regular, item.Text, item.Rect.Min, item.Size, item.Color);
                    break;
            }
        }
        Engine.Render.Draw.EndWindowPass();
    }
}
