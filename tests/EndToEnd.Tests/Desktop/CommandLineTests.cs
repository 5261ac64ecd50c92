/*
 * Checks which server addresses CommandLine.Parse accepts, and how it reports options that were
 * left out.
 */
using global::Desktop;

namespace EndToEnd.Tests.Desktop;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("http://127.0.0.1:8080")]
    [InlineData("https://game.example.com/")]
    [InlineData("http://[::1]:9000/base")]
    public void Absolute_http_addresses_are_taken_as_given(string url) =>
        Assert.Equal(url, CommandLine.Parse(["--server", url]).ServerUrl);

    /// <summary>
    /// The cases fail on a foreign scheme, a missing scheme, a missing host and a query string, in
    /// that order.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1")]
    [InlineData("localhost")]
    [InlineData("http://")]
    [InlineData("http://host/?a=1")]
    public void Other_server_addresses_are_refused(string url) =>
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--server", url]));

    [Fact]
    public void The_screenshot_waits_for_the_first_screen_unless_frames_are_given()
    {
        // Null stands for waiting until the first screen, so it must stay distinct from any frame
        // count.
        Assert.Null(CommandLine.Parse(["--screenshot", "a.png"]).ScreenshotAfterFrames);
        Assert.Equal(12, CommandLine.Parse(["--screenshot", "a.png", "--screenshot-frames", "12"]).ScreenshotAfterFrames);
        // SizeGiven tells a size that was asked for from the default one.
        Assert.False(CommandLine.Parse([]).SizeGiven);
        Assert.True(CommandLine.Parse(["--size", "400x700"]).SizeGiven);
    }
}
