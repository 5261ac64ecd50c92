namespace Engine;

/// <summary>A tween of one value between a start and an end.</summary>
public abstract class Tweener : Tween
{
    private protected Tweener() { }

    /// <summary>The end value is an offset from the start value.</summary>
    public bool IsRelative { get; internal set; }

    /// <summary>The tween runs from the given value to the current one.</summary>
    public bool IsFrom { get; internal set; }
}

/// <summary>A tween of a value of type <typeparamref name="T"/> read through a getter and written through a setter.</summary>
public sealed class Tweener<T> : Tweener where T : struct
{
    private static readonly IValueMath<T> s_math = ValueMath<T>.Math;
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private T _end;
    private T _from;
    private bool _hasFrom;

    private Tweener(Func<T> getter, Action<T> setter, T end, float duration)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        Duration = duration < 0 ? 0 : duration;
    }

    internal static Tweener<T> Create(Func<T> getter, Action<T> setter, T end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = new Tweener<T>(getter, setter, end, duration);
        t.Register();
        return t;
    }

    public T StartValue { get; private set; }

    public T EndValue { get; private set; }

    /// <summary>Adjusts the end value once the start value is known (shortest-way rotations).</summary>
    internal Func<T, T, T>? EndAdjust { get; set; }

    /// <summary>Runs from <paramref name="from"/> (or, without one, from the end value) to the current value.</summary>
    internal void SetFrom(T? from)
    {
        IsFrom = true;
        _hasFrom = from.HasValue;
        if (from.HasValue) _from = from.Value;
    }

    private protected override void Startup()
    {
        var current = _getter();
        if (IsFrom)
        {
            var from = _hasFrom ? _from : _end;
            if (IsRelative) from = s_math.Add(current, from);
            StartValue = from;
            EndValue = current;
            _setter(from);
        }
        else
        {
            StartValue = current;
            EndValue = IsRelative ? s_math.Add(current, _end) : _end;
        }
        if (EndAdjust is not null) EndValue = EndAdjust(StartValue, EndValue);
    }

    private protected override void Render(int loop, double from, double to, bool silent)
    {
        var t = Duration > 0 ? (float)Math.Clamp(to / Duration, 0, 1) : 1f;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        var eased = EasedProgress(t);
        T a = StartValue, b = EndValue;
        if (LoopType == LoopType.Incremental && loop > 0)
        {
            var step = s_math.Times(s_math.Sub(b, a), loop);
            a = s_math.Add(a, step);
            b = s_math.Add(b, step);
        }
        _setter(s_math.Lerp(a, b, eased));
    }

    private protected override void RenderRewound() => _setter(StartValue);
}
