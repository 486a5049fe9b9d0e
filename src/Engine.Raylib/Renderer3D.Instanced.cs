using System.Numerics;
using Raylib_cs;

namespace SchoolTown.Engine.Raylib;

// Moving parts: instanced draws laid out per batch, their copies sent in one buffer and drawn.
public sealed unsafe partial class Renderer3D
{
    /// <summary>One instanced draw as it was laid out when the pass began (the batcher may gather the next meanwhile).</summary>
    private struct InstancedDraw
    {
        public GpuMesh gpu;
        public int first, count;
        public bool mirrored, plain;
    }

    private InstancedDraw[] _opaqueDraws = new InstancedDraw[32], _seeThroughDraws = new InstancedDraw[16];
    private int _opaqueDrawCount, _seeThroughDrawCount, _blobCount;

    // Meshes changed by the game are uploaded again here, before the drawing that may run beside the game.
    private static int LayOutDraws(List<InstanceBatch> batches, ref InstancedDraw[] draws)
    {
        if (draws.Length < batches.Count) draws = new InstancedDraw[batches.Count * 2];
        int n = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            var g = GpuFor(b);
            if (g.mesh.TriangleCount == 0 || g.mesh.VaoId == 0) continue;
            draws[n++] = new InstancedDraw { gpu = g, first = b.first, count = b.count, mirrored = b.mirrored, plain = b.plain };
        }
        return n;
    }

    /// <summary>Sends this frame's copies to the GPU in one buffer; it grows only when a frame needs more.</summary>
    private void UploadInstances()
    {
        int n = _dynamic.instanceCount;
        if (n == 0) return;
        if (n > _instanceCapacity)
        {
            if (_instanceVbo != 0)
            {
                Rlgl.UnloadVertexBuffer(_instanceVbo);
                GpuObjects.Freed(GpuObjects.Kind.Streamed, (long)_instanceCapacity * InstanceData.Size);
            }
            _instanceCapacity = Math.Max(n, _instanceCapacity * 2);
            Rlgl.DisableVertexArray();
            _instanceVbo = Rlgl.LoadVertexBuffer(null, _instanceCapacity * InstanceData.Size, true);
            GpuObjects.Made(GpuObjects.Kind.Streamed, (long)_instanceCapacity * InstanceData.Size);
        }
        fixed (InstanceData* p = _dynamic.instances)
            Rlgl.UpdateVertexBuffer(_instanceVbo, p, n * InstanceData.Size, 0);
    }

    /// <summary>
    /// One instanced call per batch: the mesh's own buffers with this frame's copies beside them; plain batches with
    /// the build without patterns.
    /// </summary>
    private void DrawInstanced(InstancedDraw[] draws, int count, in Matrix4x4 viewProj, InstancedProgram patterned, InstancedProgram plain)
    {
        if (count == 0 || _instanceVbo == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_surfaces.Id);
        InstancedProgram? program = null;
        for (int i = 0; i < count; i++)
        {
            ref var d = ref draws[i];
            var want = d.plain ? plain : patterned;
            if (!ReferenceEquals(want, program))
            {
                program = want;
                Rlgl.EnableShader(program.shader.Id);
                Rlgl.SetUniformMatrix(program.viewProjection, Matrix4x4.Transpose(viewProj));
            }
            var g = d.gpu;
            // Mirrored copies: front faces become the back ones.
            Rlgl.SetCullFace(d.mirrored ? 0 : 1);
            Rlgl.EnableVertexArray(g.mesh.VaoId);
            Rlgl.EnableVertexBuffer(_instanceVbo);
            int at = d.first * InstanceData.Size;
            for (int col = 0; col < 4; col++) Attribute((uint)(program.model + col), 4, GlFloat, false, at + col * 16);
            Attribute((uint)program.tint, 4, GlUnsignedByte, true, at + 64);
            Attribute((uint)program.extra, 4, GlFloat, false, at + 68);
            Rlgl.EnableVertexBufferElement(g.mesh.VboId[6]);
            Rlgl.DrawVertexArrayElementsInstanced(0, g.mesh.TriangleCount * 3, null, d.count);
            drawCalls++;
            triangles += g.mesh.TriangleCount * d.count;
            FlushEvery();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(1);
    }

    private static void Attribute(uint location, int size, int type, bool normalized, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, type, normalized, InstanceData.Size, offset);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    /// <summary>The batch's mesh on the GPU, uploaded once and again only when the mesh itself changes.</summary>
    private static GpuMesh GpuFor(InstanceBatch b)
    {
        var mesh = b.mesh;
        if (b.gpu is GpuMesh g && g.sourceVersion == mesh.version) return g;
        (b.gpu as GpuMesh)?.Dispose();
        var buf = new GeometryBuffer(mesh.vertices.Length, mesh.triangles.Length, fixedCapacity: false);
        buf.Append(mesh, Vector3.Zero, Quaternion.Identity, Vector3.One, Color.white, Color.black, true);
        g = GpuMesh.Create(buf, dynamic: false, GpuObjects.Kind.MovingMesh);
        g.sourceVersion = mesh.version;
        b.gpu = g;
        return g;
    }
}
