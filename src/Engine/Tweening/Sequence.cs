namespace Engine;

/// <summary>A tween made of tweens and callbacks placed on one time line.</summary>
public sealed class Sequence : Tween
{
    private sealed class Item
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
    }

    // Sorted by start time; items with the same start keep the order they were added in.
    private readonly List<Item> _items = new();
    private float _lastStart;
    private bool _fresh = true;

    private Sequence() { }

    /// <summary>A new, empty sequence; it plays as soon as it has something to play unless autoplay is off.</summary>
    public static Sequence Create()
    {
        var s = new Sequence();
        s.Register();
        return s;
    }

    /// <summary>How many tweens and callbacks the sequence holds.</summary>
    public int ItemCount => _items.Count;

    /// <summary>Adds a tween after everything already in the sequence.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Adds a tween starting where the last added item starts.</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    /// <summary>Adds a tween at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        Shift(tween.SpanInSequence);
        Place(0f, tween, null, front: true);
        return this;
    }

    /// <summary>Adds a tween at <paramref name="atTime"/> seconds.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        Adopt(tween);
        Place(Math.Max(0f, atTime), tween, null);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        Shift(Math.Max(0f, seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence PrependCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Place(0f, null, callback, front: true);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when play passes <paramref name="atTime"/> seconds, in either direction.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Place(Math.Max(0f, atTime), null, callback);
        return this;
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this)) throw new InvalidOperationException("a sequence cannot contain itself");
        if (!tween.IsActive) throw new InvalidOperationException("cannot add a killed tween to a sequence");
        if (tween.Parent is not null) throw new InvalidOperationException("the tween is already in a sequence");
        for (var p = Parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, tween)) throw new InvalidOperationException("a sequence cannot contain its own parent");
        tween.Parent = this;
        tween.SetPlaying(false);
    }

    private void Place(float start, Tween? tween, Action? callback, bool front = false)
    {
        var item = new Item { Start = start, Tween = tween, Callback = callback };
        int i = front ? 0 : _items.Count;
        while (!front && i > 0 && _items[i - 1].Start > start) i--;
        _items.Insert(i, item);
        if (!front) _lastStart = start;
        var end = start + (tween?.SpanInSequence ?? 0f);
        if (end > Duration) Duration = end;
    }

    private void Shift(float by)
    {
        if (by <= 0f) return;
        foreach (var it in _items) it.Start += by;
        _lastStart += by;
        Duration += by;
    }

    internal void MarkFresh() => _fresh = true;

    private protected override void Startup() { }

    private protected override void BeginLoop(int loop, bool backward)
    {
        if (LoopType == LoopType.Yoyo) return;
        if (backward) { foreach (var it in _items) it.Tween?.ForwardNestedToEnd(); }
        else
        {
            RewindItems();
            _fresh = true;
        }
    }

    private protected override void RenderRewound() => RewindItems();

    private void RewindItems()
    {
        for (int i = _items.Count - 1; i >= 0; i--) _items[i].Tween?.RewindNested();
    }

    private double Local(int loop, double pos) => LoopType == LoopType.Yoyo && (loop & 1) == 1 ? Duration - pos : pos;

    private protected override void Render(int loop, double from, double to, bool silent)
    {
        double a = Local(loop, from), b = Local(loop, to);
        var fresh = _fresh;
        _fresh = false;
        if (b >= a) RenderForward(a, b, fresh, silent);
        else RenderBackward(a, b, silent);
    }

    // Forward: items are visited in start order; a callback at t fires when a < t <= b (a <= t on a fresh start).
    private void RenderForward(double a, double b, bool fresh, bool silent)
    {
        for (int i = 0; i < _items.Count && IsActive; i++)
        {
            var it = _items[i];
            bool crossesStart = (it.Start > a + TimeEpsilon || (fresh && it.Start >= a - TimeEpsilon)) && it.Start <= b + TimeEpsilon;
            if (it.Callback is not null)
            {
                if (crossesStart && !silent) Invoke(it.Callback, "sequence");
                continue;
            }
            var tw = it.Tween!;
            if (tw.SpanInSequence <= 0f)
            {
                if (crossesStart) tw.SeekFromParent(0f, silent);
                continue;
            }
            if (b < it.Start - TimeEpsilon) continue;
            tw.SeekFromParent(b - it.Start, silent);
        }
    }

    // Backward: items are visited in reverse start order; a callback at t fires when b <= t < a.
    private void RenderBackward(double a, double b, bool silent)
    {
        for (int i = _items.Count - 1; i >= 0 && IsActive; i--)
        {
            var it = _items[i];
            bool crossesStart = it.Start >= b - TimeEpsilon && it.Start < a - TimeEpsilon;
            if (it.Callback is not null)
            {
                if (crossesStart && !silent) Invoke(it.Callback, "sequence");
                continue;
            }
            var tw = it.Tween!;
            if (tw.SpanInSequence <= 0f)
            {
                if (crossesStart) tw.RewindNested();
                continue;
            }
            if (a < it.Start) continue;
            if (b <= it.Start) { if (tw.HasStarted) tw.SeekFromParent(0f, silent); }
            else tw.SeekFromParent(b - it.Start, silent);
        }
    }
}
