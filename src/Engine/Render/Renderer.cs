using Digtown.Engine.Core;

namespace Digtown.Engine.Render;

/// <summary>Sorting layers: renderers draw in ascending layer, then ascending order within it.</summary>
public static class SortingLayers
{
    public const int Background = -1000;
    public const int Default = 0;
    public const int Ground = 100;
    public const int Props = 200;
    public const int Balls = 300;
    public const int Effects = 400;
    public const int Foreground = 500;
    public const int UI = 1000;
}

/// <summary>Object layers with an engine meaning (the game adds its own: 10 ground, 12 and 14 balls).</summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;

    static readonly string?[] Names = new string?[32];

    static Layers()
    {
        Names[Default] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[UI] = "UI";
    }

    /// <summary>Gives a layer a name (the game names its own: "Ground", "Ball", ...).</summary>
    public static void SetName(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");
        Names[layer] = name;
    }

    /// <summary>The layer with a name, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    public static string LayerToName(int layer) => (uint)layer <= 31 ? Names[layer] ?? "" : "";

    public static int Mask(params ReadOnlySpan<int> layers)
    {
        int m = 0;
        foreach (int l in layers) m |= 1 << l;
        return m;
    }
}

/// <summary>
/// Base of everything that draws itself in the world: sprites, shapes, text, meshes, canvases,
/// and any engine module's own renderer (the terrain, balls). While live it is drawn by every
/// camera whose culling mask has its object's layer, in (sorting layer, order) sequence; ties
/// keep the order in which renderers first went live. Subclasses draw in <see cref="Render"/>
/// with <see cref="Draw"/>, in world units, after setting <see cref="Draw.Transform"/>.
/// Render is only ever called with a window; everything else must work headless.
/// </summary>
public abstract class Renderer : Component
{
    int _sortingLayer, _order;
    // A copy is a new renderer: it registers and sorts on its own.
    [NotCloned] internal long Sequence;
    [NotCloned] internal int Index = -1;

    public int SortingLayer
    {
        get => _sortingLayer;
        set { if (_sortingLayer != value) { _sortingLayer = value; RenderSystem.Instance.MarkUnsorted(); } }
    }

    /// <summary>Order within the sorting layer.</summary>
    public int Order
    {
        get => _order;
        set { if (_order != value) { _order = value; RenderSystem.Instance.MarkUnsorted(); } }
    }

    /// <summary>Draws this renderer for one camera. Geometry goes through <see cref="Draw"/>.</summary>
    protected internal abstract void Render(Camera camera);

    /// <summary>Whether this renderer needs the depth test (3D meshes).</summary>
    protected internal virtual bool UsesDepth => false;

    protected internal sealed override void OnEnable()
    {
        RenderSystem.Instance.Add(this);
        OnRendererEnable();
    }

    protected internal sealed override void OnDisable()
    {
        RenderSystem.Instance.Remove(this);
        OnRendererDisable();
    }

    /// <summary>Hooks for subclasses (OnEnable/OnDisable belong to the registration).</summary>
    protected virtual void OnRendererEnable() { }
    protected virtual void OnRendererDisable() { }
}
