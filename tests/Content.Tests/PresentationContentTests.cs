/*
 * Checks the shipped presentation content by loading it through the game's own managers. xUnit
 * makes a new instance of the class for each test, so each starts its own TestGame, with assets
 * registered and languages initialised, and disposes it afterwards. Effects and toasts play out
 * only as a test steps _game.Frames. Text lookups follow the current language, so the tests that
 * compare languages switch it first and depend on that order.
 */
using System.Xml.Linq;
using Digtown.Content.Effects;
using Digtown.Content.Sounds;
using Digtown.Engine.Assets;
using Digtown.Engine.Audio;
using Digtown.Engine.Core;
using Digtown.Engine.Effects;
using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.UI;
using Digtown.TestKit;

namespace Digtown.Content.Tests;

/// <summary>The shipped panels, effects, sounds and language files, as the game finds them.</summary>
public class PresentationContentTests : IDisposable
{
    readonly TestGame _game = TestGame.Start(_ =>
    {
        GameContent.RegisterAssets();
        I18NMgr.Initialize();
    });

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Every_asset_id_and_the_lock_effect_have_their_asset()
    {
        var rows = ConfigMgr.Instance.GetAllConfig<AssetsConfig>();
        // The id lists are exact and in row order, so adding, removing or moving a row in the
        // table means changing them too. Ids below 1000 are checked as effect templates, the rest
        // as sound clips.
        Assert.Equal([2, 3, 4, 6, 7, 8, 10, 21, 22, 23, 24], rows.Where(r => r.id < 1000).Select(r => r.id));
        Assert.Equal([1001, 1002, 1003, 1004, 1005, 1006, 1007, 1008, 1009, 1011, 1012, 1013, 1014, 1015, 1016, 1019, 1020, 1023, 1031, 1032, 1033, 1034, 1041, 1042, 1043, 1044, 1045, 1046],
            rows.Where(r => r.id >= 1000).Select(r => r.id));
        foreach (var row in rows.Where(r => r.id < 1000))
            Assert.NotEmpty(AssetDatabase.LoadTemplate(row.path!)!.GetComponentsInChildren<ParticleEmitter>(includeInactive: true));
        // This effect is reached by a path constant and has no row in the table, so the loop above
        // does not cover it.
        Assert.NotNull(AssetDatabase.LoadTemplate(Effects.Effects.TishiLock));
        foreach (var row in rows.Where(r => r.id >= 1000))
        {
            var clip = AssetDatabase.Load<AudioClip>(row.path!);
            // The pattern also fails on a null clip, so a missing sound is reported with its id
            // and path.
            Assert.True(clip is { Length: > 0.02f and < 3f }, $"{row.id} {row.path}: {clip}");
        }
        foreach (var music in new[] { GameSounds.MusicTown, GameSounds.MusicStage })
            Assert.InRange(AssetDatabase.Load<AudioClip>(music)!.Length, 5f, 60f);
    }

