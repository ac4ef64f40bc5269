using Digtown.Engine.Assets;
using Digtown.Engine.Platform;
using Digtown.Game.Activities;

namespace Digtown.Content.Panels;

/// <summary>
/// The house adverts' cards, one per feature of the game. Each names the panel it promotes and
/// shows only while that panel's template is registered, so a feature joins the adverts the
/// day its panel lands; texts come from the language files ("ad_card_NAME_title" / "_text").
/// </summary>
static class HouseAdCards
{
    public static void Install()
    {
        HouseAds.Localise = key => I18NMgr.GetStr(key) is var text && text != key ? text : null;
        HouseAds.Features.Clear();
        HouseAds.Features.AddRange(
        [
            Card("dig", "GamePlayerPanel", "Dig Deeper", "Cut the ground and float every ball to the top.", "#2EC4F1", FeatureArt.Balls),
            Card("town", "BuildUpgradePanel", "Build Your Town", "Turn your gold into shops, parks and houses.", "#3DDC97", FeatureArt.Town),
            Card("wheel", "TurntablePanel", "Lucky Wheel", "Win stages, spin the wheel, grab diamonds!", "#FFB400", FeatureArt.Wheel),
            Card("shake", "ShakePanel", "Shake It!", "Shake fast before the clock runs out for bonus diamonds.", "#FF5A5F", FeatureArt.Shake),
            Card("bubbles", "BubblePanel", "Bubble Pop", "Pop the bubbles, dodge the bombs, fill the pot.", "#9B5DE5", FeatureArt.Bubbles),
            Card("tasks", "DailyTaskPanel", "Daily Tasks", "Finish today's tasks for triple rewards.", "#FF7AC6", FeatureArt.Tasks),
            Card("pictures", "SkinPanel", "Picture Board", "Collect the pieces and finish every picture.", "#FFB400", FeatureArt.Pictures),
        ]);
    }

    static HouseAdFeature Card(string name, string panel, string title, string line, string accent, FeatureArt art)
    {
        // Either of the paths the UI manager looks a panel up at; made once, as the banner asks every frame.
        string path = "UI/" + panel, inFolder = path + "/" + panel;
        return new(title, line, accent, art)
        {
            TitleKey = "ad_card_" + name + "_title",
            TaglineKey = "ad_card_" + name + "_text",
            Panel = panel,
            Available = () => AssetDatabase.Exists(path) || AssetDatabase.Exists(inFolder),
        };
    }
}
