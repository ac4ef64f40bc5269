using System.Numerics;
using Digtown.Engine.AI;
using Digtown.Engine.Core;
using Digtown.Engine.Input;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.Town;
using Digtown.Game.UI;

namespace Digtown.Game.Activities.GameGuide;

// The actions the guide's trees are made of. None of them throws: whatever is missing (an
// object, a panel, a building, a button) answers Failure and the tree decides what follows.

/// <summary>A camera as a shared variable of a tree.</summary>
public sealed class SharedCamera : SharedVariable<Camera?>
{
    public static implicit operator SharedCamera(Camera? v) => new() { Value = v };
}

/// <summary>Stores the camera of the object at <see cref="path"/>.</summary>
public sealed class FindCamera : ActionTask
{
    public string path = "";
    public SharedCamera camera = new();

    public override TreeStatus OnUpdate()
    {
        camera.Value = SceneObject.Find(path)?.GetComponent<Camera>();
        return camera.Value != null ? TreeStatus.Success : TreeStatus.Failure;
    }
}

/// <summary>Sets what a camera draws.</summary>
public sealed class ActiveCamera : ActionTask
{
    public SharedCamera camera = new();
    public int mask = ~0;

    public override TreeStatus OnUpdate()
    {
        if (camera.Value == null) return TreeStatus.Failure;
        camera.Value.CullingMask = mask;
        return TreeStatus.Success;
    }
}

/// <summary>Points the town camera at a building.</summary>
public sealed class CameraLookAtBuilds : ActionTask
{
    public int id = 1;

    public override TreeStatus OnUpdate()
    {
        var item = BuildsManager.HasInstance ? BuildsManager.Instance.GetBulidsData(id) : null;
        if (item == null || !CameraContorl.HasInstance) return TreeStatus.Failure;
        CameraContorl.Instance.SetTarget(item.Transform.Position);
        return TreeStatus.Success;
    }
}

/// <summary>Moves an interface node over where the town camera shows a building.</summary>
public sealed class SetUIToBuild : ActionTask
{
    public int id = 1;
    public SharedTransform ui = new();

    public override TreeStatus OnUpdate()
    {
        var item = BuildsManager.HasInstance ? BuildsManager.Instance.GetBulidsData(id) : null;
        return item != null && GuideUI.OverWorld(ui.Value, item.Transform.Position) ? TreeStatus.Success : TreeStatus.Failure;
    }
}

/// <summary>
/// Keeps the hole node, <see cref="sizeDelta"/> big, over where the town camera shows a scene
/// object that moves (a walking visitor's bubble): Running for as long as the object is shown,
/// Success once it is gone (taken by the player).
/// </summary>
public sealed class FollowWorldObject : ActionTask
{
    public SharedTransform target = new();
    public RectTransform? uiNode;
    public Vector2 sizeDelta = new(200, 200);

    public override TreeStatus OnUpdate()
    {
        var t = target.Value;
        if (t == null || !EngineObject.Alive(t.SceneObject) || !t.SceneObject.ActiveInHierarchy) return TreeStatus.Success;
        if (uiNode == null) return TreeStatus.Failure;
        uiNode.SizeDelta = sizeDelta;
        // Over the part that takes the tap, where it has one.
        var box = t.SceneObject.GetComponent<PickBox>();
        var at = box != null ? t.TransformPoint(box.Center) : t.Position;
        return GuideUI.OverWorld(uiNode.Transform, at) ? TreeStatus.Running : TreeStatus.Failure;
    }
}

/// <summary>Keeps the town camera on a scene object that moves: Running while it is shown, Success once it is gone.</summary>
public sealed class CameraFollowObject : ActionTask
{
    public SharedTransform target = new();

    public override TreeStatus OnUpdate()
    {
        var t = target.Value;
        if (t == null || !EngineObject.Alive(t.SceneObject) || !t.SceneObject.ActiveInHierarchy) return TreeStatus.Success;
        if (!CameraContorl.HasInstance) return TreeStatus.Failure;
        CameraContorl.Instance.SetTarget(t.Position);
        return TreeStatus.Running;
    }
}

/// <summary>Stores the bubble a visitor carries with a gift, while one is in the town.</summary>
public sealed class FindVisitorGift : ActionTask
{
    public SharedTransform storeTransformValue = new();

