using Digtown.Engine.Core;
using Digtown.Engine.UI;
using Digtown.Game.UI;

namespace Digtown.Game.Activities;

/// <summary>
/// The rating prompt: five stars, each under its own button. Choosing n stars lights the first
/// n and enables the rate button; rating with more than three opens the store page, and every
/// rating thanks the player and closes the prompt. The close control dismisses it unrated.
/// </summary>
public sealed class CommentPanel : BaseUI
{
    public const string Thanks = "Thanks for rating!";

    public List<Image> stars = new();
    public Button? _rateBtn;
    public Button? _closeBtn;
    public int star = 5;

    protected override void OnCreate(object? arg)
    {
        base.OnCreate(arg);
        for (int k = 0; k < stars.Count; k++)
        {
            int chosen = k + 1;
            var button = stars[k].Transform.Parent?.SceneObject.GetComponent<Button>();
            button?.OnClick.AddListener(() =>
            {
                ChooseStar(chosen);
                if (_rateBtn != null) _rateBtn.Interactable = true;
            });
        }
        _rateBtn?.OnClick.AddListener(Rate);
        _closeBtn?.OnClick.AddListener(Hide);
    }

    public void ChooseStar(int n)
    {
        star = n;
        foreach (var s in stars) s.SceneObject.SetActive(false);
        for (int i = 0; i < n && i < stars.Count; i++) stars[i].SceneObject.SetActive(true);
    }

    public void Rate()
    {
        if (star > 3) Comment.Instance.Send();
        Toast.Show(Thanks, ToastType.Normal);
        Hide();
    }
}
