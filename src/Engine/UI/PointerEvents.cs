using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;

namespace Digtown.Engine.UI;

/// <summary>What a pointer handler is told: where the pointer is, where it went down, what it pressed and drags.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the last event, window pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>The graphic's object first hit when the pointer went down.</summary>
    public SceneObject? PressedObject { get; internal set; }
    /// <summary>The camera of the canvas that was hit (for screen-to-local conversions).</summary>
    public Camera? Camera { get; internal set; }
    public bool Dragging { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>
/// Marks controls that sit over the game world: a tap on them stays theirs, but a press that
/// turns into a drag no control of theirs takes is handed on to the world below (their press
/// and click are cancelled and <see cref="EventSystem.PressPassedThrough"/> turns true).
/// </summary>
public sealed class DragThrough : Component
{
}
