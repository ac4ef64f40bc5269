using Digtown.Engine.Core;
using Digtown.Engine.UI;

namespace Digtown.Game.Town;

/// <summary>
/// The map's slider: takes the press and the drag before the slider on its object does and
/// hands both to it unchanged, so it behaves exactly as the standard slider.
/// </summary>
public sealed class MapSlider : Component, IPointerDownHandler, IDragHandler
{
    public Slider? slider;

    protected override void Awake() => slider ??= GetComponent<Slider>();

    public void OnPointerDown(PointerEventData e)
    {
        if (Alive(slider)) slider!.OnPointerDown(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (Alive(slider)) slider!.OnDrag(e);
    }
}
