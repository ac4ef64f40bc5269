using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;

namespace Digtown.Game.StagePlay;

/// <summary>
/// The visible trail of the finger: a line through the last places of a followed node (the
/// drag effect) while it drags, shrinking away over <see cref="Fade"/> seconds once the finger
/// stops or lifts. Sits at the world origin so its line's points are world points.
/// </summary>
public sealed class FingerTrail : Component
{
    public DragEffect? Follow;
    public ShapeRenderer? Line;
    /// <summary>Shown under the finger while it drags.</summary>
    public Renderer? Head;
    public float Fade = 0.25f;
    public float MinStep = 0.05f;

    const int MaxPoints = 24;
    [NotCloned] readonly Vector2[] _points = new Vector2[MaxPoints];
    [NotCloned] readonly float[] _times = new float[MaxPoints];
    [NotCloned] int _count;
    [NotCloned] readonly Vector2[][] _views = MakeViews();

    static Vector2[][] MakeViews()
    {
        var views = new Vector2[MaxPoints + 1][];
        for (int i = 0; i <= MaxPoints; i++) views[i] = new Vector2[i];
        return views;
    }

    protected override void LateUpdate()
    {
        if (Follow == null || Line == null) return;
        float now = Time.GameTime;
        if (Head != null) Head.Enabled = Follow.DragEnabled;
        if (Follow.DragEnabled)
        {
            var p = Follow.Transform.Position;
            var here = new Vector2(p.X, p.Y);
            if (_count == 0 || Vector2.Distance(_points[_count - 1], here) >= MinStep) Push(here, now);
            else _times[_count - 1] = now;
        }
        int drop = 0;
        while (drop < _count && now - _times[drop] > Fade) drop++;
        if (drop > 0)
        {
            Array.Copy(_points, drop, _points, 0, _count - drop);
            Array.Copy(_times, drop, _times, 0, _count - drop);
            _count -= drop;
        }
        var view = _views[_count];
        Array.Copy(_points, view, _count);
        Line.Points = view;
        Line.Enabled = _count > 1;
    }

    void Push(Vector2 point, float time)
    {
        if (_count == MaxPoints)
        {
            Array.Copy(_points, 1, _points, 0, MaxPoints - 1);
            Array.Copy(_times, 1, _times, 0, MaxPoints - 1);
            _count--;
        }
        _points[_count] = point;
        _times[_count++] = time;
    }
}
