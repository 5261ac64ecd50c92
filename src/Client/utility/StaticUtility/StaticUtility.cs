using System.Reflection;
using System.Text;
using Engine;
using Engine.UI;

namespace Client.Library;

/// <summary>UI, render and animation utilities for the scripts: checks, geometry, subtree operations, colours, render
/// textures, materials, tween shortcuts, skeletal animation, animator and video settings.</summary>
public static partial class StaticUtility
{
    /// <summary>World units a far-away move shifts an object along z.</summary>
    public const float FAR_AWAY_DISTANCE = EngineExtension.FarAwayDistance;

    /// <summary>The grey UI material's asset name (cached in the group "public").</summary>
    public const string GREY_MAT = "UIDefaultGrey";

    /// <summary>An end-of-frame wait that scripts may yield from their own routines.</summary>
    public static RoutineWait WaitEndFrame = new WaitForEndOfFrame();

    /// <summary>A canvas's sorting as a script saved it before changing it.</summary>
    public class RecordCanvasInfo
    {
        public bool CanvasFromCreate { get; set; }
        public bool RaycasterFromCreate { get; set; }
        public bool OverrideSorting { get; set; }
        public string SortingLayerName { get; set; } = "Default";
        public int SortingOrder { get; set; }
    }

    /// <summary>False for a request without error whose code is 200 or 206; otherwise logs the request and returns true.</summary>
    public static bool CheckWebRequestError(WebRequest www)
    {
        ArgumentNullException.ThrowIfNull(www);
        if (string.IsNullOrEmpty(www.Error) && www.ResponseCode is 200 or 206) return false;
        EngineLog.Error("检查连接错误, url {0} error {1}, response code {2}", www.Url, www.Error ?? "", www.ResponseCode);
        return true;
    }

    public static Dictionary<string, object> CreateStringObjDict() => new();

    /// <summary>Logs the length and every byte in decimal, each followed by a space.</summary>
    public static void PrintByteArray(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var sb = new StringBuilder(bytes.Length * 4);
        foreach (var b in bytes) sb.Append(b).Append(' ');
        Debuger.LogFormat("PrintByteArray， 总长度{0} 内容：{1}", bytes.Length, sb.ToString(), LogLevel.Warning);
    }

    /// <summary>The colour in HTML notation ("#" and 3, 4, 6 or 8 hex digits, or a name); opaque white when it does not parse.</summary>
    public static Color HexToColor(string hexColor) => ColorUtility.TryParseHtmlString(hexColor, out var c) ? c : Color.white;

    /// <summary>True when the two rectangles, as they lie in the world (pivots, scales and parents included), overlap; touching is not overlapping.</summary>
    public static bool IsRectTransformOverlap(RectTransform rect1, RectTransform rect2)
    {
        ArgumentNullException.ThrowIfNull(rect1);
        ArgumentNullException.ThrowIfNull(rect2);
        var a = WorldBounds(rect1);
        var b = WorldBounds(rect2);
        return a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;
    }

    private static Rect WorldBounds(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        float x0 = corners.Min(c => c.x), x1 = corners.Max(c => c.x), y0 = corners.Min(c => c.y), y1 = corners.Max(c => c.y);
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>The pointer's screen position as a local point of the rectangle of the transform's parent; (0, 0) when it cannot be converted.</summary>
    public static Vector2 ConvertInputPosToRectPos(Transform transform, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        camera ??= Camera.Main;
        if (transform.Parent is not RectTransform parent) return Vector2.zero;
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, (Vector2)Input.MousePosition, camera, out var local) ? local : Vector2.zero;
    }

    /// <summary>The anchored position for <paramref name="to"/> that puts it where <paramref name="from"/> is on the screen.</summary>
    public static Vector2 switchToRectTransform(RectTransform from, RectTransform to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        static Vector2 Offset(RectTransform r) => new(r.Rect.width * r.Pivot.x + r.Rect.xMin, r.Rect.height * r.Pivot.y + r.Rect.yMin);
        var screen = RectTransformUtility.WorldToScreenPoint(null, from.Position) + Offset(from);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(to, screen, null, out var local);
        return to.AnchoredPosition + local - Offset(to);
    }

    /// <summary>The screen in a 640-wide reference space: (640, height / width x 640).</summary>
    public static Vector2 GetRelativeScreenSize() => new(640, (float)Screen.Height / Screen.Width * 640);