    [Theory]
    [InlineData(6, 5f)]
    [InlineData(7, 2f)]
    [InlineData(8, 5f)]
    [InlineData(10, 10f)]
    [InlineData(0, 3f)]
    [InlineData(21, 2f)]
    [InlineData(22, 2f)]
    [InlineData(23, 2f)]
    [InlineData(24, 2f)]
    public void Each_effect_is_over_within_the_life_its_callers_give_it(int id, float life)
    {
        // Id 0 is this test's own mark for the lock effect, which has no row to look up.
        string path = id == 0 ? Effects.Effects.TishiLock : ConfigMgr.Instance.GetConfig<AssetsConfig>(id)!.path!;
        foreach (var e in AssetDatabase.LoadTemplate(path)!.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
        {
            // A looping emitter has no end, so its total time would say nothing about the life it
            // must fit in.
            Assert.False(e.Loop, $"{path}/{e.Name} loops");
            Assert.True(e.TotalTime <= life, $"{path}/{e.Name} lasts {e.TotalTime}s, longer than {life}s");
        }
    }

    [Fact]
    public void A_played_effect_bursts_then_its_instance_is_reused()
    {
        var effect = EffectHelp.Instance.PlayEffect(3, System.Numerics.Vector3.Zero, 2f)!;
        _game.Frames(3);
        Assert.Contains(effect.SceneObject.GetComponentsInChildren<ParticleEmitter>(), e => e.AliveCount > 0);
        // With the three frames before, 133 have passed, about 2.2 seconds at 60 a second, which
        // outlasts the life of 2 seconds given to PlayEffect.
        _game.Frames(130);
        Assert.False(effect.SceneObject.ActiveSelf);
        // The second call must hand back the very same object. The particle check after it is
        // needed as well, because a reused instance that was not restarted would pass this line
        // and show nothing.
        Assert.Same(effect, EffectHelp.Instance.PlayEffect(3, System.Numerics.Vector3.Zero, 2f));
        _game.Frames(3);
        Assert.Contains(effect.SceneObject.GetComponentsInChildren<ParticleEmitter>(), e => e.AliveCount > 0);
    }

    [Fact]
    public void The_five_panels_are_found_by_name_and_carry_their_parts()
    {
        var ui = UIManager.Instance;
        var loading = ui.Show<LoadingPanel>(100, false, true, null, null);
        Assert.NotNull(loading.slider);
        Assert.Equal(2f, loading.loadingTime);
        Assert.Equal("HomePanel", loading.openPanel);
        Assert.NotNull(ui.Show<MaskPanel>(100, false, true, null, null).GetComponentInChildren<Blocker>());

        var settings = ui.Show<SettingPanel>(4, false, true, null, null);
        Assert.All(new[] { settings.miusc, settings.bgm, settings.vibrate }, t => Assert.NotNull(t));
        Assert.NotNull(settings._rateBtn);
        Assert.NotNull(settings._shareBtn);
        Assert.NotNull(settings._closeBtn);
        // Inactive children are not counted. The two active ones match the two languages listed in
        // LanguageSetting.xml, so a further language changes this number.
        Assert.Equal(2, settings.languageRow!.Children.Count(c => c.SceneObject.ActiveSelf));

        var comment = ui.Show<CommentPanel>(10, true, true, null, null);
        Assert.Equal(5, comment.stars.Count);
        // The button sits on the parent of each star, not on the star itself.
        Assert.All(comment.stars, s => Assert.NotNull(s.Transform.Parent!.SceneObject.GetComponent<Button>()));
        // No star has been pressed yet, and until then the rate button must not react.
        Assert.False(comment._rateBtn!.Interactable);

        Toast.Show("hi", ToastType.Normal);
        Toast.Show("+5", ToastType.Font);
        // One toast object carries both types, and showing the second must not stop the first:
        // both animations have to be playing at once.
        var toast = Toast.Current!;
        Assert.True(AssetDatabase.Exists("UI/Toast/Toast"));
        Assert.True(toast.tipAnima!.IsPlaying && toast.fontAnima!.IsPlaying);
        _game.Frames(150);
        // Both parts must be hidden by now, since either one still active makes the condition true
        // and fails the test. The plain tip is judged by its parent object, the font tip by its
        // own.
        Assert.False(toast.tip!.Transform.Parent!.SceneObject.ActiveSelf || toast.font_tip!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_house_adverts_promote_only_features_whose_panel_is_in_the_build_in_the_players_language()
    {
        var cards = Digtown.Engine.Platform.HouseAds.Features;
        Assert.NotEmpty(cards);
        int available = cards.Count(c => c.IsAvailable);
        Assert.True(available > 0 && available <= cards.Count);
        // A feature joins the turn the moment its panel's template is registered.
        var missing = cards.FirstOrDefault(c => !c.IsAvailable);
        // With every panel already registered there is nothing missing and this step is skipped.
        // Otherwise registering an empty template under the panel's name must be enough to make
        // the card available and bring it into the turn.
        if (missing != null)
        {
            string panel = missing.Panel!;
            AssetDatabase.RegisterTemplate("UI/" + panel, () => new SceneObject(panel));
            Assert.True(missing.IsAvailable);
            Assert.Contains(missing, Enumerable.Range(0, cards.Count).Select(Digtown.Engine.Platform.HouseAds.FeatureAt));
        }

        // The wheel's advert calls it what its panel calls it, in either language.
        var wheel = cards.Single(c => c.Panel == "TurntablePanel");
        // TitleText is read again after each switch, so it must follow the current language and
        // not keep the text of the first read.
        I18NMgr.ChangeLanguage(I18NMgr.FindLanguage("en")!.Value);
        Assert.Equal(I18NMgr.GetStr("turn_title"), wheel.TitleText);
        I18NMgr.ChangeLanguage(I18NMgr.FindLanguage("cn")!.Value);
        Assert.Equal(I18NMgr.GetStr("turn_title"), wheel.TitleText);
        // Chinese is still the current language here, so a card whose shown text equals its
        // built-in Title or Tagline has no translation. The banner tag below relies on the same
        // switch.
        Assert.All(cards, c =>
        {
            Assert.NotEqual(c.Title, c.TitleText);
            Assert.NotEqual(c.Tagline, c.TaglineText);
        });
        Assert.Equal("广告", Digtown.Engine.Platform.HouseAds.Text("ad_banner_tag", "Ad"));
    }

    [Fact]
    public void Every_stage_and_building_name_and_task_text_of_the_tables_is_a_key_of_both_language_files_and_reads_in_Chinese()
    {
        var names = ConfigMgr.Instance.GetAllConfig<StageConfig>().Select(c => c.name)
            .Concat(ConfigMgr.Instance.GetAllConfig<BuildsConfig>().Select(c => c.name))
            .Concat(ConfigMgr.Instance.GetAllConfig<TaskConfig>().Select(c => c.tips)).Distinct().ToList();
        Assert.NotEmpty(names);
        I18NMgr.ChangeLanguage(I18NMgr.FindLanguage("en")!.Value);
        // The English texts are collected before the switch to Chinese, because GetStr answers in
        // the current language only.
        var english = names.ToDictionary(n => n!, n => I18NMgr.GetStr(n!));
        I18NMgr.ChangeLanguage(I18NMgr.FindLanguage("cn")!.Value);
        // These names serve as their own keys: English must give the name back unchanged, and
        // Chinese must give something else. A name that comes back the same in Chinese counts as
        // missing.
        var missing = names.Where(n => string.IsNullOrEmpty(n) || english[n!] != n || I18NMgr.GetStr(n!) == n).ToList();
        Assert.True(missing.Count == 0, "names without both language entries (content/Tables/README.md): " + string.Join(", ", missing));
    }

    [Fact]
    public void Both_language_files_hold_every_key_the_panels_show()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "content", "Language");
        var list = XDocument.Load(Path.Combine(folder, "LanguageSetting.xml")).Root!.Elements().ToList();
        Assert.Equal(["cn", "en"], list.Select(e => (string)e.Attribute("name")!));
        var files = list.Select(e => XDocument.Load(Path.Combine(folder, (string)e.Attribute("file_name")! + ".xml")).Root!.Elements()
            .Select(t => ((string)t.Attribute("key")!, (string?)t.Attribute("text"))).ToList()).ToList();
        Assert.All(files, f => Assert.All(f, entry => Assert.False(string.IsNullOrWhiteSpace(entry.Item2), entry.Item1)));
        // Sorting makes the order of entries irrelevant, while a key absent from one file, or
        // doubled in only one, still fails.
        Assert.Equal(files[0].Select(e => e.Item1).Order(), files[1].Select(e => e.Item1).Order());

        // Keys are gathered from the panel templates, including texts on inactive objects, so a
        // label that is hidden at first is checked too. The two BuildActs keys come from constants
        // and are added by hand. A new panel is covered only once its path is in this list.
        var keys = new[]
            {
                "UI/LoadingPanel", "UI/SettingPanel", "UI/CommentPanel", "UI/HomePanel", "UI/VendingMachinePanel", "UI/EnergPanel",
                "UI/DimTipsPanel", "UI/GamePlayerPanel", "UI/GameTipsPanel", "UI/StageCompletePanel", "UI/StageFailPanel",
                "UI/BuildUpgradePanel", "UI/BuildingPreviewPanel",
            }
            .SelectMany(p => AssetDatabase.LoadTemplate(p)!.GetComponentsInChildren<LanguageText>(includeInactive: true)).Select(t => t.Key)
            .Concat([Digtown.Game.Town.BuildActs.BuildKey, Digtown.Game.Town.BuildActs.UpgradeKey]).ToList();
        Assert.NotEmpty(keys);
        // Looking in the first file is enough, as both were just shown to hold the same keys.
        Assert.All(keys, k => Assert.Contains(k, files[0].Select(e => e.Item1)));
    }
}
