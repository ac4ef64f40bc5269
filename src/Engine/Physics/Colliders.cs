using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Vector2 = System.Numerics.Vector2;

namespace Digtown.Engine.Physics;

/// <summary>A disc; the radius grows with the larger of the object's two scale factors.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "a circle needs a positive radius");
            _radius = value;
            Refresh();
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into) =>
        into.Add(new CircleShape(_radius * frame.Scale, Density) { Position = frame.Map(Offset) });
}

/// <summary>A rectangle of a size, centred on the offset, turned with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            if (!(value.X > 0 && value.Y > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "a box needs a positive size");
            _size = value;
            Refresh();
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into)
    {
        var h = _size / 2;
        var v = new Vertices(4)
        {
            frame.Map(Offset + new Vector2(-h.X, -h.Y)),
            frame.Map(Offset + new Vector2(h.X, -h.Y)),
            frame.Map(Offset + new Vector2(h.X, h.Y)),
            frame.Map(Offset + new Vector2(-h.X, h.Y)),
        };
        into.Add(new PolygonShape(v, Density));
    }
}

/// <summary>
/// A solid polygon given by its outline (at least three points, either winding). A concave
/// outline, or one of more than eight points, is split into convex pieces.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    public Vector2[] Points
    {
        get => _points;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length < 3) throw new ArgumentException($"a polygon needs at least 3 points, got {value.Length}", nameof(value));
            _points = (Vector2[])value.Clone();
            Refresh();
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into)
    {
        var v = new Vertices(_points.Length);
        foreach (var p in _points) v.Add(frame.Map(Offset + p));
        if (v.IsCounterClockWise() == false) v.Reverse();
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            into.Add(new PolygonShape(v, Density));
            return;
        }
        foreach (var piece in Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit))
            into.Add(new PolygonShape(piece, Density));
    }
}

/// <summary>
/// A line through points with no inside: a wall, a floor, an outline. With <see cref="Loop"/>
/// the last point joins the first. Edges never add mass.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    Vector2[] _points = [new(-0.5f, 0), new(0.5f, 0)];
    bool _loop;

    public Vector2[] Points
    {
        get => _points;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length < 2) throw new ArgumentException($"an edge needs at least 2 points, got {value.Length}", nameof(value));
            _points = (Vector2[])value.Clone();
            Refresh();
        }
    }

    public bool Loop
    {
        get => _loop;
        set { _loop = value; Refresh(); }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into)
    {
        if (_points.Length == 2 && !_loop)
        {
            into.Add(new EdgeShape(frame.Map(Offset + _points[0]), frame.Map(Offset + _points[1])));
            return;
        }
        if (_loop && _points.Length < 3) throw new InvalidOperationException($"a loop on '{Name}' needs at least 3 points, got {_points.Length}");
        var v = new Vertices(_points.Length);
        foreach (var p in _points) v.Add(frame.Map(Offset + p));
        into.Add(new ChainShape(v, _loop));
    }
}
