using System.Reflection;
using Engine;

namespace Client.Library;

public static partial class Utils
{
    internal const BindingFlags SendFlags = BindingFlags.IgnoreCase | BindingFlags.Instance | BindingFlags.Public;

    private static float? s_normalFixedStep;

    /// <summary>Calls obj's method named messageName with sender as its one argument; false when there is none.</summary>
    public static bool Send(object obj, string messageName, object? sender, BindingFlags flag = SendFlags)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var method = FindOneArgumentMethod(obj.GetType(), messageName, sender, flag);
        if (method is null) return false;
        InvokeUnwrapped(method, obj, sender);
        return true;
    }

    /// <summary>Calls method on obj with one argument; an exception inside it reaches the caller as itself.</summary>
    internal static void InvokeUnwrapped(MethodInfo method, object obj, object? arg)
    {
        try { method.Invoke(obj, new[] { arg }); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
        }
    }

    /// <summary>The first method of type under flag named name (case per flag) whose one parameter takes arg and that accept allows.</summary>
    internal static MethodInfo? FindOneArgumentMethod(Type type, string name, object? arg, BindingFlags flag, Func<MethodInfo, bool>? accept = null)
    {
        var cmp = (flag & BindingFlags.IgnoreCase) != 0 ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        foreach (var m in type.GetMethods(flag & ~BindingFlags.IgnoreCase))
        {
            if (!string.Equals(m.Name, name, cmp) || m.IsGenericMethodDefinition) continue;
            if (accept is not null && !accept(m)) continue;
            var ps = m.GetParameters();
            if (ps.Length != 1) continue;
            var pt = ps[0].ParameterType;
            if (arg is null ? !pt.IsValueType || Nullable.GetUnderlyingType(pt) is not null : pt.IsInstanceOfType(arg)) return m;
        }
        return null;
    }

    /// <summary>Sends "LoadScene" with (name, msg) to the object tagged "FadeScene"; fails when there is none.</summary>
    public static void LoadScene(string name, string msg)
    {
        SceneObject? fade = null;
        foreach (var t in EngineObject.FindObjectsOfType<Transform>())
            if (t.SceneObject.Tag == "FadeScene") { fade = t.SceneObject; break; }
        if (fade is null) throw new InvalidOperationException("no object tagged FadeScene");
        var arg = new[] { name, msg };
        foreach (var c in fade.GetComponents<Behaviour>())
        {
            var m = FindOneArgumentMethod(c.GetType(), "LoadScene", arg, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            m?.Invoke(c, new object[] { arg });
        }
    }

    /// <summary>Sets the game's time scale and the fixed step to its normal value times the scale.</summary>
    public static void SetTimeScale(float scale)
    {
        s_normalFixedStep ??= Time.FixedDeltaTime;
        InternalTime.timeScale = scale;
        Time.FixedDeltaTime = s_normalFixedStep.Value * scale;
    }

    /// <summary>Logs "assert failed" and the message when the condition is false.</summary>
    public static void Assert(bool condition, string? msg = null)
    {
        if (condition) return;
        EngineLog.Error(msg is null ? "assert failed." : "assert failed " + msg);
    }

    /// <summary>Runs no process on this platform.</summary>
    public static void ExecuteSync(string cmd, string arguments) { }

    /// <summary>Runs no process on this platform.</summary>
    public static string? RunProcessSync(string cmd, string arguments) => null;

    /// <summary>Runs no process on this platform.</summary>
    public static string? RunProcessSyncWithResult(string cmd, string arguments) => null;

    public static void Swap<T>(ref T my, ref T other) => (my, other) = (other, my);

    /// <summary>The member of T with that name, case-sensitive; throws for a name that is not a member.</summary>
    public static T ParseEnum<T>(string value) where T : struct, Enum => Enum.Parse<T>(value, ignoreCase: false);

    /// <summary>T on the object or on its nearest ancestor that has one.</summary>
    public static T? FindInParents<T>(SceneObject? go) where T : class =>
        EngineObject.IsAlive(go) ? go!.GetComponentInParent<T>() : null;

    public static T GetOrAddComponent<T>(SceneObject gb) where T : Component => Required(gb).GetOrAddComponent<T>();

    public static List<TOut>? Map<TIn, TOut>(List<TIn>? inList, Func<TIn, TOut> func)
    {
        if (inList is null) return null;
        var r = new List<TOut>(inList.Count);
        foreach (var item in inList) r.Add(func(item));
        return r;
    }
}
