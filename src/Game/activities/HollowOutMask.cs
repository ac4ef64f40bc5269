using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;

namespace Digtown.Game.Activities;

/// <summary>
/// The guide's dark overlay with a rectangular hole over the control the player must touch.
///
/// The hole is the target's rectangle in the mask's own space; without a target there is no
/// hole and the whole mask is drawn. The frame round the hole is eight triangles between the
/// mask's outer corners (0..3, in order round the rectangle) and the hole's (4..7, in the same
/// order). A touch inside the target's rectangle on the screen is refused by the mask, so it
/// reaches the control beneath; every other touch is caught. Each frame the hole is measured
/// again, and a target that moved or grew moves the hole with it.
/// </summary>
public sealed class HollowOutMask : Graphic
{
    static readonly int[] Frame = [4, 0, 1, 4, 1, 5, 5, 1, 2, 5, 2, 6, 6, 2, 3, 6, 3, 7, 7, 3, 0, 7, 0, 4];

    public RectTransform? _target;
    [NotCloned] Vector2 _targetMin, _targetMax;
    [NotCloned] bool _canRefresh;
    [NotCloned] RectTransform? _cacheTrans;

    public HollowOutMask()
    {
        Color = new Color(0, 0, 0, 165);
        // Round the hole not even the advert banner drawn over the game takes a touch.
        Modal = true;
    }

    public RectTransform? Target => _target;
    /// <summary>The hole's corners in the mask's space; both zero while there is no hole.</summary>
    public (Vector2 Min, Vector2 Max) Hole => (_targetMin, _targetMax);

    protected override void Awake() => _cacheTrans = RectTransform;

    public void SetTarget(RectTransform? target)
    {
        _target = target;
        RefreshView();
    }

    public void RefreshView()
    {
        _canRefresh = false;
        (_targetMin, _targetMax) = Measure();
        SetVerticesDirty();
    }

    (Vector2, Vector2) Measure()
    {
        if (_target == null || !Alive(_target)) return (Vector2.Zero, Vector2.Zero);
        Span<Vector3> corners = stackalloc Vector3[4];
        _target.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var own = _cacheTrans != null ? _cacheTrans.Transform : Transform;
        foreach (var w in corners)
        {
            var l = own.InverseTransformPoint(w);
            min = Vector2.Min(min, new Vector2(l.X, l.Y));
            max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        return (min, max);
    }

    protected override void LateUpdate() => Follow();

    // Measured again as it is drawn too, after the frame's last layout.
    protected override void OnDraw(float alpha)
    {
        Follow();
        base.OnDraw(alpha);
    }

    void Follow()
    {
        var (min, max) = Measure();
        if (min != _targetMin || max != _targetMax) _canRefresh = true;
        if (_canRefresh) RefreshView();
    }

    protected override void PopulateMesh(UIMesh mesh)
    {
        var r = RectTransform.Rect;
        if (_targetMin == Vector2.Zero && _targetMax == Vector2.Zero)
        {
            mesh.AddRect(r, DrawnColor);
            return;
        }
        var c = DrawnColor;
        var min = Vector2.Clamp(_targetMin, r.Min, r.Max);
        var max = Vector2.Clamp(_targetMax, r.Min, r.Max);
        mesh.AddVertex(r.Min, c);
        mesh.AddVertex(new Vector2(r.X, r.YMax), c);
        mesh.AddVertex(r.Max, c);
        mesh.AddVertex(new Vector2(r.XMax, r.Y), c);
        mesh.AddVertex(min, c);
        mesh.AddVertex(new Vector2(min.X, max.Y), c);
        mesh.AddVertex(max, c);
        mesh.AddVertex(new Vector2(max.X, min.Y), c);
        for (int i = 0; i < Frame.Length; i += 3) mesh.AddTriangle(Frame[i], Frame[i + 1], Frame[i + 2]);
    }

    public override bool IsRaycastLocationValid(Vector2 screen, Camera camera) =>
        _target == null || !Alive(_target) || !_target.ScreenRect(camera).Contains(screen);
}
