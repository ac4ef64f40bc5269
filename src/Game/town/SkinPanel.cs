using System.Globalization;
using System.Numerics;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.UI;

namespace Digtown.Game.Town;

/// <summary>
/// The picture board: the list of pictures, and the board of the one chosen, on which the
/// fragments received so far are dragged into place. A fragment dropped within
/// <see cref="errorRange"/> of its place glides there at <see cref="speed"/> units a second;
/// once every fragment of the picture is on the board and in place the picture is completed
/// and shown whole. Positions are board coordinates (the local units of
/// <see cref="debriRoot"/>, from its centre); a fragment received while the board was shut
/// turns up at a random point of <see cref="randomRang"/>, the tray under the board.
///
/// A fragment's node shows its whole sprite, knobs included, but only the cell in its middle
/// (<see cref="hitSize"/>) takes the pointer, so the transparent corners of one piece never
/// hide the piece under them. Positions are saved when a fragment is dropped, when another
/// picture is chosen and when the board is left.
/// </summary>
public sealed class SkinPanel : BaseUI
{
    public const int CompleteSound = 1007;
    public const int CompleteEffect = 7;
    /// <summary>The click of a fragment settling into its place.</summary>
    public const int SnapSound = 1020;
    /// <summary>A held fragment is lifted a little.</summary>
    public const float LiftScale = 1.06f;
    /// <summary>How close to its place a fragment must lie for the picture to count as complete.</summary>
    public const float PlacedTolerance = 0.1f;

    public SkinPanelItem? template;
    public Image? pic;
    public Image? bg;
    /// <summary>The board drawn under the fragments of each picture, at index id − 1 (the plain board where none).</summary>
    public Sprite?[] boardSprites = [];
    public Rect randomRang;
    public float errorRange = 30f;
    public float speed = 60f;
    public RectTransform? debriRoot;
    public Image[] debriNodes = [];
    public Vector2[] correctPos = [];
    /// <summary>Board units per pixel of a fragment's sprite.</summary>
    public float pieceScale = 1f;
    /// <summary>The part of a fragment, centred on it, that the pointer can take.</summary>
    public Vector2 hitSize = new(100, 100);
    public Text? titleText;
    public Text? countText;
    public SceneObject? completeNode;
    public Button? closeBtn;

    [NotCloned] public int selectedIndex = -1;
    [NotCloned] readonly List<Vector2> tempPos = new();
    [NotCloned] readonly List<int> tempIndex = new();
    [NotCloned] readonly List<SkinPanelItem> items = new();
    [NotCloned] ComponentPool<SkinPanelItem>? pool;
    [NotCloned] public int curID = 1;

    public IReadOnlyList<SkinPanelItem> Items => items;

    protected override void OnCreate(object? arg)
    {
        base.OnCreate(arg);
        closeBtn?.OnClick.AddListener(Hide);
        if (template != null)
        {
            template.SceneObject.SetActive(false);
            pool = new ComponentPool<SkinPanelItem>();
            pool.CreatePool(template, 4);
        }
    }

    protected override void OnShow(object? arg)
    {
        base.OnShow(arg);
        SkinAndebrisDataHelp.Instance.HasNewDebris = false;
        // Shown again while already up: one entry per picture all the same.
        RecycleItems();
        foreach (var cfg in SkinAndebrisDataHelp.Instance.GetAllDebrisConfig())
        {
            if (pool == null) break;
            var item = pool.Spawn();
            item.Init(cfg.id, Select, cfg.id == curID);
            item.Refresh();
            item.Transform.SetAsLastSibling();
            item.SceneObject.SetActive(true);
            items.Add(item);
        }
        RefreshBoard();
    }

    protected override void OnHide()
    {
        FinishGlides();
        SavePositions();
        RecycleItems();
        base.OnHide();
    }

    void RecycleItems()
    {
        foreach (var item in items)
        {
            item.SceneObject.SetActive(false);
            pool?.Recycle(item);
        }
        items.Clear();
    }

