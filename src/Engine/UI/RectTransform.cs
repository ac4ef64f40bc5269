using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;

namespace Digtown.Engine.UI;

/// <summary>
/// A UI element's rectangle inside its parent's: anchors (normalised corners in the parent,
/// min and max), a pivot, an anchored position (pivot from the anchor reference point) and a
/// size delta (size beyond the anchors' span). Units are canvas units (reference pixels of
/// the 1080x1920 layout), y up. The element's <see cref="Transform"/> local position follows
/// from these, so scale and rotation tweens on the transform work as usual; setting any value
/// relays this element and everything below it at once, and the canvas relays every frame.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f), _anchored, _sizeDelta = new(100, 100);

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; ApplyTree(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; ApplyTree(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; ApplyTree(); } }
    public Vector2 AnchoredPosition { get => _anchored; set { _anchored = value; ApplyTree(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; ApplyTree(); } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchored - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            _sizeDelta = max - value;
            _anchored = value + _sizeDelta * _pivot;
            ApplyTree();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchored + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            _sizeDelta = value - min;
            _anchored = min + _sizeDelta * _pivot;
            ApplyTree();
        }
    }

    /// <summary>Sets anchors, pivot, position and size in one go (one relayout).</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin; _anchorMax = anchorMax; _pivot = pivot; _anchored = anchoredPosition; _sizeDelta = sizeDelta;
        ApplyTree();
        return this;
    }

    /// <summary>Sets the values without relaying (a layout group relays right after).</summary>
    internal void SetSilently(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin; _anchorMax = anchorMax; _pivot = pivot; _anchored = anchoredPosition; _sizeDelta = sizeDelta;
    }

    /// <summary>Fills the parent, inset by the given margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2((left - right) / 2f, (bottom - top) / 2f), new Vector2(-(left + right), -(bottom + top)));

    /// <summary>Anchored at one normalised point of the parent with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        Set(anchor, anchor, pivot ?? anchor, position, size);

    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            if (SceneObject.GetComponent<Canvas>() is { IsRoot: true } root) return root.CanvasSize;
            var parent = ParentRect;
            var parentSize = parent?.Size ?? Vector2.Zero;
            return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>Moves this element to where its values put it inside its parent.</summary>
    internal void Apply()
    {
        var parent = ParentRect;
        if (parent == null || SceneObject.GetComponent<Canvas>() is { IsRoot: true }) return;
        var pr = parent.Rect;
        var anchorRef = pr.Min + pr.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        var p = anchorRef + _anchored;
        var lp = Transform.LocalPosition;
        if (lp.X != p.X || lp.Y != p.Y) Transform.LocalPosition = new Vector3(p, lp.Z);
    }

    internal void ApplyTree()
    {
        GetComponent<LayoutGroup>()?.Arrange();
        Apply();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.IsDestroyed) continue;
            child.GetComponent<RectTransform>()?.ApplyTree();
        }
    }

    /// <summary>Moves the element's pivot to a point in its parent's space, by its anchored position (layout keeps it there).</summary>
    public void MoveToLocal(Vector2 local)
    {
        var parent = ParentRect;
        if (parent == null) return;
        var pr = parent.Rect;
        AnchoredPosition = local - (pr.Min + pr.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot));
    }

    /// <summary>Moves the element's pivot over a world point (on its parent's plane).</summary>
    public void MoveTo(Vector3 world)
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        var local = parent.InverseTransformPoint(world);
        MoveToLocal(new Vector2(local.X, local.Y));
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = Transform.TransformPoint(new Vector3(r.XMin, r.YMin, 0));
        corners[1] = Transform.TransformPoint(new Vector3(r.XMin, r.YMax, 0));
        corners[2] = Transform.TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = Transform.TransformPoint(new Vector3(r.XMax, r.YMin, 0));
    }

    /// <summary>The bounding rectangle of this element on screen (window pixels, y down), through a camera.</summary>
    public Rect ScreenRect(Camera camera)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var w in c)
        {
            var s = camera.WorldToScreen(w);
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return Render.Rect.FromMinMax(min, max);
    }

    /// <summary>A window point in this element's local units (on its plane), through a camera.</summary>
    public Vector2 ScreenToLocal(Vector2 screen, Camera camera)
    {
        var ray = camera.ScreenPointToRay(screen);
        var origin = Transform.InverseTransformPoint(ray.Origin);
        var dir = Transform.InverseTransformPoint(ray.Origin + ray.Direction) - origin;
        if (MathF.Abs(dir.Z) > 1e-6f) origin -= dir * (origin.Z / dir.Z);
        return new Vector2(origin.X, origin.Y);
    }

    public bool ContainsScreenPoint(Vector2 screen, Camera camera) => Rect.Contains(ScreenToLocal(screen, camera));

    protected internal override void Awake() => ApplyTree();
}
