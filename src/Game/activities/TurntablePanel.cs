using System.Collections;
using System.Globalization;
using System.Numerics;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Services;
using Digtown.Game.StagePlay;
using Digtown.Game.Town;
using Digtown.Game.UI;

namespace Digtown.Game.Activities;

/// <summary>
/// The lucky wheel. A spin picks one slot by weight, turns the wheel <see cref="cyclesNum"/>
/// full rounds and stops it exactly on that slot, then offers the slot's prize: collect it, or
/// three times over after a video ("game_AD_Turn_double"). Paid mode (from the home panel or a
/// daily task) takes <see cref="cost"/> diamonds a spin; free mode (argument "free", from a won
/// stage) gives one spin and goes back to the town on closing. In both, more spins come from
/// videos ("game_AD_TurnTable").
///
/// The slots are authored in <see cref="items"/> in the order they sit round the wheel,
/// clockwise from the pointer: the wheel at angle n x step (counter-clockwise) shows slot n
/// under the pointer. A building slot offers a random locked building of its groups and turns
/// into its replacement kind for good once none is left.
///
/// Entry: <c>UIManager.Instance.Show(nameof(TurntablePanel), 4, false, true, null, null)</c> for
/// the paid wheel (closing it shows the home panel); layer 10 with backdrop and the argument
/// <see cref="Free"/> for a won stage's free spin.
/// </summary>
public sealed class TurntablePanel : BaseUI
{
    public enum TypeItem { Diamod = 0, Gold = 1, ActionPoint = 2, Bomb = 3, Empty = 4, Build = 5 }

    public const string Free = "free";
    public const string SpinAdPoint = "game_AD_TurnTable", TripleAdPoint = "game_AD_Turn_double";
    public const string OpenClip = "A_TurnTablePanel_01", PointerClip = "A_TurnTablePanel_ZhiZhen01";
    public const int PrizeSound = 1032, EmptySound = 1033;
    public const string EmptyToastKey = "turn_empty";

    /// <summary>One slot of the wheel.</summary>
    [CloneByValue]
    public sealed class Item
    {
        public TypeItem type;
        public int num;
        public int prob = 100;
        public int[] groups = [];
        public TypeItem replaceType = TypeItem.Diamod;
        public Image? icon;
        public Text? numText;
        [NotCloned] public int curBuild = -1;
        [NotCloned] public Sprite? sprite;

        public void Init()
        {
            if (type == TypeItem.Build)
            {
                if (numText != null) numText.Value = "1";
                if (sprite == null && icon != null) sprite = icon.Sprite;
                RefreshBuild();
                return;
            }
            if (numText != null) numText.Value = string.Format(CultureInfo.InvariantCulture, "{0}", num);
        }

        /// <summary>Keeps a building on offer: the one chosen before while it is still locked, else a new pick from the groups in order.</summary>
        public void RefreshBuild()
        {
            var builds = BuildsManager.HasInstance ? BuildsManager.Instance : null;
            BuildItem? offered = curBuild > 0 ? builds?.GetBulidsData(curBuild) : null;
            if (groups == null || groups.Length == 0)
            {
                curBuild = -2;
                Replace();
                return;
            }
            if (curBuild == -1 || offered == null || offered.Unlock)
            {
                curBuild = -2;
                offered = null;
                foreach (int group in groups)
                {
                    offered = builds?.GetRandomLockBulid(group);
                    if (offered == null) continue;
                    curBuild = offered.ID;
                    break;
                }
            }
            if (curBuild != -2 && offered != null)
            {
                if (icon != null) icon.Sprite = (offered.Icon != null ? ArtKit.Get(offered.Icon) : null) ?? sprite ?? icon.Sprite;
                return;
            }
            Replace();
        }

        void Replace()
        {
            if (icon != null && sprite != null) icon.Sprite = sprite;
            type = replaceType;
            if (numText != null) numText.Value = string.Format(CultureInfo.InvariantCulture, "{0}", num);
        }

        /// <summary>Pays the prize: <see cref="num"/>, or three times as much after the video.</summary>
        public void Complete(TurntablePanel panel, bool isAD)
        {
            int amount = isAD ? num * 3 : num;
            var data = GameData.Instance;
            switch (type)
            {
                case TypeItem.Diamod:
                    data.Diamond += amount;
                    panel.FlyFromTip(panel._diamondFly);
                    break;
                case TypeItem.Gold:
                    data.Gold += amount;
                    panel.FlyFromTip(panel._goldFly);
                    break;
                case TypeItem.ActionPoint:
                    data.ActionPoint += amount;
                    panel.FlyFromTip(panel._actionFly);
                    break;
                case TypeItem.Bomb:
                    data.AddItem(GameData.Item.Bomb, amount);
                    break;
                case TypeItem.Build:
                    if (!BuildsManager.HasInstance) break;
                    BuildsManager.Instance.UnlockBulids(curBuild, 0);
                    if (BuildsManager.Instance.GetBulidsData(curBuild) is { } built && CameraContorl.HasInstance)
                        CameraContorl.Instance.SetTarget(built.Transform.Position);
                    RefreshBuild();
                    break;
            }
        }
    }

