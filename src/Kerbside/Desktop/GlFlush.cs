using System.Runtime.InteropServices;

namespace Kerbside.Desktop;

/// <summary>
/// glFlush, which raylib does not expose. A software rasteriser (Mesa's llvmpipe) only starts
/// filling pixels when commands are flushed, normally at the buffer swap; flushing once the world
/// is sent (and now and then while it is sent) lets its threads fill pixels while the main thread
/// sends the rest and the UI. On a GPU it is nearly free. Without a GL library to find it, it does nothing.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Fn = Find("glFlush");
    private static readonly delegate* unmanaged<void> FinishFn = Find("glFinish");

    public static void Now()
    {
        if (Fn != null) Fn();
    }

    /// <summary>glFinish: waits until every pixel sent so far is drawn. Only for timing a pass in bench runs.</summary>
    public static void Finish()
    {
        if (FinishFn != null) FinishFn();
    }

    private static delegate* unmanaged<void> Find(string function)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, function, out var fn))
                return (delegate* unmanaged<void>)fn;
        return null;
    }
}
