using System.Reflection;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Game.Framework;

namespace Digtown.Game.UI;

/// <summary>Keeps its object on a target's world position every frame (the building labels).</summary>
public sealed class NameFollowObject : Component
{
    Transform? _followTarget;
    Camera? _MainCamera;

    public Transform? followTarget
    {
        get => _followTarget;
        set
        {
            _followTarget = value;
            if (value != null && EngineObject.Alive(value.SceneObject)) Transform.Position = value.Position;
        }
    }

    protected override void Awake() => _MainCamera = Camera.Main;

    protected override void Update()
    {
        if (_followTarget == null || !EngineObject.Alive(_followTarget.SceneObject) || !EngineObject.Alive(_MainCamera)) return;
        Transform.Position = _followTarget.Position;
    }
}

/// <summary>Sets its mesh renderer's order, and its sorting layer by name, when created.</summary>
public sealed class MeshRenderLayer : Component
{
    public int _orderInLayer;
    public string _sortingLayer = "";

    protected override void Awake()
    {
        var mesh = GetComponent<MeshRenderer>();
        if (mesh == null) return;
        mesh.Order = _orderInLayer;
        string name = (_sortingLayer ?? "").Trim();
        if (name.Length == 0) return;
        if (SortingLayerByName(name) is int layer) mesh.SortingLayer = layer;
        else Log.Waring($"MeshRenderLayer on '{Name}': no sorting layer named '{name}'");
    }

    /// <summary>The engine's sorting layer of a name ("Ground", "Effects", ...), or null.</summary>
    public static int? SortingLayerByName(string name) =>
        typeof(SortingLayers).GetField(name, BindingFlags.Public | BindingFlags.Static)?.GetRawConstantValue() as int?;
}

/// <summary>Sets its mesh renderer's order in layer when told the sort changed.</summary>
public sealed class MeshRenderSortLayer : Component
{
    public int _sortLayer;

    public void OnSortLayerChanged(int sort)
    {
        _sortLayer = sort;
        var mesh = GetComponent<MeshRenderer>();
        if (mesh != null) mesh.Order = sort;
    }
}

/// <summary>Gives a shared material its shadow colour when created, restyling every text and sprite that uses it.</summary>
public sealed class SetShadowColor : Component
{
    public Color color = Color.White;
    public Material? mat;

    protected override void Awake()
    {
        if (mat != null) mat.SetColor(Material.ShadowColor, color);
    }
}
