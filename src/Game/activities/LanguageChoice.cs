using System.Globalization;
using Digtown.Engine.Host;

namespace Digtown.Game.Activities;

/// <summary>
/// Which language the game speaks. Start-up loads the default language first; then the game
/// switches to the language the player chose in the settings (kept in the preference
/// "Language"), or, before the player ever chose, to the one matching the desktop's locale,
/// English when none matches. A language that is no longer listed is passed over the same way.
/// </summary>
public static class LanguageChoice
{
    public const string PrefKey = "Language";
    public const string Fallback = "en";

    /// <summary>The locale's language as the language list names it ("zh" is listed as "cn").</summary>
    public static string NameOf(CultureInfo culture)
    {
        string code = culture.TwoLetterISOLanguageName;
        return code == "zh" ? "cn" : code;
    }

    public static I18NMgr.LanguageInfo? Pick(string? chosen, CultureInfo desktop, IReadOnlyList<I18NMgr.LanguageInfo> available)
    {
        I18NMgr.LanguageInfo? Find(string? name) => available.Where(l => l.Name == name).Select(l => (I18NMgr.LanguageInfo?)l).LastOrDefault();
        return (string.IsNullOrEmpty(chosen) ? null : Find(chosen)) ?? Find(NameOf(desktop)) ?? Find(Fallback);
    }

    /// <summary>After <see cref="I18NMgr.Initialize"/>: switches to the chosen or the desktop's language.</summary>
    public static void ApplyAtStartup() => ApplyAtStartup(CultureInfo.CurrentUICulture);

    public static void ApplyAtStartup(CultureInfo desktop)
    {
        var pick = Pick(Prefs.GetString(PrefKey), desktop, I18NMgr.LanguageListInfo);
        if (pick is not I18NMgr.LanguageInfo language || I18NMgr.CurrentLanguage?.Name == language.Name) return;
        I18NMgr.ChangeLanguage(language);
    }

    /// <summary>The player's choice: kept, and applied at once.</summary>
    public static void Choose(I18NMgr.LanguageInfo language)
    {
        Prefs.SetString(PrefKey, language.Name);
        if (I18NMgr.CurrentLanguage?.Name != language.Name) I18NMgr.ChangeLanguage(language);
    }
}
