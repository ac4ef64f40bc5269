/*
 * Builds the out-of-energy card and returns its root, with the EnergPanel component holding the
 * parts that change. The panel receives the price, the countdown text, the diamond button with its
 * label, and the video button with its waiting view. The bolt, the glow and the "+2" are fixed
 * decoration that the panel gets no reference to.
 */
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Activities;

namespace Digtown.Content.Panels;

/// <summary>
/// Out of energy: a big lightning bolt with "+2", the countdown to the next free point, and
/// two ways to get two points at once: diamonds (price on the button) or a video.
/// </summary>
static class EnergPanelTemplate
{
    /// <summary>
    /// This one constant feeds both panel.price and the number on the diamond button, so the two
    /// start out equal. Change it here and not in either place.
    /// </summary>
    public const int Price = 300;

    public static SceneObject Build()
    {
        var panel = PanelKit.Root<EnergPanel>();
        panel.price = Price;
        var card = PanelKit.Card(panel.Transform, new Vector2(880, 980), "energ_title", "Out of energy");
        RoadKit.PopIn(card.SceneObject);
        var c = card.Transform;
        panel.closeBtn = PanelKit.Close(c);

        // The glow is added before the bolt and has the same centre, so it shows as a rim around
        // it: 280 against 210 leaves 35 on each side.
        var glow = UI.Image(c, "Glow", ArtKit.Circle, RoadKit.Energy.WithAlpha(0.25f));
        glow.RaycastTarget = false;
        glow.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(280, 280));
        var bolt = UI.Image(c, "Bolt", ArtKit.Energy);
        bolt.RaycastTarget = false;
        bolt.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(210, 210));
        // The amount is plain text, tied to no value; if the number of points granted changes,
        // this has to be changed by hand.
        var plus = UI.Text(c, "Plus", "+2", 72, RoadKit.Energy, bold: true);
        plus.OutlineColor = Color.White;
        plus.OutlineWidth = 6;
        plus.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(150, -410), new Vector2(160, 100));

        var next = PanelKit.Label(c, "Next", "energ_next", "Next energy in", 40, PanelKit.Soft);
        next.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -510), new Vector2(700, 60));
        var time = UI.Text(c, "Time", "05:00", 64, PanelKit.Ink, bold: true);
        time.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -585), new Vector2(400, 90));
        panel.timeText = time;

        // Made with UI.Button because its face is a number, which needs no text key like the
        // labels beside it. The invariant culture keeps the number's form independent of the
        // device's language.
        var diamond = UI.Button(c, "Diamond", Price.ToString(System.Globalization.CultureInfo.InvariantCulture), ButtonStyle.Secondary);
        diamond.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-200, 150), new Vector2(360, 150));
        RoadKit.LabelIcon(diamond, ArtKit.Diamond);
        panel.diamodBtn = diamond;
        panel.diamodText = diamond.Label;

        var (video, wait) = RoadKit.VideoButton(c, "Video", "energ_free", "Free", new Vector2(0.5f, 0), new Vector2(200, 150), new Vector2(360, 150));
        panel.adBtn = video;
        panel.adWaitfor = wait;
        return panel.SceneObject;
    }
}
