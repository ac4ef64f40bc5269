using System.Numerics;
using System.Runtime.InteropServices;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.Render;

namespace Digtown.Engine.UI;

/// <summary>Vertices and triangles a graphic builds for itself (canvas units, local to its element).</summary>
public sealed class UIMesh
{
    readonly List<Vector2> _positions = new();
    readonly List<Color> _colors = new();
    readonly List<int> _indices = new();

    public int VertexCount => _positions.Count;
    public ReadOnlySpan<Vector2> Positions => CollectionsMarshal.AsSpan(_positions);
    public ReadOnlySpan<Color> Colors => CollectionsMarshal.AsSpan(_colors);
    public ReadOnlySpan<int> Indices => CollectionsMarshal.AsSpan(_indices);

    public void Clear()
    {
        _positions.Clear();
        _colors.Clear();
        _indices.Clear();
    }

    public int AddVertex(Vector2 position, Color color)
    {
        _positions.Add(position);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    public void AddRect(Rect r, Color color)
    {
        int a = AddVertex(r.Min, color), b = AddVertex(new Vector2(r.X, r.YMax), color);
        int c = AddVertex(r.Max, color), d = AddVertex(new Vector2(r.XMax, r.Y), color);
        AddTriangle(a, b, c);
        AddTriangle(c, d, a);
    }
}

/// <summary>
/// Something a canvas draws in a UI element's rectangle and that can take the pointer. The
/// default draws <see cref="PopulateMesh"/>'s geometry, a plain rectangle in <see cref="Color"/>;
/// a custom graphic overrides PopulateMesh (rebuilt after <see cref="SetVerticesDirty"/> or a
/// size change) and may narrow where it takes the pointer with
/// <see cref="IsRaycastLocationValid"/> (a hole that lets touches through, for instance).
/// </summary>
public class Graphic : Component, IColorTarget
{
    // The geometry cache belongs to this instance; a copy builds its own.
    [NotCloned] readonly UIMesh _mesh = new();
    [NotCloned] bool _meshDirty = true;
    [NotCloned] Rect _meshRect;
    [NotCloned] Color _meshColor;

    public Color Color = Color.White;
    Color IColorTarget.Color { get => Color; set => Color = value; }
    /// <summary>The state tint a control puts on its graphic (pressed, disabled), over <see cref="Color"/>, which it leaves alone.</summary>
    public Color Tint = Color.White;
    /// <summary>What is drawn: <see cref="Color"/> under <see cref="Tint"/>.</summary>
    public Color DrawnColor => Tint == Color.White ? Color : Color * Tint;
    /// <summary>Takes the pointer (and so blocks what is below it).</summary>
    public bool RaycastTarget = true;
    /// <summary>
    /// A modal mask: where it takes the pointer, nothing else on screen may, not even what the
    /// engine draws over the UI (the advert banner asks <see cref="EventSystem.ModalAt"/>).
    /// </summary>
    public bool Modal;
    /// <summary>Shared colour properties; texts and images draw a drop shadow in its "_ShadowColor".</summary>
    public Material? Material;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The canvas this graphic belongs to.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    public float Alpha
    {
        get => Color.A / 255f;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Asks for the geometry to be rebuilt before the next draw.</summary>
    public void SetVerticesDirty() => _meshDirty = true;

    protected virtual void PopulateMesh(UIMesh mesh) => mesh.AddRect(RectTransform.Rect, DrawnColor);

    /// <summary>Whether a window point inside the rectangle really hits this graphic.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screen, Camera camera) => true;

    internal bool Hit(Vector2 screen, Camera camera) =>
        RectTransform.ContainsScreenPoint(screen, camera) && IsRaycastLocationValid(screen, camera);

    internal void DrawGraphic(float alpha) => OnDraw(alpha);

    /// <summary>Draws with <see cref="Draw"/> in local canvas units; <paramref name="alpha"/> comes from canvas groups.</summary>
    protected virtual void OnDraw(float alpha)
    {
        var rect = RectTransform.Rect;
        if (_meshDirty || rect != _meshRect || DrawnColor != _meshColor)
        {
            _mesh.Clear();
            PopulateMesh(_mesh);
            _meshRect = rect;
            _meshColor = DrawnColor;
            _meshDirty = false;
        }
        Draw.Geometry(_mesh.Positions, _mesh.Colors, _mesh.Indices, alpha);
    }

    protected static Color Faded(Color c, float alpha) => alpha >= 1f ? c : c with { A = (byte)(c.A * alpha) };
}

/// <summary>A full-screen catcher: stretch it over its parent and everything below it gets no pointer input.</summary>
public sealed class Blocker : Graphic
{
    public Blocker() => Color = Color.Clear;

    protected override void OnDraw(float alpha)
    {
        if (Color.A > 0) base.OnDraw(alpha);
    }
}
