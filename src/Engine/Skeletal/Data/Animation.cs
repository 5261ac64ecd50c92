namespace Engine.Skeletal;

/// <summary>Timelines that key a skeleton's bones, slots, draw order and events over a duration in seconds.</summary>
public sealed class Animation
{
    public Animation(string name, List<Timeline> timelines, float duration)
    {
        Name = name;
        Timelines = timelines;
        Duration = duration;
        foreach (var t in timelines) if (t is EventTimeline e) Events = e;
    }

    public string Name { get; }
    public List<Timeline> Timelines { get; }

    /// <summary>The length in seconds (the data's, or its last key's time).</summary>
    public float Duration { get; }

    internal EventTimeline? Events { get; }

    /// <summary>Poses the skeleton at a time (wrapped into the duration when looping), mixing each keyed value from its current one by alpha.</summary>
    public void Apply(Skeleton skeleton, float time, bool loop, float alpha = 1)
    {
        if (loop && Duration > 0) time %= Duration;
        else if (time > Duration) time = Duration;
        foreach (var t in Timelines) t.Apply(skeleton, time, alpha);
    }

    /// <summary>Adds the events whose time lies in (lastTime, time] of the track's unwrapped time.</summary>
    public void CollectEvents(float lastTime, float time, bool loop, List<Event> fired) => Events?.Collect(lastTime, time, loop, Duration, fired);

    public override string ToString() => Name;
}

/// <summary>One keyed property of an animation.</summary>
public abstract class Timeline
{
    protected Timeline(int frameCount) => Times = new float[frameCount];

    /// <summary>The key times, ascending.</summary>
    public float[] Times { get; }

    public int FrameCount => Times.Length;

    public abstract void Apply(Skeleton skeleton, float time, float alpha);

    /// <summary>The last key at or before the time (-1 before the first key).</summary>
    protected int KeyAt(float time)
    {
        int lo = 0, hi = Times.Length - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (Times[mid] <= time) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found;
    }
}

/// <summary>How a key moves to the next one.</summary>
public enum CurveType : byte { Linear = 0, Stepped = 1, Bezier = 2 }

/// <summary>A timeline of numbers whose keys ease to the next linearly, in one step, or along a cubic Bezier curve.</summary>
public abstract class CurveTimeline : Timeline
{
    private readonly CurveType[] _types;
    private readonly float[] _bezier;

    protected CurveTimeline(int frameCount, int valuesPerKey) : base(frameCount)
    {
        _types = new CurveType[frameCount];
        _bezier = new float[frameCount * 4];
        Values = new float[frameCount * valuesPerKey];
        ValuesPerKey = valuesPerKey;
    }

    public float[] Values { get; }
    public int ValuesPerKey { get; }

    public void SetLinear(int key) => _types[key] = CurveType.Linear;
    public void SetStepped(int key) => _types[key] = CurveType.Stepped;

    /// <summary>A curve from (0, 0) to (1, 1) through the control points (cx1, cy1), (cx2, cy2); x is time, y progress.</summary>
    public void SetBezier(int key, float cx1, float cy1, float cx2, float cy2)
    {
        _types[key] = CurveType.Bezier;
        _bezier[key * 4] = Mathf.Clamp01(cx1); _bezier[key * 4 + 1] = cy1;
        _bezier[key * 4 + 2] = Mathf.Clamp01(cx2); _bezier[key * 4 + 3] = cy2;
    }

    public CurveType GetCurveType(int key) => _types[key];

    /// <summary>The keyed values at a time into the span (value count = <see cref="ValuesPerKey"/>); false before the first key.</summary>
    protected bool Sample(float time, Span<float> result)
    {
        int k = KeyAt(time);
        if (k < 0) return false;
        int n = ValuesPerKey;
        if (k == Times.Length - 1 || _types[k] == CurveType.Stepped)
        {
            for (int i = 0; i < n; i++) result[i] = Values[k * n + i];
            return true;
        }
        float t0 = Times[k], t1 = Times[k + 1];
        float p = t1 > t0 ? (time - t0) / (t1 - t0) : 1;
        if (_types[k] == CurveType.Bezier) p = BezierY(k, p);
        for (int i = 0; i < n; i++)
        {
            float a = Values[k * n + i], b = Values[(k + 1) * n + i];
            result[i] = a + (b - a) * p;
        }
        return true;
    }

    /// <summary>Solves the curve's x for the time fraction (bisection, exact enough for a frame) and returns its y.</summary>
    private float BezierY(int key, float x)
    {
        float cx1 = _bezier[key * 4], cy1 = _bezier[key * 4 + 1], cx2 = _bezier[key * 4 + 2], cy2 = _bezier[key * 4 + 3];
        float lo = 0, hi = 1, s = x;
        for (int i = 0; i < 24; i++)
        {
            float bx = Cubic(cx1, cx2, s);
            if (MathF.Abs(bx - x) < 1e-6f) break;
            if (bx < x) lo = s; else hi = s;
            s = (lo + hi) * 0.5f;
        }
        return Cubic(cy1, cy2, s);
    }

    private static float Cubic(float c1, float c2, float s)
    {
        float u = 1 - s;
        return 3 * u * u * s * c1 + 3 * u * s * s * c2 + s * s * s;
    }
}

/// <summary>A bone's rotation in degrees, added to its setup rotation.</summary>
public sealed class RotateTimeline : CurveTimeline
{
    public RotateTimeline(int frameCount, int boneIndex) : base(frameCount, 1) => BoneIndex = boneIndex;

