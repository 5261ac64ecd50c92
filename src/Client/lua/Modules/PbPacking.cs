/*
 * Writes and reads single protobuf wire values as directed by a format string, without field tags
 * or message types. Pack takes one Lua argument per format letter and appends its bytes to a
 * PbWriter. Unpack walks the same letters over a byte span, pushes one Lua value for each, and
 * finally pushes the position where reading stopped. Since the bytes carry no type information,
 * both sides have to use matching formats. Bad formats and arguments throw, and the caller has to
 * turn that into a script error.
 */
namespace Client.Library.LuaBinding;

/// <summary>
/// The wire-value formats of pb.pack / pb.unpack (and the buffer and slice objects): v varint, i int32, u uint32,
/// j sint32, J sint64 (zigzag), b bool, d fixed32, q fixed64, f float, F double, s length-delimited bytes,
/// c raw bytes (unpack: "cN" takes N bytes). Blanks are ignored.
/// </summary>
internal static unsafe class PbPacking
{
    /// <summary>
    /// The value for the first letter is at stack index arg, and each further letter takes the next
    /// index. Arguments beyond the last letter are ignored. A throw in the middle leaves the bytes
    /// of the earlier letters in w.
    /// </summary>
    public static void Pack(IntPtr L, string fmt, int arg, PbWriter w)
    {
        for (int k = 0; k < fmt.Length; k++)
        {
            char c = fmt[k];
            if (char.IsWhiteSpace(c)) continue;
            if (c == 'c')
            {
                // The whole string is written without a length. Digits after the c are passed
                // over, so a format like "c4" can serve both directions; only Unpack uses the
                // number.
                w.Raw(ModuleStack.CheckBytes(L, arg++, "pack"));
                while (k + 1 < fmt.Length && char.IsAsciiDigit(fmt[k + 1])) k++;
                continue;
            }
            // Catches an argument that was not passed at all; an explicit nil goes on to the type
            // check of its letter.
            if (LuaApi.lua_type(L, arg) == LuaApi.TNone) throw ModuleStack.BadArgument(arg, "pack", $"value expected for format '{c}'");
            switch (c)
            {
                case 'v': w.Varint((ulong)ModuleStack.CheckInteger(L, arg, "pack")); break;
                case 'i': w.Varint((ulong)(long)Int32(L, arg)); break;
                case 'u': w.Varint(UInt32(L, arg)); break;
                case 'j': w.Varint(PbWriter.ZigZag32(Int32(L, arg))); break;
                case 'J': w.Varint(PbWriter.ZigZag64(ModuleStack.CheckInteger(L, arg, "pack"))); break;
                case 'b':
                    if (LuaApi.lua_type(L, arg) != LuaApi.TBoolean) throw ModuleStack.BadArgument(arg, "pack", "boolean expected, got " + ModuleStack.TypeName(L, arg));
                    w.Varint(LuaApi.lua_toboolean(L, arg) != 0 ? 1UL : 0UL);
                    break;
                case 'd':
                    long d = ModuleStack.CheckInteger(L, arg, "pack");
                    // Takes the signed and the unsigned range together: -1 and 4294967295 both
                    // write four 0xFF bytes. Unpack reads them back as 4294967295.
                    if (d < int.MinValue || d > uint.MaxValue) throw ModuleStack.BadArgument(arg, "pack", "number out of range for fixed32");
                    w.Fixed32((uint)d);
                    break;
                case 'q': w.Fixed64((ulong)ModuleStack.CheckInteger(L, arg, "pack")); break;
                case 'f': w.Fixed32((uint)BitConverter.SingleToInt32Bits((float)ModuleStack.CheckNumber(L, arg, "pack"))); break;
                case 'F': w.Fixed64((ulong)BitConverter.DoubleToInt64Bits(ModuleStack.CheckNumber(L, arg, "pack"))); break;
                case 's': w.LengthDelimited(ModuleStack.CheckBytes(L, arg, "pack")); break;
                // Blames argument 1, the format itself. A digit that does not follow a c also ends
                // here.
                default: throw ModuleStack.BadArgument(1, "pack", $"invalid format '{c}'");
            }
            arg++;
        }
    }

