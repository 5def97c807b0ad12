using System.Runtime.InteropServices;

namespace Kerbside.Desktop;

/// <summary>
/// glClear with the buffers named, which raylib does not offer: it always clears colour and depth.
/// The window's depth buffer shares its words with the stencil, and Mesa's llvmpipe clears depth
/// alone by reading and masking every word (a fifth of a menu frame's raster time); clearing both
/// together is a plain fill, and a screen drawn without depth needs no depth cleared at all.
/// Without a GL library to find it, it falls back to raylib's clear.
/// </summary>
internal static unsafe class GlClear
{
    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;
    private static readonly delegate* unmanaged<uint, void> Fn = Find();

    /// <summary>The colour only (set with Rlgl.ClearColor), for pictures drawn without the depth test.</summary>
    public static void Color() => Clear(ColorBit);

    /// <summary>Colour, depth and stencil.</summary>
    public static void All() => Clear(ColorBit | DepthBit | StencilBit);

    /// <summary>Depth and stencil, the picture kept.</summary>
    public static void Depth() => Clear(DepthBit | StencilBit);

    private static void Clear(uint bits)
    {
        if (Fn != null) { Fn(bits); return; }
        if ((bits & ColorBit) == 0) Raylib_cs.Rlgl.ColorMask(false, false, false, false);
        Raylib_cs.Rlgl.ClearScreenBuffers();
        if ((bits & ColorBit) == 0) Raylib_cs.Rlgl.ColorMask(true, true, true, true);
    }

    private static delegate* unmanaged<uint, void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
                return (delegate* unmanaged<uint, void>)fn;
        return null;
    }
}
