/*
 * Fills one screen with text samples and icons, most of them on a card in the UI. Build works down
 * the card with the running offset y: Line lowers it by itself through the ref parameter, while
 * the larger blocks subtract their height and gap by hand. The icons and balls are placed from the
 * card's bottom edge and don't depend on y. After Build only the Counter runs, rewriting the
 * percentage in the world above.
 */
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;

namespace Digtown.Demos;

/// <summary>
/// Text at a glance: the stage's outlined world-space percentage; the UI's sizes (64 bold
/// titles, 48 bold counters, 40 body, 32 labels); the nine alignments; wrapping; Chinese
/// glyphs from the fallback font; and the art kit's icons and ball skins.
/// </summary>
public static class TextDemo
{
    /// <summary>
    /// Shown in rows of eight, so these sixteen fill two rows. A seventeenth would start a third
    /// row at height 50, on top of the balls at 60.
    /// </summary>
    static readonly string[] Icons =
    [
        ArtKit.Coin, ArtKit.Diamond, ArtKit.Energy, ArtKit.Star, ArtKit.Lock, ArtKit.Hat, ArtKit.Close, ArtKit.Bomb,
        ArtKit.Gift, ArtKit.Check, ArtKit.Gear, ArtKit.Finger, ArtKit.Plus, ArtKit.ArrowLeft, ArtKit.ArrowUp, ArtKit.StarEmpty,
    ];

    public static void Build(Scene scene)
    {
        _ = scene;
        Cameras.World2D("Camera", 8f, Vector2.Zero);
        var percent = new SceneObject("Percent");
        percent.Transform.LocalPosition = new Vector3(0, 6.6f, 0);
        var pt = percent.AddComponent<TextRenderer>();
        pt.Text = "73%";
        pt.Size = 1.4f;
        percent.AddComponent<Counter>().Text = pt;

        var root = UI.Root().Transform;
        var card = UI.Image(root, "Card", ArtKit.Panel).Sliced();
        card.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(1000, 1560), new Vector2(0.5f, 1));
        var c = card.Transform;

        // Offset from the card's top edge, negative downwards. The order of the blocks below is
        // therefore their order on the card.
        float y = -70;
        Line(c, "Title", "Titles 64 bold", 64, true, ref y);
        Line(c, "Counter", "1280  56  10", 48, true, ref y);
        Line(c, "Body", "Body text at 40", 40, false, ref y);
        Line(c, "Small", "Small labels at 32", 32, false, ref y);

        var grid = UI.Element(c, "Alignments");
        grid.Place(new Vector2(0.5f, 1), new Vector2(0, y - 20), new Vector2(900, 330), new Vector2(0.5f, 1));
        // The order must match the numeric values of TextAlign from 0 to 8, because the loop casts
        // the index to it; otherwise the words would no longer name their own alignment.
        string[] names = ["top left", "top", "top right", "left", "centre", "right", "bottom left", "bottom", "bottom right"];
        for (int i = 0; i < 9; i++)
        {
            var cell = UI.Image(grid.Transform, "Cell" + i, ArtKit.RoundRect, Color.FromHex("#EAF4FB")).Sliced();
            cell.BorderScale = 0.5f;
            // Column from i % 3, row from i / 3: cell 5 sits in column 2 of row 1, at (610, -112).
            // Steps of 305 and 112 leave gaps of 15 and 12 between cells, and three columns fill
            // the grid's 900 exactly.
            cell.RectTransform.Place(new Vector2(0, 1), new Vector2(i % 3 * 305, -(i / 3) * 112), new Vector2(290, 100), new Vector2(0, 1));
            var t = UI.Text(cell.Transform, "Text", names[i], 28, UI.TextDark, align: (TextAlign)i);
            t.RectTransform.Stretch(14, 6, 14, 6);
        }
        // The gap above the grid, its height and the gap below it. A change to the grid's height
        // must be repeated here.
        y -= 20 + 330 + 30;

        var para = UI.Text(c, "Wrapped", "Drag your finger through the ground to dig a channel, and the balls will float up past the dashed line. Long lines wrap inside their box.", 40, UI.TextDark, align: TextAlign.TopLeft);
        para.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(900, 250), new Vector2(0.5f, 1));
        // The paragraph's 250 plus a gap of 20. The box height is fixed, so longer text doesn't
        // push the next block down.
        y -= 270;
        var cjk = UI.Text(c, "Chinese", "挖掘小镇：把小球送上去！", 48, Color.FromHex("#2E9BF0"), bold: true);
        cjk.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(900, 80), new Vector2(0.5f, 1));
        y -= 110;
        var outlined = UI.Text(c, "Outlined", "Outlined 56", 56, Color.White, bold: true);
        outlined.OutlineColor = Color.FromHex("#FF5A5F");
        outlined.OutlineWidth = 4;
        outlined.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(900, 80), new Vector2(0.5f, 1));

        for (int i = 0; i < Icons.Length; i++)
        {
            var icon = UI.Image(c, "Icon" + i, Icons[i]);
            // Icon 9 is the second of the second row: x = 70 + 123 = 193 and y = 250 - 100 = 150.
            icon.RectTransform.Place(new Vector2(0, 0), new Vector2(70 + i % 8 * 123, 250 - i / 8 * 100), new Vector2(88, 88));
        }
        for (int i = 0; i < ArtKit.BallSkins; i++)
        {
            var ball = UI.Image(c, "Ball" + i, ArtKit.BallPrefix + i);
            ball.RectTransform.Place(new Vector2(0, 0), new Vector2(110 + i * 156, 60), new Vector2(84, 84));
        }
    }

    /// <summary>
    /// Places one sample and moves y past it for the next call. The box is 1.3 times the text size,
    /// followed by a gap of 14, so size 40 takes 52 and lowers y by 66.
    /// </summary>
    static void Line(Transform parent, string name, string text, float size, bool bold, ref float y)
    {
        var t = UI.Text(parent, name, text, size, UI.TextDark, bold, TextAlign.Left);
        t.RectTransform.Place(new Vector2(0, 1), new Vector2(60, y), new Vector2(880, size * 1.3f), new Vector2(0, 1));
        y -= size * 1.3f + 14;
    }

    /// <summary>Counts the world-space percentage up, as the stage does when balls cross the line.</summary>
    sealed class Counter : Component
    {
        public TextRenderer? Text;
        float _t;
        /// <summary>
        /// Starts at a value the count never takes, so the first Update writes its label and
        /// replaces the 73% set in Build.
        /// </summary>
        int _shown = -1;
        /// <summary>
        /// All 101 labels are made once, so counting builds no new strings while running.
        /// </summary>
        readonly string[] _labels = Enumerable.Range(0, 101).Select(i => i + "%").ToArray();

        protected override void Update()
        {
            _t += Time.DeltaTime;
            // 25 steps a second through 0 to 100: after 2 seconds it shows 50, and after about
            // 4.04 seconds step 101 wraps to 0. Frames that land on the same step leave the text
            // alone.
            int v = (int)(_t * 25) % 101;
            if (v == _shown) return;
            _shown = v;
            Text!.Text = _labels[v];
        }
    }
}
