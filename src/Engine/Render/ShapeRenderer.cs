using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Raylib_cs;

namespace Digtown.Engine.Render;

public enum ShapeKind { Circle, Box }

/// <summary>
/// A flat shape drawn at its object's world placement: a circle (diameter Size.X) or a box.
/// World units map to the window by <see cref="ShapeDrawSystem.PixelsPerUnit"/>, origin at the
/// centre, y up.
/// </summary>
public sealed class ShapeRenderer : Component
{
    public ShapeKind Kind = ShapeKind.Circle;
    public Vector2 Size = Vector2.One;
    public Color Color = Color.White;
    public int Order;

    protected internal override void OnEnable() => EngineSystems.Get<ShapeDrawSystem>().Add(this);
    protected internal override void OnDisable() => EngineSystems.Get<ShapeDrawSystem>().Remove(this);
}

/// <summary>Draws the live shape renderers in order, back to front, over a sky gradient.</summary>
public sealed class ShapeDrawSystem : IEngineSystem
{
    readonly List<ShapeRenderer> _shapes = new();
    readonly Comparison<ShapeRenderer> _byOrder = static (a, b) => a.Order.CompareTo(b.Order);

    public float PixelsPerUnit { get; set; } = 54f;
    public int Count => _shapes.Count;

    internal void Add(ShapeRenderer s) => _shapes.Add(s);
    internal void Remove(ShapeRenderer s) => _shapes.Remove(s);

    public void Reset() => _shapes.Clear();

    public void Draw(IBackend backend)
    {
        int w = backend.ScreenWidth, h = backend.ScreenHeight;
        Raylib.DrawRectangleGradientV(0, 0, w, h, ToRl(Color.FromHex("#7EC8F2")), ToRl(Color.FromHex("#CDEBFA")));
        _shapes.Sort(_byOrder);
        var centre = new Vector2(w / 2f, h / 2f);
        foreach (var s in _shapes)
        {
            var t = s.Transform;
            var p = t.Position;
            var scale = t.LossyScale;
            var screen = centre + new Vector2(p.X, -p.Y) * PixelsPerUnit;
            var size = new Vector2(s.Size.X * scale.X, s.Size.Y * scale.Y) * PixelsPerUnit;
            if (s.Kind == ShapeKind.Circle)
                Raylib.DrawCircleV(screen, size.X / 2f, ToRl(s.Color));
            else
                Raylib.DrawRectanglePro(new Rectangle(screen.X, screen.Y, size.X, size.Y), size / 2f, -t.Angle, ToRl(s.Color));
        }
    }

    internal static Raylib_cs.Color ToRl(Color c) => new(c.R, c.G, c.B, c.A);
}
