using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;

namespace Digtown.Engine.UI;

/// <summary>
/// Base of controls: interactable or not, pressed or not, and the look of each state (a
/// sprite swap and a tint on <see cref="TargetGraphic"/>, a label colour). A control that is
/// not interactable, or under a canvas group that is not, receives no pointer events.
/// </summary>
public abstract class Selectable : Component
{
    bool _interactable = true;

    public Graphic? TargetGraphic;
    public Sprite? NormalSprite, PressedSprite, DisabledSprite;
    public Color NormalColor = Color.White, PressedColor = Color.White, DisabledColor = Color.White;
    public Text? Label;
    public Color LabelColor = Color.White, DisabledLabelColor = Color.FromHex("#EEF1F4");

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) IsPressed = false;
            ApplyLook();
        }
    }

    public bool IsPressed { get; private set; }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Interactable, live, and not switched off by a canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, Interactable: false }) return false;
        return true;
    }

    protected void SetPressed(bool pressed)
    {
        if (IsPressed == pressed) return;
        IsPressed = pressed;
        ApplyLook();
    }

    /// <summary>Shows the current state.</summary>
    public void ApplyLook()
    {
        bool on = _interactable;
        if (TargetGraphic is Image img && NormalSprite != null)
            img.Sprite = !on ? DisabledSprite ?? NormalSprite : IsPressed ? PressedSprite ?? NormalSprite : NormalSprite;
        if (TargetGraphic != null) TargetGraphic.Tint = !on ? DisabledColor : IsPressed ? PressedColor : NormalColor;
        if (Label != null) Label.Color = on ? LabelColor : DisabledLabelColor;
    }

    /// <summary>A pointer position along this element's rectangle, 0..1 on each axis.</summary>
    protected Vector2 NormalisedPoint(PointerEventData e)
    {
        var rt = GetComponent<RectTransform>();
        var cam = e.Camera;
        if (rt == null || cam == null) return Vector2.Zero;
        var r = rt.Rect;
        var p = rt.ScreenToLocal(e.Position, cam);
        return new Vector2((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
    }

    protected internal override void Start() => ApplyLook();
}

/// <summary>A push button: pressed look while held, <see cref="OnClick"/> when released over it.</summary>
public class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    /// <summary>Clicks the button as the player would (nothing when it is not interactable).</summary>
    public void Click()
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    public void OnPointerDown(PointerEventData e) => SetPressed(true);
    public void OnPointerUp(PointerEventData e) => SetPressed(false);
    public void OnPointerClick(PointerEventData e) => Click();

    protected internal override void OnDisable() => SetPressed(false);
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A 0..1 value set by pressing or dragging along the element; the fill grows to the value
/// and the handle sits on it. <see cref="OnBeginDrag"/> and <see cref="OnEndDrag"/> frame a drag.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    float _value;

    public RectTransform? FillRect, HandleRect;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public UIEvent<float> OnValueChanged { get; } = new();
    public UIEvent<PointerEventData> OnBeginDrag { get; } = new();
    public UIEvent<PointerEventData> OnEndDrag { get; } = new();

    public float Value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v == _value) return;
            _value = v;
            UpdateVisuals();
            OnValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float value)
    {
        _value = Math.Clamp(value, 0f, 1f);
        UpdateVisuals();
    }

    bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void UpdateVisuals()
    {
        float v = Reversed ? 1f - _value : _value;
        if (FillRect != null)
        {
            if (Vertical)
            {
                FillRect.AnchorMin = new Vector2(0, Reversed ? v : 0);
                FillRect.AnchorMax = new Vector2(1, Reversed ? 1 : v);
            }
            else
            {
                FillRect.AnchorMin = new Vector2(Reversed ? v : 0, 0);
                FillRect.AnchorMax = new Vector2(Reversed ? 1 : v, 1);
            }
        }
        if (HandleRect != null)
        {
            var a = Vertical ? new Vector2(0.5f, v) : new Vector2(v, 0.5f);
            HandleRect.AnchorMin = a;
            HandleRect.AnchorMax = a;
        }
    }

    void SetFromPointer(PointerEventData e)
    {
        var p = NormalisedPoint(e);
        float t = Vertical ? p.Y : p.X;
        Value = Reversed ? 1f - t : t;
    }

    public void OnPointerDown(PointerEventData e)
    {
        SetPressed(true);
        SetFromPointer(e);
    }

    public void OnPointerUp(PointerEventData e) => SetPressed(false);
    void IBeginDragHandler.OnBeginDrag(PointerEventData e) => OnBeginDrag.Invoke(e);
    public void OnDrag(PointerEventData e) => SetFromPointer(e);
    void IEndDragHandler.OnEndDrag(PointerEventData e) => OnEndDrag.Invoke(e);

    protected internal override void Start()
    {
        base.Start();
        UpdateVisuals();
    }
}

/// <summary>An on/off switch flipped by a click; shows <see cref="OnGraphic"/> or <see cref="OffGraphic"/>.</summary>
public class Toggle : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    bool _isOn;

    public SceneObject? OnGraphic, OffGraphic;
    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            Show();
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Show();
    }

    void Show()
    {
        OnGraphic?.SetActive(_isOn);
        OffGraphic?.SetActive(!_isOn);
    }

    public void OnPointerDown(PointerEventData e) => SetPressed(true);
    public void OnPointerUp(PointerEventData e) => SetPressed(false);
    public void OnPointerClick(PointerEventData e) => IsOn = !IsOn;

    protected internal override void Start()
    {
        base.Start();
        Show();
    }
}