    protected override void OnDestroySelf()
    {
        FinishGlides();
        SavePositions();
        base.OnDestroySelf();
    }

    void Select(int id)
    {
        FinishGlides();
        SavePositions();
        curID = id;
        RefreshBoard();
        foreach (var item in items) item.OnSelectChange(item.ID == curID);
    }

    /// <summary>The board of the current picture: whole when completed, else the fragments held, where they lie.</summary>
    public void RefreshBoard()
    {
        selectedIndex = -1;
        var data = SkinAndebrisDataHelp.Instance;
        var cfg = data.GetDebrisCfg(curID);
        if (titleText != null) titleText.Value = SkinPanelItem.PictureName(curID, cfg?.name);
        data.GetDebrisInfoOfPicture(curID, tempIndex);
        if (countText != null)
            countText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", tempIndex.Count, cfg?.res.Length ?? 0);
        foreach (var node in debriNodes)
        {
            Tween.Kill(node.RectTransform);
            Tween.Kill(node.Transform);
            node.Transform.LocalScale = Vector3.One;
        }
        if (data.IsDebrisUnLock(curID))
        {
            if (pic != null)
            {
                if (cfg?.maxicon != null) pic.Sprite = ArtKit.Get(cfg.maxicon) ?? pic.Sprite;
                pic.SceneObject.SetActive(true);
            }
            bg?.SceneObject.SetActive(false);
            debriRoot?.SceneObject.SetActive(false);
            completeNode?.SetActive(true);
            return;
        }
        pic?.SceneObject.SetActive(false);
        completeNode?.SetActive(false);
        if (bg != null)
        {
            if (curID >= 1 && curID <= boardSprites.Length && boardSprites[curID - 1] is { } board) bg.Sprite = board;
            bg.SceneObject.SetActive(true);
        }
        foreach (var node in debriNodes) node.SceneObject.SetActive(false);
        data.GetDebrisPos(curID, tempPos);
        for (int i = 0; i < tempIndex.Count; i++)
        {
            int k = tempIndex[i];
            if (cfg == null || k < 0 || k >= debriNodes.Length || k >= cfg.res.Length) continue;
            var at = i < tempPos.Count ? tempPos[i] : RandomPoint();
            var home = k < correctPos.Length ? correctPos[k] : Vector2.Zero;
            if (Vector2.Distance(at, home) < errorRange) at = home;
            var node = debriNodes[k];
            if (cfg.res[k] is { } path && ArtKit.Get(path) is { } sprite)
            {
                node.Sprite = sprite;
                node.RectTransform.SizeDelta = sprite.Rect.Size * pieceScale;
            }
            node.RectTransform.AnchoredPosition = at;
            node.SceneObject.SetActive(true);
        }
        debriRoot?.SceneObject.SetActive(true);
        // Every piece held and snapped home on opening (saved mid-glide): the picture is done.
        Check();
    }

    Vector2 RandomPoint() => new(Rand.Range(randomRang.XMin, randomRang.XMax), Rand.Range(randomRang.YMin, randomRang.YMax));

    /// <summary>Pieces still gliding into their places land there now (and may complete the picture) before the board is left.</summary>
    void FinishGlides()
    {
        foreach (var node in debriNodes) Tween.Kill(node.RectTransform, complete: true);
    }

    /// <summary>The positions of the current picture's fragments, in the order they were received.</summary>
    void SavePositions()
    {
        var data = SkinAndebrisDataHelp.Instance;
        data.GetDebrisInfoOfPicture(curID, tempIndex);
        if (tempIndex.Count == 0 || data.IsDebrisUnLock(curID)) return;
        tempPos.Clear();
        foreach (int k in tempIndex)
            tempPos.Add(k >= 0 && k < debriNodes.Length ? debriNodes[k].RectTransform.AnchoredPosition : Vector2.Zero);
        data.SaveDebrisPos(curID, tempPos);
    }

