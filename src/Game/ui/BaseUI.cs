using Digtown.Engine.Core;
using Digtown.Engine.UI;
using Digtown.Game.App;

namespace Digtown.Game.UI;

/// <summary>
/// Base of every panel: the root component of a panel template. Panels are opened, hidden
/// and destroyed only through <see cref="UIManager"/>. Life: created (<see cref="OnCreate"/>
/// once, from <see cref="Initialize"/>), shown (<see cref="OnShow"/> every time, then
/// <see cref="OnShowFinish"/>) and hidden (<see cref="OnHide"/>) any number of times, then
/// destroyed (<see cref="OnDestroySelf"/>, then <see cref="OnDestroyDirectEvt"/>). Overrides
/// call the base, which raises the matching event.
/// </summary>
public abstract class BaseUI : EventMono
{
    RectTransform? _rectTransform;
    bool _isInitialize;

    public event Action<BaseUI>? OnDestroyDirectEvt;
    public event Action<BaseUI, object?>? OnCreateEvt;
    public event Action<BaseUI, object?>? OnShowEvt;
    public event Action<BaseUI>? OnHideEvt;

    public RectTransform? RectTrans => _rectTransform;
    public bool IsInitialize => _isInitialize;

    protected virtual void OnHide() => OnHideEvt?.Invoke(this);
    protected virtual void OnShow(object? arg) => OnShowEvt?.Invoke(this, arg);
    protected virtual void OnShowFinish() { }
    protected virtual void OnDestroySelf() { }
    protected virtual void OnCreate(object? arg) => OnCreateEvt?.Invoke(this, arg);

    /// <summary>The first time only: caches the root rectangle and runs <see cref="OnCreate"/>.</summary>
    public void Initialize(object? arg)
    {
        if (_isInitialize) return;
        _isInitialize = true;
        _rectTransform = GetComponent<RectTransform>();
        OnCreate(arg);
    }

    public void Show() => UIManager.Instance.Show(this, null, null, true);

    public void Hide() => UIManager.Instance.Hide(this, null);

    public void DestroySelf()
    {
        OnDestroySelf();
        UIManager.Instance.DestroyUI(this, null);
    }

    internal void InvokDestoryEvt() => OnDestroyDirectEvt?.Invoke(this);

    // The manager drives the hooks; these let it reach them without opening them to everyone.
    internal void CallShow(object? arg) => OnShow(arg);
    internal void CallShowFinish() => OnShowFinish();
    internal void CallHide() => OnHide();
}

/// <summary>A panel of which at most one instance is remembered.</summary>
public abstract class BaseSingleUI<T> : BaseUI where T : BaseSingleUI<T>
{
    static T? _instance;

    /// <summary>The remembered panel, else the live one the manager knows, else null.</summary>
    public static T? Instance
    {
        get
        {
            if (!EngineObject.Alive(_instance)) _instance = UIManager.Instance.FindUI<T>();
            return _instance;
        }
    }

    protected override void OnCreate(object? arg)
    {
        base.OnCreate(arg);
        if (EngineObject.Alive(_instance)) return;
        _instance = (T)this;
        GameStatics.OnReset(static () => _instance = null);
    }

    protected override void OnDestroySelf()
    {
        base.OnDestroySelf();
        if (_instance == this) _instance = null;
    }
}

/// <summary>The full-screen blocker shown during scene switches; no behaviour of its own.</summary>
public sealed class MaskPanel : BaseUI;

/// <summary>The layer a live panel sits on.</summary>
public sealed class UIInfoData
{
    int _layer;

    public UIInfoData(int layer) => _layer = layer;

    public int Layer
    {
        get => _layer;
        set => _layer = value;
    }
}
