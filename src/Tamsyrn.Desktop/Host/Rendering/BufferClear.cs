using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tamsyrn.Desktop.Host.Rendering;

/// <summary>
/// Clears of the image being drawn. The window's depth and stencil share one word a pixel; a clear of depth alone
/// must keep every word's stencil bits, which the software renderer does one word at a time (about a tenth of a
/// scoped frame's work, three such clears a frame). Clearing the stencil with it lets the whole word be written at
/// once. Nothing draws with the stencil, so clearing it changes no picture.
/// </summary>
internal static class BufferClear
{
    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;
    private static bool s_unavailable;

    /// <summary>Colour, depth and stencil (as the library's own clear of the background, with the stencil added).</summary>
    public static void All(Color color)
    {
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        if (!Clear(ColorBit | DepthBit | StencilBit)) Rlgl.ClearScreenBuffers();
    }

    /// <summary>Colour only (the interface draws without depth); the library's clear of the background where the call is not available.</summary>
    public static void Colour(Color color)
    {
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        if (!Clear(ColorBit)) Rlgl.ClearScreenBuffers();
    }

    /// <summary>Depth (and stencil) only, keeping the colour drawn so far; false where the call is not available.</summary>
    public static bool Depth() => Clear(DepthBit | StencilBit);

    private static bool Clear(uint mask)
    {
        if (s_unavailable) return false;
        try
        {
            glClear(mask);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
            return false;
        }
    }

    [DllImport("libGL.so.1")]
    private static extern void glClear(uint mask);
}
