using System.Runtime.InteropServices;

namespace BlobMerge.Engine.Raylib;

/// <summary>Rlgl entry points whose Raylib-cs binding does not match the native library.</summary>
static class NativeRlgl
{
    /// <summary>
    /// Copies a rectangle (corners x0, y0, x1, y1) from the read framebuffer to the draw framebuffer with
    /// nearest sampling. Raylib-cs binds it without its arguments.
    /// </summary>
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    public static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);
}
