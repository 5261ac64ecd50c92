using Engine;

namespace Client.Library;

// Named, cancellable delayed actions and tickers: tasks resumed in the frame loop.
public partial class TimeManager
{
    private readonly Dictionary<string, CancellationTokenSource> mTasks = new();

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of game time, unless cancelled by name first.</summary>
    public void DelayAction(float delaySeconds, ActionDelegate action, string name)
    {
        name ??= "";
        var cts = new CancellationTokenSource();
        if (name.Length > 0 && !mTasks.TryAdd(name, cts))
        {
            cts.Dispose();
            EngineLog.Error("TimeManager.DelayAction: a delayed action named \"{0}\" is already pending", name);
            return;
        }
        _ = RunDelay(ToWholeMs(delaySeconds), action, name, cts);
    }

    private async Task RunDelay(int ms, ActionDelegate? action, string name, CancellationTokenSource cts)
    {
        try
        {
            await Frames.Delay(ms, realTime: false, cts.Token);
            action?.Invoke();
        }
        catch (OperationCanceledException) { }
        catch (Exception e) { EngineLog.Exception(e, "TimeManager.DelayAction " + name); }
        finally { EndTask(name, cts); }
    }

    /// <summary>Cancels a named delayed action or ticker; its finish callback is not called.</summary>
    public void CancelDelayAction(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (mTasks.Remove(name, out var cts)) cts.Cancel();
    }

    /// <summary>The same as <see cref="CancelDelayAction"/>.</summary>
    public void StopTicker(string name) => CancelDelayAction(name);

    /// <summary>Calls <paramref name="onLooping"/> every <paramref name="intervalMiniSeconds"/> ms of game time until the server time reaches <paramref name="endTime"/>.</summary>
    public void AddTimeTicker(string name, long endTime, ActionDelegate onLooping, ActionDelegate onFinished, int intervalMiniSeconds) =>
        AddTicker(name, endTime, onLooping, onFinished,
            // An interval of 0 still waits a frame per loop.
            ct => intervalMiniSeconds > 0 ? Frames.Delay(intervalMiniSeconds, realTime: false, ct) : Frames.Next(ct));

    /// <summary>Calls <paramref name="onLooping"/> every <paramref name="intervalFrame"/> frames until the server time reaches <paramref name="endTime"/>.</summary>
    public void AddFrameTicker(string name, long endTime, ActionDelegate onLooping, ActionDelegate onFinished, int intervalFrame) =>
        AddTicker(name, endTime, onLooping, onFinished, ct => WaitFrames(Math.Max(1, intervalFrame), ct));

    private static async Task WaitFrames(int frames, CancellationToken ct)
    {
        for (int i = 0; i < frames; i++) await Frames.Next(ct);
    }

    private void AddTicker(string name, long endTime, ActionDelegate? onLooping, ActionDelegate? onFinished, Func<CancellationToken, Task> wait)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (mTasks.ContainsKey(name)) return;
        if (serverTime >= endTime)
        {
            onFinished?.Invoke();
            return;
        }
        var cts = new CancellationTokenSource();
        if (name.Length > 0) mTasks[name] = cts;
        _ = RunTicker(name, endTime, onLooping, onFinished, wait, cts);
    }

    private async Task RunTicker(string name, long endTime, ActionDelegate? onLooping, ActionDelegate? onFinished, Func<CancellationToken, Task> wait, CancellationTokenSource cts)
    {
        try
        {
            while (true)
            {
                if (cts.IsCancellationRequested) break;
                if (serverTime >= endTime)
                {
                    onFinished?.Invoke();
                    break;
                }
                await wait(cts.Token);
                if (serverTime < endTime) onLooping?.Invoke();
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception e) { EngineLog.Exception(e, "TimeManager ticker " + name); }
        finally { EndTask(name, cts); }
    }

    // Removes the name only while it still maps to this task, so a newer task of the same name stays cancellable.
    private void EndTask(string name, CancellationTokenSource cts)
    {
        if (name.Length > 0 && mTasks.TryGetValue(name, out var current) && ReferenceEquals(current, cts)) mTasks.Remove(name);
        cts.Dispose();
    }

    private static int ToWholeMs(float seconds)
    {
        var ms = Math.Truncate(seconds * 1000.0);
        return double.IsNaN(ms) ? 0 : (int)Math.Clamp(ms, int.MinValue, int.MaxValue);
    }

    /// <summary>Whether a delayed action or ticker is pending under the name.</summary>
    internal bool HasTask(string name) => mTasks.ContainsKey(name);
}
