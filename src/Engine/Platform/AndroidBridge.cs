using System.Collections.Concurrent;

namespace Engine;

/// <summary>Raised when a call into the Android side fails, as an unknown method does on the device.</summary>
public sealed class AndroidJavaException(string message) : Exception(message);

/// <summary>An object on the Android side whose methods are called by name, synchronously.</summary>
public interface IAndroidObject
{
    /// <summary>Calls a method; returns its result (null for void). Unknown methods throw <see cref="AndroidJavaException"/>.</summary>
    object? Call(string method, params object?[] args);
}

/// <summary>The engine's bridge to the Android side: the current activity, static class calls, and messages sent back.</summary>
public static class AndroidBridge
{
    private static readonly ConcurrentQueue<(string target, string method, string arg)> s_messages = new();
    private static readonly Dictionary<string, IAndroidObject> s_classes = new(StringComparer.Ordinal);

    /// <summary>The player's "currentActivity"; null when no Android side is present.</summary>
    public static IAndroidObject? CurrentActivity { get; set; }

    /// <summary>Registers the static methods of a named Android class.</summary>
    public static void RegisterClass(string className, IAndroidObject statics) { lock (s_classes) s_classes[className] = statics; }

    /// <summary>Calls a static method of a named Android class; a missing class throws like on the device.</summary>
    public static object? CallStatic(string className, string method, params object?[] args)
    {
        IAndroidObject? cls;
        lock (s_classes) s_classes.TryGetValue(className, out cls);
        if (cls is null) throw new AndroidJavaException($"java.lang.ClassNotFoundException: {className}");
        return cls.Call(method, args);
    }


    /// <summary>Queues a message from the Android side to a named scene object; it is delivered on a later frame.</summary>
    public static void SendMessage(string objectName, string methodName, string arg) => s_messages.Enqueue((objectName, methodName, arg ?? ""));

    internal static void DeliverMessages()
    {
        int n = s_messages.Count;
        while (n-- > 0 && s_messages.TryDequeue(out var m))
        {
            var target = SceneObject.Find(m.target);
            if (target is null) { EngineLog.Warning("SendMessage: no object named {0} for {1}", m.target, m.method); continue; }
            target.SendMessage(m.method, m.arg);
        }
    }

    internal static void Reset()
    {
        while (s_messages.TryDequeue(out _)) { }
        CurrentActivity = null;
        lock (s_classes) s_classes.Clear();
    }
}