    /// <summary>
    /// Calls the public generic method <paramref name="methodName"/> of <paramref name="methodClassType"/> made with the type
    /// arguments <paramref name="paramTypes"/>, on <paramref name="owner"/> (none for a static method).
    /// </summary>
    /// <remarks>Only methods of types scripts reach, with type arguments scripts reach, and not hidden from them, are called;
    /// anything else is refused with <see cref="InvalidOperationException"/>.</remarks>
    public static object? CallGenericMethod(Type methodClassType, string methodName, Type[] paramTypes, object? owner, object?[]? parameters)
    {
        ArgumentNullException.ThrowIfNull(methodClassType);
        ArgumentNullException.ThrowIfNull(methodName);
        ArgumentNullException.ThrowIfNull(paramTypes);
        if (!ScriptTypes.IsExposed(methodClassType))
            throw new InvalidOperationException($"CallGenericMethod: {methodClassType.FullName} is not a type scripts reach");
        if (ScriptTypes.IsHidden(methodClassType, methodName))
            throw new InvalidOperationException($"CallGenericMethod: {methodClassType.FullName}.{methodName} is hidden from scripts");
        foreach (var t in paramTypes)
            if (!ScriptTypes.IsExposed(t) && !IsPlainValueType(t))
                throw new InvalidOperationException($"CallGenericMethod: type argument {t?.FullName ?? "null"} is not a type scripts reach");
        var args = parameters ?? Array.Empty<object?>();
        var candidates = methodClassType.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
            .Where(m => m.Name == methodName && m.IsGenericMethodDefinition && m.GetGenericArguments().Length == paramTypes.Length
                        && m.GetParameters().Length == args.Length)
            .ToList();
        if (candidates.Count == 0)
            throw new MissingMethodException(methodClassType.FullName, methodName);
        Exception? last = null;
        foreach (var m in candidates)
        {
            MethodInfo made;
            try { made = m.MakeGenericMethod(paramTypes); }
            catch (ArgumentException e) { last = e; continue; }
            if (FitArguments(made, args) is not { } fitted) continue;
            if (!made.IsStatic && owner is null) throw new ArgumentNullException(nameof(owner), $"{methodName} is an instance method");
            try { return made.Invoke(made.IsStatic ? null : owner, fitted); }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
                throw;
            }
        }
        throw last ?? new MissingMethodException($"{methodClassType.FullName}.{methodName} takes no such arguments");
    }

    /// <summary>The same with the types named as scripts name them (full names, or simple names that are unique).</summary>
    public static object? CallGenericMethod(string methodClassType, string methodName, string[] paramTypes, object? owner, object?[]? parameters)
    {
        ArgumentNullException.ThrowIfNull(paramTypes);
        var cls = ScriptTypes.Find(methodClassType) ?? throw new InvalidOperationException($"CallGenericMethod: {methodClassType} is not a type scripts reach");
        var types = paramTypes.Select(n => ScriptTypes.Find(n) ?? PlainValueType(n)
            ?? throw new InvalidOperationException($"CallGenericMethod: type argument {n} is not a type scripts reach")).ToArray();
        return CallGenericMethod(cls, methodName, types, owner, parameters);
    }

    private static readonly Type[] s_plainTypes = { typeof(bool), typeof(int), typeof(long), typeof(float), typeof(double), typeof(string), typeof(object) };

    private static bool IsPlainValueType(Type? t) => t is not null && Array.IndexOf(s_plainTypes, t) >= 0;

    private static Type? PlainValueType(string name) =>
        s_plainTypes.FirstOrDefault(t => t.FullName == name || t.Name == name);

    // Script numbers arrive as long or double: they are converted to the parameter's number type.
    private static object?[]? FitArguments(MethodInfo m, object?[] args)
    {
        var ps = m.GetParameters();
        var fitted = new object?[ps.Length];
        for (int i = 0; i < ps.Length; i++)
        {
            var pt = ps[i].ParameterType;
            var a = args[i];
            if (a is null) { if (pt.IsValueType && Nullable.GetUnderlyingType(pt) is null) return null; continue; }
            if (pt.IsInstanceOfType(a)) { fitted[i] = a; continue; }
            if (a is IConvertible && pt.IsPrimitive && a.GetType().IsPrimitive)
            {
                try { fitted[i] = Convert.ChangeType(a, pt, System.Globalization.CultureInfo.InvariantCulture); continue; }
                catch (Exception e) when (e is InvalidCastException or OverflowException) { return null; }
            }
            return null;
        }
        return fitted;
    }

    /// <summary>The layer's name ("" for a layer without one).</summary>
    public static string LayerToName(int layer) => LayerMask.LayerToName(layer);
}
