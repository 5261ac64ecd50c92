using System.Buffers;
using Engine;

namespace Client.Library;

/// <summary>The integer-keyed message bus between subsystems and scripts.</summary>
public class MsgCenter : SingletonBehaviour<MsgCenter>
{
    /// <summary>Offered to scripts; nothing in the client implements it.</summary>
    public interface IObservable
    {
        void UnRegisterMsgCenter();
    }

    /// <summary>One subscription; marked removed so a broadcast in progress skips it.</summary>
    private sealed class Entry(MsgAction action)
    {
        public readonly MsgAction Action = action;
        public bool Removed;
    }

    private static bool _destoryed;

    private readonly Dictionary<int, List<Entry>> msgDict = new();

    public void Init() { }

    public static void Subscribe(int msg, MsgAction action)
    {
        if (_destoryed || action is null) return;
        var dict = instance.msgDict;
        if (dict.TryGetValue(msg, out var list))
        {
            foreach (var e in list)
                if (e.Action.Equals(action)) return;
            list.Add(new Entry(action));
        }
        else dict[msg] = new List<Entry> { new(action) };
    }

    public static void Unsubscribe(int msg, MsgAction action)
    {
        if (_destoryed || action is null) return;
        if (!instance.msgDict.TryGetValue(msg, out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].Action.Equals(action)) continue;
            list[i].Removed = true;
            list.RemoveAt(i);
            return;
        }
    }

    /// <summary>Calls each listener subscribed when the broadcast began and still subscribed at its turn, last-subscribed first.</summary>
    public static void Broadcast(int msg, object? info)
    {
        if (_destoryed) return;
        if (!instance.msgDict.TryGetValue(msg, out var list) || list.Count == 0) return;
        int n = list.Count;
        var snap = ArrayPool<Entry>.Shared.Rent(n);
        try
        {
            list.CopyTo(snap);
            for (int i = n - 1; i >= 0; i--)
            {
                var e = snap[i];
                if (e.Removed) continue;
                try { e.Action(info); }
                catch (Exception ex) { EngineLog.Error("MsgCenter Broadcast Exception! " + ex.Message); }
            }
        }
        finally { ArrayPool<Entry>.Shared.Return(snap, clearArray: true); }
    }

    public override void Clear()
    {
        foreach (var list in msgDict.Values)
        {
            foreach (var e in list) e.Removed = true;
            list.Clear();
        }
        msgDict.Clear();
    }

    /// <summary>Destroying the bus ends it for the process; a stray duplicate's destruction leaves the live bus working.</summary>
    protected override void OnDestroy()
    {
        var wasInstance = ReferenceEquals(_instance, this);
        base.OnDestroy();
        if (wasInstance) _destoryed = true;
    }

    /// <summary>Lets a new host in the same process use the bus again.</summary>
    internal static void ResetForNewRun() => _destoryed = false;
}
