using Digtown.Engine.Core;

namespace Digtown.Game.Town;

/// <summary>
/// Maps a count (the unlocked buildings) to a value (the town camera's view size):
/// <see cref="minX"/>..<see cref="maxX"/> onto the curve's [0, 1], and the curve's 0..1 onto
/// <see cref="minY"/>..<see cref="maxY"/>.
/// </summary>
[CloneByValue]
public sealed class Coord
{
    public float minX = 0f;
    public float maxX = 1f;
    public float minY = 0f;
    public float maxY = 1f;
    public Curve curve = Curve.Linear();

    public float GetValue(float x)
    {
        // A degenerate range has no slope; read the curve's start rather than dividing by zero.
        float span = maxX - minX;
        float u = span != 0f ? (x - minX) / span : 0f;
        return minY + curve.Evaluate(u) * (maxY - minY);
    }
}
