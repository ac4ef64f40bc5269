using System.Numerics;
using Digtown.Engine.Animation;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.App;

namespace Digtown.Game.UI;

/// <summary>
/// The single UI root: opens panels by class name, keeps every live panel, puts each on a
/// numbered layer (a nested canvas sorted by that number, higher in front), dims what lies
/// behind the front-most panel that asked for it, and destroys panels one by one or all at
/// once on scene switches, sparing the protected ones.
///
/// Templates are found by name alone: "UI/NAME", else "UI/NAME/NAME"; a failed lookup is
/// remembered, so a missing template fails the same way ("UI创建失败:" + name) every time.
///
/// The backdrop ("MaskLayer") is one object. The panels that asked for it are kept in
/// <c>_maskUi</c>, ordered so the front-most is last; the last active one gets the backdrop,
/// placed on its layer directly behind it. A hidden masked panel gives up its claim for good
/// until it is shown again through <see cref="Show(BaseUI, IUIAnimation, object, bool)"/> with
/// the mask flag.
/// </summary>
public sealed class UIManager : NormalSingleMono<UIManager>
{
    public const int NoLayer = -999;
    static readonly Color MaskColor = new(0, 0, 0, 181);

    sealed class MaskHandlers(Action<BaseUI> destroyed, Action<BaseUI> hidden, Action<BaseUI, object?> shown)
    {
        public readonly Action<BaseUI> Destroyed = destroyed, Hidden = hidden;
        public readonly Action<BaseUI, object?> Shown = shown;
    }

    readonly Dictionary<int, Transform> _layers = new();
    readonly Dictionary<string, SceneObject?> _templates = new();
    readonly List<BaseUI> _allInstanceUI = new();
    readonly Dictionary<BaseUI, UIInfoData> _uiInfoData = new();
    readonly List<BaseUI> _maskUi = new();
    readonly Dictionary<BaseUI, MaskHandlers> _maskHandlers = new();
    readonly HashSet<BaseUI> _dontDestoryUI = new();
    readonly string _uiPath = "UI";
    SceneObject? _layerTemplate;
    SceneObject? _maskLayer;
    Canvas? _mainCanvas;
    static IUIAnimation? _showAnima, _hideAnima;

    public static IUIAnimation ShowAnima => _showAnima ??= new UIScaleAnimationShowImp(0.3f, Ease.OutBack);
    public static IUIAnimation HideAnima => _hideAnima ??= new UIScaleAnimationHideImp(0.3f, Ease.InBack);

    public Canvas MainCanvas => _mainCanvas ??= GetComponent<Canvas>() ?? MakeRootCanvas();

    /// <summary>The backdrop object (inactive while no masked panel is shown).</summary>
    public SceneObject MaskLayer => _maskLayer!;

    /// <summary>Every live panel, in creation order.</summary>
    public IReadOnlyList<BaseUI> AllPanels => _allInstanceUI;

    protected override void OnAwake()
    {
        _ = MainCanvas;
        _layerTemplate = new SceneObject("LayerTemplate", Transform) { Layer = Layers.UI };
        _layerTemplate.SetActive(false);
        _layerTemplate.AddComponent<RectTransform>().Stretch();
        _layerTemplate.AddComponent<Canvas>().OverrideSorting = true;

        _maskLayer = new SceneObject("MaskLayer", Transform) { Layer = Layers.UI };
        _maskLayer.SetActive(false);
        _maskLayer.AddComponent<RectTransform>().Stretch();
        _maskLayer.AddComponent<Image>().Color = MaskColor;
    }

    /// <summary>A UI root placed by hand (no scene-authored canvas): a root canvas drawn by "Camera/UICamera" or a camera of its own.</summary>
    Canvas MakeRootCanvas()
    {
        SceneObject.Layer = Layers.UI;
        if (GetComponent<RectTransform>() == null) SceneObject.AddComponent<RectTransform>();
        var canvas = SceneObject.AddComponent<Canvas>();
        canvas.RenderCamera = SceneObject.Find("Camera/UICamera")?.GetComponent<Camera>() ?? Cameras.UI("UICamera");
        canvas.Layout();
        return canvas;
    }

    // ---- layers and templates ----

    public Transform FindLayer(int layer)
    {
        if (_layers.TryGetValue(layer, out var node) && EngineObject.Alive(node.SceneObject)) return node;
        var made = SceneObject.Instantiate(_layerTemplate!, Transform);
        made.SetActive(true);
        made.Name = "layer-" + layer.ToString(System.Globalization.CultureInfo.InvariantCulture);
        made.GetComponent<Canvas>()!.SortingOrder = layer;
        _layers[layer] = made.Transform;
        return made.Transform;
    }

    public void PutCustomObject(Transform trans, int layer) => trans.SetParent(FindLayer(layer), keepWorld: true);

