using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;

namespace Digtown.Engine.UI;

/// <summary>
/// The root of a UI tree, drawn by a UI camera. A root canvas scales the 1080x1920 portrait
/// reference layout to its camera's part of the play area (blending the width and height
/// ratios by <see cref="MatchWidthOrHeight"/> in log space), sits <see cref="PlaneDistance"/>
/// in front of the camera and keeps the camera's orthographic size equal to half its height,
/// so one canvas unit is one reference pixel. A nested canvas with
/// <see cref="OverrideSorting"/> draws and receives pointer input at its own
/// <see cref="SortingOrder"/> (the panel layers); without it, it is part of its parent.
///
/// Drawing walks the tree depth first: parents under children, siblings in order. Pointer
/// picking walks the same order backwards (see <see cref="EventSystem"/>).
/// </summary>
public sealed class Canvas : Renderer
{
    int _sortingOrder;
    bool _override;

    public Camera? RenderCamera;
    public Vector2 ReferenceResolution = new(1080, 1920);
    /// <summary>0 scales by width, 1 by height, in between blends them.</summary>
    public float MatchWidthOrHeight = 0.5f;
    public float PlaneDistance = 100f;

    public int SortingOrder
    {
        get => _sortingOrder;
        set { _sortingOrder = value; Order = value; EventSystem.Instance.MarkUnsorted(); }
    }

    public bool OverrideSorting
    {
        get => _override;
        set { _override = value; EventSystem.Instance.MarkUnsorted(); }
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The nearest canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c) return c;
            return null;
        }
    }

    public bool IsRoot => ParentCanvas == null;
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>Draws and picks on its own (a root, or a nested canvas overriding the sorting).</summary>
    internal bool IsSortingRoot => IsRoot || _override;

    /// <summary>The camera that draws this canvas (the root's).</summary>
    public Camera? Camera => RootCanvas.RenderCamera;

    /// <summary>Size of a root canvas in canvas units.</summary>
    public Vector2 CanvasSize { get; private set; } = new(1080, 1920);

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 0.5f;

    /// <summary>The scale a canvas of this reference gets on a screen area of this size.</summary>
    public static float ScaleFor(Vector2 area, Vector2 reference, float match)
    {
        float lw = MathF.Log2(area.X / reference.X), lh = MathF.Log2(area.Y / reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(match, 0f, 1f));
    }

    /// <summary>Fits a root canvas to its camera's area and relays its tree; nested canvases relay their tree.</summary>
    public void Layout()
    {
        if (!IsRoot)
        {
            RectTransform.ApplyTree();
            return;
        }
        var cam = RenderCamera ??= FindUICamera();
        var area = cam != null ? cam.PixelRect : Screen.PlayArea;
        ScaleFactor = ScaleFor(area.Size, ReferenceResolution, MatchWidthOrHeight);
        CanvasSize = area.Size / ScaleFactor;
        if (cam != null)
        {
            cam.OrthographicSize = CanvasSize.Y / 2f;
            var ct = cam.Transform;
            var target = ct.Position + cam.Forward * PlaneDistance;
            if (Transform.Position != target) Transform.Position = target;
            if (Transform.Rotation != ct.Rotation) Transform.Rotation = ct.Rotation;
        }
        if (Transform.LocalScale != Vector3.One) Transform.LocalScale = Vector3.One;
        RectTransform.ApplyTree();
    }

    /// <summary>A root canvas given no camera uses the first live camera that draws the UI layer.</summary>
    static Camera? FindUICamera()
    {
        var cams = RenderSystem.Instance.Cameras;
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].IsActiveAndEnabled && (cams[i].CullingMask & (1 << Layers.UI)) != 0 && !cams[i].IsMain) return cams[i];
        return null;
    }

    protected internal override void Awake()
    {
        SceneObject.Layer = Layers.UI;
        SortingLayer = SortingLayers.UI;
        if (GetComponent<RectTransform>() == null) SceneObject.AddComponent<RectTransform>();
    }

    protected override void OnRendererEnable() => EventSystem.Instance.Add(this);
    protected override void OnRendererDisable() => EventSystem.Instance.Remove(this);

    protected internal override void Render(Camera camera)
    {
        if (!IsSortingRoot || camera != Camera) return;
        Layout();
        DrawNode(SceneObject, 1f);
    }

    void DrawNode(SceneObject o, float alpha)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (o != SceneObject && o.GetComponent<Canvas>() is { OverrideSorting: true, IsActiveAndEnabled: true }) return;
        if (o.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
        {
            alpha *= group.Alpha;
            if (alpha <= 0.002f) return;
        }
        if (o.GetComponent<Graphic>() is { IsActiveAndEnabled: true } g)
        {
            Draw.Transform = g.Transform.LocalToWorld;
            g.DrawGraphic(alpha);
        }
        bool clip = false;
        if (o.GetComponent<RectMask>() is { IsActiveAndEnabled: true } && Camera is { } cam && o.GetComponent<RectTransform>() is { } rt)
        {
            Draw.PushClip(rt.ScreenRect(cam));
            clip = true;
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i].SceneObject, alpha);
        if (clip) Draw.PopClip();
    }

    /// <summary>
    /// The front-most graphic of this canvas under a window point that takes pointer input; with
    /// <paramref name="modalOnly"/>, the front-most such <see cref="Graphic.Modal"/> graphic,
    /// whatever lies in front of it.
    /// </summary>
    internal Graphic? Raycast(Vector2 screen, bool modalOnly = false)
    {
        var cam = Camera;
        if (cam == null || !cam.IsActiveAndEnabled || !cam.PixelRect.Contains(screen)) return null;
        return RaycastNode(SceneObject, screen, cam, modalOnly);
    }

    Graphic? RaycastNode(SceneObject o, Vector2 screen, Camera cam, bool modalOnly)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if (o != SceneObject && o.GetComponent<Canvas>() is { OverrideSorting: true, IsActiveAndEnabled: true }) return null;
        if (o.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, BlocksRaycasts: false }) return null;
        if (o.GetComponent<RectMask>() is { IsActiveAndEnabled: true } && o.GetComponent<RectTransform>() is { } rt && !rt.ContainsScreenPoint(screen, cam))
            return null;
        var children = o.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastNode(children[i].SceneObject, screen, cam, modalOnly);
            if (hit != null) return hit;
        }
        if (o.GetComponent<Graphic>() is { IsActiveAndEnabled: true, RaycastTarget: true } g && (g.Modal || !modalOnly) && g.Hit(screen, cam)) return g;
        return null;
    }
}

/// <summary>Fades a subtree and can make it ignore the pointer or stop its controls.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
}

/// <summary>Clips drawing and pointer picking of everything below it to its rectangle.</summary>
public sealed class RectMask : Component;
