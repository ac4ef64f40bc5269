using System.Numerics;

namespace Digtown.Engine.Render;

/// <summary>
/// An axis-aligned rectangle: a corner (X, Y) and a size. Which way y grows is the caller's
/// frame: window pixels grow down, world and UI units grow up.
/// </summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public bool Overlaps(Rect o) => o.X <= XMax && o.XMax >= X && o.Y <= YMax && o.YMax >= Y;

    /// <summary>The point at normalised coordinates (0,0 = Min, 1,1 = Max).</summary>
    public Vector2 PointAt(Vector2 normalised) => new(X + Width * normalised.X, Y + Height * normalised.Y);

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}
