using System.Numerics;
using Digtown.Engine.Core;

namespace Digtown.Engine.UI;

/// <summary>
/// A vertical list that scrolls its <see cref="Content"/> (anchored to the top, as tall as its
/// rows) inside this element, which clips it. Dragging moves it with the finger, past the ends
/// with resistance; on release it coasts, slowing by <see cref="DecelerationRate"/> per second,
/// and springs back inside. The mouse wheel over the list (nothing in front of it) scrolls it by
/// <see cref="WheelStep"/> a notch. <see cref="ScrollPosition"/> is 0 at the top and grows
/// downwards.
/// </summary>
public sealed class ScrollList : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    float _velocity, _springSpeed;
    bool _dragging;

    public RectTransform? Content;
    public float DecelerationRate = 0.135f;
    public float Elasticity = 0.1f;
    /// <summary>Content units one wheel notch scrolls.</summary>
    public float WheelStep = 160f;
    public UIEvent<float> OnScroll { get; } = new();

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>How far the content can scroll.</summary>
    public float MaxScroll
    {
        get
        {
            var view = GetComponent<RectTransform>();
            if (view == null || Content == null) return 0;
            return MathF.Max(0, Content.Size.Y - view.Size.Y);
        }
    }

    public float ScrollPosition
    {
        get => Content?.AnchoredPosition.Y ?? 0;
        set
        {
            if (Content == null) return;
            Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, value);
            OnScroll.Invoke(value);
        }
    }

    public void ScrollTo(float position)
    {
        _velocity = 0;
        ScrollPosition = Math.Clamp(position, 0, MaxScroll);
    }

    float UnitsPerPixel => GetComponentInParent<Canvas>()?.RootCanvas.ScaleFactor is float s and > 0 ? 1f / s : 1f;

    public void OnBeginDrag(PointerEventData e)
    {
        _dragging = true;
        _velocity = 0;
    }

    public void OnDrag(PointerEventData e)
    {
        float dy = -e.Delta.Y * UnitsPerPixel;
        float pos = ScrollPosition;
        float over = pos < 0 ? -pos : pos > MaxScroll ? pos - MaxScroll : 0;
        if (over > 0 && MathF.Sign(dy) == MathF.Sign(pos < 0 ? -1 : 1)) dy *= 1f / (1f + over / 120f);
        ScrollPosition = pos + dy;
        if (Time.UnscaledDeltaTime > 0) _velocity = Lerp(_velocity, dy / Time.UnscaledDeltaTime, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    protected internal override void Awake()
    {
        if (GetComponent<RectMask>() == null) SceneObject.AddComponent<RectMask>();
    }

    protected internal override void Update()
    {
        float wheel = Input.Input.Wheel;
        if (wheel == 0 || _dragging || Content == null) return;
        var hit = EventSystem.Instance.Raycast(Input.Input.PointerPosition);
        if (hit == null || !hit.Transform.IsChildOf(Transform)) return;
        _velocity = 0;
        ScrollPosition = Math.Clamp(ScrollPosition - wheel * WheelStep, 0, MaxScroll);
    }

    protected internal override void LateUpdate()
    {
        if (_dragging || Content == null) return;
        float dt = Time.UnscaledDeltaTime, pos = ScrollPosition, max = MaxScroll;
        if (pos < 0 || pos > max)
        {
            float target = pos < 0 ? 0 : max;
            float next = SmoothDamp(pos, target, ref _springSpeed, Elasticity, dt);
            _velocity = 0;
            ScrollPosition = MathF.Abs(next - target) < 0.5f ? target : next;
        }
        else if (_velocity != 0)
        {
            _velocity *= MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(_velocity) < 1f) _velocity = 0;
            ScrollPosition = pos + _velocity * dt;
        }
    }

    static float SmoothDamp(float current, float target, ref float speed, float time, float dt)
    {
        float omega = 2f / MathF.Max(1e-4f, time), x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}

public enum LayoutAxis { Horizontal, Vertical }

/// <summary>
/// Lines up the active children of its element in a row or a column (rows of a list, icons on
/// a bar) with spacing and padding, each child keeping its own size along the axis; children
/// can be stretched across. With <see cref="FitContent"/> the element grows to hold them.
/// </summary>
public sealed class LayoutGroup : Component
{
    public LayoutAxis Axis = LayoutAxis.Vertical;
    public float Spacing = 16f;
    /// <summary>Left, bottom, right, top.</summary>
    public Vector4 Padding;
    public bool StretchChildren = true;
    public bool FitContent = true;

    /// <summary>Lays the children out again now (the canvas also does it every frame).</summary>
    public void Rebuild()
    {
        Arrange();
        GetComponent<RectTransform>()?.ApplyTree();
    }

    internal void Arrange()
    {
        var self = GetComponent<RectTransform>();
        if (self == null) return;
        float at = Axis == LayoutAxis.Vertical ? Padding.W : Padding.X;
        int placed = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].SceneObject;
            if (!o.ActiveSelf || o.IsDestroyed || o.GetComponent<RectTransform>() is not { } rt) continue;
            if (placed++ > 0) at += Spacing;
            var size = rt.SizeDelta;
            if (Axis == LayoutAxis.Vertical)
            {
                if (StretchChildren)
                    rt.SetSilently(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2((Padding.X - Padding.Z) / 2f, -at), new Vector2(-(Padding.X + Padding.Z), size.Y));
                else
                    rt.SetSilently(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -at), size);
                at += size.Y;
            }
            else
            {
                if (StretchChildren)
                    rt.SetSilently(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(at, (Padding.Y - Padding.W) / 2f), new Vector2(size.X, -(Padding.Y + Padding.W)));
                else
                    rt.SetSilently(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(at, 0), size);
                at += size.X;
            }
        }
        at += Axis == LayoutAxis.Vertical ? Padding.Y : Padding.Z;
        if (!FitContent) return;
        var sd = self.SizeDelta;
        if (Axis == LayoutAxis.Vertical && self.AnchorMin.Y == self.AnchorMax.Y && sd.Y != at) self.SetSilently(self.AnchorMin, self.AnchorMax, self.Pivot, self.AnchoredPosition, new Vector2(sd.X, at));
        if (Axis == LayoutAxis.Horizontal && self.AnchorMin.X == self.AnchorMax.X && sd.X != at) self.SetSilently(self.AnchorMin, self.AnchorMax, self.Pivot, self.AnchoredPosition, new Vector2(at, sd.Y));
    }
}
