using System.Buffers;
using Digtown.Engine.Core;

namespace Digtown.Game.App;

/// <summary>A message listener; the payload is the ordered list of values the sender passed.</summary>
public delegate void EventListener(List<object?> args);

/// <summary>
/// The global message centre: an <see cref="EventList"/> id is sent with a payload and every
/// listener registered for that id is called at once, on the main thread.
///
/// Order: listeners sit in ascending priority; among equal priorities the newest comes first.
/// Dispatch walks a snapshot of the list taken when it began, so a listener added during a
/// dispatch is first called by the next one. A removal during a dispatch is deferred to its
/// end, and the removed listener is skipped for the rest of it. Dispatch is re-entrant: a
/// listener may send any event, the one being dispatched included; the deferred removals of
/// an id are applied when its outermost dispatch ends. Listener identity is delegate equality
/// (same target, same method), so a fresh delegate for the same handler removes the old one.
/// During a dispatch the list only grows (removals wait), so the snapshot needs no lookup
/// per listener. The snapshot is a pooled array: sending allocates nothing beyond the payload itself.
/// </summary>
public sealed class MsgCenter : NormalSingleScript<MsgCenter>
{
    public sealed class Info
    {
        internal readonly List<(EventListener listener, int priority)> funcs = new();
        internal readonly List<EventListener> removing = new();
        internal int depth;
        /// <summary>Moves on each <see cref="RemoveAllObservers"/>, which a running dispatch must notice.</summary>
        internal int clears;

        public bool isExecute => depth > 0;
        public int Count => funcs.Count;

        internal int IndexOf(EventListener listener)
        {
            for (int i = 0; i < funcs.Count; i++)
                if (funcs[i].listener.Equals(listener)) return i;
            return -1;
        }
    }

    readonly Dictionary<EventList, Info> notifications = new();

    public void Add(EventList id, EventListener? listener, int priority = 0)
    {
        if (listener == null)
        {
            EngineLog.Error("registerObserver: listener不能为空");
            return;
        }
        if (!notifications.TryGetValue(id, out var info)) notifications[id] = info = new Info();
        if (info.IndexOf(listener) >= 0) return;
        int at = info.funcs.Count;
        while (at > 0 && info.funcs[at - 1].priority >= priority) at--;
        info.funcs.Insert(at, (listener, priority));
    }

    public void Remove(EventList id, EventListener? listener)
    {
        if (listener == null)
        {
            EngineLog.Error("removeObserver: listener不能为空");
            return;
        }
        if (!notifications.TryGetValue(id, out var info)) return;
        int index = info.IndexOf(listener);
        if (index < 0) return;
        if (info.isExecute)
        {
            if (!info.removing.Contains(listener)) info.removing.Add(listener);
        }
        else info.funcs.RemoveAt(index);
    }

    public void Send(EventList id, List<object?> args)
    {
        if (!notifications.TryGetValue(id, out var info) || info.funcs.Count == 0) return;
        int count = info.funcs.Count, clears = info.clears;
        var snapshot = ArrayPool<EventListener>.Shared.Rent(count);
        for (int i = 0; i < count; i++) snapshot[i] = info.funcs[i].listener;
        info.depth++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var listener = snapshot[i];
                if (info.clears != clears) break;
                if (info.removing.Count > 0 && info.removing.Contains(listener)) continue;
                try { listener(args); }
                catch (Exception e)
                {
                    throw new InvalidOperationException("Error dispatching event" + id + ": " + e.Message + " " + e.StackTrace, e);
                }
            }
        }
        finally
        {
            info.depth--;
            Array.Clear(snapshot, 0, count);
            ArrayPool<EventListener>.Shared.Return(snapshot);
            if (info.depth == 0 && info.removing.Count > 0)
            {
                foreach (var listener in info.removing)
                {
                    int index = info.IndexOf(listener);
                    if (index >= 0) info.funcs.RemoveAt(index);
                }
                info.removing.Clear();
            }
        }
    }

    /// <summary>Empties every id's listener list; the ids stay known.</summary>
    public void RemoveAllObservers()
    {
        foreach (var info in notifications.Values)
        {
            info.funcs.Clear();
            info.removing.Clear();
            info.clears++;
        }
    }

    /// <summary>The record of an id, or null when nobody ever registered for it.</summary>
    public Info? Find(EventList id) => notifications.GetValueOrDefault(id);
}
