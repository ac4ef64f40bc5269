/*
 * Builds the scene tree of the vending machine panel, with the clips for its three stages: the
 * shake, the falling prize and the closing burst. Build passes the players, buttons and counter to
 * the VendingMachinePanel component through its fields. None of the three stage players starts on
 * enable, so the panel decides when each one runs. The Prizes table supplies both the toys behind
 * the glass and the drops, and a drop's place in _objs is its index in that table.
 */
using System.Numerics;
using Digtown.Content.Templates;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Activities;

namespace Digtown.Content.Panels;

/// <summary>
/// The vending machine before a stage: a rounded red machine with a glass front full of toy
/// prizes, a coin slot, and a tray. It shakes ("A_VendingMachine_doudong"), one prize drops
/// into the tray and bounces, then a "Go!" burst closes the scene. The action-point counter
/// at the top shows the point being spent; skip and home controls sit at the bottom and top.
/// </summary>
static class VendingMachinePanelTemplate
{
    /// <summary>
    /// The shake spreads its keys over ShakeSeconds, so it can be stretched freely. The drop and
    /// end clips mix these lengths with fixed key times, so DropSeconds must stay above 0.75 and
    /// EndSeconds above 0.45 to keep their last keys last.
    /// </summary>
    public const float ShakeSeconds = 1.2f, DropSeconds = 1f, EndSeconds = 0.7f, Delay = 0.4f;

    static readonly Color Body = Color.FromHex("#FF5A5F");
    static readonly Color BodyDark = Color.FromHex("#D9434A");
    static readonly Color Glass = Color.FromHex("#CDEBFA");
    /// <summary>
    /// One drop is built for each entry, while the nine places behind the glass repeat the list
    /// from the start once it runs out.
    /// </summary>
    static readonly string[] Prizes = [ArtKit.Gift, ArtKit.Star, ArtKit.Bomb, ArtKit.Diamond, ArtKit.Coin, ArtKit.BallPrefix + "3"];

