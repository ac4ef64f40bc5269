using System.Numerics;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Activities;

namespace Digtown.Content.Panels;

/// <summary>
/// The toast: a dark pill low on the screen for normal messages and a large outlined line in
/// the middle for the <see cref="ToastType.Font"/> style. Each pops in with a small overshoot,
/// holds, fades and switches itself off. Neither takes a touch.
/// </summary>
static class ToastTemplate
{
    public const float Hold = 1.6f, Fade = 0.4f;

    public static SceneObject Build()
    {
        var panel = PanelKit.Root<Toast>();
        var root = panel.Transform;

        var card = UI.Image(root, "Tip", ArtKit.RoundRect, new Color(0x33, 0x41, 0x5C)).Sliced();
        card.RaycastTarget = false;
        card.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 420), new Vector2(820, 130));
        var tip = UI.Text(card.Transform, "Text", "", 42, Color.White, bold: true);
        tip.RectTransform.Stretch(40, 16, 40, 16);
        tip.ShrinkToFit = true;
        panel.tip = tip;
        panel.tipAnima = Animate(card.SceneObject, "Toast", card: "", text: "Text");

        var font = UI.Text(root, "FontTip", "", 100, Color.White, bold: true);
        font.OutlineColor = PanelKit.Ink;
        font.OutlineWidth = 8;
        font.ShrinkToFit = true;
        font.RectTransform.Place(new Vector2(0.5f), new Vector2(0, 120), new Vector2(960, 260));
        panel.font_tip = font;
        panel.fontAnima = Animate(font.SceneObject, "ToastFont", card: null, text: "");
        return panel.SceneObject;
    }

    /// <summary>Pop in, hold, fade, switch off.</summary>
    static AnimationPlayer Animate(SceneObject target, string name, string? card, string text)
    {
        float end = 0.25f + Hold + Fade;
        var clip = new AnimationClip(name, end)
            .Scale("", (0, new Vector3(0.6f)), (0.18f, new Vector3(1.06f)), (0.26f, Vector3.One))
            .Alpha(text, (0, 0), (0.12f, 1), (0.25f + Hold, 1), (end, 0))
            .Active("", (0, true), (end, false));
        if (card != null) clip.Alpha(card, (0, 0), (0.12f, 1), (0.25f + Hold, 1), (end, 0));
        var player = target.AddComponent<AnimationPlayer>();
        player.AddClip(clip);
        player.PlayOnEnable = false;
        return player;
    }
}