    public override TreeStatus OnUpdate()
    {
        var gift = ArticleManager.HasInstance ? ArticleManager.Instance.currHud : null;
        if (gift == null || !EngineObject.Alive(gift) || !gift.SceneObject.ActiveInHierarchy) return TreeStatus.Failure;
        storeTransformValue.Value = gift.Transform;
        return TreeStatus.Success;
    }
}

/// <summary>Switches the player's panning and zooming of the town camera on or off.</summary>
public sealed class CameraMoveEnable : ActionTask
{
    public bool active = true;

    public override TreeStatus OnUpdate()
    {
        if (CameraContorl.HasInstance) CameraContorl.Instance.Enabled = active;
        return TreeStatus.Success;
    }
}

/// <summary>Stores the object of the panel of that name.</summary>
public sealed class FindPanel : ActionTask
{
    public string panelName = "";
    public SharedGameObject panel = new();

    public override TreeStatus OnUpdate()
    {
        panel.Value = UIManager.Instance.FindUI(panelName)?.SceneObject;
        return panel.Value != null ? TreeStatus.Success : TreeStatus.Failure;
    }
}

/// <summary>Stores the child of an object at a slash path, as an object, a transform or both.</summary>
public sealed class FindChild : ActionTask
{
    public SharedGameObject targetObject = new();
    public SharedString transformName = new();
    public SharedGameObject storeValue = new();
    public SharedTransform storeTransformValue = new();

    public override TreeStatus OnUpdate()
    {
        var o = targetObject.Value;
        var child = o != null && EngineObject.Alive(o) ? o.Transform.Find(transformName.Value) : null;
        if (child == null) return TreeStatus.Failure;
        storeValue.Value = child.SceneObject;
        storeTransformValue.Value = child;
        return TreeStatus.Success;
    }
}

/// <summary>Stores the first active child under a container (a bubble on the bubble game's field).</summary>
public sealed class FindActiveChild : ActionTask
{
    public SharedGameObject targetObject = new();
    public SharedString transformName = new();
    public SharedTransform storeTransformValue = new();

    public override TreeStatus OnUpdate()
    {
        var o = targetObject.Value;
        var container = o != null && EngineObject.Alive(o) ? o.Transform.Find(transformName.Value) : null;
        if (container == null) return TreeStatus.Failure;
        foreach (var child in container.Children)
        {
            if (!child.SceneObject.ActiveSelf) continue;
            storeTransformValue.Value = child;
            return TreeStatus.Success;
        }
        return TreeStatus.Failure;
    }
}

/// <summary>Stores a row of the building preview by its place in the list.</summary>
public sealed class GetBuildInfoItemByIndex : ActionTask
{
    public SharedGameObject buildingPreviewPanel = new();
    public SharedInt index = new();
    public SharedGameObject storeValue = new();
    public SharedTransform storeTransformValue = new();

    public override TreeStatus OnUpdate()
    {
        var panel = buildingPreviewPanel.Value?.GetComponent<BuildingPreviewPanel>();
        var row = panel?.GetInfoItemByIndex(index.Value);
        if (row == null) return TreeStatus.Failure;
        storeValue.Value = row;
        storeTransformValue.Value = row.Transform;
        return TreeStatus.Success;
    }
}

/// <summary>Stores the button of a daily task's row on the task panel.</summary>
public sealed class GetTaskItem : ActionTask
{
    public SharedGameObject taskPanel = new();
    public int taskID = 1;
    public SharedTransform storeTransformValue = new();

    public override TreeStatus OnUpdate()
    {
        var panel = taskPanel.Value?.GetComponent<DailyTaskPanel>();
        var row = panel?.Items.FirstOrDefault(r => r.ID == taskID);
        if (row?.button == null) return TreeStatus.Failure;
        storeTransformValue.Value = row.button.Transform;
        return TreeStatus.Success;
    }
}

/// <summary>Stores the production overlay of a building (its diamonds, over it in the town).</summary>
public sealed class FindBuildHud : ActionTask
{
    public int buildID = 1;
    public SharedTransform storeTransformValue = new();

    public override TreeStatus OnUpdate()
    {
        var item = BuildsManager.HasInstance ? BuildsManager.Instance.GetBulidsData(buildID) : null;
        var hud = item != null && HUD.HasInstance ? HUD.Instance.GetItemByBuildItem(item) : null;
        if (hud == null || !hud.SceneObject.ActiveInHierarchy) return TreeStatus.Failure;
        storeTransformValue.Value = hud.Transform;
        return TreeStatus.Success;
    }
}

