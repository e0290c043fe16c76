using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Skidvale.Desktop;

/// <summary>
/// The two GL calls Raylib does not offer as wanted. Its clear leaves the stencil out, and on
/// software GL a depth clear that must keep the stencil bits is a slow masked loop over every pixel;
/// clearing all three takes the fast fill. A flush starts rasterising what was sent so far.
/// </summary>
internal static unsafe class Gl
{
    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;
    private const uint StencilTest = 0x0B90, Equal = 0x0202, Keep = 0x1E00, Increment = 0x1E02;
    private static delegate* unmanaged<uint, void> glClear;
    private static delegate* unmanaged<void> glFlush, glFinish;
    private static delegate* unmanaged<uint, void> glEnable, glDisable;
    private static delegate* unmanaged<uint, int, uint, void> glStencilFunc;
    private static delegate* unmanaged<uint, uint, uint, void> glStencilOp;
    private static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> glReadPixels;
    private static bool looked;

    public static void Clear(RColor c)
    {
        if (!looked) Find();
        if (glClear == null) { Raylib.ClearBackground(c); return; }
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        glClear(ColorBit | DepthBit | StencilBit);
    }

    /// <summary>Starts rasterising what was sent; Raylib's own pending batch must have gone out before.</summary>
    public static void Flush()
    {
        if (!looked) Find();
        if (glFlush != null) glFlush();
    }

    /// <summary>Waits until everything sent so far is drawn (for measuring passes only).</summary>
    public static void Finish()
    {
        if (!looked) Find();
        Rlgl.DrawRenderBatchActive();
        if (glFinish != null) glFinish();
    }

    /// <summary>One pixel of the frame being drawn (GL's origin: bottom left), as RGBA; null when it cannot be read.</summary>
    public static uint? ReadPixel(int x, int y)
    {
        if (!looked) Find();
        if (glReadPixels == null) return null;
        Rlgl.DrawRenderBatchActive();
        uint px = 0;
        glReadPixels(x, y, 1, 1, 0x1908 /* RGBA */, 0x1401 /* unsigned byte */, &px);
        return px;
    }

    /// <summary>Fills one pixel (GL's origin: bottom left) with a colour, leaving the rest as it is.</summary>
    public static void FillPixel(int x, int y, RColor c)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, 1, 1);
        Clear(c);
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// While on, each pixel takes the first thing drawn over it and no more (the stencil is cleared
    /// with the frame). False when that cannot be had; drawing then simply goes on without it.
    /// </summary>
    public static bool StencilOnce(bool on)
    {
        if (!looked) Find();
        if (glClear == null || glEnable == null || glDisable == null || glStencilFunc == null || glStencilOp == null) return false;
        if (on)
        {
            glEnable(StencilTest);
            // passes where nothing was drawn yet (and everywhere when there is no stencil buffer)
            glStencilFunc(Equal, 0, 0xFF);
            glStencilOp(Keep, Keep, Increment);
        }
        else glDisable(StencilTest);
        return true;
    }

    private static void Find()
    {
        looked = true;
        try
        {
            // Raylib's GL loader keeps the entry points it loaded in exported variables
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            glClear = (delegate* unmanaged<uint, void>)Entry(lib, "glad_glClear");
            glFlush = (delegate* unmanaged<void>)Entry(lib, "glad_glFlush");
            glFinish = (delegate* unmanaged<void>)Entry(lib, "glad_glFinish");
            glEnable = (delegate* unmanaged<uint, void>)Entry(lib, "glad_glEnable");
            glDisable = (delegate* unmanaged<uint, void>)Entry(lib, "glad_glDisable");
            glStencilFunc = (delegate* unmanaged<uint, int, uint, void>)Entry(lib, "glad_glStencilFunc");
            glStencilOp = (delegate* unmanaged<uint, uint, uint, void>)Entry(lib, "glad_glStencilOp");
            glReadPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Entry(lib, "glad_glReadPixels");
            if (glClear == null || glFlush == null) Log.Warn("GL clear or flush entry point not found: Raylib's clear is used and the world goes to the rasteriser in one part");
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            Log.Warn("GL entry points not found, using Raylib's clear: " + e.Message);
        }
    }

    private static nint Entry(nint lib, string name) => NativeLibrary.TryGetExport(lib, name, out var slot) && slot != 0 ? *(nint*)slot : 0;
}
