using System.Numerics;
using Digtown.Engine.AI;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Framework;
using Digtown.Game.UI;

namespace Digtown.Game.Activities;

/// <summary>How the guide's hand moves over the hole.</summary>
public enum GuideHand { None, Tap, Drag }

/// <summary>Where the line of text goes: on the roomier side of the hole, or above or below it.</summary>
public enum GuideTip { Auto, Above, Below }

/// <summary>
/// The first-time guide. Each step of <see cref="GuideType"/> is a behaviour tree on an object
/// of its own under this panel; showing the panel switches on the tree of every step not yet
/// finished, and a step's tree waits for its moment, points at the control with the dark
/// overlay's hole, the hand and a line of text, waits for the player and records the step.
/// While a step runs (the trees' global "guideRunning") nothing but the hole takes a touch;
/// between steps the overlay is away. The panel is protected, so a step can follow the player
/// from the town into a stage and back.
///
/// Entry: <see cref="GuideManager.CheckGuide"/> (layer 10, protected).
/// </summary>
public sealed class GuidePanel : BaseUI
{
    /// <summary>A step and the object carrying its tree.</summary>
    [CloneByValue]
    public sealed class KeyValue
    {
        public GuideType type;
        public SceneObject? guide;
    }

    public List<KeyValue> guides = new();
    public HollowOutMask? mask;
    /// <summary>The hole: the trees place it over the control (<c>SetMaskPos</c>); the overlay follows it.</summary>
    public RectTransform? hole;
    /// <summary>The glowing frame round the hole, shown while the screen is dimmed.</summary>
    public SceneObject? holeFrame;
    public RectTransform? hand;
    public RectTransform? tip;
    public Text? tipText;
    /// <summary>The overlay's colour while a step wants the screen dimmed, and while it wants to keep it light (a dig).</summary>
    public Color dimColor = new(0, 0, 0, 165), lightColor = new(0, 0, 0, 70);
    /// <summary>Canvas units between the hole and the text card, leaving room for the hand.</summary>
    public float tipGap = 190f;
    /// <summary>Canvas units the hole keeps from the screen's edges, so its glowing frame stays in sight.</summary>
    public float holeMargin = 16f;

    /// <summary>Share of the hand's width right of its fingertip (the thumb's side).</summary>
    const float HandRight = 0.46f;

    [NotCloned] bool hasGuides;
    [NotCloned] GuideHand _hand;
    [NotCloned] Vector2 _dragTo;
    [NotCloned] float _handTime;
    [NotCloned] bool _shown;
    [NotCloned] GuideTip _tipAt;

    public bool HasGuides => hasGuides;
    /// <summary>True while a step shows the overlay.</summary>
    public bool Showing => _shown;
    public GuideHand Hand => _hand;

    protected override void OnCreate(object? arg)
    {
        base.OnCreate(arg);
        HideView();
    }

    protected override void OnShow(object? arg)
    {
        base.OnShow(arg);
        hasGuides = false;
        int done = Data.GameData.Instance.GetGuides();
        foreach (var step in guides)
        {
            if (step.guide == null || (done & (int)step.type) != 0) continue;
            step.guide.SetActive(true);
            hasGuides = true;
        }
    }

    /// <summary>
    /// Shows the overlay: dimmed (or light) round the hole, the hand tapping or dragging over it,
    /// and the text for <paramref name="key"/> beside it (none without a key). Without a hole
    /// (<paramref name="withHole"/> false) the overlay takes every touch.
    /// </summary>
    public void ShowView(bool dim, bool withHole, GuideHand motion, Vector2 dragTo, string? key, GuideTip tipAt = GuideTip.Auto)
    {
        _shown = true;
        _tipAt = tipAt;
        if (mask != null)
        {
            mask.Color = dim ? dimColor : lightColor;
            mask.SceneObject.SetActive(true);
            mask.SetTarget(withHole ? hole : null);
        }
        hole?.SceneObject.SetActive(withHole);
        holeFrame?.SetActive(dim);
        if (motion != _hand || dragTo != _dragTo) _handTime = 0;
        _hand = withHole ? motion : GuideHand.None;
        _dragTo = dragTo;
        hand?.SceneObject.SetActive(_hand != GuideHand.None);
        bool text = !string.IsNullOrEmpty(key);
        if (text && tipText != null) tipText.Value = I18NMgr.GetStr(key!);
        tip?.SceneObject.SetActive(text);
        Layout();
    }

