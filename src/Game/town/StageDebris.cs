using System.Globalization;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.StagePlay;
using Digtown.Game.UI;

namespace Digtown.Game.Town;

/// <summary>
/// Picture fragments won with a stage, shown on the won-stage panel it sits in and flown to
/// the picture button when the player is back home.
///
/// A stage's <c>debrisProb</c> is the fragments it is worth in hundredths: each whole hundred
/// is one fragment for sure, the rest the percent chance of one more (30 gives a fragment
/// three wins in ten, 250 two fragments and half the time a third). So that the pictures are
/// always complete by the last stage, a win also grants whatever the stages after it could
/// no longer make up: when more fragments are missing than the later stages can give at
/// most, the difference comes now.
/// </summary>
public sealed class StageDebris : Component
{
    public const int Sound = 1011;

    public BaseUI? panel;
    public SceneObject? node;
    public Image? icon;
    public Text? countText;

    [NotCloned] readonly List<(int Id, int Index)> _won = new();
    [NotCloned] bool _hooked;

    public IReadOnlyList<(int Id, int Index)> Won => _won;

    protected override void Awake() => Hook();

    protected override void OnEnable() => Hook();

    void Hook()
    {
        if (_hooked || panel == null) return;
        panel.OnShowEvt += (_, arg) => OnStageWon(arg as StageConfig);
        _hooked = true;
    }

    /// <summary>The most fragments a stage can give: its sure ones and its chance of one more.</summary>
    public static int MostOf(int debrisProb) => Math.Max(0, (debrisProb + 99) / 100);

    /// <summary>
    /// How many fragments a win of a stage worth <paramref name="debrisProb"/> brings: its sure ones, one more on
    /// a roll under its remainder, and at least what the later stages could not make up of the
    /// <paramref name="missing"/> ones. <paramref name="roll"/> is a number from 0 to 99.
    /// </summary>
    public static int FragmentsFor(int debrisProb, int missing, int laterMost, int roll)
    {
        int prob = Math.Max(0, debrisProb);
        int n = prob / 100 + (roll < prob % 100 ? 1 : 0);
        n = Math.Max(n, missing - laterMost);
        return Math.Clamp(n, 0, Math.Max(0, missing));
    }

    void OnStageWon(StageConfig? stage)
    {
        _won.Clear();
        node?.SetActive(false);
        if (stage == null) return;
        var data = SkinAndebrisDataHelp.Instance;
        int missing = 0;
        foreach (var cfg in data.GetAllDebrisConfig())
        {
            var info = data.GetInfo(cfg.id);
            if (info is { unlock: true }) continue;
            missing += Math.Max(0, cfg.res.Length - (info?.giveList.Count ?? 0));
        }
        int laterMost = ConfigMgr.Instance.GetAllConfig<StageConfig>().Where(s => s.id > stage.id).Sum(s => MostOf(s.debrisProb));
        int n = FragmentsFor(stage.debrisProb, missing, laterMost, Rand.Range(0, 100));
        for (int i = 0; i < n; i++)
        {
            data.RandomDebris(out int id, out int index);
            if (id == 0) break;
            data.GiveDebris(id, index);
            _won.Add((id, index));
        }
        if (_won.Count == 0) return;
        data.HasNewDebris = true;
        data.PendingFly.AddRange(_won);
        var (firstId, firstIndex) = _won[0];
        if (icon != null && data.GetDebrisCfg(firstId)?.res[firstIndex] is { } path) icon.Sprite = ArtKit.Get(path) ?? icon.Sprite;
        if (countText != null)
        {
            countText.Value = "x" + _won.Count.ToString(CultureInfo.InvariantCulture);
            countText.SceneObject.SetActive(_won.Count > 1);
        }
        node?.SetActive(true);
        node?.GetComponent<AnimationPlayer>()?.Play();
        if (SoundMgr.HasExist) SoundMgr.Get.PlayEffect(Sound, 1f);
    }
}
