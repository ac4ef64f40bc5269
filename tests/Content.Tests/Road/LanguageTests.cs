using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.StagePlay;
using Digtown.Game.Town;
using Digtown.Game.UI;

namespace Digtown.Content.Tests.Road;

/// <summary>Texts the panels put together in code (rounds, hints, advert labels), in the language the player chose.</summary>
public class LanguageTests
{
    /// <summary>The Chinese of a fixed text, which must differ from its English key.</summary>
    static string Chinese(string key, int? value = null)
    {
        string text = I18NMgr.GetStr(key);
        Assert.NotEqual(key, text);
        return value is int n ? string.Format(System.Globalization.CultureInfo.InvariantCulture, text, n) : text;
    }

    [Fact]
    public void In_Chinese_the_building_panels_and_the_result_panels_read_in_Chinese_and_follow_a_switch_made_over_them()
    {
        using var road = new RoadGame(() =>
        {
            GameData.Instance.StageLevel = 1;
            GameData.Instance.Gold = 100000;
        });
        var home = road.Home();
        LanguageChoice.Choose(I18NMgr.FindLanguage("cn")!.Value);

        var cottage = BuildsManager.Instance.GetBulidsData(1)!;
        road.TapBuilding(cottage);
        var panel = road.Panel<BuildUpgradePanel>(10);
        road.Game.Frames(24);
        Assert.Equal(Chinese(BuildActs.UnlockText), panel.adBtnText!.Value);
        road.Tap(panel.btn!);
        Assert.True(cottage.Unlock);
        road.TapBuilding(cottage);
        panel = road.Panel<BuildUpgradePanel>(10);
        road.Game.Frames(24);
        Assert.Equal(Chinese(BuildActs.UpgradeText), panel.adBtnText!.Value);
        panel.OnNextBtn();
        Assert.Equal(Chinese(BuildUpgradePanel.LookTip, 2), panel.iconTip!.Value);
        panel.Hide();

        road.Tap(home._buildBtn!);
        var preview = road.Panel<BuildingPreviewPanel>(10);
        road.Game.Frames(24);
        var bakery = preview.Items[1];
        Assert.Equal(Chinese(BulidInfoItem.RoundText, bakery.Data!.Cfg!.lvLimit), bakery.limitLv!.Value);
        Assert.Equal(Chinese(BuildActs.UpgradeText), preview.Items[0].adbtnText!.Value);
        GameData.Instance.StageLevel = ConfigMgr.Instance.GetConfig<BuildsConfig>(16)!.lvLimit; // the balloon's round: its row shows its way
        road.Tap(preview.decBtn!);
        Assert.Equal(Chinese(BuildActs.SpecialText), preview.Items[^1].special!.Value);
        preview.Hide();

        var stage = ConfigMgr.Instance.GetConfig<StageConfig>(1)!;
        var fail = (StageFailPanel)UIManager.Instance.Show(nameof(StageFailPanel), 4, true, true, stage, null)!;
        Assert.Equal(Chinese(BulidInfoItem.RoundText, 1), fail.levelInfo!.Value);
        // The fail panel's gear opens the settings over it: a switch there shows at once.
        LanguageChoice.Choose(I18NMgr.FindLanguage("en")!.Value);
        Assert.Equal("Round 1", fail.levelInfo.Value);
    }
}
