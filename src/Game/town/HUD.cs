/*
 * Keeps a list of overlays borrowed from a pool, one for each unlocked building of type 1. Show
 * rebuilds the list from the town's slots, and Hide gives every overlay back. While the component
 * is enabled, unlock and upgrade messages keep the list current between those calls. Without a
 * template no pool exists, and Add then does nothing.
 */
using Digtown.Engine.Core;
using Digtown.Game.App;
using Digtown.Game.UI;

namespace Digtown.Game.Town;

/// <summary>
/// The production overlays of the town: one pooled <see cref="HUDItem"/> per unlocked
/// production building while the town is shown, added when a building is unlocked, refreshed
/// when it is upgraded, and stepped after every frame's updates.
/// </summary>
public sealed class HUD : NormalSingleMono<HUD>
{
    public HUDItem? template;
    [NotCloned] public readonly List<HUDItem> items = new();
    [NotCloned] ComponentPool<HUDItem>? pool;

    public IReadOnlyList<HUDItem> Items => items;

    protected override void OnAwake()
    {
        if (template == null) return;
        template.SceneObject.SetActive(false);
        pool = new ComponentPool<HUDItem> { Recycled = o => o.SceneObject.SetActive(false) };
        pool.CreatePool(template, 0);
    }

    protected override void OnEnable()
    {
        MsgCenter.Instance.Add(EventList.OnBulidUnlock, OnBulidUnlock);
        MsgCenter.Instance.Add(EventList.OnBulidUpgrade, OnBulidUpgrade);
    }

    protected override void OnDisable()
    {
        MsgCenter.Instance.Remove(EventList.OnBulidUnlock, OnBulidUnlock);
        MsgCenter.Instance.Remove(EventList.OnBulidUpgrade, OnBulidUpgrade);
    }

    public void Show(Dictionary<int, BuildItem> slots)
    {
        // Returning the old overlays first keeps a repeated Show from doubling them.
        Hide();
        foreach (var item in slots.Values)
            if (item.BuildType == 1 && item.Unlock) Add(item);
    }

    public void Hide()
    {
        // Add lists nothing without a pool, so an empty list never reaches the null pool.
        foreach (var item in items) pool!.Recycle(item);
        items.Clear();
    }

    public HUDItem? GetItemByBuildItem(BuildItem? item)
    {
        foreach (var hud in items)
            if (hud.Item == item) return hud;
        return null;
    }

    void Add(BuildItem item)
    {
        if (pool == null) return;
        var hud = pool.Spawn();
        items.Add(hud);
        // Init runs before activation, so a reused overlay appears with its new building's texts
        // and position.
        hud.Init(item);
        hud.SceneObject.SetActive(true);
    }

    void OnBulidUnlock(List<object?> args)
    {
        if (!GameUtil.GetParams(args, out int id) || !BuildsManager.HasInstance) return;
        // The lookup keeps a repeated unlock message from adding a second overlay.
        if (BuildsManager.Instance.GetBulidsData(id) is { BuildType: 1, Unlock: true } item && GetItemByBuildItem(item) == null) Add(item);
    }

    void OnBulidUpgrade(List<object?> args)
    {
        if (!GameUtil.GetParams(args, out int id)) return;
        foreach (var hud in items)
            if (hud.Item?.ID == id) hud.OnUpgrade();
    }

    protected override void LateUpdate()
    {
        // Runs after Update, where the town camera moves, so overlays are placed from this frame's
        // view.
        for (int i = 0; i < items.Count; i++) items[i].OnUpdate(false);
    }
}
