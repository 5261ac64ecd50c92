/*
 * Sets the GL stencil state for masked drawing and creates the depth and stencil buffers that
 * render textures need for it. RaylibBackend calls Clear before a list that uses stencils and
 * Apply whenever the stencil use or reference changes; both act on the current GL context, so that
 * context must be current on the calling thread. The entry points share s_failed: once the library
 * or one of its functions cannot be found, Fail logs it and later calls return without touching
 * GL.
 */
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>The few OpenGL stencil calls Raylib does not wrap, called on the window's GL context.</summary>
/// <remarks>
/// A mask draws its shape with "increment where the stencil equals ref - 1", so nested masks stack; masked draws pass
/// where it equals ref; the mask's erase draw decrements its shape again after its children.
/// </remarks>
internal static partial class GlStencil
{
    private const string Lib = "libGL.so.1";
    private const uint GL_STENCIL_TEST = 0x0B90, GL_STENCIL_BUFFER_BIT = 0x0400;
    private const uint GL_ALWAYS = 0x0207, GL_EQUAL = 0x0202;
    private const uint GL_KEEP = 0x1E00, GL_INCR = 0x1E02, GL_DECR = 0x1E03;

    [LibraryImport(Lib, EntryPoint = "glEnable")] private static partial void Enable(uint cap);
    [LibraryImport(Lib, EntryPoint = "glDisable")] private static partial void Disable(uint cap);
    [LibraryImport(Lib, EntryPoint = "glStencilFunc")] private static partial void StencilFunc(uint func, int reference, uint mask);
    [LibraryImport(Lib, EntryPoint = "glStencilOp")] private static partial void StencilOp(uint sfail, uint dpfail, uint dppass);
    [LibraryImport(Lib, EntryPoint = "glStencilMask")] private static partial void StencilMask(uint mask);
    [LibraryImport(Lib, EntryPoint = "glClearStencil")] private static partial void ClearStencil(int s);
    [LibraryImport(Lib, EntryPoint = "glClear")] private static partial void GlClear(uint mask);
    [LibraryImport(Lib, EntryPoint = "glColorMask")] private static partial void ColorMask(byte r, byte g, byte b, byte a);

    /// <summary>
    /// Set by Fail and not reset, so the error is logged once rather than on every draw.
    /// </summary>
    private static bool s_failed;

    [LibraryImport(Lib, EntryPoint = "glXGetProcAddressARB")] private static unsafe partial nint GetProcAddress(byte* name);

    private const uint GL_RENDERBUFFER = 0x8D41, GL_DEPTH24_STENCIL8 = 0x88F0;

    /// <summary>A depth and stencil renderbuffer of the size for a render texture; 0 when the driver gives none.</summary>
    public static unsafe uint CreateDepthStencil(int width, int height)
    {
        // A result of 0 tells the caller to fall back to a target without this buffer.
        if (s_failed) return 0;
        try
        {
            var gen = (delegate* unmanaged<int, uint*, void>)Proc("glGenRenderbuffers"u8);
            var bind = (delegate* unmanaged<uint, uint, void>)Proc("glBindRenderbuffer"u8);
            var storage = (delegate* unmanaged<uint, uint, int, int, void>)Proc("glRenderbufferStorage"u8);
            // The driver may not know a name, and calling a null function pointer would crash the
            // process.
            if (gen is null || bind is null || storage is null) return 0;
            uint id = 0;
            gen(1, &id);
            // Storage is allocated for whichever renderbuffer is bound, so the new one is bound
            // first and unbound again afterwards.
            bind(GL_RENDERBUFFER, id);
            storage(GL_RENDERBUFFER, GL_DEPTH24_STENCIL8, width, height);
            bind(GL_RENDERBUFFER, 0);
            return id;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Fail(e); return 0; }
    }

    private static unsafe nint Proc(ReadOnlySpan<byte> name)
    {
        // The native side reads up to a zero byte, which the span's length does not include, so
        // the name is copied with one added.
        Span<byte> z = stackalloc byte[name.Length + 1];
        name.CopyTo(z);
        z[^1] = 0;
        fixed (byte* p = z) return GetProcAddress(p);
    }

    public static void Clear()
    {
        if (s_failed) return;
        try
        {
            // glClear obeys the stencil write mask, and the Test state leaves that mask at 0;
            // without this line the clear could do nothing.
            StencilMask(0xFF);
            ClearStencil(0);
            GlClear(GL_STENCIL_BUFFER_BIT);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Fail(e); }
    }

    public static void Apply(StencilUse use, int reference)
    {
        if (s_failed) return;
        try
        {
            switch (use)
            {
                case StencilUse.None:
                    Disable(GL_STENCIL_TEST);
                    // Hidden writes and erasing switch colour output off, so it has to be switched
                    // on again here or later unmasked draws would stay invisible.
                    ColorMask(1, 1, 1, 1);
                    break;
                case StencilUse.Write:
                case StencilUse.WriteHidden:
                    Enable(GL_STENCIL_TEST);
                    StencilMask(0xFF);
                    // A mask with reference 1 raises 0 to 1; a mask nested in it with reference 2
                    // raises 1 to 2, and only where the outer mask has drawn. Pixels outside the
                    // parent mask fail the test and stay as they are.
                    StencilFunc(GL_EQUAL, reference - 1, 0xFF);
                    StencilOp(GL_KEEP, GL_KEEP, GL_INCR);
                    // A plain Write also shows the mask's own graphic, while WriteHidden marks the
                    // stencil and leaves the colours untouched.
                    byte show = use == StencilUse.Write ? (byte)1 : (byte)0;
                    ColorMask(show, show, show, show);
                    break;
                case StencilUse.Test:
                    Enable(GL_STENCIL_TEST);
                    // Masked content only reads the stencil, so overlapping children cannot
                    // disturb the level they are tested against.
                    StencilMask(0);
                    StencilFunc(GL_EQUAL, reference, 0xFF);
                    StencilOp(GL_KEEP, GL_KEEP, GL_KEEP);
                    ColorMask(1, 1, 1, 1);
                    break;
                case StencilUse.Erase:
                    Enable(GL_STENCIL_TEST);
                    StencilMask(0xFF);
                    // Drawing the same shape with the same reference undoes the write: reference 2
                    // lowers 2 back to 1, and the parent's content can go on testing against 1.
                    StencilFunc(GL_EQUAL, reference, 0xFF);
                    StencilOp(GL_KEEP, GL_KEEP, GL_DECR);
                    ColorMask(0, 0, 0, 0);
                    break;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Fail(e); }
    }

    private static void Fail(Exception e)
    {
        s_failed = true;
        EngineLog.Error("Stencil masks are not available ({0}); masked graphics draw unclipped", e.Message);
    }
}