/// <summary>
/// Places the hole node over a control: its size <see cref="sizeDelta"/> (with
/// <see cref="fit"/>, the control's own size plus <see cref="sizeDelta"/>), its centre at
/// <see cref="offset"/> in the control's space. With <see cref="everyFrame"/> it keeps doing so
/// (Running) for a control that moves, and succeeds once the control is gone (a popped bubble).
/// </summary>
public sealed class SetMaskPos : ActionTask
{
    public SharedTransform follow = new();
    public Vector2 sizeDelta = new(200, 200);
    public Vector2 offset;
    public RectTransform? uiNode;
    public bool fit;
    public bool everyFrame;

    public override TreeStatus OnUpdate()
    {
        var f = follow.Value;
        if (f == null || uiNode == null) return TreeStatus.Failure;
        if (!EngineObject.Alive(f.SceneObject) || !f.SceneObject.ActiveInHierarchy) return everyFrame ? TreeStatus.Success : TreeStatus.Failure;
        var size = sizeDelta;
        var own = f.SceneObject.GetComponent<RectTransform>();
        var centre = new Vector3(offset, 0);
        if (fit && own != null)
        {
            size += GuideUI.SizeIn(own, uiNode);
            centre += new Vector3(own.Rect.Center, 0);
        }
        uiNode.SizeDelta = size;
        uiNode.MoveTo(f.TransformPoint(centre));
        return everyFrame ? TreeStatus.Running : TreeStatus.Success;
    }
}

/// <summary>Running until the named panel exists and is shown.</summary>
public sealed class WaiterPanelShow : ActionTask
{
    public string panelName = "";

    public override TreeStatus OnUpdate() =>
        UIManager.Instance.FindUI(panelName) is { SceneObject.ActiveInHierarchy: true } ? TreeStatus.Success : TreeStatus.Running;
}

/// <summary>Sets a text to the language's text for <see cref="content"/> (a key; a plain text shows as it is).</summary>
public sealed class SetText : ActionTask
{
    public Text? text;
    public string content = "";

    public override TreeStatus OnUpdate()
    {
        if (text == null) return TreeStatus.Failure;
        text.Value = I18NMgr.GetStr(content);
        return TreeStatus.Success;
    }
}

/// <summary>Copies between an object variable and a transform variable, one way or the other.</summary>
public sealed class ObjectOrTranfrom : ActionTask
{
    public SharedGameObject gameObject = new();
    public SharedTransform transform = new();
    public bool toTransfrom = true;

    public override TreeStatus OnUpdate()
    {
        if (toTransfrom) transform.Value = gameObject.Value?.Transform;
        else gameObject.Value = transform.Value?.SceneObject;
        return TreeStatus.Success;
    }
}

/// <summary>
/// Running until the player clicks the button on the node; Failure when it has none. The
/// listener goes on the button's own click, next to the game's, and comes off with the click
/// or when the task is stopped.
/// </summary>
public sealed class ListenButton : ActionTask
{
    public SharedTransform btnNode = new();
    [NotCloned] Button? _button;
    [NotCloned] bool _clicked;

    public override void OnStart()
    {
        _clicked = false;
        _button = btnNode.Value != null && EngineObject.Alive(btnNode.Value.SceneObject) ? btnNode.Value.SceneObject.GetComponent<Button>() : null;
        _button?.OnClick.AddListener(OnClick);
    }

    void OnClick() => _clicked = true;

    public override TreeStatus OnUpdate() => _button == null ? TreeStatus.Failure : _clicked ? TreeStatus.Success : TreeStatus.Running;

    public override void OnEnd()
    {
        _button?.OnClick.RemoveListener(OnClick);
        _button = null;
    }
}

/// <summary>Running until the player lets go of the slider on the node after dragging it.</summary>
public sealed class ListenSlider : ActionTask
{
    public SharedTransform sliderNode = new();
    [NotCloned] Slider? _slider;
    [NotCloned] bool _done;

    public override void OnStart()
    {
        _done = false;
        _slider = sliderNode.Value?.SceneObject.GetComponent<Slider>();
        _slider?.OnEndDrag.AddListener(OnEnd);
    }

    void OnEnd(PointerEventData _) => _done = true;

    public override TreeStatus OnUpdate() => _slider == null ? TreeStatus.Failure : _done ? TreeStatus.Success : TreeStatus.Running;