    Vector2 BoardPoint(PointerEventData e)
    {
        var camera = GetComponentInParent<Canvas>()?.RootCanvas.Camera ?? e.Camera;
        return camera == null || debriRoot == null ? e.Position : debriRoot.ScreenToLocal(e.Position, camera);
    }

    public void OnPointDown(PointerEventData e)
    {
        selectedIndex = -1;
        var at = BoardPoint(e);
        int top = -1;
        for (int k = 0; k < debriNodes.Length; k++)
        {
            var node = debriNodes[k];
            if (!node.SceneObject.ActiveSelf) continue;
            var centre = node.RectTransform.AnchoredPosition;
            if (Math.Abs(at.X - centre.X) > hitSize.X / 2 || Math.Abs(at.Y - centre.Y) > hitSize.Y / 2) continue;
            if (top < 0 || node.Transform.SiblingIndex > debriNodes[top].Transform.SiblingIndex) top = k;
        }
        if (top < 0) return;
        Tween.Kill(debriNodes[top].RectTransform);
        Tween.Kill(debriNodes[top].Transform);
        selectedIndex = top;
        debriNodes[top].Transform.SetAsLastSibling();
        Tween.Scale(debriNodes[top].Transform, LiftScale, 0.08f);
    }

    public void OnDrag(PointerEventData e)
    {
        if (selectedIndex < 0) return;
        debriNodes[selectedIndex].RectTransform.AnchoredPosition = BoardPoint(e);
    }

    public void OnPointUp(PointerEventData e)
    {
        if (selectedIndex < 0) return;
        int k = selectedIndex;
        selectedIndex = -1;
        var rect = debriNodes[k].RectTransform;
        Tween.Scale(rect.Transform, 1f, 0.08f);
        var at = BoardPoint(e);
        rect.AnchoredPosition = at;
        var home = k < correctPos.Length ? correctPos[k] : at;
        float distance = Vector2.Distance(at, home);
        if (distance < errorRange)
        {
            int picture = curID;
            Tween.Anchor(rect, home, speed > 0 ? distance / speed : 0f).OnComplete(() =>
            {
                if (SoundMgr.HasExist) SoundMgr.Get.PlayEffect(SnapSound, 1f);
                if (picture == curID) Check();
            });
        }
        SavePositions();
    }

    /// <summary>Every fragment held and every one in its place: the picture is complete.</summary>
    void Check()
    {
        var cfg = SkinAndebrisDataHelp.Instance.GetDebrisCfg(curID);
        if (cfg == null) return;
        for (int k = 0; k < debriNodes.Length; k++)
        {
            var node = debriNodes[k];
            if (!node.SceneObject.ActiveSelf) return;
            if (k >= correctPos.Length || Vector2.Distance(node.RectTransform.AnchoredPosition, correctPos[k]) > PlacedTolerance) return;
        }
        SavePositions();
        SkinAndebrisDataHelp.Instance.DebrisUnLock(curID);
        RefreshBoard();
        foreach (var item in items)
            if (item.ID == curID) item.Refresh();
        if (SoundMgr.HasExist) SoundMgr.Get.PlayEffect(CompleteSound, 1f);
        if (pic != null && ConfigMgr.Instance.GetConfig<AssetsConfig>(CompleteEffect)?.path is { } effect)
            EffectHelp.Instance.PlayEffect(effect, pic.Transform.Position, pic.Transform, 2f);
        completeNode?.GetComponent<AnimationPlayer>()?.Play();
    }
}

/// <summary>Hands the board's pointer events to its <see cref="SkinPanel"/>.</summary>
public sealed class SkinBoard : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public SkinPanel? panel;

    public void OnPointerDown(PointerEventData e) => panel?.OnPointDown(e);
    public void OnDrag(PointerEventData e) => panel?.OnDrag(e);
    public void OnPointerUp(PointerEventData e) => panel?.OnPointUp(e);
}
