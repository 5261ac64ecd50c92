namespace Client.Tests.Support;

/// <summary>A test that needs a display (./test.sh runs the suites under Xvfb); skipped with a message when there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY: run under xvfb-run (./test.sh does) to draw in a real window";
    }
}
