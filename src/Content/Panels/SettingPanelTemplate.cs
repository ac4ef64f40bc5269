using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Platform;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Activities;

namespace Digtown.Content.Panels;

/// <summary>
/// The settings card: three switch rows (sound effects, music, vibration) with their icons, a
/// language row with one button per listed language, rate and share buttons, and the close "x".
/// It opens without a backdrop over the home panel, so the card sits low: its top (and the "x")
/// below the home panel's two columns of round buttons.
/// </summary>
static class SettingPanelTemplate
{
    /// <summary>The card's centre below the screen's: its top clears the lowest home button (the bubble game's progress) by a little.</summary>
    const float CardY = -270;

    public static SceneObject Build()
    {
        var panel = PanelKit.Root<SettingPanel>();
        var card = PanelKit.Card(panel.Transform, new Vector2(900, 980), "setting_title", "Settings", CardY);
        var c = card.Transform;
        panel._closeBtn = PanelKit.Close(c);

        panel.miusc = SwitchRow(c, "Sound", "setting_sound", "Sound effects", PanelArt.SoundIcon, -200);
        panel.bgm = SwitchRow(c, "Music", "setting_music", "Music", PanelArt.MusicIcon, -330);
        panel.vibrate = SwitchRow(c, "Vibrate", "setting_vibrate", "Vibration", PanelArt.VibrateIcon, -460);

        var languageRow = Row(c, "Language", "setting_language", "Language", PanelArt.LanguageIcon, -590);
        var buttons = UI.Element(languageRow, "Choices");
        buttons.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(420, 100), new Vector2(1, 0.5f));
        var layout = buttons.SceneObject.AddComponent<LayoutGroup>();
        layout.Axis = LayoutAxis.Horizontal;
        layout.Spacing = 16;
        layout.StretchChildren = false;
        var item = UI.Button(buttons.Transform, "LanguageItem", "English", ButtonStyle.Secondary, 40);
        item.RectTransform.SizeDelta = new Vector2(200, 100);
        panel.languageRow = buttons.Transform;
        panel.languageItem = item;

        var divider = UI.Image(c, "Divider", ArtKit.White, PanelKit.Line);
        divider.RaycastTarget = false;
        divider.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -668), new Vector2(760, 4));

        panel._rateBtn = PanelKit.Button(c, "Rate", "setting_rate", "Rate us", ButtonStyle.Primary, new Vector2(0.5f, 0), new Vector2(-200, 140), new Vector2(360, 140));
        panel._shareBtn = PanelKit.Button(c, "Share", "setting_share", "Share", ButtonStyle.Secondary, new Vector2(0.5f, 0), new Vector2(200, 140), new Vector2(360, 140));
        var version = UI.Text(c, "Version", "Digtown " + PlatformServices.GameVersion, 30, PanelKit.Soft);
        version.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(600, 44));
        return panel.SceneObject;
    }

    static Transform Row(Transform card, string name, string key, string text, string icon, float y)
    {
        var row = UI.Element(card, name + "Row");
        row.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f), new Vector2(0, y), new Vector2(-140, 110));
        var image = UI.Image(row.Transform, "Icon", icon);
        image.RaycastTarget = false;
        image.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(96, 96), new Vector2(0, 0.5f));
        var label = PanelKit.Label(row.Transform, "Label", key, text, 44, PanelKit.Ink, align: TextAlign.Left);
        label.RectTransform.Set(Vector2.Zero, new Vector2(0.6f, 1), new Vector2(0, 0.5f), new Vector2(124, 0), new Vector2(-124, 0));
        return row.Transform;
    }

    static TogglePro SwitchRow(Transform card, string name, string key, string text, string icon, float y)
    {
        var row = Row(card, name, key, text, icon, y);
        var toggle = PanelKit.Switch(row, "Switch");
        toggle.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(150, 84), new Vector2(1, 0.5f));
        return toggle;
    }
}
