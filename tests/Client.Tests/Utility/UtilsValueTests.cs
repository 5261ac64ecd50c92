/*
 * Covers the Utils helpers that work on plain values: tolerant comparison, parsing, vectors, byte
 * arrays, hashing, number encoding and calls by method name. Most tests need no engine host and
 * simply compare results, with theories listing the boundary inputs. The encoding tests compare
 * bit patterns because ordinary float equality would hide some changes. Receiver is the target for
 * the by-name calls and records what reached it.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;

namespace Client.Tests.Utility;

public class UtilsValueTests
{
    /// <summary>
    /// The default tolerance is 0.001 and the comparison is strict: a difference of 0.0009 passes,
    /// one of exactly 0.001 does not. The vector overloads apply the same limit to a component.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1009f, true)]
    [InlineData(0f, 0.001f, false)]
    [InlineData(-1f, -1.0005f, true)]
    [InlineData(2f, 2.5f, false)]
    public void FloatEqualityIsStrictlyWithinTolerance(float a, float b, bool expected)
    {
        Assert.Equal(expected, Utils.Equals(a, b));
        Assert.Equal(expected, Utils.Equals(new Vector3(1, a, 2), new Vector3(1, b, 2)));
        Assert.Equal(expected, Utils.Equals(new Vector2(a, 3), new Vector2(b, 3)));
    }

    [Fact]
    public void ZeroAndCustomTolerance()
    {
        Assert.True(Utils.IsZero(0.0009f));
        Assert.False(Utils.IsZero(-0.001f));
        Assert.True(Utils.Equals(1f, 1.4f, 0.5f));
    }

    /// <summary>
    /// Null and the empty string count as equal, and letter case matters.
    /// </summary>
    [Theory]
    [InlineData(null, "", true)]
    [InlineData(null, null, true)]
    [InlineData(null, "a", false)]
    [InlineData("", "a", false)]
    [InlineData("a", "a", true)]
    [InlineData("a", "A", false)]
    public void StringEquality(string? a, string? b, bool expected) => Assert.Equal(expected, Utils.IsStrEqual(a, b));

    /// <summary>
    /// Text that is not a whole number gives the supplied default, so "1.5" is rejected rather than
    /// cut to 1.
    /// </summary>
    [Theory]
    [InlineData("12", -1, 12)]
    [InlineData("x", -1, -1)]
    [InlineData("x", 5, 5)]
    [InlineData(null, 3, 3)]
    [InlineData("1.5", 7, 7)]
    public void TryParseInt(string? s, int def, int expected) => Assert.Equal(expected, Utils.TryParseInt(s, def));

    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData("-2e1", -20f)]
    [InlineData("abc", -1f)]
    public void TryParseFloat(string s, float expected) => Assert.Equal(expected, Utils.TryParseFloat(s));

    [Fact]
    public void VectorHelpers()
    {
        // The flat vector takes x and z and drops the height y; the way back fills y with 0.
        Assert.Equal(new Vector2(1, 3), Utils.ToVec2(new Vector3(1, 2, 3)));
        Assert.Equal(new Vector3(1, 0, 2), Utils.ToVec3(new Vector2(1, 2)));
        Assert.Equal(float.MaxValue, Utils.Infinity.y);
        var v = new Vector2(3, 4);
        Utils.ChangeDir(ref v, new Vector2(0, 1));
        // Only the direction changes. The length sqrt(9 + 16) = 5 is carried over to the new one.
        Assert.Equal(new Vector2(0, 5), v);
    }

    [Fact]
    public void DoWithRunsOnlyTheChosenSetAction()
    {
        int win = 0, lose = 0;
        Utils.DoWith(1f, () => win++, () => lose++);
        Utils.DoWith(-1f, () => win++, () => lose++);
        // The second action is omitted, so a negative value has nothing to run and both counters
        // stay as they are.
        Utils.DoWith(-1f, () => win++);
        Assert.Equal((1, 1), (win, lose));
    }

    [Fact]
    public void ByteArrayEquality()
    {
        var a = new byte[] { 1, 2, 3 };
        Assert.True(Utils.Equals(a, a));
        Assert.True(Utils.Equals(a, new byte[] { 1, 2, 3 }));
        Assert.False(Utils.Equals(a, new byte[] { 1, 2, 4 }));
        Assert.False(Utils.Equals(a, new byte[] { 1, 2 }));
        Assert.False(Utils.Equals(a, null));
        // Two null arrays are not equal, unlike two null strings in IsStrEqual.
        Assert.False(Utils.Equals((byte[]?)null, null));
    }

    [Fact]
    public void ConcatJoinsInOrderAndRejectsAbsentArrays()
    {
        Assert.Equal(new byte[] { 7, 8, 9 }, Utils.Concat(Array.Empty<byte>(), new byte[] { 7, 8, 9 }));
        Assert.Equal(new byte[] { 1, 2, 3 }, Utils.Concat(new byte[] { 1 }, new byte[] { 2, 3 }));
        Assert.Throws<ArgumentNullException>(() => Utils.Concat(null!, new byte[1]));
    }

    /// <summary>
    /// A null expectation means that only the format is checked: 32 lower-case hex digits for text
    /// outside ASCII.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("设备", null)]
    public void Md5IsLowerCaseHexOfUtf8(string text, string? expected)
    {
        var h = Utils.Md5(text);
        Assert.Matches("^[0-9a-f]{32}$", h);
        if (expected is not null) Assert.Equal(expected, h);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(0x12345678)]
    [InlineData(int.MinValue)]
    public void EncodeOfIntegersIsItsOwnInverseAndChangesTheValue(int i)
    {
        Assert.Equal(i, Utils.Decode(Utils.Encode(i)));
        // Encoding twice gives the input back, so Encode and Decode are interchangeable for
        // integers.
        Assert.Equal(i, Utils.Encode(Utils.Encode(i)));
        if (i == 0x12345678) Assert.NotEqual(i, Utils.Encode(i));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(-123.456f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(float.NaN)]
    public void EncodeOfFloatsAndVectorsRoundTripsBitForBit(float f)
    {
        // Bits are compared so that a NaN must keep its exact pattern.
        Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(Utils.Decode(Utils.Encode(f))));
        // A finite input must not turn into NaN or infinity; NaN itself is exempt.
        if (float.IsFinite(f)) Assert.True(float.IsFinite(Utils.Encode(f)));
        // When f is 0, z becomes negative zero, which equals 0 in a normal comparison and differs
        // only in its sign bit.
        var v = new Vector3(f, 2.25f, -f);
        var back = Utils.Decode(Utils.Encode(v));
        Assert.Equal(BitConverter.SingleToInt32Bits(v.x), BitConverter.SingleToInt32Bits(back.x));
        Assert.Equal(BitConverter.SingleToInt32Bits(v.z), BitConverter.SingleToInt32Bits(back.z));
        Assert.Equal(2.25f, back.y);
    }

    private enum Fruit { Apple, Pear }

    [Fact]
    public void GenericHelpers()
    {
        int a = 1, b = 2;
        Utils.Swap(ref a, ref b);
        Assert.Equal((2, 1), (a, b));

        Assert.Equal(Fruit.Pear, Utils.ParseEnum<Fruit>("Pear"));
        // Enum names are matched with case, in contrast to the method names in Send.
        Assert.Throws<ArgumentException>(() => Utils.ParseEnum<Fruit>("pear"));

        // A null list maps to null, not to an empty list.
        Assert.Null(Utils.Map<int, string>(null, i => i.ToString()));
        Assert.Equal(new List<string> { "1", "2" }, Utils.Map(new List<int> { 1, 2 }, i => i.ToString()));
    }

    public sealed class Receiver
    {
        public object? Got;
        public int Calls;
        public void OnPing(object? sender) { Got = sender; Calls++; }
        public void Fail(string s) => throw new InvalidOperationException("inside " + s);
        /// <summary>
        /// Adds 100 so that an unwanted call to this private method would stand out in the count.
        /// </summary>
        private void Hidden(object? o) => Calls += 100;
    }

    [Fact]
    public void SendCallsAPublicInstanceMethodIgnoringCase()
    {
        var r = new Receiver();
        Assert.True(Utils.Send(r, "onping", "me"));
        Assert.Equal("me", r.Got);
        Assert.False(Utils.Send(r, "Missing", "me"));
        Assert.False(Utils.Send(r, "Hidden", "me"));
        Assert.Equal(1, r.Calls);
        // Throws demands the exact type, so the target's own exception has to come out, not the
        // TargetInvocationException in which reflection wraps it by default.
        var e = Assert.Throws<InvalidOperationException>(() => Utils.Send(r, "Fail", "x"));
        Assert.Equal("inside x", e.Message);
    }
}
