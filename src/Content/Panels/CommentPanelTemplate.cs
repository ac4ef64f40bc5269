/*
 * Builds the rating prompt's object tree in code and returns its root. The root carries the
 * CommentPanel component, and Build's real output is the set of references it stores there: the
 * close button, the list of gold star images and the rate button. The panel can then light stars
 * and wake the button without searching the tree by name. What is laid down here is the state
 * before a choice: gold stars hidden, rate button disabled.
 */
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Activities;

namespace Digtown.Content.Panels;

/// <summary>
/// The rating prompt: a question, five star buttons (grey outlines with a gold star inside
/// each, lit by choosing), and a rate button that wakes once a star is chosen.
/// </summary>
static class CommentPanelTemplate
{
    public static SceneObject Build()
    {
        var panel = PanelKit.Root<CommentPanel>();
        var card = PanelKit.Card(panel.Transform, new Vector2(900, 960), "comment_title", "Rate us");
        var c = card.Transform;
        panel._closeBtn = PanelKit.Close(c);

        var question = PanelKit.Label(c, "Question", "comment_question", "Enjoying Digtown?", 56, PanelKit.Ink, bold: true);
        question.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(780, 80));
        var tip = PanelKit.Label(c, "Tip", "comment_tip", "Tap a star to tell us how you like it", 38, PanelKit.Soft);
        tip.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -280), new Vector2(780, 60));

        var row = UI.Element(c, "Stars");
        row.Place(new Vector2(0.5f, 1), new Vector2(0, -380), new Vector2(800, 150));
        for (int k = 0; k < 5; k++)
        {
            var back = UI.Image(row.Transform, "Star" + (k + 1), ArtKit.StarEmpty);
            // Counting from the middle star keeps the row symmetric: k = 0, 2 and 4 give offsets
            // of -312, 0 and 312. A step of 156 with stars 140 wide leaves a gap of 16.
            back.RectTransform.Place(new Vector2(0.5f), new Vector2((k - 2) * 156, 0), new Vector2(140, 140));
            var button = back.SceneObject.AddComponent<Button>();
            button.TargetGraphic = back;
            button.PressedColor = Color.FromHex("#E6EBF0");
            var lit = UI.Image(back.Transform, "Lit", ArtKit.Star);
            // The gold star covers the whole button, so it is kept out of hit tests and the
            // pointer meets the outline image, which is the button's target graphic.
            lit.RaycastTarget = false;
            lit.RectTransform.Stretch();
            lit.SceneObject.SetActive(false);
            // List order is star order: index 0 is the leftmost star and index 4 the rightmost.
            panel.stars.Add(lit);
        }

        var rate = PanelKit.Button(c, "Rate", "comment_rate", "Rate", ButtonStyle.Primary, new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(460, 150));
        rate.Interactable = false;
        panel._rateBtn = rate;
        return panel.SceneObject;
    }
}