    public static SceneObject Build()
    {
        var panel = PanelKit.Root<VendingMachinePanel>();
        panel._delay = Delay;
        var root = panel.Transform;
        var sky = UI.Image(root, "Sky", PanelArt.Sky);
        sky.RectTransform.Stretch();

        var action = TownHudTemplates.ActionCounter(root, "ActionPoint");
        action.GetComponent<RectTransform>()!.Centre(new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(300, 96));
        panel.actionRollAndFly = action;

        var home = PanelKit.Close(root);
        home.RectTransform.Centre(new Vector2(1, 1), new Vector2(-90, -120), new Vector2(110, 110));
        panel._homeBtn = home;

        var machine = UI.Element(root, "Machine");
        // The height 40 is written again in ShakeClip, which sets absolute positions. Change both
        // together, or the machine will jump when the shake begins.
        machine.Centre(new Vector2(0.5f), new Vector2(0, 40), new Vector2(720, 1100));
        // The shadow is a child of the machine, so it rocks along with it, and is made before the
        // body so that it lies behind.
        var shadow = UI.Image(machine.Transform, "Shadow", ArtKit.Circle, new Color(0, 0, 0, 46));
        shadow.RaycastTarget = false;
        shadow.RectTransform.Centre(new Vector2(0.5f, 0), new Vector2(0, -10), new Vector2(760, 80));
        var body = Block(machine.Transform, "Body", Body, new Vector2(0.5f), Vector2.Zero, new Vector2(720, 1100));
        Block(body.Transform, "Roof", BodyDark, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(640, 110));
        var sign = PanelKit.Label(body.Transform, "Sign", "vm_sign", "PRIZES", 64, Color.White, bold: true);
        sign.RectTransform.Centre(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(560, 90));

        // The glass is shifted 60 to the left to make room for the coin slot: it ends 190 right of
        // the middle, and the slot begins at 210.
        var glass = Block(body.Transform, "Glass", Glass, new Vector2(0.5f, 1), new Vector2(-60, -470), new Vector2(500, 560));
        for (int i = 0; i < 9; i++)
        {
            var prize = UI.Image(glass.Transform, "Prize" + i, Prizes[i % Prizes.Length]);
            prize.RaycastTarget = false;
            // Three columns 150 apart and three rows 170 apart, filled from the top left; i / 3 is
            // a whole-number division that gives the row. Prize 5 gets column 2, row 1 and lands
            // at (150, 0); prize 7 lands at (0, -170) and shows picture 7 % 6 = 1.
            prize.RectTransform.Centre(new Vector2(0.5f), new Vector2((i % 3 - 1) * 150, 170 - i / 3 * 170), new Vector2(110, 110));
        }
        var shine = UI.Image(glass.Transform, "Shine", ArtKit.RoundRect, Color.White.WithAlpha(0.35f)).Sliced();
        shine.RaycastTarget = false;
        shine.RectTransform.Centre(new Vector2(0, 1), new Vector2(60, -200), new Vector2(36, 300));

        var slot = Block(body.Transform, "Slot", BodyDark, new Vector2(1, 1), new Vector2(-90, -360), new Vector2(120, 240));
        var coin = RoadKit.IconButton(slot.Transform, "Coin", ArtKit.Coin, new Vector2(0.5f), Vector2.Zero, 100, Color.FromHex("#FFF3C4"));
        panel._goldBtn = coin;
        coin.SceneObject.AddComponent<AnimationPlayer>().AddClip(new AnimationClip("Bob", 1.2f, WrapMode.Loop)
            .Scale("", (0f, Vector3.One), (0.6f, new Vector3(1.12f, 1.12f, 1)), (1.2f, Vector3.One)));

        Block(body.Transform, "Tray", Color.FromHex("#33415C"), new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(560, 170));
        var items = UI.Element(body.Transform, "Drops");
        // Drops has the same anchor, position and size as the tray, so a drop at (0, 0) rests in
        // the tray's middle.
        items.Centre(new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(560, 170));
        for (int i = 0; i < Prizes.Length; i++) panel._objs.Add(Drop(items.Transform, i));

        // The player sits on the machine itself, so the empty path in ShakeClip means the whole
        // machine, with sky, counter and buttons left still.
        var player = machine.SceneObject.AddComponent<AnimationPlayer>();
        player.PlayOnEnable = false;
        player.AddClip(ShakeClip());
        panel._vm = player;

        panel._end = EndBurst(root);

        // Made after the burst, so the button lies above the white flash.
        var skip = PanelKit.Button(root, "Skip", "vm_skip", "Skip", ButtonStyle.Secondary, new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(400, 140));
        panel._skipBtn = skip;
        return panel.SceneObject;
    }

    /// <summary>
    /// Plain coloured parts of the machine take no touches, so they cannot swallow a press. The
    /// image is returned so that further parts can be nested in it, placed relative to its edges.
    /// </summary>
    static Image Block(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = UI.Image(parent, name, ArtKit.RoundRect, color).Sliced();
        image.RaycastTarget = false;
        image.RectTransform.Centre(anchor, position, size);
        return image;
    }

    /// <summary>The machine rocks from side to side, harder in the middle, and settles.</summary>
    static AnimationClip ShakeClip()
    {
        var clip = new AnimationClip(VendingMachinePanel.ShakeClip, ShakeSeconds);
        var angles = new List<(float, float)>();
        var moves = new List<(float, Vector2)>();
        const int steps = 12;
        for (int k = 0; k <= steps; k++)
        {
            float t = k / (float)steps;
            // Half a sine wave: zero at both ends and 1 in the middle. Thirteen keys lie 0.1 s
            // apart. At k = 3 the strength is 0.71 and the side negative, giving about -3.5
            // degrees and x = -11; at k = 6 it peaks at +5 degrees, x = 16, y = 48.
            float strength = MathF.Sin(t * MathF.PI);
            float side = k % 2 == 0 ? 1 : -1;
            // The last key is set to exactly 0, since the sine of a float pi leaves a tiny
            // remainder and the machine should end upright.
            angles.Add((t * ShakeSeconds, k == steps ? 0 : side * 5f * strength));
            moves.Add((t * ShakeSeconds, new Vector2(k == steps ? 0 : side * 16f * strength, 40 + 8 * strength)));
        }
        return clip.Angle("", angles.ToArray()).AnchoredPosition("", moves.ToArray());
    }

