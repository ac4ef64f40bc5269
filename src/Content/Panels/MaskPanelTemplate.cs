using Digtown.Engine.Core;
using Digtown.Engine.UI;
using Digtown.Game.UI;

namespace Digtown.Content.Panels;

/// <summary>The scene-switch blocker: a clear full-screen graphic that swallows every touch.</summary>
static class MaskPanelTemplate
{
    public static SceneObject Build()
    {
        var panel = PanelKit.Root<MaskPanel>();
        UI.Blocker(panel.Transform);
        return panel.SceneObject;
    }
}
