/*
 * Keeps the registries of renderers and cameras and turns them into one frame of raylib calls.
 * Joining, leaving or re-sorting only raises a dirty flag, and Draw fetches both lists through the
 * accessors that sort them when needed. Raylib batches vertices, so they are flushed before the
 * viewport, scissor or depth state changes. EndOfFrame works out the overlay's toggle and frame
 * rate, which Draw then prints.
 */
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Input;
using Raylib_cs;

namespace Digtown.Engine.Render;

/// <summary>
/// Draws a frame: letterbox bars, then every live camera in depth order into its part of the
/// 9:16 play area, each drawing the live renderers on its culling mask in sorting order, then
/// the frame-counter overlay (F3). The renderer list is kept sorted lazily: it is re-sorted
/// only in frames after a renderer joined, left or changed its sorting, so a steady frame
/// neither sorts nor allocates. Nothing here touches the GPU unless the window backend draws.
/// </summary>
public sealed class RenderSystem : IEngineSystem
{
    /// <summary>
    /// While listed, a renderer's Index is its slot here, which lets Remove find it without a
    /// search; leaving sets it to -1.
    /// </summary>
    readonly List<Renderer> _renderers = new();
    readonly List<Camera> _cameras = new();
    readonly List<Camera> _sortedCameras = new();
    /// <summary>
    /// Reused so the overlay builds no string; its longest line is 22 fixed characters plus three
    /// ints of up to 11, 55 in all.
    /// </summary>
    readonly char[] _statsText = new char[96];
    long _sequence;
    bool _unsorted, _camerasUnsorted;
    float _fpsTime, _fps;
    int _fpsFrames;

    /// <summary>
    /// List.Sort is not stable, so the sequence number settles ties and keeps equal renderers from
    /// swapping places. Layer outranks order: layer 0, order 5 draws before layer 1, order 0.
    /// </summary>
    static readonly Comparison<Renderer> ByDrawOrder = static (a, b) =>
    {
        int c = a.SortingLayer.CompareTo(b.SortingLayer);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };
    static readonly Comparison<Camera> ByDepth = static (a, b) => a.Depth.CompareTo(b.Depth);

    /// <summary>Bumped each time a window (and so a GL context) opens; older GPU handles are stale.</summary>
    internal static int GpuGeneration;
    internal static bool GpuAvailable;

    public static RenderSystem Instance => EngineSystems.Get<RenderSystem>();

    public int Order => 100;
    /// <summary>The frame counter overlay, toggled by F3.</summary>
    public bool ShowStats { get; set; }
    public Color LetterboxColor { get; set; } = Color.FromHex("#1E2A38");
    public IReadOnlyList<Camera> Cameras => _cameras;
    public int RendererCount => _renderers.Count;
    /// <summary>Renderers drawn in the last frame, over all cameras.</summary>
    public int DrawnLastFrame { get; private set; }

    internal void Add(Renderer r)
    {
        if (r.Index >= 0) return;
        // The number is given once and kept after removal, so a renderer that rejoins returns to
        // its old place among ties; zero means not yet numbered.
        if (r.Sequence == 0) r.Sequence = ++_sequence;
        r.Index = _renderers.Count;
        _renderers.Add(r);
        _unsorted = true;
    }

    internal void Remove(Renderer r)
    {
        int i = r.Index;
        if (i < 0 || i >= _renderers.Count || _renderers[i] != r) return;
        int last = _renderers.Count - 1;
        // The last entry fills the gap, so nothing else shifts: removing slot 1 of 5 moves slot 4
        // there. If the removed renderer is itself last, the next line rewrites its own Index, so
        // the -1 must come afterwards.
        _renderers[i] = _renderers[last];
        _renderers[i].Index = i;
        _renderers.RemoveAt(last);
        r.Index = -1;
        _unsorted = true;
    }

    internal void MarkUnsorted() => _unsorted = true;

    internal void AddCamera(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
        _camerasUnsorted = true;
    }

    internal void RemoveCamera(Camera c)
    {
        _cameras.Remove(c);
        _camerasUnsorted = true;
    }

    internal IReadOnlyList<Camera> SortedCameras()
    {
        if (_camerasUnsorted)
        {
            _sortedCameras.Clear();
            _sortedCameras.AddRange(_cameras);
            _sortedCameras.Sort(ByDepth);
            _camerasUnsorted = false;
        }
        return _sortedCameras;
    }

    /// <summary>The live renderers in drawing order.</summary>
    public IReadOnlyList<Renderer> SortedRenderers()
    {
        if (_unsorted)
        {
            _renderers.Sort(ByDrawOrder);
            // Sorting moved the entries, so their slots are renumbered; with a stale Index, Remove
            // would fail its check and leave the renderer listed.
            for (int i = 0; i < _renderers.Count; i++) _renderers[i].Index = i;
            _unsorted = false;
        }
        return _renderers;
    }

    public void EndOfFrame()
    {
        if (Time.FrameCount == 1 && GameHost.Current?.Options.Extra.ContainsKey("--stats") == true) ShowStats = true;
        if (Input.Input.GetKeyDown(Key.F3)) ShowStats = !ShowStats;
        _fpsFrames++;
        _fpsTime += Time.UnscaledDeltaTime;
        // The rate is averaged over at least half a second to stay readable: 30 frames in 0.5 s
        // show as 60.
        if (_fpsTime >= 0.5f)
        {
            _fps = _fpsFrames / _fpsTime;
            _fpsFrames = 0;
            _fpsTime = 0;
        }
    }

