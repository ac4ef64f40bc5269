using System.Globalization;
using System.Numerics;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Services;
using Digtown.Game.UI;
using EngineInput = Digtown.Engine.Input.Input;

namespace Digtown.Game.StagePlay;

/// <summary>
/// The bomb prop button of the HUD. Pressing it arms the prop from free stock, for
/// <see cref="cost"/> diamonds, or after a video ("game_AD_Prop"); the next touch anywhere then
/// drops a bomb ("Barrier/Ui_zhadan") at that point of the stage and announces it. Pressing the
/// armed button again takes the prop back unused: it goes into the free stock, whatever armed
/// it, so changing one's mind costs nothing (the press would otherwise drop the bomb under the
/// button and its click pay for a second one).
/// </summary>
public sealed class ItemUse : EventMono
{
    public const string AdPoint = "game_AD_Prop";
    public const string BombTemplate = "Barrier/Ui_zhadan";
    public const string PlayClip = "A_play", StopClip = "A_stop";

    public GameData.Item item = GameData.Item.Bomb;
    public int cost = 20;
    public AnimationPlayer? animation;
    public AnimationPlayer? guideAnimation;
    public Transform? icon;
    public Text? freeNum;
    public SceneObject? freeNode;
    public Text? costText;
    public SceneObject? diamodNode;
    public SceneObject? adNode;
    public SceneObject? adWaitfor;
    public Button? btnBtn;

    /// <summary>
    /// Stock as of the last Refresh or free use; OnBtn branches on this copy instead of asking
    /// GameData again.
    /// </summary>
    [NotCloned] int num;
    /// <summary>
    /// True from Arm until the next pointer press, button press or enable, so one arming gives at
    /// most one drop.
    /// </summary>
    [NotCloned] bool isExecute;
    [NotCloned] int adCount;
    [NotCloned] readonly VideoOffer _offer = new(AdPoint, everyStretch: true);

    public bool IsExecute => isExecute;

    protected override void OnAwake()
    {
        AddGlobalEvent(EventList.OnDiamondChanged, _ => Refresh());
        AddGlobalEvent(EventList.OnItemChange, OnItemChange);
        btnBtn?.OnClick.AddListener(OnBtn);
    }

    /// <summary>
    /// An arming does not survive a disable: the button comes back unarmed, with its price display
    /// rebuilt from current data.
    /// </summary>
    protected override void OnEnable()
    {
        isExecute = false;
        adCount = 0;
        Refresh();
    }

    void OnItemChange(List<object?> args)
    {
        if (GameUtil.GetParams(args, out GameData.Item changed) && changed == item) Refresh();
    }

    /// <summary>
    /// Picks one of three exclusive states. With cost 20: stock 2 shows the free node whatever the
    /// balance; stock 0 with 20 diamonds shows the diamond node; stock 0 with 19 shows the video
    /// node.
    /// </summary>
    void Refresh()
    {
        var data = GameData.Instance;
        num = data.GetItem(item);
        bool free = num > 0, video = !free && data.Diamond < cost;
        freeNode?.SetActive(free);
        adNode?.SetActive(video);
        diamodNode?.SetActive(!free && !video);
        if (freeNum != null) freeNum.Value = num.ToString(CultureInfo.InvariantCulture);
        if (costText != null) costText.Value = cost.ToString(CultureInfo.InvariantCulture);
        // In the video state Interactable is left alone, because Update passes the button to the
        // offer there. Leaving that state must enable it again.
        if (btnBtn != null && !video) btnBtn.Interactable = true;
    }

    public void OnBtn()
    {
        var data = GameData.Instance;
        if (isExecute)
        {
            Disarm();
            num = data.AddItem(item, 1);
            Refresh();
            return;
        }
        if (num > 0)
        {
            num = data.AddItem(item, -1);
            Refresh();
            Arm();
        }
        else if (diamodNode is { ActiveSelf: true } && data.Diamond >= cost)
        {
            data.Diamond -= cost;
            Analytics.Event(Analytics.EventType.bomb_cilck, 0);
            Arm();
        }
        else if (adNode is { ActiveSelf: true })
        {
            Analytics.Event(Analytics.EventType.bomb_ad_click, 0);
            _offer.Show(btnBtn, paid =>
            {
                if (!paid) return;
                Arm();
                Analytics.Event(Analytics.EventType.bomb_ad_get, 0);
            });
        }
    }

    void Arm()
    {
        isExecute = true;
        animation?.Play(PlayClip);
        if (guideAnimation == null) return;
        guideAnimation.SceneObject.SetActive(true);
        guideAnimation.Play();
    }

    protected override void Update()
    {
        if (adNode is { ActiveSelf: true } && !_offer.Playing)
        {
            if (_offer.Update(btnBtn, adWaitfor))
            {
                adCount++;
                Analytics.Event(Analytics.EventType.bomb_ad_imp, 0);
            }
        }
        else if (adNode is { ActiveSelf: false }) _offer.Reset();
        if (!isExecute || !EngineInput.PointerDown || OnOwnButton(EngineInput.PointerPosition)) return;
        Disarm();
        Use(EngineInput.PointerPosition);
    }

    void Disarm()
    {
        isExecute = false;
        animation?.Play(StopClip);
        guideAnimation?.Stop();
        guideAnimation?.SceneObject.SetActive(false);
        if (icon != null)
        {
            icon.LocalScale = Vector3.One;
            icon.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>A press on the prop's own button is its click's, which takes the armed prop back.</summary>
    bool OnOwnButton(Vector2 screen) =>
        btnBtn != null && EventSystem.Instance.Raycast(screen) is { } hit && hit.Transform.IsChildOf(btnBtn.Transform);

    /// <summary>Drops the prop at a window point of the stage and announces it.</summary>
    public void Use(Vector2 screen)
    {
        var camera = GameCamera.HasInstance ? GameCamera.Instance.Camera : Camera.Main;
        // The window point is projected onto the plane z = 0, where the bomb is placed. With no
        // camera or no hit, nothing is dropped or announced.
        if (camera == null || !camera.ScreenToPlaneZ(screen, 0, out var world)) return;
        if (item == GameData.Item.Bomb)
        {
            // A missing template is logged by the resource builder; the prop is still spent and announced.
            var bomb = ResourcesBuilder.Instance.GetSceneObject(BombTemplate);
            if (bomb != null)
            {
                var stage = GameWorld.Instance.CurrentStage;
                // The parent is set before the world position, so the stage's own transform does
                // not shift the drop point. Without a current stage the bomb keeps the parent it
                // came with.
                if (stage != null) bomb.Transform.SetParent(stage.Transform, keepWorld: true);
                bomb.Transform.Position = new Vector3(world.X, world.Y, 0);
                bomb.SetActive(true);
            }
        }
        MsgCenter.Instance.Send(EventList.OnUseItem, GameUtil.CreateParams(item));
    }
}
