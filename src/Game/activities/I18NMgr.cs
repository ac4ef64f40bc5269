using System.Globalization;
using System.Xml;
using Digtown.Engine.Assets;
using Digtown.Game.App;
using Digtown.Game.Framework;

namespace Digtown.Game.Activities;

/// <summary>
/// Fixed interface texts by key, from XML language files. The list of languages is
/// <see cref="LanguageFolder"/>/LanguageSetting (one child element per language with "name",
/// "title" and "file_name"); a language file holds child elements with "key" and "text".
/// Loading adds only keys the table lacks, so within a file the first entry for a key wins.
/// <see cref="ChangeLanguage"/> empties the table first, so a switch never leaves texts of
/// the old language behind, then announces <see cref="EventList.ChangeLangEvent"/>.
///
/// The files are outside input: they are parsed without DTDs or external entities, and a file
/// that is not well-formed is reported and treated as one without a root element.
/// </summary>
public static class I18NMgr
{
    public readonly record struct LanguageInfo(string Name, string Title, string FileName);

    public const string DefaultLanguageName = "cn";
    const string SettingFile = "LanguageSetting";

    static readonly Dictionary<string, string> strKey = new();
    static readonly List<LanguageInfo> confList = new();
    static bool _resetHooked;

    /// <summary>The language loaded last; null before any.</summary>
    public static LanguageInfo? CurrentLanguage { get; set; }

    public static string LanguageFolder { get; set; } = "Language";

    public static LanguageInfo[] LanguageListInfo => confList.ToArray();

    /// <summary>Keys in the table now.</summary>
    public static int Count => strKey.Count;

    /// <summary>Reads the language list and loads the default language (the last entry of that name).</summary>
    public static void Initialize()
    {
        HookReset();
        RefreshLanguageListInfo();
        LanguageInfo? found = null;
        foreach (var info in confList)
            if (info.Name == DefaultLanguageName) found = info;
        if (found is LanguageInfo language) LoadLanguage(language);
    }

    public static string GetStr(string key) => key != null && strKey.TryGetValue(key, out var text) ? text : key!;

    /// <summary>
    /// The text of <paramref name="key"/> (a pattern such as "Round {0}", itself the English) with
    /// <paramref name="value"/> put in; a translation whose pattern does not read shows the key's.
    /// </summary>
    public static string Format(string key, int value) => TryFormat(GetStr(key), value) ?? TryFormat(key, value) ?? key;

    /// <summary>The text with the number put in its "{0}", or null when its pattern does not read (language files are outside input).</summary>
    public static string? TryFormat(string text, int value)
    {
        try { return string.Format(CultureInfo.InvariantCulture, text, value); }
        catch (FormatException) { return null; }
    }

    /// <summary>A language whose file does not read keeps the texts on screen, so no raw keys appear.</summary>
    public static void ChangeLanguage(LanguageInfo info)
    {
        HookReset();
        var kept = new Dictionary<string, string>(strKey);
        var keptLanguage = CurrentLanguage;
        strKey.Clear();
        if (!LoadLanguage(info) && kept.Count > 0)
        {
            foreach (var (key, text) in kept) strKey[key] = text;
            CurrentLanguage = keptLanguage;
            Log.Error($"language {info.Name} not loaded; keeping {keptLanguage?.Name}");
            return;
        }
        MsgCenter.Instance.Send(EventList.ChangeLangEvent, GameUtil.EmptyParams);
    }

    /// <summary>The available language of a name, or null.</summary>
    public static LanguageInfo? FindLanguage(string? name)
    {
        foreach (var info in confList)
            if (info.Name == name) return info;
        return null;
    }

    public static void RefreshLanguageListInfo()
    {
        var root = LoadRoot(LanguageFolder + "/" + SettingFile);
        confList.Clear();
        if (root == null) return;
        foreach (XmlNode node in root.ChildNodes)
        {
            if (node is not XmlElement e) continue;
            var info = new LanguageInfo(e.GetAttribute("name"), e.GetAttribute("title"), e.GetAttribute("file_name"));
            confList.Add(info);
            Log.Info("加载语言:" + info.Title + "|" + info.Name);
        }
    }

    /// <summary>False when the file is missing or not well-formed.</summary>
    static bool LoadLanguage(LanguageInfo info)
    {
        CurrentLanguage = info;
        var root = LoadRoot(LanguageFolder + "/" + info.FileName);
        if (root == null) return false;
        foreach (XmlNode node in root.ChildNodes)
        {
            if (node is not XmlElement e || !e.HasAttribute("key")) continue;
            string key = e.GetAttribute("key");
            if (!strKey.ContainsKey(key) && e.HasAttribute("text")) strKey.Add(key, e.GetAttribute("text"));
        }
        return true;
    }

    static XmlElement? LoadRoot(string path)
    {
        string? text = AssetDatabase.LoadText(path);
        if (text == null)
        {
            Log.Waring("language file missing: " + path);
            return null;
        }
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
        var doc = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            doc.Load(reader);
        }
        // The document builder refuses some declarations the reader lets through ("1.0-beta") with an argument error.
        catch (Exception e) when (e is XmlException or ArgumentException)
        {
            Log.Error($"language file {path} is not valid XML: {e.Message}");
            return null;
        }
        return doc.DocumentElement;
    }

    static void HookReset()
    {
        if (_resetHooked) return;
        _resetHooked = true;
        GameStatics.OnReset(static () =>
        {
            _resetHooked = false;
            strKey.Clear();
            confList.Clear();
            CurrentLanguage = null;
            LanguageFolder = "Language";
        });
    }
}
