using Digtown.Engine.Render;

namespace Digtown.Engine.Animation;

/// <summary>
/// Something with a colour that colour and alpha tracks and fade tweens can drive: sprite,
/// shape, mesh and text renderers, UI images and texts. Implement it on the component; tracks
/// and tweens find the first component of an object that implements it.
/// </summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
