/*
 * Drives the stage editor without a window, on a private copy of the shipped content in a
 * temporary folder, so a test may save and break files freely. Input goes through the headless
 * backend's state: a helper sets the pointer or a key there, then runs frames so the editor reads
 * it, and the release needs a frame of its own. Places to click come from the texts the panels
 * drew in the last frame, or from stage points turned into screen points. The helpers return the
 * run itself so steps can be chained, and a step that cannot be done throws StepFailedException.
 */
using System.Numerics;
using Digtown.Editor;
using Digtown.Editor.View;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Input;
using Digtown.Engine.Render;
using Digtown.TestKit;

namespace Digtown.Content.Tests.Editor;

/// <summary>
/// The stage editor run headless on a copy of the shipped content (its "repository"), driven
/// through the pointer and the keys as a person drives it in the window: buttons and fields are
/// found by the text they show.
/// </summary>
sealed class EditorRun : IDisposable
{
    /// <summary>
    /// The new Guid keeps runs apart, so tests running side by side do not share files.
    /// </summary>
    public readonly string Root = Path.Combine(Path.GetTempPath(), "digtown-editor-test-" + Guid.NewGuid().ToString("N"));
    public readonly HeadlessBackend Backend = new();
    public readonly EditorApp App;
    public readonly EditorSession Session;

    /// <summary>
    /// The content must be copied before the session opens, since the session reads its stage from
    /// the copy. The two frames let the scene come up and the panels draw, which Find depends on.
    /// </summary>
    public EditorRun(int level)
    {
        Copy(Path.Combine(AppContext.BaseDirectory, "content"), Content);
        Session = EditorSession.Open(level, Content, DataDir);
        var options = new HostOptions { Headless = true, DataDir = DataDir, Width = 1280, Height = 960, Seed = 1 };
        App = new EditorApp(options, Backend, Session);
        Frames(2);
    }

    public string Content => Path.Combine(Root, "content");
    public string DataDir => Path.Combine(Root, "data");
    public string StageFile(int level) => Path.Combine(Content, "Stages", $"Stage{level:00}.json");
    public string Table => Path.Combine(Content, "Tables", "StageConfig.tsv");

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.EnumerateDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public EditorController Controller => SceneObject.Find(EditorScene.Name)?.GetComponent<EditorController>()
        ?? throw new StepFailedException("the editor scene is not up");

    public EditorRun Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            if (!App.Running) throw new StepFailedException("the editor stopped");
            App.Frame();
        }
        return this;
    }

    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no frame.
    /// </summary>
    public EditorRun Until(string what, Func<bool> done, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (done()) return this;
            Frames();
        }
        throw new StepFailedException($"'{what}' did not happen in {frames} frames; the editor says: {Session.Status}");
    }

    /// <summary>Where the panels show a text (its first line of pixels), from the last frame.</summary>
    public Vector2 Find(string text)
    {
        // The text must match whole, spaces included, and the first match wins. The small offset
        // puts the point inside the item's rectangle instead of on its corner.
        foreach (var item in Controller.Gui.Items)
            if (item.Kind == EditorGui.Kind.Text && item.Text == text) return item.Rect.Min + new Vector2(2, 6);
        throw new StepFailedException($"nothing on the panels reads '{text}'; they show: "
            + string.Join(" | ", Controller.Gui.Items.Where(i => i.Kind == EditorGui.Kind.Text).Select(i => i.Text)));
    }

    public EditorRun Tap(Vector2 at)
    {
        Backend.State.PointerPosition = at;
        Backend.State.PointerHeld = true;
        Frames();
        Backend.State.PointerHeld = false;
        // one more frame, so the panels show what the click did
        return Frames(2);
    }

    public EditorRun Click(string label) => Tap(Find(label));

    /// <summary>Clicks into the field to the right of a label, types the text and presses Enter.</summary>
    public EditorRun Type(string label, string text)
    {
        var at = Find(label);
        // The label gives only the row. The column is 200 pixels in from the left edge of the
        // right-hand panel, whose left edge is the screen width less RightWidth.
        Tap(new Vector2(Digtown.Engine.Render.Screen.Width - EditorController.RightWidth + 200, at.Y));
        // Twelve backspaces empty a field of up to twelve characters before the new text goes in.
        Press(Key.Backspace, 12);
        foreach (char c in text)
        {
            // Digits and letters are reached by counting from D0 and A, so 'c' becomes Key.A + 2.
            // This needs both key ranges to be contiguous; capitals have no case and throw.
            var key = c switch
            {
                >= '0' and <= '9' => Key.D0 + (c - '0'),
                >= 'a' and <= 'z' => Key.A + (c - 'a'),
                '-' => Key.Minus,
                '.' => Key.Period,
                ',' => Key.Comma,
                ' ' => Key.Space,
                _ => throw new ArgumentException($"no key types '{c}'"),
            };
            Press(key);
        }
        return Press(Key.Enter);
    }

    /// <summary>
    /// Each press is held for one frame and up for the next, so repeats arrive as separate presses
    /// and not as one long hold.
    /// </summary>
    public EditorRun Press(Key key, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            Backend.State.KeysHeld.Add(key);
            Frames();
            Backend.State.KeysHeld.Remove(key);
            Frames();
        }
        return this;
    }

    /// <summary>
    /// The modifier goes down first and comes up last, so it is held through both frames of the
    /// inner press.
    /// </summary>
    public EditorRun Chord(Key modifier, Key key)
    {
        Backend.State.KeysHeld.Add(modifier);
        Press(key);
        Backend.State.KeysHeld.Remove(modifier);
        return Frames();
    }

    public Vector2 Screen(Vector2 world) => Controller.ToScreen(world);

    /// <summary>A press at one stage point, moved in steps to another, released.</summary>
    public EditorRun DragWorld(Vector2 from, Vector2 to, int steps = 12)
    {
        Backend.State.PointerPosition = Screen(from);
        Backend.State.PointerHeld = true;
        Frames();
        // Starting at 1 and including steps makes the last move land exactly on the target: with
        // 12 steps the parts are 1/12 up to 12/12. Each point is converted anew, so it follows the
        // view as it is in that frame.
        for (int i = 1; i <= steps; i++)
        {
            Backend.State.PointerPosition = Screen(Vector2.Lerp(from, to, i / (float)steps));
            Frames();
        }
        Backend.State.PointerHeld = false;
        return Frames();
    }

    public EditorRun TapWorld(Vector2 at) => Tap(Screen(at));

    /// <summary>
    /// The host is shut down before its folder is deleted, so that files it holds open are let go
    /// first. A folder that still cannot be removed does not fail the test.
    /// </summary>
    public void Dispose()
    {
        if (GameHost.Current is { } host) host.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
