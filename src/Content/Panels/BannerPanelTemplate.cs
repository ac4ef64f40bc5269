using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Services;

namespace Digtown.Content.Panels;

/// <summary>
/// The banner panel: a white strip along the bottom edge, as tall as the network's standard
/// banner (which is drawn over it), with a soft shadow line on top. The strip takes the
/// touches that land on the banner, so nothing behind it reacts; the rest of the panel is empty.
/// </summary>
static class BannerPanelTemplate
{
    /// <summary>The standard banner's height at the 1080-wide reference (50 of 320, as the network lays it out).</summary>
    public const float StripHeight = 1080f * 50f / 320f * 0.85f;

    public static SceneObject Build()
    {
        var panel = PanelKit.Root<BannerPanel>();
        var strip = UI.Image(panel.Transform, "basemap", null, Color.White);
        strip.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, StripHeight));
        var shadow = UI.Image(strip.Transform, "Shadow", null, new Color(0, 0, 0, 30));
        shadow.RaycastTarget = false;
        shadow.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 6));
        strip.SceneObject.SetActive(false);
        panel.basemap = strip.SceneObject;
        return panel.SceneObject;
    }
}
