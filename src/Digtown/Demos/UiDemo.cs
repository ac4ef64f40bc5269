/*
 * Builds one screen of controls under a single canvas root and wires them with click listeners.
 * Build creates the counters, the panel with its contents and the guide overlay, using Counter,
 * Row and TaskRow for the repeated pieces. The coin counter's Text is the shared state: its string
 * is the balance, which the Collect button and the task rows parse, raise and write back. The
 * nested Animator is handed the ring, bar and seconds label at the end of Build and changes them
 * each frame.
 */
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;

namespace Digtown.Demos;

/// <summary>
/// The UI toolkit at a glance: counters, a panel card with a ribbon title, a toggle, a slider,
/// radial and bar fills, a scroll list of rows, the four button looks, a close control, and
/// the guide's hole overlay (custom geometry that lets touches through its hole).
/// </summary>
public static class UiDemo
{
    public const string TitleName = "Title";
    /// <summary>The title's drop shadow on the red ribbon.</summary>
    public static readonly Color TitleShadow = Color.FromHex("#9E2A35").WithAlpha(0.75f);
    public const string TitleValue = "UI Toolkit";

    public static void Build(Scene scene)
    {
        _ = scene;
        Cameras.World2D("Camera", 8f, Vector2.Zero);
        var canvas = UI.Root();
        var root = canvas.Transform;

        // Kept because the listeners below change it; the other two counters stay as built, so
        // their texts are dropped. The string must remain a plain integer, since int.Parse throws
        // on anything else.
        var coins = Counter(root, "Coins", ArtKit.Coin, 0, 1280);
        Counter(root, "Diamonds", ArtKit.Diamond, 1, 56);
        Counter(root, "Energy", ArtKit.Energy, 2, 10);

        var panel = UI.Image(root, "Panel", ArtKit.Panel).Sliced();
        panel.RectTransform.Place(new Vector2(0.5f), new Vector2(0, -60), new Vector2(960, 1420));
        var p = panel.Transform;

        var ribbon = UI.Image(p, "Ribbon", ArtKit.Ribbon).Sliced();
        ribbon.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, 10), new Vector2(640, 150));
        var title = UI.Text(ribbon.Transform, TitleName, TitleValue, 64, Color.White, bold: true);
        title.RectTransform.Stretch(40, 40, 40, 30);
        // The shadow colour travels in a material made for this title, which is assigned once the
        // colour is set.
        var shadow = new Material("TitleShadow");
        shadow.SetColor(Material.ShadowColor, TitleShadow);
        title.Material = shadow;

        var close = UI.Image(p, "Close", ArtKit.Close);
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(96, 96), new Vector2(0.5f));
        // Hides the panel together with its children, rows, list and buttons included. The
        // counters hang from the root and stay visible.
        close.SceneObject.AddComponent<Button>().OnClick.AddListener(() => panel.SceneObject.SetActive(false));

        Row(p, "Music", -190, out var musicRow);
        UI.Toggle(musicRow, "Switch", isOn: true).RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(150, 84), new Vector2(1, 0.5f));

        Row(p, "Volume", -300, out var volumeRow);
        var slider = UI.Slider(volumeRow, "Slider");
        slider.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(460, 36), new Vector2(1, 0.5f));
        slider.SetValueWithoutNotify(0.7f);

        // The ring is three stacked discs: a grey one of 150, the blue radial fill over it, and a
        // 104 disc covering the middle. That leaves a band (150 - 104) / 2 = 23 wide, so the hole
        // has to be created after the fill.
        var ringBack = UI.Image(p, "TimerBack", ArtKit.Circle, Color.FromHex("#E6EBF0"));
        ringBack.RectTransform.Place(new Vector2(0, 1), new Vector2(130, -460), new Vector2(150, 150), new Vector2(0.5f));
        var ring = UI.Image(ringBack.Transform, "Timer", ArtKit.Circle, Color.FromHex("#2E9BF0"));
        ring.Type = ImageType.Filled; ring.FillMethod = FillMethod.Radial360; ring.FillOrigin = 2; ring.FillAmount = 0.65f;
        ring.RectTransform.Stretch();
        var ringHole = UI.Image(ringBack.Transform, "Hole", ArtKit.Circle);
        ringHole.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(104, 104));
        var seconds = UI.Text(ringHole.Transform, "Seconds", "5", 48, UI.TextDark, bold: true);
        seconds.RectTransform.Stretch();

        var bar = UI.Image(p, "ProgressBack", ArtKit.RoundRect, Color.FromHex("#E6EBF0")).Sliced();
        bar.BorderScale = 0.6f;
        bar.RectTransform.Place(new Vector2(0, 1), new Vector2(250, -460), new Vector2(620, 48), new Vector2(0, 0.5f));
        var fill = UI.Image(bar.Transform, "Progress", null, Color.FromHex("#FFC83D"));
        // A starting amount that Animator overwrites from its first Update.
        fill.Type = ImageType.Filled; fill.FillAmount = 0.66f;
        fill.RectTransform.Stretch(6, 6, 6, 6);
        for (int i = 0; i < 3; i++)
        {
            var star = UI.Image(bar.Transform, "Star" + i, i < 2 ? ArtKit.Star : ArtKit.StarEmpty);
            // Anchored at one third, two thirds and the end of the bar. The last star is pulled 36
            // to the left so that it does not hang half outside.
            star.RectTransform.Place(new Vector2((i + 1) / 3f, 0.5f), new Vector2(i == 2 ? -36 : 0, 0), new Vector2(84, 84));
        }

        var list = UI.ScrollList(p, "Tasks", spacing: 18);
        list.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -580), new Vector2(860, 470), new Vector2(0.5f, 1));
        // Twelve rows of 110 with 18 between them need 1518 in height against a view of 470, so
        // there is something to scroll.
        for (int i = 1; i <= 12; i++) TaskRow(list.Content!.Transform, i, coins);

        var collect = UI.Button(p, "Collect", "Collect");
        collect.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-215, 230), new Vector2(400, 150));
        // Reads the balance back from the label on each click, so gains from task rows are kept:
        // 1280 becomes 1290, whatever was added before.
        collect.OnClick.AddListener(() => coins.Value = (int.Parse(coins.Value) + 10).ToString());
        var video = UI.Button(p, "Video", "x3", ButtonStyle.Video);
        video.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(215, 230), new Vector2(400, 150));
        var guide = UI.Button(p, "Guide", "Guide", ButtonStyle.Secondary);
        guide.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-215, 70), new Vector2(400, 130));
        var disabled = UI.Button(p, "Disabled", "Locked");
        disabled.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(215, 70), new Vector2(400, 130));
        disabled.Interactable = false;

        // Created after the panel and under the same root, so that it lies over the panel. It is
        // switched off once fully set up; Guide shows it, and a click on the overlay's own button
        // hides it again.
        var overlay = UI.Element(root, "GuideMask").Stretch();
        var hole = overlay.SceneObject.AddComponent<Digtown.Game.Activities.HollowOutMask>();
        hole.SetTarget(collect.GetComponent<RectTransform>());
        overlay.SceneObject.AddComponent<Button>().OnClick.AddListener(() => overlay.SceneObject.SetActive(false));
        overlay.SceneObject.SetActive(false);
        guide.OnClick.AddListener(() => overlay.SceneObject.SetActive(true));

        // Lives on its own object rather than in the panel, so closing the panel does not stop it.
        // Init must come before the first Update, which uses the fields without null checks.
        new SceneObject("Animator").AddComponent<Animator>().Init(ring, fill, seconds);
    }

    static Text Counter(Transform root, string name, string icon, int index, int value)
    {
        var pill = UI.Image(root, name, ArtKit.RoundRect, new Color(255, 255, 255, 235)).Sliced();
        // Pills are 300 wide at a step of 340, which leaves 40 between them: left edges at 40, 380
        // and 720.
        pill.RectTransform.Place(new Vector2(0, 1), new Vector2(40 + index * 340, -70), new Vector2(300, 96), new Vector2(0, 1));
        var img = UI.Image(pill.Transform, "Icon", icon);
        img.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(-12, 0), new Vector2(112, 112), new Vector2(0, 0.5f));
        var text = UI.Text(pill.Transform, "Value", value.ToString(), 48, UI.TextDark, bold: true);
        // The icon starts at -12 and is 112 wide, so it ends at 100, which is where the text
        // begins.
        text.RectTransform.Stretch(100, 0, 20, 0);
        return text;
    }

    static void Row(Transform panel, string label, float y, out Transform row)
    {
        var rt = UI.Element(panel, label + "Row");
        // Anchored across the full width of the panel's top edge, so the negative width is a
        // margin: 960 - 120 = 840. With 100 in height, rows at -190 and -300 are 10 apart.
        rt.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f), new Vector2(0, y), new Vector2(-120, 100));
        UI.Text(rt.Transform, "Label", label, 40, UI.TextDark, align: TextAlign.Left).RectTransform.Set(Vector2.Zero, new Vector2(0.5f, 1), new Vector2(0, 0.5f), new Vector2(0, 0), Vector2.Zero);
        row = rt.Transform;
    }

    /// <summary>
    /// Taking i as a parameter gives each row's listener its own copy; a lambda written inside the
    /// for loop would share one variable and see its final value. Row 3 reads "Dig 15 channels" and
    /// pays 60 on each click.
    /// </summary>
    static void TaskRow(Transform content, int i, Text coins)
    {
        var row = UI.Image(content, "Task" + i, ArtKit.RoundRect, Color.FromHex("#F1F4F8")).Sliced();
        row.BorderScale = 0.7f;
        row.RectTransform.SizeDelta = new Vector2(0, 110);
        var label = UI.Text(row.Transform, "Label", $"Dig {i * 5} channels", 40, UI.TextDark, align: TextAlign.Left);
        label.RectTransform.Stretch(36, 0, 300, 0);
        var coin = UI.Image(row.Transform, "Coin", ArtKit.Coin);
        coin.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-190, 0), new Vector2(72, 72));
        var reward = UI.Text(row.Transform, "Reward", (i * 20).ToString(), 40, UI.TextDark, bold: true, align: TextAlign.Left);
        reward.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-140, 0), new Vector2(120, 60), new Vector2(0, 0.5f));
        var b = row.SceneObject.AddComponent<Button>();
        b.TargetGraphic = row;
        // The same colour as the image was created with, so the row looks alike at rest before and
        // after the button takes over its tint.
        b.NormalColor = Color.FromHex("#F1F4F8");
        b.PressedColor = Color.FromHex("#DCE3EA");
        b.LabelColor = UI.TextDark;
        b.OnClick.AddListener(() => coins.Value = (int.Parse(coins.Value) + i * 20).ToString());
    }

    /// <summary>Moves the timer ring and the progress bar so the demo shows fills changing.</summary>
    sealed class Animator : Component
    {
        Image? _ring, _bar;
        Text? _seconds;
        float _t;
        /// <summary>
        /// No countdown value equals -1, so the first Update writes the label.
        /// </summary>
        int _shown = -1;

        public void Init(Image ring, Image bar, Text seconds) => (_ring, _bar, _seconds) = (ring, bar, seconds);

        protected override void Update()
        {
            _t += Time.DeltaTime;
            float cycle = _t % 5f;
            // Drains from 0.65 to 0 over five seconds, then jumps back; halfway, at 2.5, it shows
            // 0.325.
            _ring!.FillAmount = 0.65f - cycle / 5f * 0.65f;
            // The inner bracket maps the sine to 0 to 1, so the bar swings between 0.4 and 0.9,
            // about once in 7.9 seconds.
            _bar!.FillAmount = 0.4f + 0.5f * (0.5f + 0.5f * MathF.Sin(_t * 0.8f));
            // Truncation makes the label run 5, 4, 3, 2, 1: cycle stays below 5, so 0 is not
            // shown. The text is rewritten when the number changes rather than each frame.
            int s = 5 - (int)cycle;
            if (s != _shown) { _shown = s; _seconds!.Value = s.ToString(); }
        }
    }
}
