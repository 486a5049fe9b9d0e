using System.Runtime.InteropServices;

namespace SchoolTown.Engine.Raylib;

/// <summary>
/// Hands the commands queued so far to the driver without waiting for them. A software rasteriser starts shading
/// only when told to, so flushing the world before the interface is drawn lets its threads work while the main
/// thread draws the interface, instead of all of it waiting for the swap.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> s_flush = Find();

    private static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var f))
                return (delegate* unmanaged<void>)f;
        return null;
    }

    /// <summary>Flushes, if the driver's flush was found; without it the frame simply waits for the swap as before.</summary>
    public static void Now()
    {
        if (s_flush != null) s_flush();
    }
}
