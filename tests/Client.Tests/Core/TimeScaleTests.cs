/*
 * Covers InternalTime, which splits the engine's time scale into a base scale and a factor, along
 * with SlowTime, which counts slow-motion requests, and two gates that say when periodic work is
 * due. Writing either part of the scale sets the engine scale to their product, and SlowTime works
 * by writing the base scale. EveryDeltaTime decides by elapsed real time, whereas EveryNTime
 * counts the reads of IsReady, so asking it changes later answers.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;

namespace Client.Tests.Core;

public class TimeScaleTests : IDisposable
{
    private readonly ClientHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EngineTimeScaleIsTheProductAndFrameTimesApplyTheFactor()
    {
        Assert.Equal(1f, InternalTime.timeScale);
        Assert.Equal(1f, InternalTime.timeScalefactor);

        InternalTime.timeScalefactor = 2;
        Assert.Equal(2f, Time.TimeScale);
        InternalTime.timeScale = 0.5f;
        Assert.Equal(1f, Time.TimeScale);

        _host.Host.Frame(0.125);
        Assert.Equal(2 * Time.DeltaTime, InternalTime.deltaTime);
        // The factor applies to real time as well: 0.125 s times 2 is 0.25 s, with the base scale
        // of 0.5 left out.
        Assert.Equal(0.25f, InternalTime.unscaledDeltaTime);
        Assert.Equal(InternalTime.unscaledDeltaTime, InternalTime.DeltaTime(true));
        Assert.Equal(InternalTime.deltaTime, InternalTime.DeltaTime(false));
    }

    [Fact]
    public void ScaledDeltaCountsTheFactorTwice()
    {
        InternalTime.timeScale = 0.5f;
        // The engine scale is now 0.5 x 4 = 2, so a frame of 0.125 s already counts as 0.25 s
        // before the factor multiplies it again, giving 1 s.
        InternalTime.timeScalefactor = 4;
        _host.Host.Frame(0.125);
        // real x t x f x f
        Assert.Equal(0.125f * 0.5f * 4 * 4, InternalTime.deltaTime);
    }

    [Fact]
    public void SlowTimeReturnsToNormalWhenTheLastRequestEnds()
    {
        var slow = new SlowTime(0.2f);
        slow.SlowOne();
        slow.SlowOne();
        slow.StopOne();
        // One of two requests is still open, so the slow scale stays; the physics step shrinks
        // with it, from 0.02 to 0.004.
        Assert.Equal(0.2f, InternalTime.timeScale);
        Assert.Equal(1, slow.ScaleCnt);
        Assert.True(slow.IsRunning);
        Assert.Equal(0.02f * 0.2f, Time.FixedDeltaTime, 6);

        slow.StopOne();
        Assert.Equal(1f, InternalTime.timeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime);
        Assert.False(slow.IsRunning);

        InternalTime.timeScale = 0.7f;
        // With no request open a stop changes nothing: the count stays at 0 and the 0.7 set
        // elsewhere survives.
        slow.StopOne();
        Assert.Equal(0, slow.ScaleCnt);
        Assert.Equal(0.7f, InternalTime.timeScale);
    }

    [Fact]
    public void SlowTimesDoNotKnowOfEachOther()
    {
        var a = new SlowTime(0.5f);
        var b = new SlowTime(0.1f);
        a.SlowOne();
        b.SlowOne();
        Assert.Equal(0.1f, InternalTime.timeScale);
        // The count belongs to one SlowTime, so a's last stop restores 1 although b still has a
        // request open.
        a.StopOne();
        Assert.Equal(1f, InternalTime.timeScale);
        b.SlowOne();
        // Clear drops both of b's requests at once.
        b.Clear();
        Assert.Equal(0, b.ScaleCnt);
        Assert.Equal(1f, InternalTime.timeScale);
    }

    [Fact]
    public void EveryDeltaTimeIsReadyOnFirstReadThenAboutOncePerSecond()
    {
        var every = new EveryDeltaTime(1);
        var readyFrames = new List<int>();
        for (int i = 0; i < 180; i++)
        {
            _host.Host.RunFrames(1);
            if (every.IsReady) readyFrames.Add(Time.FrameCount);
        }

        // With gaps of 60 or 61 frames after frame 1, a fourth answer could come no earlier than
        // frame 181.
        Assert.Equal(3, readyFrames.Count);
        Assert.Equal(1, readyFrames[0]);
        Assert.All(readyFrames.Zip(readyFrames.Skip(1), (x, y) => y - x), gap => Assert.InRange(gap, 60, 61));
    }

    [Fact]
    public void EveryDeltaTimeAnswersOnRealTimeEvenWhenPaused()
    {
        InternalTime.timeScale = 0;
        var every = new EveryDeltaTime(0.5f);
        Assert.True(every.IsReady);
        _host.Host.Frame(0.25);
        Assert.False(every.IsReady);
        _host.Host.Frame(0.25);
        Assert.True(every.IsReady);
    }

    /// <summary>
    /// Reads count from 0 and are ready where the count modulo the period equals the phase: period
    /// 3 with phase 1 hits reads 1 and 4. Periods of 0 and 1 are ready at each read, whatever the
    /// phase.
    /// </summary>
    [Theory]
    [InlineData(3, 1, "FTFFTF")]
    [InlineData(2, 0, "TFTF")]
    [InlineData(0, 0, "TTTT")]
    [InlineData(1, 5, "TTTT")]
    public void EveryNTimeAnswersAtItsPhase(int period, int phase, string expected)
    {
        var every = new EveryNTime(period, phase);
        var got = string.Concat(expected.Select(_ => every.IsReady ? 'T' : 'F'));
        Assert.Equal(expected, got);
    }

    [Theory]
    [InlineData(4, 7)]
    [InlineData(4, -1)]
    [InlineData(4, null)]
    public void EveryNTimeOutsidePhaseIsDrawnWithinThePeriod(int period, int? phase)
    {
        var every = phase is null ? new EveryNTime(period) : new EveryNTime(period, phase.Value);
        Assert.InRange(every.Phase, 0, period - 1);
        // The drawn phase is unknown, but a full period of reads must contain exactly one hit
        // wherever it lies.
        for (int round = 0; round < 3; round++)
            Assert.Equal(1, Enumerable.Range(0, period).Count(_ => every.IsReady));
    }

    [Fact]
    public void EveryNTimeWithOneArgumentAndPeriodOneIsAlwaysReady()
    {
        var every = new EveryNTime(1);
        Assert.All(Enumerable.Range(0, 5), _ => Assert.True(every.IsReady));
    }
}
