using Digtown.Engine.Core;
using Digtown.Engine.Host;

namespace Digtown.Engine.Assets;

/// <summary>
/// Loads made assets a few a frame, in order, while the game has time to spare (behind the
/// loading screen), so that the first panel to show them later does not stall a frame painting
/// them. Only in a window: a headless run never draws, and paints what it asks for on demand.
/// The component removes itself once its list is done.
/// </summary>
public sealed class AssetWarmup : Component
{
    [NotCloned] public readonly Queue<string> Paths = new();
    public int PerFrame = 1;

    protected internal override void Update()
    {
        if (GameHost.Current?.Backend.IsHeadless != false) Paths.Clear();
        for (int i = 0; i < PerFrame && Paths.Count > 0; i++) AssetDatabase.Load<object>(Paths.Dequeue());
        if (Paths.Count == 0) SceneObject.Destroy(this);
    }
}