    public void HideView()
    {
        _shown = false;
        _hand = GuideHand.None;
        mask?.SetTarget(null);
        mask?.SceneObject.SetActive(false);
        hole?.SceneObject.SetActive(false);
        hand?.SceneObject.SetActive(false);
        tip?.SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        int done = Data.GameData.Instance.GetGuides();
        foreach (var step in guides)
            if (step.guide != null && step.guide.ActiveSelf && (done & (int)step.type) != 0) step.guide.SetActive(false);
        _handTime += Time.DeltaTime;
    }

    protected override void LateUpdate()
    {
        // The overlay belongs to a running step: a step that ends or breaks off takes it away.
        if (_shown && !GlobalVariables.Get<bool>(GuideManager.RunningVariable)) HideView();
        if (_shown) Layout();
    }

    /// <summary>The hole's centre and size in the panel's space.</summary>
    (Vector2 Centre, Vector2 Size) HoleRect()
    {
        if (hole == null) return (Vector2.Zero, Vector2.Zero);
        var c = Transform.InverseTransformPoint(hole.Transform.Position);
        return (new Vector2(c.X, c.Y), hole.SizeDelta);
    }

    /// <summary>
    /// Keeps the hole inside the screen: a control at the edge (the map slider) is covered up to
    /// the edge and no further, so the frame round the hole is not cut off.
    /// </summary>
    void KeepHoleInside()
    {
        if (hole == null || RectTrans == null || !hole.SceneObject.ActiveSelf) return;
        var (centre, size) = HoleRect();
        var area = RectTrans.Rect;
        var inMin = area.Min + new Vector2(holeMargin);
        var inMax = area.Max - new Vector2(holeMargin);
        var min = Vector2.Max(centre - size / 2, inMin);
        var max = Vector2.Min(centre + size / 2, inMax);
        if (max.X <= min.X || max.Y <= min.Y || (min == centre - size / 2 && max == centre + size / 2)) return;
        hole.SizeDelta = max - min;
        hole.MoveToLocal((min + max) / 2);
    }

    /// <summary>Puts the hand on the hole (pressing, or sliding along the drag) and the text card above or below it, inside the screen.</summary>
    void Layout()
    {
        KeepHoleInside();
        var (centre, size) = HoleRect();
        var area = RectTrans?.Rect ?? default;
        if (hand != null && _hand != GuideHand.None)
        {
            // Near the right edge the hand points from the other side, its thumb inwards.
            float side = RectTrans != null && centre.X + 44 + HandRight * hand.SizeDelta.X > area.XMax ? -1 : 1;
            Vector2 at;
            float alpha = 1, scale = 1;
            if (_hand == GuideHand.Tap)
            {
                float press = 0.5f - 0.5f * MathF.Cos(_handTime * MathF.Tau / 1.1f);
                at = centre + (new Vector2(18, -18) + new Vector2(26, -26) * press) * new Vector2(side, 1);
                scale = 1 - 0.08f * (1 - press);
            }
            else
            {
                const float slide = 1.3f, rest = 0.5f;
                float t = _handTime % (slide + rest);
                float k = Math.Clamp(t / slide, 0, 1);
                k = k * k * (3 - 2 * k);
                at = centre + _dragTo * (k - 0.5f);
                alpha = t > slide ? 1 - (t - slide) / rest : Math.Min(1, t / 0.15f);
            }
            hand.Transform.LocalScale = new Vector3(side * scale, scale, 1);
            hand.MoveToLocal(at);
            if (hand.GetComponent<Image>() is { } image) image.Alpha = alpha;
        }
        if (tip == null || !tip.SceneObject.ActiveSelf || RectTrans == null) return;
        float h = tip.SizeDelta.Y;
        bool below = _tipAt switch
        {
            GuideTip.Above => false,
            GuideTip.Below => true,
            _ => centre.Y > area.Center.Y,
        };
        float y = below ? centre.Y - size.Y / 2 - tipGap - h / 2 : centre.Y + size.Y / 2 + tipGap * 0.55f + h / 2;
        y = Math.Clamp(y, area.Y + h / 2 + 230, area.YMax - h / 2 - 230);
        tip.MoveToLocal(new Vector2(area.Center.X, y));
    }
}
