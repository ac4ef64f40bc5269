using System.Globalization;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Activities;

namespace Digtown.Game.Town;

/// <summary>
/// One picture in the picture board's list: its thumbnail once completed, else the locked
/// card with the fragments held so far ("3/9"); its name either way. The selected entry is
/// highlighted and cannot be pressed again.
/// </summary>
public sealed class SkinPanelItem : Component
{
    public SceneObject? lockObj;
    public Image? icon;
    public SceneObject? select;
    public Text? name;
    public Text? count;
    public Button? btn;

    [NotCloned] public int ID;
    [NotCloned] public bool Selected;
    [NotCloned] public Action<int>? onClick;
    [NotCloned] bool _wired;

    public void Init(int id, Action<int> click, bool selected)
    {
        ID = id;
        onClick = click;
        Selected = selected;
        if (!_wired && btn != null)
        {
            btn.OnClick.AddListener(OnBtnClick);
            _wired = true;
        }
    }

    public void Refresh()
    {
        var data = SkinAndebrisDataHelp.Instance;
        var cfg = data.GetDebrisCfg(ID);
        bool done = data.IsDebrisUnLock(ID);
        if (icon != null)
        {
            if (done && cfg?.minicon != null) icon.Sprite = ArtKit.Get(cfg.minicon) ?? icon.Sprite;
            icon.SceneObject.SetActive(done);
        }
        lockObj?.SetActive(!done);
        if (name != null) name.Value = PictureName(ID, cfg?.name);
        if (count != null)
        {
            int held = data.GetInfo(ID)?.giveList.Count ?? 0;
            count.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", held, cfg?.res.Length ?? 0);
        }
        OnSelectChange(Selected);
    }

    /// <summary>A picture's title in the player's language ("picture_" + id), else the table's name.</summary>
    public static string PictureName(int id, string? fallback)
    {
        string key = "picture_" + id.ToString(CultureInfo.InvariantCulture);
        string text = I18NMgr.GetStr(key);
        return text == key ? fallback ?? "" : text;
    }

    public void OnSelectChange(bool selected)
    {
        Selected = selected;
        select?.SetActive(selected);
        if (btn != null) btn.Interactable = !selected;
    }

    public void OnBtnClick()
    {
        OnSelectChange(true);
        onClick?.Invoke(ID);
    }
}
