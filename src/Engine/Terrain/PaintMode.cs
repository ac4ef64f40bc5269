namespace Digtown.Engine.Terrain;

/// <summary>What a stamp does to the ground under its shape.</summary>
public enum PaintMode
{
    /// <summary>Erases the pixels under the shape's opaque area (soft at its edge).</summary>
    Cut = 0,
    /// <summary>Restores the ground as it was authored, up to the shape's alpha.</summary>
    Heal = 1,
    /// <summary>Lowers the ground's alpha by the shape's alpha.</summary>
    Subtract = 2,
}
