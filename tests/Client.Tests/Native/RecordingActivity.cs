using Engine;

namespace Client.Tests.Native;

/// <summary>An activity that records every call and answers from a table; unknown methods fail as on a device.</summary>
internal sealed class RecordingActivity : IAndroidObject
{
    public readonly List<(string method, object?[] args)> Calls = new();
    public readonly Dictionary<string, object?> Answers = new();

    public object? Call(string method, params object?[] args)
    {
        Calls.Add((method, args));
        if (Answers.TryGetValue(method, out var a)) return a is Func<object?[], object?> f ? f(args) : a;
        throw new AndroidJavaException($"java.lang.NoSuchMethodError: {method}");
    }

    public bool Called(string method) => Calls.Any(c => c.method == method);

    public static RecordingActivity WithVoids(params string[] voids)
    {
        var a = new RecordingActivity();
        foreach (var v in voids) a.Answers[v] = null;
        return a;
    }
}
