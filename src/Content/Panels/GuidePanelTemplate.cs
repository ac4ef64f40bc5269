/*
 * Registers the guide's frame sprite and panel template, and builds the panel by hand. Build
 * creates the overlay, hole, hand and card under one root and stores them in the GuidePanel's
 * fields. The hole is shared state: the same RectTransform goes to the panel and to GuideSteps,
 * whose trees move it over the control being taught. Each tree then gets its own inactive child
 * object, listed in the panel's guides by step type.
 */
using System.Numerics;
using Digtown.Content.Templates;
using Digtown.Engine.AI;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.Game.Activities.GameGuide;

namespace Digtown.Content.Panels;

/// <summary>
/// The first-time guide's panel: the dark overlay with its hole, a glowing frame round the
/// hole, the pointing hand, the card with the step's line of text, and one behaviour tree per
/// step of <see cref="GuideType"/> (<see cref="GuideSteps"/>).
/// </summary>
static class GuidePanelTemplate
{
    public const string Frame = "Art/Guide/Frame";

    public static void Register()
    {
        AssetDatabase.Register(Frame, MakeFrame);
        AssetDatabase.RegisterTemplate("UI/GuidePanel", Build);
    }

    public static SceneObject Build()
    {
        var panel = PanelKit.Root<GuidePanel>();
        var root = panel.Transform;

        var mask = UI.Element(root, "Mask").Stretch();
        panel.mask = mask.SceneObject.AddComponent<HollowOutMask>();

        var hole = UI.Element(root, "Hole");
        hole.Centre(new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        var ring = UI.Image(hole.Transform, "Ring", Frame, Color.FromHex("#FFE27A")).Sliced();
        // The ring lies over the control being pointed at, so it must not catch the touch meant
        // for it; the hand and card do the same.
        ring.RaycastTarget = false;
        // Negative insets push the ring 14 units past the hole on each side: a 200-unit hole gets
        // a 228-unit ring.
        ring.RectTransform.Stretch(-14, -14, -14, -14);
        var glow = ring.SceneObject.AddComponent<Pulse>();
        glow.Min = 0.97f;
        glow.Max = 1.04f;
        glow.Period = 1.1f;
        panel.hole = hole;
        panel.holeFrame = ring.SceneObject;

        var hand = UI.Image(root, "Hand", ArtKit.Finger);
        hand.RaycastTarget = false;
        // The fingertip is the point the hand is put on.
        hand.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.45f, 0.9f), Vector2.Zero, new Vector2(190, 190));
        panel.hand = hand.RectTransform;

        var tip = UI.Image(root, "Tip", ArtKit.Panel).Sliced();
        tip.RaycastTarget = false;
        tip.RectTransform.Centre(new Vector2(0.5f), Vector2.Zero, new Vector2(920, 210));
        var mascot = UI.Image(tip.Transform, "Hat", ArtKit.Hat);
        mascot.RaycastTarget = false;
        mascot.RectTransform.Centre(new Vector2(0, 0.5f), new Vector2(92, 4), new Vector2(120, 120));
        var text = UI.Text(tip.Transform, "Text", "", 42, PanelKit.Ink, bold: true, align: TextAlign.Left);
        text.ShrinkToFit = true;
        // The hat spans 32 to 152 from the card's left edge, so the text starts at 170 to stay
        // clear of it.
        text.RectTransform.Stretch(170, 30, 40, 30);
        panel.tip = tip.RectTransform;
        panel.tipText = text;

        var steps = UI.Element(root, "Steps").Stretch();
        // All() reads the design tables while building the trees, so they must be loaded by now.
        foreach (var (type, tree) in new GuideSteps(hole).All())
        {
            var step = new SceneObject(type.ToString(), steps.Transform) { Layer = Layers.UI };
            var bt = step.AddComponent<BehaviourTree>();
            bt.Root = tree;
            // A tree fails while its step's conditions don't hold; restarting is what makes it
            // check them again.
            bt.RestartWhenComplete = true;
            step.SetActive(false);
            panel.guides.Add(new GuidePanel.KeyValue { type = type, guide = step });
        }
        return panel.SceneObject;
    }

    /// <summary>A rounded frame, light at its edge and fading outwards (sliced round the hole).</summary>
    static Sprite MakeFrame()
    {
        const int s = 128;
        var c = new PixelCanvas(s, s);
        var inner = new Rect(20, 20, s - 40, s - 40);
        c.Shadow(Sdf.Subtract(Sdf.RoundRect(new Rect(12, 12, s - 24, s - 24), 30), Sdf.RoundRect(inner, 22)), 8, Color.White.WithAlpha(0.45f));
        c.Fill(Sdf.Subtract(Sdf.RoundRect(new Rect(14, 14, s - 28, s - 28), 28), Sdf.RoundRect(inner, 22)), Color.White);
        // All the rounded corners end 42 pixels in (14 + 28, 20 + 22, 12 + 30), so a 44-pixel
        // border keeps them unstretched.
        return c.ToSprite("GuideFrame", border: new Vector4(44, 44, 44, 44));
    }
}
