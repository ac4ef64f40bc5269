using Digtown.Engine.Core;
using Digtown.Engine.UI;

namespace Digtown.Game.App;

/// <summary>Pointer input on an interface element: a click calls <see cref="onClick"/>, every drag movement <see cref="onDrag"/>.</summary>
public sealed class EventListen : Component, IPointerClickHandler, IDragHandler
{
    public Action<PointerEventData>? onClick;
    public Action<PointerEventData>? onDrag;

    /// <summary>The listener on <paramref name="o"/>, added when it has none.</summary>
    public static EventListen Get(SceneObject o) => o.GetComponent<EventListen>() ?? o.AddComponent<EventListen>();

    void IPointerClickHandler.OnPointerClick(PointerEventData e) => onClick?.Invoke(e);
    void IDragHandler.OnDrag(PointerEventData e) => onDrag?.Invoke(e);
}
