using System.Runtime.InteropServices;
using Raylib_cs;

namespace BlobMerge.Engine.Raylib;

/// <summary>Framebuffer copies through rlgl's native blit, whose Raylib-cs binding lacks its arguments.</summary>
public static class NativeRlgl
{
    const int GlReadFramebuffer = 0x8CA8, GlColorBufferBit = 0x4000;

    /// <summary>
    /// Copies the colour of framebuffer <paramref name="from"/> into the bound draw framebuffer, pixel for
    /// pixel (no shader, filtering or blending), then reads from <paramref name="readAfter"/> again.
    /// </summary>
    public static void CopyColor(uint from, uint readAfter, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, from);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlReadFramebuffer, readAfter);
    }

    // Corners x0, y0, x1, y1 of both rectangles; nearest sampling.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);
}