    public int BoneIndex { get; }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        Span<float> v = stackalloc float[1];
        if (!Sample(time, v)) return;
        var bone = skeleton.Bones[BoneIndex];
        float target = bone.Data.Rotation + v[0];
        float delta = target - bone.Rotation;
        delta -= MathF.Floor(delta / 360f + 0.5f) * 360f;
        bone.Rotation += delta * alpha;
    }
}

/// <summary>A timeline of an (x, y) pair of one bone: position, scale or shear.</summary>
public abstract class BonePairTimeline : CurveTimeline
{
    protected BonePairTimeline(int frameCount, int boneIndex) : base(frameCount, 2) => BoneIndex = boneIndex;

    public int BoneIndex { get; }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        Span<float> v = stackalloc float[2];
        if (!Sample(time, v)) return;
        Set(skeleton.Bones[BoneIndex], v[0], v[1], alpha);
    }

    /// <summary>Moves the bone's pair from its current value towards the keyed one by alpha.</summary>
    protected abstract void Set(Bone bone, float x, float y, float alpha);
}

/// <summary>A bone's position, added to its setup position.</summary>
public sealed class TranslateTimeline : BonePairTimeline
{
    public TranslateTimeline(int frameCount, int boneIndex) : base(frameCount, boneIndex) { }

    protected override void Set(Bone bone, float x, float y, float alpha)
    {
        bone.X += (bone.Data.X + x - bone.X) * alpha;
        bone.Y += (bone.Data.Y + y - bone.Y) * alpha;
    }
}

/// <summary>A bone's scale, multiplying its setup scale.</summary>
public sealed class ScaleTimeline : BonePairTimeline
{
    public ScaleTimeline(int frameCount, int boneIndex) : base(frameCount, boneIndex) { }

    protected override void Set(Bone bone, float x, float y, float alpha)
    {
        bone.ScaleX += (bone.Data.ScaleX * x - bone.ScaleX) * alpha;
        bone.ScaleY += (bone.Data.ScaleY * y - bone.ScaleY) * alpha;
    }
}

/// <summary>A bone's shear in degrees, added to its setup shear.</summary>
public sealed class ShearTimeline : BonePairTimeline
{
    public ShearTimeline(int frameCount, int boneIndex) : base(frameCount, boneIndex) { }

    protected override void Set(Bone bone, float x, float y, float alpha)
    {
        bone.ShearX += (bone.Data.ShearX + x - bone.ShearX) * alpha;
        bone.ShearY += (bone.Data.ShearY + y - bone.ShearY) * alpha;
    }
}

/// <summary>A slot's colour (replacing its setup colour).</summary>
public sealed class ColorTimeline : CurveTimeline
{
    public ColorTimeline(int frameCount, int slotIndex) : base(frameCount, 4) => SlotIndex = slotIndex;

    public int SlotIndex { get; }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        Span<float> v = stackalloc float[4];
        if (!Sample(time, v)) return;
        var slot = skeleton.Slots[SlotIndex];
        var c = slot.Color;
        slot.Color = new Color(c.r + (v[0] - c.r) * alpha, c.g + (v[1] - c.g) * alpha, c.b + (v[2] - c.b) * alpha, c.a + (v[3] - c.a) * alpha);
    }
}

/// <summary>Which attachment a slot shows (none hides it); switches are steps, applied when alpha is at least one half.</summary>
public sealed class AttachmentTimeline : Timeline
{
    public AttachmentTimeline(int frameCount, int slotIndex) : base(frameCount) { SlotIndex = slotIndex; Names = new string?[frameCount]; }

    public int SlotIndex { get; }
    public string?[] Names { get; }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (alpha < 0.5f) return;
        int k = KeyAt(time);
        if (k < 0) return;
        skeleton.Slots[SlotIndex].SetAttachmentByName(Names[k]);
    }
}

/// <summary>The order slots are drawn in (none: the setup order); steps, applied when alpha is at least one half.</summary>
public sealed class DrawOrderTimeline : Timeline
{
    public DrawOrderTimeline(int frameCount) : base(frameCount) => Orders = new int[]?[frameCount];

    /// <summary>Per key, the slot indices back to front, or none for the setup order.</summary>
    public int[]?[] Orders { get; }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (alpha < 0.5f) return;
        int k = KeyAt(time);
        if (k < 0) return;
        var order = Orders[k];
        var draw = skeleton.DrawOrder;
        for (int i = 0; i < draw.Count; i++) draw[i] = skeleton.Slots[order is null ? i : order[i]];
    }
}

/// <summary>Events fired when a track's time passes their key.</summary>
public sealed class EventTimeline : Timeline
{
    public EventTimeline(int frameCount) : base(frameCount) => Events = new Event[frameCount];

    public Event[] Events { get; }

    /// <summary>Loop cycles whose events one step may fire at most.</summary>
    internal const int MaxCycles = 100;

    public override void Apply(Skeleton skeleton, float time, float alpha) { }

    /// <summary>Adds the events passed when time moves from lastTime (exclusive) to time (inclusive); a loop repeats them each cycle.</summary>
    internal void Collect(float lastTime, float time, bool loop, float duration, List<Event> fired)
    {
        if (time <= lastTime) return;
        if (!loop || duration <= 0)
        {
            float end = MathF.Min(time, duration);
            foreach (var e in Events) if (e.Time > lastTime && e.Time <= end) fired.Add(e);
            return;
        }
        long first = lastTime < 0 ? 0 : (long)MathF.Floor(lastTime / duration);
        long last = (long)MathF.Floor(time / duration);
        if (last - first > MaxCycles) first = last - MaxCycles; // a huge step fires the last cycles only
        for (long c = first; c <= last; c++)
        {
            float from = lastTime - c * duration, to = time - c * duration;
            foreach (var e in Events)
                if (e.Time > from && e.Time <= to) fired.Add(e);
        }
    }
}
