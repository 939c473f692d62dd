using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Clears of the bound framebuffer that take the stencil along with the depth. raylib clears colour and depth
/// only; on a window whose depth buffer shares its words with the stencil, a software rasteriser then keeps the
/// stencil bits word by word, a read and a write of the whole buffer, where clearing both is a plain fill.
/// Nothing here draws with the stencil, so it is always cleared.
/// </summary>
internal static unsafe class FrameClear
{
    const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;

    static delegate* unmanaged<uint, void> _glClear;
    static bool _looked;

    /// <summary>Colour, depth and stencil, the colour to <paramref name="color"/>.</summary>
    public static void All(Raylib_cs.Color color)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        if (Clear() is var clear && clear != null) clear(ColorBit | DepthBit | StencilBit);
        else Rlgl.ClearScreenBuffers();
    }

    /// <summary>Depth and stencil; the colour stays.</summary>
    public static void Depth()
    {
        Rlgl.DrawRenderBatchActive();
        if (Clear() is var clear && clear != null)
        {
            clear(DepthBit | StencilBit);
            return;
        }
        // glClear honours the colour mask: this clears depth alone.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    // glClear of the OpenGL library raylib draws through; null when it cannot be found (then raylib's clear serves).
    static delegate* unmanaged<uint, void> Clear()
    {
        if (_looked) return _glClear;
        _looked = true;
        foreach (var library in Hosting.GlRenderer.Libraries())
        {
            if (!NativeLibrary.TryLoad(library, out var handle)) continue;
            if (!NativeLibrary.TryGetExport(handle, "glClear", out var export)) continue;
            _glClear = (delegate* unmanaged<uint, void>)export;
            break;
        }
        return _glClear;
    }
}
