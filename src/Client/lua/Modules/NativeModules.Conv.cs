using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Client.Library.LuaBinding;

// "pb.conv": the number conversions of the wire types (wrapping to 32 bits, zigzag, float and double bits).
internal static unsafe partial class NativeModules
{
    private static (string, IntPtr)[] ConvFunctions() => new (string, IntPtr)[]
    {
        ("conv.encode_int32", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&EncodeInt32),
        ("conv.decode_int32", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&EncodeInt32),
        ("conv.encode_uint32", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&EncodeUInt32),
        ("conv.decode_uint32", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&EncodeUInt32),
        ("conv.encode_sint32", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&EncodeSInt32),
        ("conv.decode_sint32", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&DecodeSInt32),
        ("conv.encode_sint64", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&EncodeSInt64),
        ("conv.decode_sint64", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&DecodeSInt64),
        ("conv.encode_float", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&EncodeFloat),
        ("conv.decode_float", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&DecodeFloat),
        ("conv.encode_double", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&EncodeDouble),
        ("conv.decode_double", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&DecodeDouble),
    };

    private static int PushInteger(IntPtr L, long v)
    {
        LuaApi.lua_pushinteger(L, v);
        return 1;
    }

    // the low 32 bits as a signed number
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int EncodeInt32(IntPtr L) => Run(L, &ConvInt32, "conv.encode_int32");
    private static int ConvInt32(IntPtr L, ModuleState s) => PushInteger(L, (int)ModuleStack.CheckInteger(L, 1, "encode_int32"));

    // the low 32 bits as an unsigned number
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int EncodeUInt32(IntPtr L) => Run(L, &ConvUInt32, "conv.encode_uint32");
    private static int ConvUInt32(IntPtr L, ModuleState s) => PushInteger(L, (uint)ModuleStack.CheckInteger(L, 1, "encode_uint32"));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int EncodeSInt32(IntPtr L) => Run(L, &ConvEncodeSInt32, "conv.encode_sint32");
    private static int ConvEncodeSInt32(IntPtr L, ModuleState s) => PushInteger(L, PbWriter.ZigZag32((int)ModuleStack.CheckInteger(L, 1, "encode_sint32")));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int DecodeSInt32(IntPtr L) => Run(L, &ConvDecodeSInt32, "conv.decode_sint32");
    private static int ConvDecodeSInt32(IntPtr L, ModuleState s) => PushInteger(L, PbReader.UnZigZag32((uint)ModuleStack.CheckInteger(L, 1, "decode_sint32")));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int EncodeSInt64(IntPtr L) => Run(L, &ConvEncodeSInt64, "conv.encode_sint64");
    private static int ConvEncodeSInt64(IntPtr L, ModuleState s) => PushInteger(L, (long)PbWriter.ZigZag64(ModuleStack.CheckInteger(L, 1, "encode_sint64")));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int DecodeSInt64(IntPtr L) => Run(L, &ConvDecodeSInt64, "conv.decode_sint64");
    private static int ConvDecodeSInt64(IntPtr L, ModuleState s) => PushInteger(L, PbReader.UnZigZag64((ulong)ModuleStack.CheckInteger(L, 1, "decode_sint64")));

    // a number to the unsigned 32-bit pattern of its float
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int EncodeFloat(IntPtr L) => Run(L, &ConvEncodeFloat, "conv.encode_float");
    private static int ConvEncodeFloat(IntPtr L, ModuleState s) => PushInteger(L, (uint)BitConverter.SingleToInt32Bits((float)ModuleStack.CheckNumber(L, 1, "encode_float")));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int DecodeFloat(IntPtr L) => Run(L, &ConvDecodeFloat, "conv.decode_float");
    private static int ConvDecodeFloat(IntPtr L, ModuleState s)
    {
        LuaApi.lua_pushnumber(L, BitConverter.Int32BitsToSingle((int)ModuleStack.CheckInteger(L, 1, "decode_float")));
        return 1;
    }

    // a number to the 64-bit pattern of its double (as a Lua integer)
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int EncodeDouble(IntPtr L) => Run(L, &ConvEncodeDouble, "conv.encode_double");
    private static int ConvEncodeDouble(IntPtr L, ModuleState s) => PushInteger(L, BitConverter.DoubleToInt64Bits(ModuleStack.CheckNumber(L, 1, "encode_double")));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int DecodeDouble(IntPtr L) => Run(L, &ConvDecodeDouble, "conv.decode_double");
    private static int ConvDecodeDouble(IntPtr L, ModuleState s)
    {
        LuaApi.lua_pushnumber(L, BitConverter.Int64BitsToDouble(ModuleStack.CheckInteger(L, 1, "decode_double")));
        return 1;
    }
}
