using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Render;

namespace Digtown.Engine.UI;

/// <summary>
/// Routes the primary pointer to the UI, before the frame's updates.
///
/// Picking: canvases are tried front to back (the reverse of their drawing order); inside a
/// canvas the tree is walked backwards, so the first graphic hit is the front-most one. Only
/// live graphics that take the pointer count, inside every clipping mask above them, and a
/// graphic may refuse a point (<see cref="Graphic.IsRaycastLocationValid"/>). Whatever is hit
/// stops the search: a full-screen blocker stops everything below it.
///
/// Delivery: each event goes to the nearest live handler of its kind on the hit object or its
/// parents; controls that are not interactable are passed over. Down goes out at once; once
/// the pointer has moved <see cref="DragThreshold"/> pixels with a drag handler found, begin
/// drag and then drag every frame it moves; on release up, end drag, and click when released
/// over the same click handler (a drag handled elsewhere, a scroll list, cancels the click).
/// A press under a <see cref="DragThrough"/> that moves the threshold with no drag handler
/// found leaves the UI: its handlers get their up and no click, and the world below may take
/// the stroke from <see cref="PressPosition"/> on (<see cref="PressPassedThrough"/>).
/// </summary>
public sealed class EventSystem : IEngineSystem
{
    readonly List<Canvas> _canvases = new();
    readonly List<Canvas> _front = new();
    readonly PointerEventData _data = new();
    bool _unsorted, _pressActive, _dragging, _throughAllowed;
    Component? _down, _up, _click, _drag;
    Vector2 _last;

    static readonly Comparison<Canvas> FrontFirst = static (a, b) =>
    {
        int c = b.Order.CompareTo(a.Order);
        return c != 0 ? c : b.Sequence.CompareTo(a.Sequence);
    };


    public static EventSystem Instance => EngineSystems.Get<EventSystem>();

    /// <summary>Answers the input's "is the pointer over the UI" for everyone (gestures, the finger cutter).</summary>
    public EventSystem() => HookInput();

    static void HookInput() => Input.Input.UIHitTest = static p => Instance.Raycast(p) != null;

    public int Order => -100;
    /// <summary>Pixels the pointer must move before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;
    /// <summary>The current press started on a <see cref="DragThrough"/> control and has since been handed to the world.</summary>
    public bool PressPassedThrough { get; private set; }
    /// <summary>Where the current (or last) press went down, window pixels.</summary>
    public Vector2 PressPosition => _data.PressPosition;
    /// <summary>Off: the UI receives no pointer events.</summary>
    public bool Enabled { get; set; } = true;

    internal void Add(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        _unsorted = true;
    }

    internal void Remove(Canvas c)
    {
        _canvases.Remove(c);
        _unsorted = true;
    }

    internal void MarkUnsorted() => _unsorted = true;

    /// <summary>The live canvases that draw on their own, front-most first.</summary>
    public IReadOnlyList<Canvas> CanvasesFrontToBack()
    {
        if (_unsorted)
        {
            _front.Clear();
            foreach (var c in _canvases) _front.Add(c);
            _front.Sort(FrontFirst);
            _unsorted = false;
        }
        return _front;
    }

    /// <summary>The front-most graphic under a window point that takes the pointer, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        var list = CanvasesFrontToBack();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled || !c.IsSortingRoot) continue;
            var hit = c.Raycast(screen);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// The live <see cref="Graphic.Modal"/> graphic that takes a press at a window point, or null.
    /// What is drawn over the UI and reads presses itself (the advert banner) asks first, so a
    /// modal mask leaves nothing to touch but its opening.
    /// </summary>
    public Graphic? ModalAt(Vector2 screen)
    {
        var list = CanvasesFrontToBack();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled || !c.IsSortingRoot) continue;
            var hit = c.Raycast(screen, modalOnly: true);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>The primary pointer is over a UI graphic that takes the pointer.</summary>
    public bool IsPointerOverUI() => Raycast(Input.Input.PointerPosition) != null;

    /// <summary>Lays out every root canvas (the frame loop does it before input and at the end of each frame).</summary>
    public void LayoutAll()
    {
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].IsActiveAndEnabled && _canvases[i].IsRoot) _canvases[i].Layout();
    }

    public void AfterFixedSteps()
    {
        LayoutAll();
        if (Enabled) Process();
    }

    public void EndOfFrame() => LayoutAll();

    public void Reset()
    {
        _canvases.Clear();
        _front.Clear();
        _unsorted = false;
        Enabled = true;
        DragThreshold = 10f;
        Release();
        PressPassedThrough = false;
        HookInput();
    }

    void Release()
    {
        _pressActive = _dragging = _throughAllowed = false;
        _down = _up = _click = _drag = null;
    }

    void Process()
    {
        var pos = Input.Input.PointerPosition;
        if (Input.Input.PointerDown)
        {
            Release();
            PressPassedThrough = false;
            var hit = Raycast(pos);
            _data.Position = _data.PressPosition = _last = pos;
            _data.Delta = Vector2.Zero;
            _data.Dragging = false;
            _data.PressedObject = hit?.SceneObject;
            _data.Camera = hit?.Canvas?.Camera;
            _pressActive = true;
            if (hit == null) return;
            var o = hit.SceneObject;
            _down = Find<IPointerDownHandler>(o);
            _up = Find<IPointerUpHandler>(o);
            _click = Find<IPointerClickHandler>(o);
            _drag = Find<IDragHandler>(o);
            _throughAllowed = Find<DragThrough>(o) != null;
            if (Live(_down)) ((IPointerDownHandler)_down!).OnPointerDown(_data);
            return;
        }
        if (!_pressActive) return;
        _data.Delta = pos - _last;
        _data.Position = pos;
        _last = pos;
        if (Input.Input.PointerHeld)
        {
            if (!_dragging && _throughAllowed && !Live(_drag) && Vector2.Distance(pos, _data.PressPosition) >= DragThreshold)
            {
                if (Live(_up)) ((IPointerUpHandler)_up!).OnPointerUp(_data);
                Release();
                PressPassedThrough = true;
                return;
            }
            if (!_dragging && Live(_drag) && Vector2.Distance(pos, _data.PressPosition) >= DragThreshold)
            {
                _dragging = true;
                _data.Dragging = true;
                if (_click != null && _click.SceneObject != _drag!.SceneObject) _click = null;
                if (_drag is IBeginDragHandler begin) begin.OnBeginDrag(_data);
            }
            if (_dragging && Live(_drag) && _data.Delta != Vector2.Zero) ((IDragHandler)_drag!).OnDrag(_data);
            return;
        }
        if (Input.Input.PointerUp)
        {
            if (Live(_up)) ((IPointerUpHandler)_up!).OnPointerUp(_data);
            if (_dragging && _drag is IEndDragHandler end && Live(_drag)) end.OnEndDrag(_data);
            if (Live(_click))
            {
                var now = Raycast(pos);
                if (now != null && Find<IPointerClickHandler>(now.SceneObject) == _click) ((IPointerClickHandler)_click!).OnPointerClick(_data);
            }
        }
        Release();
    }

    static bool Live(Component? c) => c != null && c.IsActiveAndEnabled && (c is not Selectable s || s.IsInteractable());

    /// <summary>The nearest live handler of a kind on an object or its parents (passing over controls that are off).</summary>
    static Component? Find<T>(SceneObject from) where T : class
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.AllComponents;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is not T || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                if (c is Selectable s && !s.IsInteractable()) continue;
                return c;
            }
        }
        return null;
    }
}
