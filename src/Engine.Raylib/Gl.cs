using System.Runtime.InteropServices;

namespace SchoolTown.Engine.Raylib;

/// <summary>The few driver calls the drawing library does not offer, found in the system's GL library at start.</summary>
internal static unsafe class Gl
{
    private const uint Triangles = 0x0004, UnsignedShort = 0x1403;

    private static readonly nint s_lib = Open();
    private static readonly delegate* unmanaged<void> s_flush = (delegate* unmanaged<void>)Find("glFlush");
    private static readonly delegate* unmanaged<uint, int*, uint, void**, int, void> s_multiDraw =
        (delegate* unmanaged<uint, int*, uint, void**, int, void>)Find("glMultiDrawElements");

    private static nint Open()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib)) return lib;
        return 0;
    }

    private static nint Find(string name) => s_lib != 0 && NativeLibrary.TryGetExport(s_lib, name, out var f) ? f : 0;

    /// <summary>
    /// Hands the commands queued so far to the driver without waiting for them. A software rasteriser starts
    /// shading only when told to, so flushing the world in shares lets its threads work while the main thread queues
    /// the rest. Without the driver's flush the frame simply waits for the swap as before.
    /// </summary>
    public static void Flush()
    {
        if (s_flush != null) s_flush();
    }

    /// <summary>
    /// Draws runs of the bound element buffer's 16-bit indices (firsts and counts in indices) in one call where the
    /// driver offers it, one call per run otherwise.
    /// </summary>
    public static void DrawRuns(int* firsts, int* counts, int runs)
    {
        if (runs == 1 || s_multiDraw == null)
        {
            for (int i = 0; i < runs; i++) Raylib_cs.Rlgl.DrawVertexArrayElements(firsts[i], counts[i], null);
            return;
        }
        void** offsets = stackalloc void*[runs];
        for (int i = 0; i < runs; i++) offsets[i] = (void*)((nint)firsts[i] * sizeof(ushort));
        s_multiDraw(Triangles, counts, UnsignedShort, offsets, runs);
    }
}
