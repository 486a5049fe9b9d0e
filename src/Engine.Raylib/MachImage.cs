using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace SchoolTown.Engine.Raylib;

/// <summary>
/// What the click hook needs on macOS: which file a loaded address belongs to (through dladdr) and the values of
/// named functions in a 64-bit Mach-O file's symbol table, where the window library keeps its internal functions too.
/// </summary>
internal static unsafe class MachImage
{
    private struct DlInfo
    {
        public nint fileName, fileBase, symbolName, symbolAddress;
    }

    /// <summary>The file of the image that holds the address, or null when the system cannot say.</summary>
    public static string? ImageFile(nint address)
    {
        if (!NativeLibrary.TryLoad("/usr/lib/libSystem.B.dylib", out var system)) return null;
        if (!NativeLibrary.TryGetExport(system, "dladdr", out var export)) return null;
        var dladdr = (delegate* unmanaged[Cdecl]<nint, DlInfo*, int>)export;
        DlInfo info;
        if (dladdr(address, &info) == 0 || info.fileName == 0) return null;
        return Marshal.PtrToStringUTF8(info.fileName);
    }

    /// <summary>Values of the named functions (0 where absent) in a thin 64-bit little-endian Mach-O file; null when it is not one.</summary>
    public static ulong[]? ReadSymbols(string path, params string[] names)
    {
        var f = File.ReadAllBytes(path);
        if (f.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(f) != 0xFEEDFACF) return null;
        int commands = (int)BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan(16));
        long at = 32;
        var wanted = new byte[names.Length][];
        for (int n = 0; n < names.Length; n++) wanted[n] = System.Text.Encoding.ASCII.GetBytes("_" + names[n]);
        for (int c = 0; c < commands && at + 8 <= f.Length; c++)
        {
            uint kind = BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan((int)at));
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan((int)at + 4));
            if (size < 8) return null;
            if (kind == 2 && at + 24 <= f.Length) // the symbol table
            {
                long symbols = BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan((int)at + 8));
                long count = BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan((int)at + 12));
                long strings = BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan((int)at + 16));
                long stringsSize = BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan((int)at + 20));
                if (symbols + 16 * count > f.Length || strings + stringsSize > f.Length) return null;
                var table = f.AsSpan((int)strings, (int)stringsSize);
                var found = new ulong[names.Length];
                for (long s = 0; s < count; s++)
                {
                    var entry = f.AsSpan((int)(symbols + 16 * s), 16);
                    int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry);
                    byte type = entry[4];
                    // Defined in a section of this file, and no debugging entry.
                    if ((type & 0xE0) != 0 || (type & 0x0E) != 0x0E || nameAt <= 0 || nameAt >= table.Length) continue;
                    var rest = table[nameAt..];
                    int end = rest.IndexOf((byte)0);
                    if (end < 0) continue;
                    var name = rest[..end];
                    for (int n = 0; n < names.Length; n++)
                        if (found[n] == 0 && name.SequenceEqual(wanted[n]))
                            found[n] = BinaryPrimitives.ReadUInt64LittleEndian(entry[8..]);
                }
                return found;
            }
            at += size;
        }
        return null;
    }
}
