using Client.Tests.Support;
using Engine;

namespace Client.Tests.Core;

public class DebugerTests : IDisposable
{
    private readonly ClientHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, object?[], LogType?, string?> Cases => new()
    {
        { "下载出错,{0}", new object?[] { "timeout", LogLevel.Warning }, LogType.Warning, "Warning:下载出错,timeout" },
        { "plain", new object?[0], LogType.Info, "Verbose:plain" },
        { "没有找到对应的Asset {0}!", new object?[] { "hero", LogLevel.Error }, LogType.Error, "Error:没有找到对应的Asset hero!" },
        { "count {0}", new object?[] { 5 }, LogType.Info, "Verbose:count 5" },
        { "x", new object?[] { LogLevel.Debug }, LogType.Info, "Debug:x" },
        { "x", new object?[] { LogLevel.Info }, LogType.Info, "Info:x" },
        { "x", new object?[] { LogLevel.Forever }, LogType.Info, "Forever:x" },
        { "x", new object?[] { LogLevel.None }, null, null },
        { "x", new object?[] { LogLevel.Assert }, null, null },
        { "bare", new object?[] { (LogLevel)42 }, LogType.Info, "bare" },
        { "nothing {0}", new object?[] { null }, LogType.Info, "Verbose:nothing " },
        // Braces that are not format items stand as written.
        { "table {a=1} {0", new object?[] { "arg", LogLevel.Info }, LogType.Info, "Info:table {a=1} {0" },
        { "{x}", new object?[0], LogType.Info, "Verbose:{x}" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void LogFormatWritesLevelPrefixToMatchingLog(string message, object?[] args, LogType? type, string? text)
    {
        Debuger.LogFormat(message, args);

        if (type is null) Assert.Empty(_host.Log);
        else Assert.Equal(new[] { (type.Value, text) }, _host.Log.Select(e => (e.Type, (string?)e.Message)));
    }

    [Fact]
    public void LevelArgumentIsClearedButArrayKeepsItsLength()
    {
        var args = new object?[] { "a", LogLevel.Warning };
        Debuger.LogFormat("{0}{1}", args);

        Assert.Equal(2, args.Length);
        Assert.Null(args[1]);
        Assert.Equal("Warning:a", Assert.Single(_host.Warnings));
    }

    [Fact]
    public void AssertFormatWritesNothing()
    {
        Debuger.AssertFormat(false, "broken {0}", "x", LogLevel.Error);
        Debuger.AssertFormat(true, "fine");
        Assert.Empty(_host.Log);
    }
}
