namespace SchoolTown.Engine.Raylib;

/// <summary>
/// What the host holds on the graphics device now, by kind: how many meshes and textures, and about how many bytes
/// (under a software rasteriser these live in the process's own memory). Kept as they are made and given back, so a
/// trial of many scene switches can see a kind that only grows.
/// </summary>
public static class GpuObjects
{
    public enum Kind
    {
        /// <summary>Merged tiles of the static world.</summary>
        StaticTile,
        /// <summary>Meshes of moving parts drawn instanced, and their coarser copies.</summary>
        MovingMesh,
        /// <summary>The blob shadows' refilled buffers, and the copies' buffer.</summary>
        Streamed,
        /// <summary>Meshes of the parts that show a picture.</summary>
        TexturedMesh,
        /// <summary>Pictures cameras film into (avatars).</summary>
        CameraTarget,
        /// <summary>Interface pictures drawn once into textures.</summary>
        InterfacePicture,
        /// <summary>Patterns, the surfaces' atlas, the sky's, the particles' spot, the glyph atlas, the scaled view.</summary>
        Texture,
    }

    private static readonly Kind[] s_kinds = Enum.GetValues<Kind>();
    private static readonly int[] s_count = new int[s_kinds.Length];
    private static readonly long[] s_bytes = new long[s_kinds.Length];
    private static readonly object s_lock = new();

    public static void Made(Kind kind, long bytes)
    {
        lock (s_lock)
        {
            s_count[(int)kind]++;
            s_bytes[(int)kind] += bytes;
        }
    }

    public static void Freed(Kind kind, long bytes)
    {
        lock (s_lock)
        {
            s_count[(int)kind]--;
            s_bytes[(int)kind] -= bytes;
        }
    }

    public static int Count(Kind kind) { lock (s_lock) return s_count[(int)kind]; }
    public static long Bytes(Kind kind) { lock (s_lock) return s_bytes[(int)kind]; }

    /// <summary>Every live object of every kind.</summary>
    public static int total
    {
        get
        {
            lock (s_lock)
            {
                int n = 0;
                foreach (int c in s_count) n += c;
                return n;
            }
        }
    }

    /// <summary>Bytes of a texture of this size with its mipmaps (a third more) or without.</summary>
    public static long TextureBytes(int width, int height, bool mipmaps = false) => (long)width * height * 4 * (mipmaps ? 4 : 3) / 3;

    /// <summary>The figures as JSON members (",\"gpu_static_tile\":12,..."), for the trials' report lines.</summary>
    public static string Json()
    {
        var sb = new System.Text.StringBuilder();
        lock (s_lock)
            for (int i = 0; i < s_kinds.Length; i++)
            {
                string name = Snake(s_kinds[i].ToString());
                sb.Append(System.Globalization.CultureInfo.InvariantCulture, $",\"gpu_{name}\":{s_count[i]},\"gpu_{name}_mb\":{s_bytes[i] / 1048576.0:F1}");
            }
        return sb.ToString();
    }

    private static string Snake(string name)
    {
        var sb = new System.Text.StringBuilder();
        foreach (char c in name)
        {
            if (char.IsUpper(c) && sb.Length > 0) sb.Append('_');
            sb.Append(char.ToLowerInvariant(c));
        }
        return sb.ToString();
    }
}
