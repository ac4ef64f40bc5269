using Digtown.Engine.Core;
using Digtown.Engine.Platform;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.App;
using Digtown.Game.SDK;
using Digtown.Game.Services;
using Digtown.Game.UI;

namespace Digtown.Game.Activities;

/// <summary>
/// The settings: switches for sound effects (<see cref="miusc"/>), music (<see cref="bgm"/>)
/// and vibration (<see cref="vibrate"/>), rate and share buttons, the language choice and a
/// close control. Showing it reads the switches from the volumes and the vibration switch;
/// each switch writes its setting at once, so it is kept across launches.
/// </summary>
public sealed class SettingPanel : BaseUI
{
    public TogglePro? miusc;
    public TogglePro? bgm;
    public TogglePro? vibrate;
    public Button? _rateBtn;
    public Button? _shareBtn;
    public Button? _closeBtn;
    /// <summary>The row the language buttons go in, and the button copied for each language.</summary>
    public Transform? languageRow;
    public Button? languageItem;

    readonly List<(I18NMgr.LanguageInfo Language, Button Button)> _languages = new();

    protected override void OnCreate(object? arg)
    {
        base.OnCreate(arg);
        miusc?.OnValueChanged.AddListener(SoundSwtich);
        bgm?.OnValueChanged.AddListener(BGMSwtich);
        vibrate?.OnValueChanged.AddListener(VibrateSwtich);
        _rateBtn?.OnClick.AddListener(OnComment);
        _shareBtn?.OnClick.AddListener(OnShare);
        _closeBtn?.OnClick.AddListener(Hide);
        BuildLanguageRow();
        AddGlobalEvent(EventList.ChangeLangEvent, _ => MarkLanguage());
    }

    protected override void OnShow(object? arg)
    {
        base.OnShow(arg);
        bool hasSound = SoundMgr.HasExist;
        miusc?.SetIsOnWithoutNotify(hasSound && SoundMgr.Get.SoundVolme > SoundMgr.SilentBelow);
        bgm?.SetIsOnWithoutNotify(hasSound && SoundMgr.Get.BGMVolme > SoundMgr.SilentBelow);
        vibrate?.SetIsOnWithoutNotify(Misc.Switch);
        MarkLanguage();
    }

    protected override void OnHide()
    {
        base.OnHide();
        InterstitialManager.Instance.SetClose();
    }

    public void SoundSwtich(bool on)
    {
        if (SoundMgr.HasExist) SoundMgr.Get.SoundVolme = on ? 1f : 0f;
    }

    public void BGMSwtich(bool on)
    {
        if (SoundMgr.HasExist) SoundMgr.Get.BGMVolme = on ? 1f : 0f;
    }

    public void VibrateSwtich(bool on) => Misc.Switch = on;

    public void OnComment() => Comment.Instance.Send();

    /// <summary>The invitation the share button shows above the store's web page (the English text is the key).</summary>
    public const string ShareText = "Tell your friends about Digtown!";

    /// <summary>The store's web page, written without its scheme so it fits the toast on one line.</summary>
    public static string ShareAddress => UrlOpener.DesktopAddress(Comment.Address).Replace("https://", "", StringComparison.Ordinal);

    /// <summary>Shows the invitation and the address to pass on, as the rate button shows its address where nothing opens it.</summary>
    public void OnShare() => Toast.Show(I18NMgr.GetStr(ShareText) + "\n" + ShareAddress, ToastType.Normal);

    void BuildLanguageRow()
    {
        if (languageRow == null || languageItem == null) return;
        languageItem.SceneObject.SetActive(false);
        foreach (var language in I18NMgr.LanguageListInfo)
        {
            var item = SceneObject.Instantiate(languageItem, languageRow);
            item.SceneObject.Name = "Language_" + language.Name;
            item.SceneObject.SetActive(true);
            if (item.Label != null) item.Label.Value = language.Title;
            var chosen = language;
            item.OnClick.AddListener(() => LanguageChoice.Choose(chosen));
            _languages.Add((language, item));
        }
    }

    /// <summary>The current language's button is green, the others blue.</summary>
    void MarkLanguage()
    {
        foreach (var (language, button) in _languages)
        {
            bool current = I18NMgr.CurrentLanguage?.Name == language.Name;
            button.NormalSprite = ArtKit.Get(current ? ArtKit.ButtonPrimary : ArtKit.ButtonSecondary);
            button.PressedSprite = ArtKit.Get(current ? ArtKit.ButtonPrimaryPressed : ArtKit.ButtonSecondaryPressed);
            button.ApplyLook();
        }
    }
}
