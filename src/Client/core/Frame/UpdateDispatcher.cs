using Engine;
using R3;

namespace Assets.Scripts.RxFramework;

/// <summary>Runs registered actions in rounds with a frequency divider each, within a real-time budget per frame.</summary>
public class UpdateDispatcher : IDisposable
{
    public const float MAX_ALLOC_TIME = 0.03f;

    /// <summary>One pending delayed call made by <see cref="Invoke"/>.</summary>
    private sealed class InvokeWrapper
    {
        public Action? func;
        public required Action _func;
        public float delay;
        public bool ignoreTimeIgnore;
        public float time;
        public Action temp = null!;

        public void Run()
        {
            var now = ignoreTimeIgnore ? Time.RealtimeSinceStartup : Time.GameTime;
            if (now - time < delay) return;
            // Unregister before calling, so a throwing function runs once, not every round.
            var f = func;
            func = null;
            RemoveEntry(temp);
            if (_removeList.TryGetValue(_func, out var list)) list.Remove(temp);
            f?.Invoke();
        }
    }

    // Registration order is kept by an ordered list beside the frequency map.
    private static readonly Dictionary<Action, int> _listenerFrequency = new();
    private static readonly List<Action> _listenerOrder = new();
    private static readonly Dictionary<Action, List<Action>> _removeList = new();
    private static readonly Queue<Action?> _executeQueue = new();
    private static int _index;

    private static void RemoveEntry(Action a)
    {
        if (_listenerFrequency.Remove(a)) _listenerOrder.Remove(a);
    }

    public static void AddListener(Action func, int frequence)
    {
        if (func is null) return;
        if (!_listenerFrequency.ContainsKey(func)) _listenerOrder.Add(func);
        _listenerFrequency[func] = frequence;
    }

    public static void RemoveListener(Action func)
    {
        if (func is null) return;
        RemoveEntry(func);
    }

    public static void RemoveAll()
    {
        _listenerFrequency.Clear();
        _listenerOrder.Clear();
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

    private static void RunQueue()
    {
        if (_executeQueue.Count == 0)
        {
            foreach (var a in _listenerOrder)
            {
                var n = _listenerFrequency[a];
                if (n < 1) n = 1;
                if (_index % n == 0) _executeQueue.Enqueue(a);
            }
            _index++;
        }
        int c = _executeQueue.Count;
        var t0 = Time.RealtimeSinceStartupDouble;
        for (int i = 0; i < c && _executeQueue.Count > 0; i++)
        {
            var a = _executeQueue.Dequeue();
            a?.Invoke();
            if (Time.RealtimeSinceStartupDouble - t0 > MAX_ALLOC_TIME) break;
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
        if (!_removeList.TryGetValue(func, out var list)) _removeList[func] = list = new List<Action>();
        list.Add(w.temp);
    }

    public static void CancelInvoke(Action func)
    {
        if (func is null || !_removeList.TryGetValue(func, out var list)) return;
        foreach (var temp in list) RemoveEntry(temp);
        list.Clear();
    }

    public void Dispose() => RemoveAll();

    /// <summary>Empties every table and the round counter, for a new run in the same process.</summary>
    internal static void ResetForNewRun()
    {
        RemoveAll();
        _executeQueue.Clear();
        _index = 0;
    }

    internal static int RoundIndex => _index;

    internal static int ListenerCount => _listenerOrder.Count;
}
