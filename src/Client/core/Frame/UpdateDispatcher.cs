using Engine;
using R3;

namespace Assets.Scripts.RxFramework;

/// <summary>Runs registered actions in rounds with a frequency divider each, within a real-time budget per frame.</summary>
/// <remarks>
/// Listeners live in a struct array in registration order (a removal leaves a hole, compacted once holes
/// outnumber the live entries) with a map from action to slot, so adding, removing, <see cref="Invoke"/> and
/// <see cref="CancelInvoke"/> cost O(1). A round is read straight from the array, its place kept in locals and
/// stored before each call; only when the array changes under a round that is not finished (a removal or frequency
/// change ahead of it, a growth, a compaction, a step called from an action) are its remaining actions copied to a
/// queue, so the round keeps what it had.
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

    // The current round's actions not yet run: while the round is read from the array (_roundPos >= 0), the
    // qualifying entries of _entries[_roundPos.._roundEnd) for round number _roundIndex; otherwise
    // _queue[_queueHead.._queueEnd). A running round notices any change to its place by _roundPos alone.
    private static int _roundPos = -1, _roundEnd, _roundIndex;
    private static Action?[] _queue = new Action?[16];
    private static int _queueHead, _queueEnd;
    private static int _index;
    private static bool _running;

    /// <summary>Copies what is left of a round read from the entry array into the queue, before the array changes.</summary>
    private static void DetachRound()
    {
        if (!RoundLive) return;
        int from = _roundPos;
        _roundPos = -1;
        Array.Clear(_queue, 0, _queueEnd);
        _queueHead = _queueEnd = 0;
        int left = _roundEnd - from;
        if (_queue.Length < left) _queue = new Action?[Math.Max(left, _queue.Length * 2)];
        int end = 0;
        for (int i = from; i < _roundEnd; i++)
        {
            ref var e = ref _entries[i];
            if (e.Action is not null && Qualifies(e.Frequency, _roundIndex)) _queue[end++] = e.Action;
        }
        _queueEnd = end;
    }

    private static bool Qualifies(int frequency, int round) => frequency <= 1 || round % frequency == 0;

    private static bool RoundLive => _roundPos >= 0;

    private static bool RoundDone => RoundLive ? !HasQualifyingFrom(_roundPos) : _queueHead == _queueEnd;

    private static bool HasQualifyingFrom(int pos)
    {
        for (int i = pos; i < _roundEnd; i++)
            if (_entries[i].Action is not null && Qualifies(_entries[i].Frequency, _roundIndex)) return true;
        return false;
    }

    private static void RemoveEntry(Action a)
    {
        if (!_slots.TryGetValue(a, out var slot)) return;
        // An action of the unfinished round still runs: that round keeps its own copy from here on.
        if (RoundLive && slot >= _roundPos) DetachRound();
        _slots.Remove(a);
        _entries[slot].Action = null;
        int holes = _entryEnd - _slots.Count;
        if (_slots.Count == 0) _entryEnd = 0;
        else if (holes > 16 && holes > _slots.Count) Compact();
    }

    private static void Compact()
    {
        DetachRound();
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
            // A new frequency counts from the next round.
            if (RoundLive && slot >= _roundPos && _entries[slot].Frequency != frequence) DetachRound();
            _entries[slot].Frequency = frequence;
            return;
        }
        if (_entryEnd == _entries.Length)
        {
            // A running round holds the array it reads: it goes on from its own copy.
            DetachRound();
            Array.Resize(ref _entries, _entries.Length * 2);
        }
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
        DetachRound();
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
        _roundPos = 0;
        _roundEnd = _entryEnd;
        _roundIndex = _index;
        _index++;
    }

    private static void RunQueue()
    {
        // A round started from inside an action takes the round over: the outer loop reads its place again.
        if (_running) DetachRound();
        if (RoundDone) BuildRound();
        var budget = new Budget(Time.RealtimeSinceStartupDouble);
        int untilCheck = 1;
        bool outer = !_running;
        _running = true;
        try
        {
            // Each action is taken off the round before it is called, so an action that throws is not run again.
            while (true)
            {
                int pos = _roundPos;
                if (pos >= 0)
                {
                    // The scan keeps its place in locals and stores it before each call; anything that changes
                    // the round or its array (a removal, a resize, a nested round) moves _roundPos.
                    var span = new ReadOnlySpan<Entry>(_entries, 0, _roundEnd);
                    int round = _roundIndex;
                    for (; pos < span.Length; pos++)
                    {
                        ref readonly var e = ref span[pos];
                        var a = e.Action;
                        if (a is null || !Qualifies(e.Frequency, round)) continue;
                        _roundPos = pos + 1;
                        a();
                        if (--untilCheck <= 0 && (untilCheck = budget.Check()) == 0) return;
                        if (_roundPos != pos + 1) goto Reread;
                    }
                    _roundPos = -1;
                    return;
                }
                if (_queueHead == _queueEnd) return;
                var next = _queue[_queueHead]!;
                _queue[_queueHead++] = null;
                next();
                if (--untilCheck <= 0 && (untilCheck = budget.Check()) == 0) return;
            Reread:;
            }
        }
        finally
        {
            if (outer) _running = false;
        }
    }

    /// <summary>The frame's budget: when to read the clock next, and whether the time is spent.</summary>
    private struct Budget(double start)
    {
        private readonly double _start = start;
        private double _lastCheck = start;
        private int _interval = 1;

        /// <summary>Reads the clock; the number of actions until the next check, or 0 when the budget is spent.</summary>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        public int Check()
        {
            var now = Time.RealtimeSinceStartupDouble;
            var used = now - _start;
            if (used > MAX_ALLOC_TIME) return 0;
            // Double the interval only when twice the last run of actions fits well within the budget left.
            if (_interval < MaxCheckInterval && (now - _lastCheck) * 8 < MAX_ALLOC_TIME - used) _interval *= 2;
            _lastCheck = now;
            return _interval;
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
        _roundPos = -1;
        _index = 0;
    }

    internal static int RoundIndex => _index;

    internal static int ListenerCount => _slots.Count;
}
