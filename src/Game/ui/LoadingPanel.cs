using Digtown.Engine.Core;
using Digtown.Engine.UI;

namespace Digtown.Game.UI;

/// <summary>
/// The boot loading panel. Its bar fills with time alone (<see cref="loadingTime"/> seconds from
/// each show), not with the start-up work; in the frame the time is up it opens
/// <see cref="openPanel"/> on layer 4 and hides itself.
/// </summary>
public sealed class LoadingPanel : BaseUI
{
    public Slider? slider;
    public float loadingTime = 5f;
    public string openPanel = "";
    float t;

    public float Elapsed => t;

    protected override void OnShow(object? arg)
    {
        base.OnShow(arg);
        t = 0;
        SetProgress(0);
    }

    protected override void Update()
    {
        if (t >= loadingTime) return;
        SetProgress(t / loadingTime);
        t += Time.DeltaTime;
        if (t < loadingTime) return;
        SetProgress(1);
        UIManager.Instance.Show(openPanel, 4, false, true, null, null);
        Hide();
    }

    public void SetProgress(float p)
    {
        if (slider != null) slider.SetValueWithoutNotify(Math.Clamp(p, 0f, 1f));
    }

    public void AdCalllBack(bool result)
    {
        Hide();
    }
}