    public int cost = 20;
    public int cyclesNum = 3;
    public float duration = 4f;
    public float delay = 2f;
    public Item[] items = [];

    public Transform? wheelNode;
    public AnimationPlayer? animation;
    public SceneObject? effect;
    public Button? wheelBtn;
    public SceneObject? wheelBtnType1, type1, wheelBtnType2, type2;
    public Button? adBtn;
    public SceneObject? _adWaitfor;
    public Button? closeBtn;
    public Button? settingBtn;
    public SceneObject? tips;
    public Image? tipIcon;
    public Text? tipNum;
    public Button? tipADBtn;
    public SceneObject? tipNoADBtn;
    public Button? tipCollectBtn;
    public GoldRollAndFly? _diamondFly, _goldFly;
    public ActionRollAndFly? _actionFly;

    [NotCloned] int type = 1;
    [NotCloned] bool isPause = true;
    [NotCloned] int rotNum;
    /// <summary>Free mode: the spin button's one free spin has been taken (a video spin does not use it).</summary>
    [NotCloned] bool _freeUsed;
    [NotCloned] Tween? _spin;
    [NotCloned] readonly VideoOffer _spinOffer = new(SpinAdPoint, everyStretch: true);
    [NotCloned] readonly VideoOffer _tripleOffer = new(TripleAdPoint, everyStretch: false);

    public int Type => type;
    public bool IsFree => type == 2;
    /// <summary>True while the wheel stands still and takes a spin.</summary>
    public bool IsPause => isPause;
    public int RotNum => rotNum;
    /// <summary>The wheel is turning.</summary>
    public bool Spinning => _spin != null;
    /// <summary>The wheel has stopped on its slot and the result is about to show.</summary>
    public bool Resting => !isPause && _spin == null;

    /// <summary>Whole degrees of one slot: 360 divided by the slot count in integer division (51 for 7 slots).</summary>
    public static int Step(int count) => count <= 0 ? 360 : 360 / count;

    /// <summary>The absolute angle a spin to slot <paramref name="rotNum"/> ends at: the slot's angle plus the full turns.</summary>
    public static int TargetAngle(int rotNum, int count, int cyclesNum) => rotNum * Step(count) + cyclesNum * 360;

    /// <summary>
    /// A slot by weight: r uniform in [0, sum), the first slot whose running total exceeds r;
    /// with every weight 0 (or negative) any slot alike.
    /// </summary>
    public static int GetRandom(IReadOnlyList<int> probs)
    {
        long sum = 0;
        foreach (int p in probs) sum += Math.Max(0, p);
        if (probs.Count == 0) return 0;
        if (sum <= 0) return Rand.Range(0, probs.Count);
        int r = Rand.Range(0, (int)Math.Min(sum, int.MaxValue));
        long total = 0;
        for (int i = 0; i < probs.Count; i++)
        {
            total += Math.Max(0, probs[i]);
            if (total > r) return i;
        }
        return Rand.Range(0, probs.Count);
    }

    protected override void OnCreate(object? arg)
    {
        base.OnCreate(arg);
        wheelBtn?.OnClick.AddListener(OnClickedRotate);
        adBtn?.OnClick.AddListener(OnClickedAd);
        tipADBtn?.OnClick.AddListener(OnTipsADClick);
        tipCollectBtn?.OnClick.AddListener(() => OnCollect(false));
        closeBtn?.OnClick.AddListener(Hide);
        settingBtn?.OnClick.AddListener(OnSettingPanel);
    }

    protected override void OnShow(object? arg)
    {
        base.OnShow(arg);
        bool free = arg is string s && s == Free;
        type = free ? 2 : 1;
        wheelBtnType1?.SetActive(!free);
        type1?.SetActive(!free);
        wheelBtnType2?.SetActive(free);
        type2?.SetActive(free);
        if (wheelBtn != null) wheelBtn.Interactable = true;
        if (closeBtn != null) closeBtn.Interactable = true;
        effect?.SetActive(false);
        tips?.SetActive(false);
        _spinOffer.Reset();
        _tripleOffer.Reset();
        isPause = true;
        _freeUsed = false;
        foreach (var item in items) item.Init();
        animation?.Play(OpenClip);
        Analytics.Event(Analytics.EventType.spin_imp, 0);
    }

    public void OnClickedRotate()
    {
        if (!isPause) return;
        if (type == 2)
        {
            if (_freeUsed) return;
            _freeUsed = true;
        }
        else
        {
            var data = GameData.Instance;
            if (data.Diamond < cost)
            {
                UIManager.Instance.Show(nameof(DimTipsPanel), 4, true, true, null, null);
                return;
            }
            data.Diamond -= cost;
        }
        Rotate();
        Analytics.Event(Analytics.EventType.spin_diamond_click, 0);
        SendTurn();
    }

