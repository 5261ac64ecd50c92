using Engine;
using R3;

namespace Assets.Scripts.RxFramework;

/// <summary>Runs registered actions in rounds with a frequency divider each, within a real-time budget per frame.</summary>
/// <remarks>
/// Listeners live in a struct array in registration order (a removal leaves a hole, compacted once holes
/// outnumber the live entries) with a map from action to slot, so adding, removing, <see cref="Invoke"/> and
/// <see cref="CancelInvoke"/> cost O(1) and building a round is one pass over the array.
/// The budget is checked on the clock after every action at first; the interval between checks doubles (up to
/// <see cref="MaxCheckInterval"/> actions) only while the actions measured so far ran in well under the budget
/// left, so a frame overshoots the budget by at most <see cref="MaxCheckInterval"/> - 1 actions, and only when
/// actions turn slow after a run of fast ones. Slow actions keep the check after each one.
/// </remarks>
public class UpdateDispatcher : IDisposable
{
    public const float MAX_ALLOC_TIME = 0.03f;

    /// <summary>The longest run of actions between two budget checks.</summary>
    internal const int MaxCheckInterval = 32;

    /// <summary>One pending delayed call made by <see cref="Invoke"/>.</summary>
    private sealed class InvokeWrapper
    {
        public Action? func;
        public required Action _func;
        public float delay;
        public bool ignoreTimeIgnore;
        public float time;
        public Action temp = null!;
        // Where this wrapper sits in its action's pending list, or -1 once taken out.
        public List<InvokeWrapper>? owner;
        public int slot = -1;

        public void Run()
        {
            var now = ignoreTimeIgnore ? Time.RealtimeSinceStartup : Time.GameTime;
            if (now - time < delay) return;
            // Unregister before calling, so a throwing function runs once, not every round.
            var f = func;
            func = null;
            RemoveEntry(temp);
            if (owner is not null && _removeList.TryGetValue(_func, out var list) && ReferenceEquals(list, owner))
                TakeOut(list, this);
            f?.Invoke();
        }
    }

    private struct Entry
    {
        public Action? Action;
        public int Frequency;
    }

    // Registration order is the order of the entry array; holes have a null action.
    private static Entry[] _entries = new Entry[16];
    private static int _entryEnd;
    private static readonly Dictionary<Action, int> _slots = new();
    private static readonly Dictionary<Action, List<InvokeWrapper>> _removeList = new();

    // The current round's actions not yet run: _queue[_queueHead.._queueEnd).
    private static Action?[] _queue = new Action?[16];
    private static int _queueHead, _queueEnd;
    private static int _index;

    private static void RemoveEntry(Action a)
    {
        if (!_slots.Remove(a, out var slot)) return;
        _entries[slot].Action = null;
        int holes = _entryEnd - _slots.Count;
        if (_slots.Count == 0) _entryEnd = 0;
        else if (holes > 16 && holes > _slots.Count) Compact();
    }

    private static void Compact()
    {
        int w = 0;
        for (int r = 0; r < _entryEnd; r++)
        {
            var e = _entries[r];
            if (e.Action is null) continue;
            _entries[w] = e;
            _slots[e.Action] = w;
            w++;
        }
        Array.Clear(_entries, w, _entryEnd - w);
        _entryEnd = w;
    }