    /// <summary>A prize that falls from behind the glass into the tray, bounces and grows.</summary>
    static AnimationPlayer Drop(Transform parent, int i)
    {
        var image = UI.Image(parent, "Drop" + i, Prizes[i]);
        image.RaycastTarget = false;
        // The start is 420 above the tray's middle, or 590 above the foot of the body, which falls
        // within the glass's height of 350 to 910. It matches the clip's first key.
        image.RectTransform.Centre(new Vector2(0.5f), new Vector2(0, 420), new Vector2(130, 130));
        var player = image.SceneObject.AddComponent<AnimationPlayer>();
        player.PlayOnEnable = false;
        // The prize lands at 0.45 s, squashed to 1.1 by 0.85, hops to 60, lands again at 0.75 s
        // and ends 20 up at one and a half times its size. InQuad on the falling stretches speeds
        // them up and OutQuad slows the rise, as gravity would.
        var clip = new AnimationClip("A_Drop", DropSeconds)
            .Add(new AnimationTrack("", TrackProperty.AnchoredPosition,
                new Keyframe(0, new Vector4(0, 420, 0, 0), Ease.InQuad),
                new Keyframe(0.45f, new Vector4(0, 0, 0, 0), Ease.OutQuad),
                new Keyframe(0.62f, new Vector4(0, 60, 0, 0), Ease.InQuad),
                new Keyframe(0.75f, new Vector4(0, 0, 0, 0)),
                new Keyframe(DropSeconds, new Vector4(0, 20, 0, 0))))
            .Scale("", (0f, new Vector3(0.6f, 0.6f, 1)), (0.45f, new Vector3(1.1f, 0.85f, 1)), (0.6f, Vector3.One), (DropSeconds, new Vector3(1.5f, 1.5f, 1)))
            .Alpha("", (0f, 0f), (0.1f, 1f));
        player.AddClip(clip);
        player.DefaultClip = clip;
        // The drop stays hidden until the panel activates it. Since PlayOnEnable is off,
        // activating alone does not start the fall; the clip must be played as well.
        image.SceneObject.SetActive(false);
        return player;
    }

    /// <summary>"Go!" bursts out over the machine and the screen flashes white.</summary>
    static AnimationPlayer EndBurst(Transform root)
    {
        var end = UI.Element(root, "End").Stretch();
        // The End object stays active from the start, so it is the zero alpha here and the zero
        // scale of "Go" below that keep the burst unseen until its clip plays. Both match the
        // clip's first keys.
        var flash = UI.Image(end.Transform, "Flash", ArtKit.White, Color.White.WithAlpha(0));
        flash.RaycastTarget = false;
        flash.RectTransform.Stretch();
        var go = PanelKit.Label(end.Transform, "Go", "vm_go", "Go!", 200, Color.White, bold: true);
        go.OutlineColor = Color.FromHex("#3DBE5A");
        go.OutlineWidth = 10;
        go.RectTransform.Centre(new Vector2(0.5f), new Vector2(0, 60), new Vector2(800, 260));
        go.Transform.LocalScale = Vector3.Zero;
        var player = end.SceneObject.AddComponent<AnimationPlayer>();
        player.PlayOnEnable = false;
        // "Go" reaches full size at 0.35 s and keeps swelling to 1.15, while the flash waits until
        // 0.45 s and ends at 0.9 alpha. The clip does not fade back, so the screen is left nearly
        // white when it finishes.
        var clip = new AnimationClip("A_End", EndSeconds)
            .Add(new AnimationTrack("Go", TrackProperty.Scale,
                new Keyframe(0, new Vector4(0, 0, 1, 0), Ease.OutBack), new Keyframe(0.35f, new Vector4(1, 1, 1, 0)), new Keyframe(EndSeconds, new Vector4(1.15f, 1.15f, 1, 0))))
            .Alpha("Flash", (0f, 0f), (0.45f, 0f), (EndSeconds, 0.9f));
        player.AddClip(clip);
        player.DefaultClip = clip;
        return player;
    }
}
