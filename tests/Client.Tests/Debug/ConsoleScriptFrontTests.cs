/*
 * Checks from the Lua side which members scripts can reach, and what the console front answers
 * while it is off. Each test runs a chunk in a state built with the exposure from LuaTagConfig and
 * compares the returned values. The ClientHost is made before the state and disposed after it.
 */
using Client.Library;
using Client.Library.LuaBinding;
using Client.Tests.Support;

namespace Client.Tests.Debug;

/// <summary>What scripts reach of the console and the monitors: the game-time frame-rate detector and an inert console front.</summary>
public sealed class ConsoleScriptFrontTests : IDisposable
{
    private readonly ClientHost _host = new();
    private readonly LuaState _lua = new(LuaTagConfig.CreateExposure());

    public void Dispose()
    {
        _lua.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Scripts_measure_with_the_detector_through_its_four_members_only()
    {
        var r = _lua.DoString("""
            local d = Client.Library.PausableFPSDetector()
            local before = d.FPS
            d:Update()
            d:Clear()
            return before, d.AccSec, d.frame, d.accSec
            """);
        // The value was read before Update and Clear, so -1 is the answer without a measurement.
        Assert.Equal(-1.0, Convert.ToDouble(r[0]));
        Assert.Equal(0.0, Convert.ToDouble(r[1]));
        // Lua names are case-sensitive: AccSec is bound while accSec reads as nil, as does frame.
        Assert.Null(r[2]);
        Assert.Null(r[3]);
    }

    [Fact]
    public void The_console_front_does_nothing_while_the_console_is_off_and_no_runner_is_reachable()
    {
        var r = _lua.DoString("""
            local c = Client.Library.DebugConsole
            return c.Enabled, c.OpenMenu(), c.OpenLuaPage('x = 1'), type(MobileLuaToolGUI), type(Client.Library.LuaHelper.DoString)
            """);
        // The last two values are the string "nil" that type() gives for an absent name.
        Assert.Equal(new object?[] { false, false, false, "nil", "nil" }, r);
        Assert.Contains(_host.Warnings, w => w.Contains("debug console is off", StringComparison.Ordinal));
    }
}
