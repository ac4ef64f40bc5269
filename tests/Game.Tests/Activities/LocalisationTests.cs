/*
 * Runs I18NMgr and LanguageChoice against small XML files in a temporary folder that serves as the
 * game's content folder. The constructor writes a language list and two text tables, then starts
 * the game. Tests may still overwrite a file after that, as long as they do it before
 * I18NMgr.Initialize, which does the reading. Log lines are collected in _lines so that load
 * messages can be checked, and Dispose stops the game before deleting the folder.
 */
using System.Globalization;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.Game.App;
using Digtown.Game.Framework;
using Digtown.TestKit;

namespace Digtown.Game.Tests.Activities;

public class LocalisationTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test instance a folder of its own, so runs cannot read or delete one
    /// another's files.
    /// </summary>
    readonly string _content = Path.Combine(Path.GetTempPath(), "digtown-lang-" + Guid.NewGuid().ToString("N"));
    readonly List<string> _lines = new();
    TestGame _game;

    public LocalisationTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "Language"));
        Write("LanguageSetting", """<languages><language name="cn" title="中文" file_name="cn_a"/><!-- a note --><language name="en" title="English" file_name="en"/></languages>""");
        // Of these five entries two count: the first hello and cn_only. The second hello is a
        // duplicate, only_key has no text and the last entry has no key, which is why the
        // default-language test expects a Count of 2.
        Write("cn_a", """<texts><text key="hello" text="你好"/><text key="hello" text="再见"/><text key="only_key"/><text text="no key"/><text key="cn_only" text="只有中文"/></texts>""");
        Write("en", """<texts><text key="hello" text="Hello"/><text key="bye" text="Bye"/></texts>""");
        _game = Start();
    }

    /// <summary>
    /// The callback is registered while the game starts, and again on each call, so a test that
    /// starts a second game goes on collecting into the same list.
    /// </summary>
    TestGame Start() => TestGame.Start(_ =>
    {
        Log.EnabledInfo = Log.EnabledWaring = Log.EnabledError = Log.LogCallback = true;
        Log.RegisterLogCallback((line, _, _) => _lines.Add(line));
    }, new HostOptions { ContentDir = _content });

    void Write(string name, string xml) => File.WriteAllText(Path.Combine(_content, "Language", name + ".xml"), xml);

    public void Dispose()
    {
        _game.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    [Fact]
    public void The_default_language_loads_with_the_first_text_of_a_key_and_entries_without_text_skipped()
    {
        I18NMgr.Initialize();
        Assert.Equal("cn", I18NMgr.CurrentLanguage?.Name);
        Assert.Equal(["cn", "en"], I18NMgr.LanguageListInfo.Select(l => l.Name));
        Assert.Equal("你好", I18NMgr.GetStr("hello"));
        Assert.Equal("only_key", I18NMgr.GetStr("only_key"));
        Assert.Equal("missing", I18NMgr.GetStr("missing"));
        Assert.Equal(2, I18NMgr.Count);
        Assert.Contains(_lines, l => l.EndsWith("[Info] 加载语言:中文|cn"));
    }

    [Fact]
    public void When_two_languages_are_named_cn_the_last_one_is_loaded()
    {
        Write("LanguageSetting", """<languages><language name="cn" title="A" file_name="cn_a"/><language name="cn" title="B" file_name="en"/></languages>""");
        I18NMgr.Initialize();
        Assert.Equal("B", I18NMgr.CurrentLanguage?.Title);
        Assert.Equal("Hello", I18NMgr.GetStr("hello"));
    }

    /// <summary>
    /// Three ways to be refused: an element that is not closed, an empty file, and a document type
    /// with nested entities, which is well formed but still rejected. Each leaves the table empty
    /// and logs an error instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("<texts>")]
    [InlineData("")]
    [InlineData("<!DOCTYPE t [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;\">]><texts><text key=\"hello\" text=\"&b;\"/></texts>")]
    public void A_language_file_that_is_not_plain_well_formed_XML_adds_nothing(string xml)
    {
        Write("cn_a", xml);
        I18NMgr.Initialize();
        Assert.Equal(0, I18NMgr.Count);
        Assert.Equal("hello", I18NMgr.GetStr("hello"));
        Assert.Contains(_lines, l => l.Contains("[Error] language file Language/cn_a is not valid XML"));
    }

    [Fact]
    public void Without_a_default_language_or_a_list_every_lookup_gives_its_key()
    {
        Write("LanguageSetting", """<languages><language name="en" title="English" file_name="en"/></languages>""");
        I18NMgr.Initialize();
        Assert.Null(I18NMgr.CurrentLanguage);
        Assert.Equal("hello", I18NMgr.GetStr("hello"));

        // Deleting the list needs a new game as well: the old one is disposed and replaced in
        // _game, so that Dispose stops the one that is running.
        File.Delete(Path.Combine(_content, "Language", "LanguageSetting.xml"));
        _game.Dispose();
        _game = Start();
        I18NMgr.Initialize();
        Assert.Empty(I18NMgr.LanguageListInfo);
    }

    [Fact]
    public void Changing_the_language_replaces_the_table_announces_it_and_every_text_follows()
    {
        I18NMgr.Initialize();
        var o = new SceneObject("Label");
        // The label stays inactive until _key is set, so that LanguageText already has its key
        // when activation makes it fill in the text.
        o.SetActive(false);
        var text = o.AddComponent<Text>();
        o.AddComponent<LanguageText>()._key = "hello";
        o.SetActive(true);
        Assert.Equal("你好", text.Value);
        int events = 0;
        MsgCenter.Instance.Add(EventList.ChangeLangEvent, _ => events++);

        I18NMgr.ChangeLanguage(I18NMgr.FindLanguage("en")!.Value);
        Assert.Equal(1, events);
        Assert.Equal("Hello", text.Value);
        // The English table has no cn_only, so getting the key back proves that the Chinese table
        // was replaced and not merged.
        Assert.Equal("cn_only", I18NMgr.GetStr("cn_only"));

        // With the label gone, another change must still go through and be announced once more,
        // which brings the count to 2.
        SceneObject.Destroy(o);
        _game.Frames(1);
        I18NMgr.ChangeLanguage(I18NMgr.FindLanguage("cn")!.Value);
        Assert.Equal(2, events);
    }

    /// <summary>
    /// Null, an empty string and a name outside the list, such as xx, count as no choice, and the
    /// locale decides: zh-TW gives cn like zh-CN, while fr-FR and de-DE give en. A listed name
    /// beats the locale, so cn stays cn under en-US.
    /// </summary>
    [Theory]
    [InlineData(null, "zh-CN", "cn")]
    [InlineData(null, "zh-TW", "cn")]
    [InlineData(null, "en-GB", "en")]
    [InlineData(null, "fr-FR", "en")]
    [InlineData("", "de-DE", "en")]
    [InlineData("cn", "en-US", "cn")]
    [InlineData("en", "zh-CN", "en")]
    [InlineData("xx", "zh-CN", "cn")]
    public void The_player_s_choice_wins_then_the_desktop_s_locale_then_English(string? chosen, string locale, string expected)
    {
        I18NMgr.Initialize();
        var pick = LanguageChoice.Pick(chosen, CultureInfo.GetCultureInfo(locale), I18NMgr.LanguageListInfo);
        Assert.Equal(expected, pick?.Name);
    }

    [Fact]
    public void A_chosen_language_is_kept_and_applied_at_the_next_start_up()
    {
        I18NMgr.Initialize();
        LanguageChoice.ApplyAtStartup(CultureInfo.GetCultureInfo("zh-CN"));
        Assert.Equal("cn", I18NMgr.CurrentLanguage?.Name);
        LanguageChoice.Choose(I18NMgr.FindLanguage("en")!.Value);
        Assert.Equal("Bye", I18NMgr.GetStr("bye"));

        _game = _game.Relaunch();
        I18NMgr.Initialize();
        // Initialize by itself loads the default again; the saved choice takes effect only when
        // ApplyAtStartup runs after it, and then it beats the zh-CN locale.
        Assert.Equal("你好", I18NMgr.GetStr("hello"));
        LanguageChoice.ApplyAtStartup(CultureInfo.GetCultureInfo("zh-CN"));
        Assert.Equal("en", I18NMgr.CurrentLanguage?.Name);
        Assert.Equal("Hello", I18NMgr.GetStr("hello"));
    }

    [Fact]
    public void A_pattern_puts_its_number_in_the_translation_and_a_translation_that_does_not_read_falls_back_to_the_key()
    {
        // The second translation never closes its placeholder, so Format uses the key as the
        // pattern and gives "Lv 7". A key without an entry, "Step {0}", is formatted the same way,
        // and "{oops", which is broken as a key too, comes back unchanged.
        Write("cn_a", """<texts><text key="Round {0}" text="第{0}关"/><text key="Lv {0}" text="第{0级"/></texts>""");
        I18NMgr.Initialize();
        Assert.Equal("第3关", I18NMgr.Format("Round {0}", 3));
        Assert.Equal("Lv 7", I18NMgr.Format("Lv {0}", 7));
        Assert.Equal("Step 2", I18NMgr.Format("Step {0}", 2));
        Assert.Equal("{oops", I18NMgr.Format("{oops", 1));
    }
}