    public override void OnEnd()
    {
        _slider?.OnEndDrag.RemoveListener(OnEnd);
        _slider = null;
    }
}

/// <summary>Clicks the button on the object as the player would.</summary>
public sealed class AutoClickButton : ActionTask
{
    public SharedGameObject btnNode = new();

    public override TreeStatus OnUpdate()
    {
        var button = btnNode.Value?.GetComponent<Button>();
        if (button == null) return TreeStatus.Failure;
        button.OnClick.Invoke();
        return TreeStatus.Success;
    }
}

/// <summary>Running until the game sends the message after the task started.</summary>
public sealed class WaitEvent : ActionTask
{
    public EventList eventId;
    [NotCloned] bool _seen;
    [NotCloned] EventListener? _listener;

    public override void OnStart()
    {
        _seen = false;
        _listener ??= _ => _seen = true;
        MsgCenter.Instance.Add(eventId, _listener);
    }

    public override TreeStatus OnUpdate() => _seen ? TreeStatus.Success : TreeStatus.Running;

    public override void OnEnd()
    {
        if (_listener != null) MsgCenter.Instance.Remove(eventId, _listener);
    }
}

/// <summary>Switches an object on or off.</summary>
public sealed class ActiveObject : ActionTask
{
    public SharedGameObject target = new();
    public bool active = true;

    public override TreeStatus OnUpdate()
    {
        if (target.Value == null || !EngineObject.Alive(target.Value)) return TreeStatus.Failure;
        target.Value.SetActive(active);
        return TreeStatus.Success;
    }
}

/// <summary>Gives props up to a count, so a step can teach one that costs diamonds.</summary>
public sealed class GiveItem : ActionTask
{
    public GameData.Item item = GameData.Item.Bomb;
    public int atLeast = 1;

    public override TreeStatus OnUpdate()
    {
        int have = GameData.Instance.GetItem(item);
        if (have < atLeast) GameData.Instance.AddItem(item, atLeast - have);
        return TreeStatus.Success;
    }
}

/// <summary>
/// The guide's overlay: dimmed (or light) round the hole, the hand tapping or dragging, a line
/// of text; <see cref="hide"/> takes it away, <see cref="withHole"/> false makes it take every
/// touch while the next control is on its way.
/// </summary>
public sealed class GuideView : ActionTask
{
    public bool hide;
    public bool dim = true;
    public bool withHole = true;
    public GuideHand hand = GuideHand.Tap;
    public Vector2 dragTo;
    public string text = "";
    public GuideTip tipAt;

    public override TreeStatus OnUpdate()
    {
        var panel = SceneObject.GetComponentInParent<GuidePanel>();
        if (panel == null) return TreeStatus.Failure;
        if (hide) panel.HideView();
        else panel.ShowView(dim, withHole, hand, dragTo, text, tipAt);
        return TreeStatus.Success;
    }
}

/// <summary>Adds the step to the stored set of finished steps, for good.</summary>
public sealed class RecordGuide : ActionTask
{
    public GuideType type;

    public override TreeStatus OnUpdate()
    {
        GuideManager.Record(type);
        return TreeStatus.Success;
    }
}

/// <summary>Placing interface nodes over the town.</summary>
static class GuideUI
{
    /// <summary>Moves a node over the screen point where the town camera sees a world point, keeping the node's depth.</summary>
    public static bool OverWorld(Transform? ui, Vector3 world)
    {
        if (ui == null || !CameraContorl.HasInstance || CameraContorl.Instance.Main is not { } town) return false;
        var uiCam = ui.SceneObject.GetComponentInParent<Canvas>()?.Camera;
        if (uiCam == null) return false;
        var screen = town.WorldToScreen(world);
        var point = uiCam.ScreenToWorld(new Vector2(screen.X, screen.Y));
        var at = new Vector3(point.X, point.Y, ui.Position.Z);
        if (ui.SceneObject.GetComponent<RectTransform>() is { } rect) rect.MoveTo(at);
        else ui.Position = at;
        return true;
    }

    /// <summary>The size of a control's rectangle measured in another element's parent's units.</summary>
    public static Vector2 SizeIn(RectTransform control, RectTransform node)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        control.GetWorldCorners(c);
        var into = node.Transform.Parent ?? node.Transform;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var w in c)
        {
            var l = into.InverseTransformPoint(w);
            min = Vector2.Min(min, new Vector2(l.X, l.Y));
            max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        return max - min;
    }
}