    /// <summary>Re-parents keeping the local scale and either the local or the world position and rotation.</summary>
    public static void Put(Transform trans, Transform parent, bool useLocalPosition, bool useLocalRotation)
    {
        var scale = trans.LocalScale;
        Vector3 localPos = trans.LocalPosition, worldPos = trans.Position;
        Quaternion localRot = trans.LocalRotation, worldRot = trans.Rotation;
        trans.SetParent(parent, keepWorld: false);
        trans.LocalScale = scale;
        if (useLocalPosition) trans.LocalPosition = localPos; else trans.Position = worldPos;
        if (useLocalRotation) trans.LocalRotation = localRot; else trans.Rotation = worldRot;
    }

    /// <summary>True when a panel template of that class name exists, so a caller can go on without an optional panel.</summary>
    public bool HasTemplate(string uiName) => FindTemplate(uiName) != null;

    SceneObject? FindTemplate(string name)
    {
        // Unloading unused assets destroys built templates; such a one is built again.
        if (_templates.TryGetValue(name, out var cached) && cached is not { IsDestroyed: true }) return cached;
        var template = AssetDatabase.LoadTemplate(_uiPath + "/" + name) ?? AssetDatabase.LoadTemplate(_uiPath + "/" + name + "/" + name);
        _templates[name] = template;
        return template;
    }

    // ---- opening ----

    public BaseUI Show(string uiName, int layer, bool useMask, bool useInstance, object? param, IUIAnimation? animation)
    {
        var bi = CreateUI(uiName, layer, param, useInstance, useMask);
        Show(bi, animation, param, useMask);
        return bi;
    }

    public T Show<T>(int layer, bool useMask, bool useInstance, object? param, IUIAnimation? animation) where T : BaseUI
    {
        var bi = Show(typeof(T).Name, layer, useMask, useInstance, param, animation);
        UpdateLastMask();
        if (useMask) UpdateLastMask();
        return (T)bi;
    }

    /// <summary>Destroys every unprotected panel, then opens one as <see cref="Show(string, int, bool, bool, object, IUIAnimation)"/> does.</summary>
    public BaseUI ChangeSceneUI(string uiName, int layer, bool useMask, bool useInstance, object? param, IUIAnimation? animation)
    {
        DestoryAllUI();
        return Show(uiName, layer, useMask, useInstance, param, animation);
    }

    BaseUI CreateUI(string uiName, int layer, object? param, bool useInstance, bool useMask)
    {
        if (useInstance && FindUI(uiName) is { } live)
        {
            live.Transform.SetAsLastSibling();
            if (useMask) InstallMask(live);
            ChangeLayer(live, layer, true, true);
            return live;
        }
        var node = FindLayer(layer);
        var template = FindTemplate(uiName) ?? throw new InvalidOperationException("UI创建失败:" + uiName);
        var obj = SceneObject.Instantiate(template, node);
        var bi = obj.GetComponent<BaseUI>();
        if (bi == null)
        {
            SceneObject.Destroy(obj);
            throw new InvalidOperationException("UI创建失败:" + uiName + " (the template's root carries no panel component)");
        }
        _allInstanceUI.Add(bi);
        _uiInfoData[bi] = new UIInfoData(layer);
        bi.Initialize(param);
        bi.OnDestroyDirectEvt += Unregister;
        if (useMask) InstallMask(bi);
        return bi;
    }

    void Unregister(BaseUI bi)
    {
        _allInstanceUI.Remove(bi);
        _uiInfoData.Remove(bi);
    }

    /// <summary>Shows an existing panel: activates it, <c>OnShow</c>(param), then <c>OnShowFinish</c> (after the animation, if any).</summary>
    public void Show(BaseUI? bi, IUIAnimation? animation, object? param, bool useMask)
    {
        if (!EngineObject.Alive(bi)) return;
        bi!.SceneObject.SetActive(true);
        bi.CallShow(param);
        if (animation == null)
        {
            Finish();
            return;
        }
        StartRoutine(animation.OnAnimation(bi, Finish));

        void Finish()
        {
            if (!EngineObject.Alive(bi)) return;
            bi.CallShowFinish();
            if (useMask) UpdateLastMask();
        }
    }

    public void Hide(BaseUI? bi, IUIAnimation? animation)
    {
        if (!EngineObject.Alive(bi)) return;
        if (animation == null)
        {
            Finish();
            return;
        }
        StartRoutine(animation.OnAnimation(bi!, Finish));

        void Finish()
        {
            if (!EngineObject.Alive(bi)) return;
            bi!.SceneObject.SetActive(false);
            bi.CallHide();
        }
    }

    // ---- destroying ----

    public void DestroyUI(BaseUI? bi, IUIAnimation? animation)
    {
        if (!EngineObject.Alive(bi) || _dontDestoryUI.Contains(bi!)) return;
        bi!.InvokDestoryEvt();
        if (animation == null) SceneObject.Destroy(bi.SceneObject);
        else StartRoutine(animation.OnAnimation(bi, () => SceneObject.Destroy(bi.SceneObject)));
    }

