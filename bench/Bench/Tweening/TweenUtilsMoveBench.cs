/*
 * Times a batch of move tweens from their start to their end, once started by a C# loop and once
 * by a Lua function that runs the same loop. Both share the items, the host and the step that
 * finishes the tweens, so the difference lies in how they are started.
 */
using BenchmarkDotNet.Attributes;
using Client.Library;
using Client.Library.LuaBinding;
using Engine;
using LuaFn = Client.Library.LuaBinding.LuaFunction;

namespace Bench.Tweening;

/// <summary>1,000 TweenUtils.MoveTo started from Lua in one frame and run to completion, beside the same tweens started from C#.</summary>
[MemoryDiagnoser]
public class TweenUtilsMoveBench
{
    private const int Count = 1000;
    private const float Duration = 0.5f;

    private HeadlessHost _host = null!;
    private LuaState _lua = null!;
    private Transform[] _items = null!;
    private LuaFn _startFromLua = null!;
    private float _x;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HostOptions { MirrorLog = false });
        _lua = new LuaState(LuaTagConfig.CreateExposure());
        _items = new Transform[Count];
        for (int i = 0; i < Count; i++) _items[i] = new SceneObject("item" + i, typeof(RectTransform)).Transform;
        _lua.Global["items"] = _items;
        // The literals 999 and 0.5 repeat Count - 1 and Duration; change them together. The index
        // starts at 0 because items is a C# array.
        _lua.DoString("""
            local MoveTo = Client.Library.TweenUtils.MoveTo
            function StartMoves(x)
                local items = items
                for i = 0, 999 do MoveTo(items[i], x, i, 0.5, nil, 6) end
            end
            """);
        _startFromLua = _lua.GetFunction("StartMoves")!;
        _host.RunFrames(1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _lua.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Steps 0.55 s, slightly past the 0.5 s duration. A tween still playing would carry over into
    /// the next run, so that throws.
    /// </summary>
    private void RunToCompletion()
    {
        _host.Step(Duration + 0.05);
        if (Tween.TotalPlaying() != 0) throw new InvalidOperationException("tweens still playing");
    }

    [Benchmark(Baseline = true)]
    public void StartedFromCSharp()
    {
        // The target alternates between 100 and 0, giving each run a real distance to move.
        _x = _x > 0 ? 0 : 100;
        for (int i = 0; i < Count; i++) TweenUtils.MoveTo(_items[i], _x, i, Duration, null, 6);
        RunToCompletion();
    }

    [Benchmark]
    public void StartedFromLua()
    {
        _x = _x > 0 ? 0 : 100;
        _startFromLua.Call(_x);
        RunToCompletion();
    }
}
