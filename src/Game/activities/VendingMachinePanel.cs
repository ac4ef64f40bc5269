using System.Collections;
using Digtown.Engine.Animation;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.UI;
using Digtown.Game.Data;
using Digtown.Game.Services;
using Digtown.Game.StagePlay;
using Digtown.Game.Town;
using Digtown.Game.UI;

namespace Digtown.Game.Activities;

/// <summary>
/// The short scene before every stage: takes one action point, clears the town away, shakes
/// the machine, drops one of its items at random, then loads the stage for the current level.
/// Skipping waits for the town to be cleared and loads at once. The stage is loaded exactly
/// once per panel: the skip stops the play sequence first and does nothing once it has loaded.
/// </summary>
public sealed class VendingMachinePanel : BaseUI
{
    public const string ShakeClip = "A_VendingMachine_doudong";
    public const int ShakeSound = 1005, DropSound = 1006;

    public AnimationPlayer? _vm;
    public List<AnimationPlayer> _objs = new();
    public AnimationPlayer? _end;
    public Button? _goldBtn;
    public Button? _homeBtn;
    public Button? _skipBtn;
    public float _delay = 0.4f;
    public ActionRollAndFly? actionRollAndFly;

    [NotCloned] int isStep;
    [NotCloned] Routine? _play;

    /// <summary>0 clearing the town, 1 animating, 2 the stage is loading.</summary>
    public int Step => isStep;

    protected override void OnCreate(object? arg)
    {
        base.OnCreate(arg);
        if (_skipBtn != null)
        {
            _skipBtn.Interactable = true;
            _skipBtn.OnClick.AddListener(OnSkip);
        }
        _homeBtn?.OnClick.AddListener(OnHome);
        isStep = 0;
        actionRollAndFly?.Reresh();
        var data = GameData.Instance;
        data.Gold = data.Gold;
        data.ActionPoint -= 1;
        _play = StartRoutine(Play());
    }

    IEnumerator Play()
    {
        GameWorld.Instance.UnloadStage();
        if (BuildsManager.HasInstance) BuildsManager.Instance.Hide();
        GameWorld.Instance.HideTownSence();
        yield return AssetDatabase.UnloadUnusedAsync();
        isStep = 1;
        yield return Wait.Seconds(_delay);
        _goldBtn?.SceneObject.SetActive(false);
        SoundMgr.Get.PlayEffect(ShakeSound);
        if (_vm != null)
        {
            _vm.Play(ShakeClip);
            yield return Wait.Seconds(_vm.GetClipLength(ShakeClip));
        }
        SoundMgr.Get.PlayEffect(DropSound);
        if (_objs.Count > 0)
        {
            var item = _objs[Rand.Range(0, _objs.Count)];
            item.SceneObject.SetActive(true);
            item.Play();
            yield return Wait.Seconds(item.DefaultClip?.Length ?? 0);
        }
        if (_end != null)
        {
            _end.Play();
            yield return Wait.Seconds(_end.DefaultClip?.Length ?? 0);
        }
        isStep = 2;
        yield return EnterStage();
    }

    /// <summary>
    /// Closes the machine. The town was already cleared away for the stage, so it is brought
    /// back rather than leaving an empty screen; the action point stays spent.
    /// </summary>
    public void OnHome()
    {
        StopAllRoutines();
        DestroySelf();
        GameWorld.Instance.LoadHome();
    }

    public void OnSkip()
    {
        if (_skipBtn != null) _skipBtn.Interactable = false;
        StartRoutine(Skip());
    }

    IEnumerator Skip()
    {
        while (isStep == 0) yield return null;
        StopRoutine(_play);
        if (isStep == 2) yield break;
        isStep = 2;
        yield return EnterStage();
    }

    static IEnumerator EnterStage()
    {
        var data = GameData.Instance;
        data.LevelEnterTimes += 1;
        int level = data.CurrentStageLevel;
        GameWorld.Instance.LoadStage(level);
        Analytics.Event(Analytics.EventType.game_Level_enter, level);
        yield return Wait.EndOfFrame;
    }
}