    /// <summary>Destroys every unprotected panel, last created first, each through its own <c>DestroySelf</c>.</summary>
    public void DestoryAllUI()
    {
        var all = _allInstanceUI.ToArray();
        for (int i = all.Length - 1; i >= 0; i--)
        {
            var bi = all[i];
            if (EngineObject.Alive(bi) && !_dontDestoryUI.Contains(bi)) bi.DestroySelf();
        }
    }

    public void SetDontDestoryUI(BaseUI bi, bool value)
    {
        if (value) _dontDestoryUI.Add(bi);
        else _dontDestoryUI.Remove(bi);
    }

    public bool IsDontDestoryUI(BaseUI bi) => _dontDestoryUI.Contains(bi);

    // ---- lookups ----

    public BaseUI? FindUI(string uiName)
    {
        foreach (var bi in _allInstanceUI)
            if (EngineObject.Alive(bi) && bi.GetType().Name == uiName) return bi;
        return null;
    }

    public T? FindUI<T>() where T : BaseUI => FindUI(typeof(T).Name) as T;

    public BaseUI[] FindUIs(string uiName) =>
        _allInstanceUI.Where(bi => EngineObject.Alive(bi) && bi.GetType().Name == uiName).ToArray();

    public T[] FindUIs<T>() where T : BaseUI =>
        _allInstanceUI.Where(bi => EngineObject.Alive(bi) && bi.GetType() == typeof(T)).Cast<T>().ToArray();

    /// <summary>Appends the class names of the panels whose object is active.</summary>
    public void GetCurrentShowPanel(List<string> list)
    {
        foreach (var bi in _allInstanceUI)
            if (EngineObject.Alive(bi) && bi.SceneObject.ActiveInHierarchy) list.Add(bi.GetType().Name);
    }

    public int ShowCount()
    {
        int n = 0;
        foreach (var bi in _allInstanceUI)
            if (bi.IsActiveAndEnabled) n++;
        return n;
    }

    // ---- layer bookkeeping ----

    public void ChangeLayer(BaseUI bi, int layer, bool useLocalPosition, bool useLocalRotation)
    {
        if (FindUILayerInfo(bi) == layer) return;
        SetLayerInfo(bi, layer);
        Put(bi.Transform, FindLayer(layer), useLocalPosition, useLocalRotation);
        if (!_maskUi.Contains(bi)) return;
        SortMask();
        UpdateLastMask();
    }

    public int FindUILayerInfo(BaseUI? ui) => ui != null && _uiInfoData.TryGetValue(ui, out var info) ? info.Layer : NoLayer;

    public UIInfoData? FindUIInfo(BaseUI? ui) => ui != null ? _uiInfoData.GetValueOrDefault(ui) : null;

    /// <summary>Records a layer number for a panel without moving it.</summary>
    public void SetLayerInfo(BaseUI ui, int layer)
    {
        if (_uiInfoData.TryGetValue(ui, out var info)) info.Layer = layer;
        else _uiInfoData[ui] = new UIInfoData(layer);
    }

    // ---- backdrop ----

    void InstallMask(BaseUI bi)
    {
        if (_maskHandlers.ContainsKey(bi)) return;
        var handlers = new MaskHandlers(
            destroyed: ui =>
            {
                UninstallMask(ui);
                UpdateLastMask();
            },
            hidden: ui =>
            {
                UninstallMask(ui);
                UpdateLastMask();
            },
            shown: (_, _) => UpdateLastMask());
        bi.OnDestroyDirectEvt += handlers.Destroyed;
        bi.OnHideEvt += handlers.Hidden;
        bi.OnShowEvt += handlers.Shown;
        _maskHandlers[bi] = handlers;
        _maskUi.Add(bi);
    }

    void UninstallMask(BaseUI bi)
    {
        if (!_maskHandlers.Remove(bi, out var handlers)) return;
        bi.OnDestroyDirectEvt -= handlers.Destroyed;
        bi.OnHideEvt -= handlers.Hidden;
        bi.OnShowEvt -= handlers.Shown;
        _maskUi.Remove(bi);
    }

    /// <summary>Gives the backdrop to the front-most masked panel that is active, or hides it.</summary>
    public void UpdateLastMask()
    {
        var mask = _maskLayer!;
        mask.Transform.SetParent(Transform, keepWorld: false);
        mask.SetActive(false);
        for (int i = _maskUi.Count - 1; i >= 0; i--)
        {
            var bi = _maskUi[i];
            if (!EngineObject.Alive(bi) || !bi.SceneObject.ActiveSelf) continue;
            SetAndShowMask(bi);
            return;
        }
    }

    void SetAndShowMask(BaseUI bi)
    {
        int layer = FindUILayerInfo(bi);
        if (layer == NoLayer) return;
        var mask = _maskLayer!;
        mask.Transform.SetParent(FindLayer(layer), keepWorld: false);
        mask.Transform.SiblingIndex = bi.Transform.SiblingIndex;
        mask.SetActive(true);
    }

    void SortMask()
    {
        var sorted = _maskUi.OrderBy(FindUILayerInfo).ThenBy(bi => bi.Transform.SiblingIndex).ToList();
        _maskUi.Clear();
        _maskUi.AddRange(sorted);
    }
}