    public void OnClickedAd()
    {
        Analytics.Event(Analytics.EventType.spin_ad_click, 0);
        _spinOffer.Show(adBtn, paid =>
        {
            if (!paid || IsDestroyed) return;
            Rotate();
            Analytics.Event(Analytics.EventType.spin_ad_get, 0);
            SendTurn();
        });
    }

    static void SendTurn() => MsgCenter.Instance.Send(EventList.TaskEvent, GameUtil.CreateParams(TaskManager.TaskEvent.Turn));

    void Rotate()
    {
        if (!isPause) return;
        animation?.Play(PointerClip);
        isPause = false;
        rotNum = GetRandom(Probs());
        float angle = TargetAngle(rotNum, items.Length, cyclesNum);
        if (wheelNode == null)
        {
            OnComplate();
            return;
        }
        _spin = Tween.RotateLocal(wheelNode, new Vector3(0, 0, angle), duration, RotateMode.FastBeyond360)
            .SetEase(Ease.OutQuad)
            .OnComplete(OnComplate);
    }

    int[] Probs()
    {
        var probs = new int[items.Length];
        for (int i = 0; i < items.Length; i++) probs[i] = items[i].prob;
        return probs;
    }

    void OnComplate()
    {
        _spin = null;
        effect?.SetActive(true);
        StartRoutine(AfterRest());
    }

    IEnumerator AfterRest()
    {
        yield return Wait.Seconds(delay);
        Complate();
    }

    void Complate()
    {
        isPause = true;
        if (closeBtn != null) closeBtn.Interactable = true;
        if (wheelBtn != null) wheelBtn.Interactable = type == 1 || !_freeUsed;
        effect?.SetActive(false);
        if (items.Length == 0) return;
        var item = items[rotNum];
        if (tipIcon != null) tipIcon.Sprite = item.icon?.Sprite ?? tipIcon.Sprite;
        tipADBtn?.SceneObject.SetActive(item.type != TypeItem.Build);
        if (tipNum != null) tipNum.Value = item.type == TypeItem.Build ? "" : item.num.ToString(CultureInfo.InvariantCulture);
        if (item.type == TypeItem.Empty)
        {
            SoundMgr.Get.PlayEffect(EmptySound);
            Toast.Show(I18NMgr.GetStr(EmptyToastKey), ToastType.Normal);
            return;
        }
        SoundMgr.Get.PlayEffect(PrizeSound);
        tips?.SetActive(true);
    }

    /// <summary>Pays the slot the wheel stopped on (three times over after the video) and closes the result; a building closes the panel.</summary>
    public void OnCollect(bool isAD)
    {
        if (items.Length == 0 || tips is { ActiveSelf: false }) return;
        var item = items[rotNum];
        var kind = item.type;
        item.Complete(this, isAD);
        tips?.SetActive(false);
        if (kind == TypeItem.Build) Hide();
    }

    public void OnTipsADClick()
    {
        Analytics.Event(Analytics.EventType.spin_ad_2xclick, 0);
        _tripleOffer.Show(tipADBtn, paid =>
        {
            if (!paid || IsDestroyed) return;
            OnCollect(true);
            Analytics.Event(Analytics.EventType.spin_ad_2xget, 0);
        });
    }

    protected override void OnHide()
    {
        base.OnHide();
        if (type == 2)
        {
            GameWorld.Instance.LoadHome();
            InterstitialManager.Instance.TurnCloseWin();
            return;
        }
        InterstitialManager.Instance.TurnClose();
        UIManager.Instance.Show(nameof(HomePanel), 4, false, true, null, null);
    }

    public void OnSettingPanel() => UIManager.Instance.Show(nameof(SettingPanel), 4, false, true, null, null);

    void FlyFromTip(RollAndFly? counter)
    {
        if (counter != null && tipNum != null) counter.Fly(tipNum.Transform.Position);
    }

    protected override void Update()
    {
        if (isPause)
        {
            // Once per stretch in which the spin video can be pressed.
            if (_spinOffer.Update(adBtn, _adWaitfor)) Analytics.Event(Analytics.EventType.spin_ad_imp, 0);
        }
        else
        {
            if (wheelBtn != null) wheelBtn.Interactable = false;
            if (closeBtn != null) closeBtn.Interactable = false;
            if (adBtn != null) adBtn.Interactable = false;
        }
        // Kept up to date while the result is hidden too; offered at most once a showing.
        if (tipADBtn != null && tipADBtn.SceneObject.ActiveSelf && _tripleOffer.Update(tipADBtn, tipNoADBtn))
            Analytics.Event(Analytics.EventType.spin_ad_2xshow, 0);
    }
}
