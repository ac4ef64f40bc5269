/*
 * Runs the real town with counters and a status line, and lets keys change the profile. Build
 * starts the game's services and the town, makes the UI, and passes the counters to a Driver. The
 * Driver does nothing until the buildings manager has started, then shows the town once and from
 * then on handles keys and refreshes the status line each frame. Rewards announced by events and
 * gains from keys meet in FlyFrom, which plays the fly-in on the matching counter.
 */
using System.Numerics;
using Digtown.Content;
using Digtown.Content.Scenes;
using Digtown.Content.Templates;
using Digtown.Engine.Core;
using Digtown.Engine.Input;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.StagePlay;
using Digtown.Game.Town;
using Digtown.Game.UI;

namespace Digtown.Demos;

/// <summary>
/// The town with its counters and overlays, and a profile changed from the keys, so every
/// building look, red dot, bubble and overlay can be seen without playing. Drag to pan, the
/// wheel (or Ctrl-drag) to zoom; tap an overlay to collect or see its countdown.
/// Keys: G +100 gold, D +25 diamonds, E +1 / Q -1 action point, S next stage level,
/// U unlock the next building, P upgrade a building, R make every building ready,
/// V a visitor bubble, L look at the newest building, B the building panel of the newest
/// building (or the next site), O the building preview. Tapping a building opens its panel.
/// </summary>
public static class TownDemo
{
    public static void Build(Scene scene)
    {
        // These come before the UI and the Driver, which uses the managers' instances without null
        // checks and so needs them in place by its first Update.
        DemoGame.Start();
        ServicesObject.Build();
        DemoTown.Build(scene);

        var canvas = UI.Root("DemoUI", 0);
        canvas.SceneObject.AddComponent<UIManager>();
        var bar = UI.Element(canvas.Transform, "TopBar");
        bar.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(1040, 120), new Vector2(0.5f, 1));
        var gold = TownHudTemplates.Counter<GoldRollAndFly>(bar.Transform, "Gold", ArtKit.Coin, TownHudTemplates.GoldColor);
        gold.RectTransform().Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(320, 96), new Vector2(0, 0.5f));
        var diamond = TownHudTemplates.Counter<GoldRollAndFly>(bar.Transform, "Diamond", ArtKit.Diamond, TownHudTemplates.DiamondColor);
        // Gold and diamonds share one counter class; this flag tells them apart.
        diamond.isGold = false;
        diamond.RectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(320, 96));
        var action = TownHudTemplates.ActionCounter(bar.Transform, "Action");
        action.RectTransform().Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(320, 96), new Vector2(1, 0.5f));

        var dots = UI.Text(canvas.Transform, "RedDots", "", 34, Color.White, bold: true);
        dots.OutlineColor = Color.FromHex("#33415C").WithAlpha(0.7f);
        dots.OutlineWidth = 3;
        dots.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -180), new Vector2(1000, 60), new Vector2(0.5f, 1));

        var help = UI.Image(canvas.Transform, "Help", ArtKit.RoundRect, Color.FromHex("#33415C").WithAlpha(0.6f)).Sliced();
        // Keeps the help panel's image from catching the pointer, so a drag or tap on it can reach
        // the town.
        help.RaycastTarget = false;
        help.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(1040, 190), new Vector2(0.5f, 0));
        var keys = UI.Text(help.Transform, "Keys",
            "G +100 gold   D +25 diamonds   E/Q action point +1/-1\nS next stage   U unlock   P upgrade   R all ready\nV visitor   L look at newest   B building panel   O preview", 30, Color.White);
        keys.RectTransform.Stretch(20, 10, 20, 10);

        var driver = new SceneObject("TownDemo").AddComponent<Driver>();
        driver.gold = gold;
        driver.diamond = diamond;
        driver.action = action;
        driver.dots = dots;
    }

    /// <summary>
    /// Gives the counters the same short way to their rectangle that UI elements have. It expects
    /// the component to sit on an object with a RectTransform, as the counters under the top bar
    /// do.
    /// </summary>
    static RectTransform RectTransform(this Component c) => c.GetComponent<RectTransform>()!;

    /// <summary>Shows the town once its slots are read, wires the fly-in events and the keys.</summary>
    sealed class Driver : Component
    {
        public GoldRollAndFly? gold, diamond;
        public ActionRollAndFly? action;
        public Text? dots;
        /// <summary>
        /// Set on the first frame after the town has started, so showing it and registering its
        /// walkers happen once.
        /// </summary>
        bool _shown;
        /// <summary>
        /// Id of the last building unlocked with U, or 0 if there is none yet. L does nothing while
        /// it is 0, and B falls back to other buildings.
        /// </summary>
        int _lastUnlocked;

        /// <summary>
        /// Each Add has its Remove in OnDisable with the same event and handler. Keep the two lists
        /// in step, or a disabled Driver would go on receiving events.
        /// </summary>
        protected override void OnEnable()
        {
            MsgCenter.Instance.Add(EventList.OnBulidGiveDiamod, OnDiamondFly);
            MsgCenter.Instance.Add(EventList.OnRandomRewardDiamond, OnDiamondFly);
            MsgCenter.Instance.Add(EventList.OnRandomRewardGold, OnGoldFly);
            MsgCenter.Instance.Add(EventList.OnRandomRewardAction, OnActionFly);
        }

        protected override void OnDisable()
        {
            MsgCenter.Instance.Remove(EventList.OnBulidGiveDiamod, OnDiamondFly);
            MsgCenter.Instance.Remove(EventList.OnRandomRewardDiamond, OnDiamondFly);
            MsgCenter.Instance.Remove(EventList.OnRandomRewardGold, OnGoldFly);
            MsgCenter.Instance.Remove(EventList.OnRandomRewardAction, OnActionFly);
        }

        /// <summary>
        /// The counter is read when the event arrives, not when the handler is added, so Build may
        /// fill the fields after the component exists. Until then FlyFrom finds null and returns.
        /// </summary>
        void OnDiamondFly(List<object?> args) => FlyFrom(diamond, args);
        void OnGoldFly(List<object?> args) => FlyFrom(gold, args);
        void OnActionFly(List<object?> args) => FlyFrom(action, args);

        /// <summary>A screen point from the event, onto the counter's canvas plane, then the fly-in.</summary>
        static void FlyFrom(RollAndFly? counter, List<object?> args)
        {
            // An event whose arguments hold no Vector3 is dropped without a fly-in.
            if (counter == null || !GameUtil.GetParams(args, out Vector3 screen)) return;
            var cam = counter.GetComponentInParent<Canvas>()?.Camera;
            if (cam == null || counter.text == null) return;
            var world = cam.ScreenToWorld(new Vector2(screen.X, screen.Y));
            // Only X and Y come from the screen point. Z is taken from the counter's text, so that
            // the flight begins in the same plane as its target.
            counter.Fly(world with { Z = counter.text.Transform.Position.Z });
        }

        protected override void Update()
        {
            var town = BuildsManager.Instance;
            // Until then keys have no effect and the status line stays empty.
            if (!town.Started) return;
            if (!_shown)
            {
                _shown = true;
                town.Show();
                // Relies on the built town having an object at Root/AI, with the walkers beneath
                // it.
                foreach (var brain in SceneObject.Find("Root/AI")!.GetComponentsInChildren<SimpleAI>())
                    ArticleManager.Instance.AddArticles(brain.Transform);
            }
            Keys(town);
            // Written after Keys, so a change made by a key shows in the same frame. The argument
            // 1 asks about buildings and 2 about decorations.
            if (dots != null)
                dots.Value = $"stage {GameData.Instance.StageLevel}   red dots: buildings {(town.HasRedDotEvent(1) ? "●" : "○")}  decorations {(town.HasRedDotEvent(2) ? "●" : "○")}";
        }

        void Keys(BuildsManager town)
        {
            var data = GameData.Instance;
            // Gains from keys have no place on the map to come from, so they fly in from the
            // middle of the play area.
            var centre = Screen.PlayArea.Center;
            // The profile changes first, then the fly-in is started directly, without sending an
            // event. The point is packed with CreateParams because FlyFrom unpacks it as it would
            // an event's arguments.
            if (Input.GetKeyDown(Key.G)) { data.Gold += 100; FlyFrom(gold, GameUtil.CreateParams(new Vector3(centre, 0))); }
            if (Input.GetKeyDown(Key.D)) { data.Diamond += 25; FlyFrom(diamond, GameUtil.CreateParams(new Vector3(centre, 0))); }
            if (Input.GetKeyDown(Key.E)) { data.ActionPoint += 1; FlyFrom(action, GameUtil.CreateParams(new Vector3(centre, 0))); }
            // The check stops Q from taking the points below zero. A loss has no fly-in.
            if (Input.GetKeyDown(Key.Q) && data.ActionPoint > 0) data.ActionPoint -= 1;
            if (Input.GetKeyDown(Key.S)) data.StageLevel += 1;
            if (Input.GetKeyDown(Key.U))
            {
                // Takes the manager's own candidate first, then any building still locked. With
                // all unlocked, next is null and the key does nothing.
                var next = town.GetAUnlockBuildItem() ?? town.items.Values.FirstOrDefault(i => !i.Unlock);
                if (next != null)
                {
                    town.UnlockBulids(next.ID, 0);
                    _lastUnlocked = next.ID;
                }
            }
            // Upgrades the first building that allows it by one level, say from 2 to 3; with none
            // ready for it, nothing happens.
            if (Input.GetKeyDown(Key.P) && town.items.Values.FirstOrDefault(i => i.CanUpgrade) is { } up) town.Upgrade(up.ID, up.Level + 1);
            if (Input.GetKeyDown(Key.R))
                foreach (var item in town.items.Values.Where(i => i.Unlock && i.BuildType == 1))
                {
                    // Moves the start time back by the full waiting time. If it is now second 1000
                    // and CfgTime is 300, the time becomes 700 and the wait has just run out. The
                    // profile gets the same value, so that the building and the saved data agree.
                    item.time = Utils.CurrentTimeToSeconds() - item.CfgTime;
                    data.SetBulidItemTime(item.key2, item.time);
                }
            if (Input.GetKeyDown(Key.V)) ArticleManager.Instance.RefreshNpcQipao();
            if (Input.GetKeyDown(Key.L) && _lastUnlocked != 0 && town.GetBulidsData(_lastUnlocked) is { } last)
                CameraContorl.Instance.SetTargetAnimation(last.Transform.Position, 12f);
            // Tries the building last unlocked with U, then the last one in the profile's unlocked
            // list, then the next site to unlock. The chain relies on GetBulidsData returning null
            // for an unknown id, such as the 0 that stands for no building yet.
            if (Input.GetKeyDown(Key.B) && (town.GetBulidsData(_lastUnlocked) ?? town.GetBulidsData(data.GetUnlockBulids().LastOrDefault())
                    ?? town.GetAUnlockBuildItem()) is { } shown)
            {
                // Brings the building into view first, then runs its click handler, so that the
                // panel opens as it would from a tap.
                town.LookAtBuild(shown.ID);
                shown.OnClick();
            }
            if (Input.GetKeyDown(Key.O)) UIManager.Instance.Show(nameof(BuildingPreviewPanel), 4, false, true, null, null);
        }
    }
}
