using System.Runtime.InteropServices;

namespace SchoolTown.Engine.Raylib;

/// <summary>A mesh uploaded to the GPU in the lighting shader's layout; dynamic ones are refilled every frame.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public Raylib_cs.Mesh mesh;
    public int sourceVersion;
    private GpuObjects.Kind _kind;
    private long _bytes;

    public static GpuMesh Create(GeometryBuffer g, bool dynamic, GpuObjects.Kind kind)
    {
        int vc = dynamic ? g.vertexCapacity : g.vertexCount;
        int ic = dynamic ? g.indices.Length - g.indices.Length % 3 : g.indexCount;
        var m = new Raylib_cs.Mesh { VertexCount = vc, TriangleCount = ic / 3 };
        m.Vertices = (float*)NativeMemory.AllocZeroed((nuint)(vc * 3 * sizeof(float)));
        m.Normals = (float*)NativeMemory.AllocZeroed((nuint)(vc * 3 * sizeof(float)));
        m.Colors = (byte*)NativeMemory.AllocZeroed((nuint)(vc * 4));
        m.Tangents = (float*)NativeMemory.AllocZeroed((nuint)(vc * 4 * sizeof(float)));
        m.Indices = (ushort*)NativeMemory.AllocZeroed((nuint)(Math.Max(ic, 3) * sizeof(ushort)));
        int n = Math.Min(vc, g.vertexCount);
        g.positions.AsSpan(0, n * 3).CopyTo(new Span<float>(m.Vertices, vc * 3));
        g.normals.AsSpan(0, n * 3).CopyTo(new Span<float>(m.Normals, vc * 3));
        g.colors.AsSpan(0, n * 4).CopyTo(new Span<byte>(m.Colors, vc * 4));
        g.extras.AsSpan(0, n * 4).CopyTo(new Span<float>(m.Tangents, vc * 4));
        g.indices.AsSpan(0, Math.Min(ic, g.indexCount)).CopyTo(new Span<ushort>(m.Indices, Math.Max(ic, 3)));
        Raylib_cs.Raylib.UploadMesh(ref m, dynamic);
        // The GPU holds the data now; the CPU copies of the vertices would only double the memory.
        NativeMemory.Free(m.Vertices); m.Vertices = null;
        NativeMemory.Free(m.Normals); m.Normals = null;
        NativeMemory.Free(m.Colors); m.Colors = null;
        NativeMemory.Free(m.Tangents); m.Tangents = null;
        // Indices stay: DrawMesh draws indexed only while the CPU index pointer is set.
        if (dynamic) m.TriangleCount = g.indexCount / 3;
        long bytes = VertexBytes(vc) + (long)Math.Max(ic, 3) * sizeof(ushort);
        GpuObjects.Made(kind, bytes);
        return new GpuMesh { mesh = m, _kind = kind, _bytes = bytes };
    }

    /// <summary>Refills a dynamic mesh with this frame's vertices (no allocation).</summary>
    public void Update(GeometryBuffer g)
    {
        int v = g.vertexCount;
        fixed (float* p = g.positions) Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 0, p, v * 3 * sizeof(float), 0);
        fixed (float* p = g.normals) Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 2, p, v * 3 * sizeof(float), 0);
        fixed (byte* p = g.colors) Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 3, p, v * 4, 0);
        fixed (float* p = g.extras) Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 4, p, v * 4 * sizeof(float), 0);
        fixed (ushort* p = g.indices) Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 6, p, g.indexCount * sizeof(ushort), 0);
        mesh.TriangleCount = g.indexCount / 3;
    }

    /// <summary>What a mesh of this many vertices holds on the device: position, texture place, normal, colour and tangent.</summary>
    public static long VertexBytes(int vertices) => (long)vertices * (3 + 2 + 3 + 4) * sizeof(float) + vertices * 4L;

    public void Dispose()
    {
        if (mesh.VaoId != 0 || mesh.VboId != null)
        {
            Raylib_cs.Raylib.UnloadMesh(mesh);
            GpuObjects.Freed(_kind, _bytes);
        }
        mesh = default;
    }
}
