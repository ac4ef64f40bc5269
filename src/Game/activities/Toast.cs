using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.UI;
using Digtown.Game.App;
using Digtown.Game.UI;

namespace Digtown.Game.Activities;

public enum ToastType
{
    Normal = 0,
    Font = 1,
}

/// <summary>
/// A short message over everything, on layer 20. One toast panel serves every message: a new
/// message replaces the one on screen and starts the animation over. <see cref="ToastType.Normal"/>
/// shows <see cref="tip"/> on the tip card, whose animation (<see cref="tipAnima"/>) pops it in,
/// holds and fades it out; <see cref="ToastType.Font"/> shows the large <see cref="font_tip"/>
/// line, which animates on its own object the same way.
/// </summary>
public sealed class Toast : BaseUI
{
    public const int Layer = 20;

    public Text? tip;
    public Text? font_tip;
    /// <summary>The animation of the tip card (the object that carries <see cref="tip"/>).</summary>
    public AnimationPlayer? tipAnima;
    public AnimationPlayer? fontAnima;

    static Toast? toast;

    /// <summary>The toast panel, once one has been opened.</summary>
    public static Toast? Current => EngineObject.Alive(toast) ? toast : null;

    public static void Show(string text, ToastType type)
    {
        if (!EngineObject.Alive(toast))
        {
            toast = UIManager.Instance.Show<Toast>(Layer, false, true, null, null);
            // The panel belongs to this run of the engine; the next run opens its own.
            GameStatics.OnReset(static () => toast = null);
        }
        toast!.Present(text, type);
    }

    void Present(string text, ToastType type)
    {
        switch (type)
        {
            case ToastType.Normal:
                if (tip == null) return;
                tip.Value = text;
                Restart(TipObject);
                tipAnima?.Play();
                break;
            case ToastType.Font:
                if (font_tip == null) return;
                font_tip.Value = text;
                Restart(font_tip.SceneObject);
                fontAnima?.Play();
                break;
        }
    }

    SceneObject TipObject => tipAnima != null ? tipAnima.SceneObject : tip!.SceneObject;

    static void Restart(SceneObject o)
    {
        o.SetActive(false);
        o.SetActive(true);
    }

    protected override void OnCreate(object? arg)
    {
        base.OnCreate(arg);
        if (tip != null) TipObject.SetActive(false);
        font_tip?.SceneObject.SetActive(false);
    }
}
