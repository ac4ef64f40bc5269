/*
 * Init stores the reward and picks its sprite, and while the component is enabled each simple tap
 * is tested against this bubble's hierarchy. A hit raises the matching GameData balance, announces
 * it with the bubble's screen point, then asks ArticleManager to remove the current bubble. Until
 * Init has supplied an item, taps pay nothing.
 */
using Digtown.Engine.Core;
using Digtown.Engine.Input;
using Digtown.Engine.Render;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Services;

namespace Digtown.Game.Town;

/// <summary>The visitor reward bubble: a tap pays its reward and flies it into the home panel's counters.</summary>
[Hud("House/qipao02")]
public sealed class RewardHudPanel : Component
{
    /// <summary>
    /// Indexed by the numeric value of RewardHudType, so the order must match that enum.
    /// </summary>
    public Sprite?[] icons = [];
    public SpriteRenderer? icon;
    [NotCloned] public RewardHudItem? item;

    public void Init(RewardHudItem reward)
    {
        item = reward;
        int index = (int)reward.type;
        // A type without an entry in icons keeps the renderer's present sprite.
        if (icon != null && index >= 0 && index < icons.Length) icon.Sprite = icons[index];
    }

    protected override void OnEnable() => Gestures.Add(GestureEvent.SimpleTap, OnTap);
    protected override void OnDisable() => Gestures.Remove(GestureEvent.SimpleTap, OnTap);

    void OnTap(Gesture g)
    {
        if (g.PickedObject != null && g.PickedObject.Transform.IsChildOf(Transform)) OnRewardHudClick();
    }

    public void OnRewardHudClick()
    {
        if (item == null) return;
        var cam = CameraContorl.HasInstance ? CameraContorl.Instance.Main : null;
        // With no main camera the reward is still paid, but the point sent is zero.
        var point = cam != null ? cam.WorldToScreen(Transform.Position) : System.Numerics.Vector3.Zero;
        var data = GameData.Instance;
        switch (item.type)
        {
            case RewardHudType.ActionPoint:
                // Raised before the message goes out: RollAndFly.Fly launches icons only for the
                // gap between balance and shown number, so 20 shown and 25 held gives 5.
                data.ActionPoint += item.cost;
                MsgCenter.Instance.Send(EventList.OnRandomRewardAction, GameUtil.CreateParams(point));
                break;
            case RewardHudType.Diamond:
                data.Diamond += item.cost;
                MsgCenter.Instance.Send(EventList.OnRandomRewardDiamond, GameUtil.CreateParams(point));
                break;
            case RewardHudType.Gold:
                data.Gold += item.cost;
                MsgCenter.Instance.Send(EventList.OnRandomRewardGold, GameUtil.CreateParams(point));
                break;
        }
        ArticleManager.Instance.RemoveCurrHud();
        InterstitialManager.Instance.GetPeople();
    }
}
