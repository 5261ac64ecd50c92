/*
 * Supplies small types with predictable results for the Lua binding tests, and the states that
 * reach them from scripts. TestStates.Exposure lists the types and hides one method, Create builds
 * a LuaState over that list, and Run executes a chunk and keeps only its first result. Creature
 * and CallbackHolder hold some values in static members, so these outlive a single LuaState and
 * carry over from one test to another.
 */
using Client.Library.LuaBinding;

namespace Client.Tests.Lua;

/// <summary>
/// The gap before Angry makes its value (5) differ from its position (2), so a test can tell which
/// of the two reached Lua.
/// </summary>
public enum Mood { Calm = 0, Happy = 1, Angry = 5 }

public delegate int Combine(int a, int b);

/// <summary>A small type with every member shape the binding handles.</summary>
public class Creature
{
    public static int Created;
    public const int MaxLegs = 8;

    public int Legs;
    public Mood Mood;
    public string Name { get; set; } = "";
    public int ReadOnlyValue => 42;
    public double Weight { get; set; }
    public int Broken => throw new InvalidOperationException("the getter broke");
    public string WriteOnly { set => Name = value; }
    public static string Motto { get; set; } = "grr";

    public event Action<string>? Spoke;

    public Creature() => Created++;

    /// <summary>
    /// Chains to the parameterless constructor, so Created goes up once per object whichever
    /// constructor runs.
    /// </summary>
    public Creature(string name) : this() => Name = name;

    public static int Add(int a, int b) => a + b;

    /// <summary>
    /// The extra 0.5 shows which overload ran: 2.5 and 3 give 6.0 here, while the int overload
    /// gives a plain sum.
    /// </summary>
    public static double Add(double a, double b) => a + b + 0.5;

    public static string Describe(object? o) => o switch
    {
        null => "null",
        int i => "int:" + i,
        long l => "long:" + l,
        double d => "double:" + d.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => o.GetType().Name,
    };

    public string Greet(string other, string greeting = "hello") => $"{greeting} {other} from {Name}";

    public bool TryParse(string text, out int value, out string rest)
    {
        // int.TryParse sets value to 0 on failure, so "x1" gives false, 0 and "x1", while "12"
        // gives true, 12 and "".
        var ok = int.TryParse(text, out value);
        rest = ok ? "" : text;
        return ok;
    }

    public void Double(ref int value) => value *= 2;

    /// <summary>Five results: the flag and four words ("!" fails).</summary>
    public bool Split(string text, out string a, out string b, out string c, out string d)
    {
        if (text == "!") throw new InvalidOperationException("nothing to split");
        // The four added spaces guarantee at least five pieces, so w[3] exists even for empty
        // text; "a b" gives "a", "b", "" and "".
        var w = (text + "    ").Split(' ');
        (a, b, c, d) = (w[0], w[1], w[2], w[3]);
        return text.Length > 0;
    }

    public static byte[] Echo(byte[] data) => data;

    public static int Length(byte[] data) => data.Length;

    public static int Sum(params int[] values) => values.Sum();

    public static int Count(List<string> items) => items.Count;

    public static int[] Range(int n) => Enumerable.Range(0, n).ToArray();

    public T Generic<T>(T value) => value;

    public void Hidden() { }

    public void Fail(string message) => throw new InvalidOperationException(message);

    public void Say(string text) => Spoke?.Invoke(text);

    public Creature Self() => this;

    public static Creature? Nobody() => null;

    public static Func<int, int> Doubler() => x => x * 2;

    public static int Apply(Combine f, int a, int b) => f(a, b);
}

/// <summary>Keeps a script callback to call it later.</summary>
public static class CallbackHolder
{
    public static Func<string, int>? Stored;
    public static Action<Creature>? OnCreature;

    public static void Keep(Func<string, int> f) => Stored = f;

    /// <summary>
    /// Compares references, so it is true only if the binding hands over the very delegate that
    /// Keep stored.
    /// </summary>
    public static bool Same(Func<string, int> f) => ReferenceEquals(f, Stored);
}

/// <summary>An extension offered to scripts as a method of Creature.</summary>
public static class CreatureExtensions
{
    public static string Shout(this Creature c, string text) => c.Name + ":" + text.ToUpperInvariant();
}

/// <summary>A value type exposed with lowercase fields.</summary>
public struct Point
{
    public float x;
    public float y;

    public Point(float x, float y) { this.x = x; this.y = y; }

    public readonly float Sum() => x + y;

    public static Point Make(float x, float y) => new(x, y);

    public static float Len(Point p) => MathF.Sqrt(p.x * p.x + p.y * p.y);
}

/// <summary>Creates states over the fixture types.</summary>
internal static class TestStates
{
    public static ExposureTable Exposure() => new ExposureTable()
        .Expose(typeof(Creature), typeof(Mood), typeof(Combine), typeof(CallbackHolder), typeof(CreatureExtensions), typeof(Point))
        .Hide(typeof(Creature), nameof(Creature.Hidden));

    public static LuaState Create() => new(Exposure());

    /// <summary>Runs code and returns its first result.</summary>
    public static object? Run(this LuaState s, string code) => s.DoString(code) is { Length: > 0 } r ? r[0] : null;
}