    /// <summary>Pushes the values read from pos (0-based) and then the next position (1-based); returns the count.</summary>
    public static int Unpack(IntPtr L, ReadOnlySpan<byte> data, string fmt, int pos)
    {
        var r = new PbReader(data, pos);
        int n = 0;
        for (int k = 0; k < fmt.Length; k++)
        {
            char c = fmt[k];
            if (char.IsWhiteSpace(c)) continue;
            // Room for this value and for the position pushed after the loop.
            ModuleStack.CheckStack(L, 2);
            switch (c)
            {
                // Values of 2^63 or more come out as negative Lua integers. The i and u letters
                // below keep only the low 32 bits.
                case 'v': LuaApi.lua_pushinteger(L, (long)r.Varint()); break;
                case 'i': LuaApi.lua_pushinteger(L, (int)r.Varint()); break;
                case 'u': LuaApi.lua_pushinteger(L, (uint)r.Varint()); break;
                case 'j': LuaApi.lua_pushinteger(L, PbReader.UnZigZag32((uint)r.Varint())); break;
                case 'J': LuaApi.lua_pushinteger(L, PbReader.UnZigZag64(r.Varint())); break;
                case 'b': LuaApi.lua_pushboolean(L, r.Varint() != 0 ? 1 : 0); break;
                case 'd': LuaApi.lua_pushinteger(L, r.Fixed32()); break;
                case 'q': LuaApi.lua_pushinteger(L, (long)r.Fixed64()); break;
                case 'f': LuaApi.lua_pushnumber(L, BitConverter.Int32BitsToSingle((int)r.Fixed32())); break;
                case 'F': LuaApi.lua_pushnumber(L, BitConverter.Int64BitsToDouble((long)r.Fixed64())); break;
                case 's': ModuleStack.Push(L, r.LengthDelimited()); break;
                case 'c':
                    int start = k + 1;
                    while (k + 1 < fmt.Length && char.IsAsciiDigit(fmt[k + 1])) k++;
                    // No digit was consumed, so k still points at the c. With "c12" at k = 0,
                    // start is 1 and k ends at 2, which makes the slice two characters long and
                    // the length 12.
                    if (k + 1 == start) throw ModuleStack.BadArgument(2, "unpack", "format 'c' needs a length (\"c4\")");
                    ModuleStack.Push(L, r.Take(int.Parse(fmt.AsSpan(start, k + 1 - start))));
                    break;
                default: throw ModuleStack.BadArgument(2, "unpack", $"invalid format '{c}'");
            }
            n++;
        }
        // Converts the 0-based reader position to Lua's counting: two one-byte varints read from
        // pos 0 end at 2, so 3 is pushed and the method returns 3 for two values plus the
        // position.
        LuaApi.lua_pushinteger(L, r.Pos + 1);
        return n + 1;
    }

    /// <summary>
    /// Checks the range before narrowing, so a number that does not fit is an error and is not cut
    /// to its low bits.
    /// </summary>
    private static int Int32(IntPtr L, int arg)
    {
        long v = ModuleStack.CheckInteger(L, arg, "pack");
        if (v < int.MinValue || v > int.MaxValue) throw ModuleStack.BadArgument(arg, "pack", "number out of range for int32");
        return (int)v;
    }

    /// <summary>
    /// Accepts 0 to 4294967295; negative numbers are refused here, unlike with the d format.
    /// </summary>
    private static uint UInt32(IntPtr L, int arg)
    {
        long v = ModuleStack.CheckInteger(L, arg, "pack");
        if (v < 0 || v > uint.MaxValue) throw ModuleStack.BadArgument(arg, "pack", "number out of range for uint32");
        return (uint)v;
    }
}
