using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SchoolTown.Engine;

namespace SchoolTown.Engine.Raylib;

/// <summary>
/// Hears every mouse-button press as the window system delivers it. The window library only keeps the button's state
/// at the end of each event poll, so a click pressed and released between two frames (a quick tap, a touchpad tap)
/// would otherwise never be seen. Its button callback is not exported from the native library, so we find it through
/// the library's own symbol table (ELF on Linux, Mach-O on macOS), checked against two exported functions, and chain
/// our callback in front of the library's. When any of that cannot be found (and on Windows, whose library keeps no
/// such table), clicks are read from the button state as before.
/// </summary>
internal static unsafe class ClickHook
{
    private const int Buttons = 3;
    private static readonly bool[] s_pressed = new bool[Buttons];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_previous;

    public static bool installed { get; private set; }

    /// <summary>Takes the presses heard since the last call (index 0 left, 1 right, 2 middle).</summary>
    public static bool TakePress(int button)
    {
        bool p = s_pressed[button];
        s_pressed[button] = false;
        return p;
    }

    /// <summary>Installs the hook after the window is open; logs why not when it cannot.</summary>
    public static void Install()
    {
        if (installed) return;
        try
        {
            var kind = Platform.current.clickHook;
            if (kind == ClickHookKind.ButtonState) { Log.Info("Input: quick clicks are read from the button state on this system."); return; }
            var handle = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            nint anchorA = NativeLibrary.GetExport(handle, "InitWindow");
            nint anchorB = NativeLibrary.GetExport(handle, "GetKeyPressed");
            var path = kind == ClickHookKind.MachSymbols ? MachImage.ImageFile(anchorA) : MappedFile(anchorA);
            if (path is null) { Log.Info("Input: the window library's file was not found; quick clicks are read from the button state."); return; }
            string[] names = ["InitWindow", "GetKeyPressed", "glfwSetMouseButtonCallback", "glfwGetCurrentContext"];
            var symbols = kind == ClickHookKind.MachSymbols ? MachImage.ReadSymbols(path, names) : ReadSymbols(path, names);
            if (symbols is null) { Log.Info("Input: the window library carries no symbol table; quick clicks are read from the button state."); return; }
            long bias = anchorA - (long)symbols[0];
            if (symbols[1] == 0 || anchorB - (long)symbols[1] != bias || symbols[2] == 0 || symbols[3] == 0)
            {
                Log.Info("Input: the window library's symbols do not match; quick clicks are read from the button state.");
                return;
            }
            var getContext = (delegate* unmanaged[Cdecl]<nint>)(nint)(bias + (long)symbols[3]);
            var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint>)(nint)(bias + (long)symbols[2]);
            nint window = getContext();
            if (window == 0) { Log.Info("Input: no window context; quick clicks are read from the button state."); return; }
            s_previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setCallback(window, &OnButton);
            installed = true;
        }
        catch (Exception e) when (e is IOException or DllNotFoundException or EntryPointNotFoundException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Info($"Input: quick clicks are read from the button state ({e.Message}).");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // 1 is a press; releases need no record, the state at the frame shows them.
        if (action == 1 && (uint)button < Buttons) s_pressed[button] = true;
        if (s_previous != null) s_previous(window, button, action, mods);
    }

    // The file a loaded address belongs to, from the process's own memory map.
    private static string? MappedFile(nint address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out var lo)) continue;
            if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out var hi)) continue;
            if ((ulong)address < lo || (ulong)address >= hi) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }

    /// <summary>Values of the named symbols in a 64-bit little-endian ELF file's symbol table (0 where absent); null without one.</summary>
    internal static ulong[]? ReadSymbols(string path, params string[] names)
    {
        var f = File.ReadAllBytes(path);
        if (f.Length < 64 || f[0] != 0x7f || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return null;
        long shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(f.AsSpan(0x28));
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(0x3A));
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(0x3C));
        if (shentsize < 64 || shoff <= 0 || shoff + (long)shnum * shentsize > f.Length) return null;
        var found = new ulong[names.Length];
        var wanted = new byte[names.Length][];
        for (int n = 0; n < names.Length; n++) wanted[n] = System.Text.Encoding.ASCII.GetBytes(names[n]);
        for (int s = 0; s < shnum; s++)
        {
            var sh = f.AsSpan((int)(shoff + (long)s * shentsize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // the full symbol table
            long off = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[24..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[32..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[40..]);
            if (link >= shnum || off < 0 || off + size > f.Length) return null;
            var str = f.AsSpan((int)(shoff + (long)link * shentsize), 64);
            long strOff = (long)BinaryPrimitives.ReadUInt64LittleEndian(str[24..]);
            long strSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(str[32..]);
            if (strOff < 0 || strOff + strSize > f.Length) return null;
            var strings = f.AsSpan((int)strOff, (int)strSize);
            for (long p = off; p + 24 <= off + size; p += 24)
            {
                var sym = f.AsSpan((int)p, 24);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if ((sym[4] & 0xf) != 2 || nameAt <= 0 || nameAt >= strings.Length) continue; // functions only
                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = rest[..end];
                for (int n = 0; n < names.Length; n++)
                    if (found[n] == 0 && name.SequenceEqual(wanted[n]))
                        found[n] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
            return found;
        }
        return null;
    }
}
