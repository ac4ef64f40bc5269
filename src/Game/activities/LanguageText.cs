using Digtown.Engine.UI;
using Digtown.Game.App;

namespace Digtown.Game.Activities;

/// <summary>
/// Shows the text of <see cref="_key"/> in the current language on a text element, and again
/// whenever the language changes.
/// </summary>
public sealed class LanguageText : EventMono
{
    public string _key = "";
    public Text? _text;

    public string Key => _key;

    protected override void OnAwake()
    {
        RefreshText();
        AddGlobalEvent(EventList.ChangeLangEvent, OnChangeLanguage);
    }

    void OnChangeLanguage(List<object?> args) => RefreshText();

    public void RefreshText()
    {
        _text ??= GetComponent<Text>();
        if (_text != null) _text.Value = I18NMgr.GetStr(_key);
    }
}
