using System.Numerics;

namespace Digtown.Engine.Render;

/// <summary>
/// Named colour properties shared by every renderer and UI graphic that holds the material, so
/// one change restyles them all. Text and sprites read <see cref="ShadowColor"/>
/// ("_ShadowColor"): while its alpha is above 0 they first draw their shape in that colour,
/// moved down and right by <see cref="ShadowOffset"/> times their size.
/// </summary>
public sealed class Material
{
    public const string ShadowColor = "_ShadowColor";

    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Material(string name = "") => Name = name;

    public string Name { get; }

    /// <summary>How far the shadow falls, as a fraction of the drawn size (text: its font size; sprites: their height).</summary>
    public Vector2 ShadowOffset = new(0.03f, 0.06f);

    public void SetColor(string property, Color color) => _colors[property] = color;

    /// <summary>The colour of a property, clear when it was never set.</summary>
    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.Clear;

    public bool HasColor(string property) => _colors.ContainsKey(property);

    /// <summary>The shadow of something <paramref name="size"/> local units tall in the current drawing pass; false when there is none.</summary>
    public bool Shadow(float size, out Color color, out Vector2 offset)
    {
        color = GetColor(ShadowColor);
        offset = new Vector2(ShadowOffset.X * size, (Draw.YDown ? 1 : -1) * ShadowOffset.Y * size);
        return color.A > 0;
    }
}