    public void Reset()
    {
        // Renderers that outlive the reset need -1, or Add would take them for listed and return
        // early.
        foreach (var r in _renderers) r.Index = -1;
        _renderers.Clear();
        _cameras.Clear();
        _sortedCameras.Clear();
        _unsorted = _camerasUnsorted = false;
        ShowStats = false;
        _fps = _fpsTime = 0;
        _fpsFrames = 0;
        ArtKit.Register();
    }

    public void Draw(IBackend backend)
    {
        int sw = backend.ScreenWidth, sh = backend.ScreenHeight;
        if (sw <= 0 || sh <= 0) return;
        var area = Screen.PlayAreaOf(sw, sh);
        Raylib.ClearBackground(ToRl(LetterboxColor));
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.DisableBackfaceCulling();

        var renderers = SortedRenderers();
        var cameras = SortedCameras();
        int drawn = 0;
        for (int c = 0; c < cameras.Count; c++)
        {
            var cam = cameras[c];
            if (!cam.IsActiveAndEnabled) continue;
            var px = cam.PixelRect;
            int x = (int)MathF.Round(px.X), y = (int)MathF.Round(px.Y);
            int w = (int)MathF.Round(px.Width), h = (int)MathF.Round(px.Height);
            if (w <= 0 || h <= 0) continue;
            // GL counts y from the bottom: in a window 1000 high, a view at y 100 and 600 high
            // starts at 300.
            Begin(x, sh - y - h, w, h);
            // Without a background nothing is cleared, so the camera draws over the earlier ones
            // and keeps their depth values.
            if (cam.BackgroundTop is Color top)
            {
                // Clears colour and depth inside the scissor box, then paints the gradient.
                Rlgl.ClearScreenBuffers();
                Render.Draw.BeginScreenPass(w, h);
                Render.Draw.GradientRect(new Rect(0, 0, w, h), top, cam.BackgroundBottom ?? top);
                Rlgl.DrawRenderBatchActive();
            }
            Render.Draw.BeginCameraPass(cam);
            int mask = cam.CullingMask;
            bool depth = false;
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if ((mask & (1 << (r.SceneObject.Layer & 31))) == 0 || !r.IsActiveAndEnabled) continue;
                if (r.UsesDepth != depth)
                {
                    // Batched vertices take the depth state in force when they are flushed, so
                    // those already queued go out before the switch.
                    Rlgl.DrawRenderBatchActive();
                    depth = r.UsesDepth;
                    if (depth) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
                }
                Render.Draw.Transform = Matrix4x4.Identity;
                // A renderer that throws is logged and the frame goes on; it still counts as
                // drawn.
                try { r.Render(cam); }
                catch (Exception e) { EngineLog.Exception(e); }
                drawn++;
            }
            Rlgl.DrawRenderBatchActive();
            // The next camera starts by assuming that depth testing is off.
            if (depth) Rlgl.DisableDepthTest();
            End();
        }
        // Set before the overlay, which prints this frame's count; a renderer seen by two cameras
        // counts twice.
        DrawnLastFrame = drawn;

        if (ShowStats)
        {
            Begin((int)area.X, sh - (int)area.Y - (int)area.Height, (int)area.Width, (int)area.Height);
            DrawStats((int)area.Width, (int)area.Height);
            Rlgl.DrawRenderBatchActive();
            End();
        }
        Render.Draw.EndPass();
        Rlgl.Viewport(0, 0, sw, sh);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Opens a clipped view. The flush comes first so that vertices queued earlier land in their
    /// own viewport; End must follow to lift the clipping.
    /// </summary>
    static void Begin(int x, int glY, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, glY, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, glY, w, h);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    void DrawStats(int w, int h)
    {
        Span<char> s = _statsText;
        int n = 0;
        Append(s, ref n, (int)MathF.Round(_fps)); Append(s, ref n, " fps   frame ");
        Append(s, ref n, Time.FrameCount); Append(s, ref n, "   drawn ");
        Append(s, ref n, DrawnLastFrame);
        // Text scales with the play area but stops at 10: a width of 1080 gives about 23.5, a
        // width of 400 gives 10.
        float size = Math.Max(10f, w / 46f);
        var font = Font.Regular;
        var measured = font.Measure(s[..n], size);
        Render.Draw.BeginScreenPass(w, h);
        // A thin strip in the top left corner, above the top row of counters and buttons.
        var box = new Rect(h * 0.003f, h * 0.002f, measured.X + size, size * 1.4f);
        Render.Draw.RoundedRect(box, size * 0.4f, new Color(0, 0, 0, 150));
        Render.Draw.Text(font, s[..n], new Vector2(box.X + size / 2, box.Y + size * 0.2f), size, Color.White);
    }

    static void Append(Span<char> s, ref int n, int value)
    {
        value.TryFormat(s[n..], out int written);
        n += written;
    }

    static void Append(Span<char> s, ref int n, string text)
    {
        text.AsSpan().CopyTo(s[n..]);
        n += text.Length;
    }

    internal static Raylib_cs.Color ToRl(Color c) => new(c.R, c.G, c.B, c.A);
}