    public static void AddListener(Action func, int frequence)
    {
        if (func is null) return;
        if (_slots.TryGetValue(func, out var slot))
        {
            _entries[slot].Frequency = frequence;
            return;
        }
        if (_entryEnd == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        _entries[_entryEnd] = new Entry { Action = func, Frequency = frequence };
        _slots[func] = _entryEnd++;
    }

    public static void RemoveListener(Action func)
    {
        if (func is null) return;
        RemoveEntry(func);
    }

    public static void RemoveAll()
    {
        Array.Clear(_entries, 0, _entryEnd);
        _entryEnd = 0;
        _slots.Clear();
        _removeList.Clear();
    }

    /// <summary>The per-frame step; start-up subscribes it to the per-frame object's update stream.</summary>
    public static void UpdateObserver(Unit unit)
    {
        RunQueue();
        if (Time.FrameCount % 90 == 0) EngineRuntime.RequestFullCollection();
    }

    /// <summary>The completion handler of the per-frame subscription; does nothing.</summary>
    public static void OnFrameCompelete() { }

    private static void BuildRound()
    {
        // The drained queue lets go of the last round's actions.
        Array.Clear(_queue, 0, _queueEnd);
        _queueHead = _queueEnd = 0;
        if (_queue.Length < _slots.Count) _queue = new Action?[Math.Max(_slots.Count, _queue.Length * 2)];
        var entries = _entries;
        var queue = _queue;
        int end = 0, index = _index;
        for (int i = 0; i < _entryEnd; i++)
        {
            ref var e = ref entries[i];
            if (e.Action is null) continue;
            int n = e.Frequency;
            if (n <= 1 || index % n == 0) queue[end++] = e.Action;
        }
        _queueEnd = end;
        _index++;
    }

    private static void RunQueue()
    {
        if (_queueHead == _queueEnd) BuildRound();
        int c = _queueEnd - _queueHead;
        if (c == 0) return;
        var t0 = Time.RealtimeSinceStartupDouble;
        var lastCheck = t0;
        int interval = 1, untilCheck = 1;
        var queue = _queue;
        for (int i = 0; i < c; i++)
        {
            // Taken off the queue before the call, so an action that throws is not run again.
            var a = queue[_queueHead++];
            a?.Invoke();
            if (--untilCheck > 0) continue;
            var now = Time.RealtimeSinceStartupDouble;
            var used = now - t0;
            if (used > MAX_ALLOC_TIME) break;
            // Double the interval only when twice the last run of actions fits well within the budget left.
            if (interval < MaxCheckInterval && (now - lastCheck) * 8 < MAX_ALLOC_TIME - used) interval *= 2;
            untilCheck = interval;
            lastCheck = now;
        }
    }

    public static void Invoke(Action func, float delay, bool ignoreTimeIgnore)
    {
        if (func is null)
        {
            EngineLog.Error("调用了空方法");
            return;
        }
        var w = new InvokeWrapper
        {
            func = func,
            _func = func,
            delay = delay,
            ignoreTimeIgnore = ignoreTimeIgnore,
            time = ignoreTimeIgnore ? Time.RealtimeSinceStartup : Time.GameTime,
        };
        w.temp = w.Run;
        AddListener(w.temp, 1);
        if (!_removeList.TryGetValue(func, out var list)) _removeList[func] = list = new List<InvokeWrapper>();
        w.owner = list;
        w.slot = list.Count;
        list.Add(w);
    }

    public static void CancelInvoke(Action func)
    {
        if (func is null || !_removeList.TryGetValue(func, out var list)) return;
        foreach (var w in list)
        {
            RemoveEntry(w.temp);
            w.slot = -1;
        }
        list.Clear();
    }

    // Swap-removes a wrapper from its pending list in O(1); the list's order does not matter.
    private static void TakeOut(List<InvokeWrapper> list, InvokeWrapper w)
    {
        int s = w.slot;
        if (s < 0 || s >= list.Count || !ReferenceEquals(list[s], w)) return;
        int last = list.Count - 1;
        if (s != last)
        {
            list[s] = list[last];
            list[s].slot = s;
        }
        list.RemoveAt(last);
        w.slot = -1;
    }

    public void Dispose() => RemoveAll();

    /// <summary>Empties every table and the round counter, for a new run in the same process.</summary>
    internal static void ResetForNewRun()
    {
        RemoveAll();
        Array.Clear(_queue, 0, _queueEnd);
        _queueHead = _queueEnd = 0;
        _index = 0;
    }

    internal static int RoundIndex => _index;

    internal static int ListenerCount => _slots.Count;
}
