using System.Reflection;
using Engine;

namespace Client.Library;

public static partial class Utils
{
    private const BindingFlags SendFlags = BindingFlags.IgnoreCase | BindingFlags.Instance | BindingFlags.Public;

    private static float? s_normalFixedStep;

    /// <summary>Calls obj's method named messageName with sender as its one argument; false when there is none.</summary>
    public static bool Send(object obj, string messageName, object? sender, BindingFlags flag = SendFlags)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var method = FindOneArgumentMethod(obj.GetType(), messageName, sender, flag);
        if (method is null) return false;
        try { method.Invoke(obj, new[] { sender }); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
        }
        return true;
    }

    private static MethodInfo? FindOneArgumentMethod(Type type, string name, object? arg, BindingFlags flag)
    {
        var cmp = (flag & BindingFlags.IgnoreCase) != 0 ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        foreach (var m in type.GetMethods(flag & ~BindingFlags.IgnoreCase))
        {
            if (!string.Equals(m.Name, name, cmp) || m.IsGenericMethodDefinition) continue;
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
    /// <summary>Writes a PNG of the screen reduced by 2^min(power, 2) (a negative power keeps the full size), once the current frame is drawn.</summary>
    /// <remarks>The reduction averages blocks of pixels (the mip level of that size); a backend without pixels writes a transparent image.</remarks>
    public static void ScreenShotToPNG(int power, string dir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dir);
        int level = Math.Clamp(power, 0, 2);
        void Write(Texture2D? shot)
        {
            int w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
            var full = shot ?? new Texture2D(w, h) { Name = "ScreenShot" };
            var small = ReduceByMip(full, level);
            try
            {
                var bytes = small.EncodeToPNG();
                var path = Path.GetFullPath(dir);
                var folder = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                File.WriteAllBytes(path, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error("The screenshot could not be written to {0}: {1}", dir, e.Message);
            }
            finally
            {
                if (!ReferenceEquals(small, full)) EngineObject.DestroyImmediate(small);
                EngineObject.DestroyImmediate(full);
            }
        }
        if (RenderBackends.Current is { } backend) backend.RequestCapture(Write);
        else Write(null);
    }

    /// <summary>The image at mip level L: each pixel the average of a 2^L square, size (w >> L) x (h >> L).</summary>
    private static Texture2D ReduceByMip(Texture2D src, int level)
    {
        if (level <= 0) return src;
        int d = 1 << level;
        int w = Math.Max(1, src.Width / d), h = Math.Max(1, src.Height / d);
        var dst = new Texture2D(w, h) { Name = src.Name };
        var sp = src.RawPixels;
        var dp = dst.RawPixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                for (int c = 0; c < 4; c++)
                {
                    int sum = 0, n = 0;
                    for (int yy = y * d; yy < Math.Min(src.Height, y * d + d); yy++)
                        for (int xx = x * d; xx < Math.Min(src.Width, x * d + d); xx++) { sum += sp[(yy * src.Width + xx) * 4 + c]; n++; }
                    dp[(y * w + x) * 4 + c] = (byte)(n > 0 ? sum / n : 0);
                }
        dst.Apply();
        return dst;
    }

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
