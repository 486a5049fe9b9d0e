using System.Numerics;
using Raylib_cs;

namespace SchoolTown.Engine.Raylib;

// The static world: tiles in view selected nearest first with the runs of their parts nothing hides, and drawn.
public sealed unsafe partial class Renderer3D
{
    /// <summary>The static tiles in view, opaque ones nearest first, each with the runs of its parts nothing hides.</summary>
    private void SelectStatic(in CameraView v, StaticDraws d)
    {
        d.Clear(_static.rebuildCount);
        var batches = _static.batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!b.group.isVisible || b.gpu is null) continue;
            if (!InView(b, v.frustum, v.camPos, v.cullDistance, out float distance, out float reach)) continue;
            int start = d.runCount, indices = 0;
            var clusters = b.clusters;
            if (clusters.Length == 0)
            {
                if (_occlusion.Hides(b.min, b.max)) continue;
                d.AddRun(start, 0, b.geometry.indexCount);
                indices = b.geometry.indexCount;
            }
            if (_runOrder.Length < clusters.Length)
            {
                _runOrder = new int[clusters.Length * 2];
                _runKeys = new float[clusters.Length * 2];
            }
            int shown = 0;
            for (int c = 0; c < clusters.Length; c++)
            {
                ref readonly var k = ref clusters[c];
                float near = Frustum.DistanceToBox(v.camPos, k.min, k.max);
                if (clusters.Length > 1 && (!v.frustum.Intersects(k.min, k.max) || near > reach)) continue;
                if (_occlusion.Hides(k.min, k.max)) continue;
                _runOrder[shown] = c;
                _runKeys[shown++] = near;
            }
            // Nearest first within the tile too, so the rasteriser shades less of what is drawn over later.
            if (!b.transparent) Array.Sort(_runKeys, _runOrder, 0, shown);
            for (int r = 0; r < shown; r++)
            {
                ref readonly var k = ref clusters[_runOrder[r]];
                d.AddRun(start, k.firstIndex, k.indexCount);
                indices += k.indexCount;
            }
            if (indices > 0) d.Add(b, distance, start, indices);
        }
        d.Sort();
    }

    private int[] _runOrder = new int[64];
    private float[] _runKeys = new float[64];

    /// <summary>One static tile to draw: the runs of its indices (in <see cref="StaticDraws"/>' run lists).</summary>
    private struct TileDraw
    {
        public StaticBatch batch;
        public int firstRun, runs, indices;
    }

    /// <summary>What one view draws of the static world, selected where the view is known, drawn later.</summary>
    private sealed class StaticDraws
    {
        public TileDraw[] opaque = new TileDraw[64], seeThrough = new TileDraw[16];
        public float[] keys = new float[64];
        public int opaqueCount, seeThroughCount;
        public int[] firsts = new int[256], counts = new int[256];
        public int runCount;
        /// <summary>The static world's rebuild count when selected: a rebuild since makes it stale.</summary>
        public int rebuild = -1;

        public void Clear(int rebuildCount)
        {
            Array.Clear(opaque, 0, opaqueCount);
            Array.Clear(seeThrough, 0, seeThroughCount);
            opaqueCount = seeThroughCount = runCount = 0;
            rebuild = rebuildCount;
        }

        /// <summary>A run of indices for the tile whose runs start at <paramref name="start"/>; joined to the last if they meet.</summary>
        public void AddRun(int start, int first, int count)
        {
            if (runCount > start && firsts[runCount - 1] + counts[runCount - 1] == first)
            {
                counts[runCount - 1] += count;
                return;
            }
            if (runCount == firsts.Length)
            {
                Array.Resize(ref firsts, runCount * 2);
                Array.Resize(ref counts, runCount * 2);
            }
            firsts[runCount] = first;
            counts[runCount++] = count;
        }

        public void Add(StaticBatch b, float distance, int start, int indices)
        {
            var t = new TileDraw { batch = b, firstRun = start, runs = runCount - start, indices = indices };
            if (b.transparent)
            {
                if (seeThroughCount == seeThrough.Length) Array.Resize(ref seeThrough, seeThroughCount * 2);
                seeThrough[seeThroughCount++] = t;
                return;
            }
            if (opaqueCount == opaque.Length)
            {
                Array.Resize(ref opaque, opaqueCount * 2);
                Array.Resize(ref keys, opaqueCount * 2);
            }
            keys[opaqueCount] = distance;
            opaque[opaqueCount++] = t;
        }

        public void Sort() => Array.Sort(keys, opaque, 0, opaqueCount);
    }

    /// <summary>Small static parts are left out beyond this distance (metres): a chair or a can there is a few pixels.</summary>
    public float detailDistance = 32f;
    /// <summary>
    /// Middling static parts (benches, lamps, signs, machines) are left out beyond this distance (metres): at most
    /// about as many pixels across there as a small part at its distance, and a quarter into the fog.
    /// </summary>
    public float middlingDistance = 100f;

    // A static tile is drawn when it meets the view volume and lies within the cull distance (the detail distance
    // for a tile of small parts).
    private bool InView(StaticBatch b, in Frustum frustum, Vector3 camPos, float cullDistance, out float distance, out float reach)
    {
        distance = 0f;
        reach = 0f;
        if (!frustum.Intersects(b.min, b.max)) return false;
        distance = Frustum.DistanceToBox(camPos, b.min, b.max);
        reach = b.size switch
        {
            PartSize.Small => MathF.Min(cullDistance, detailDistance),
            PartSize.Middling => MathF.Min(cullDistance, middlingDistance),
            _ => cullDistance,
        };
        if (distance > reach) return false;
        return true;
    }

    // A merged mesh (already in the world's frame, colours in its vertices) drawn whole.
    private void Draw(GpuMesh g, StaticProgram program)
    {
        if (g.mesh.TriangleCount == 0) return;
        _material.Shader = program.shader;
        _material.Maps[0].Color = ToRl(Color.white);
        SetVec3(program.shader, program.emission, Vector3.Zero);
        SetFloat(program.shader, program.unlit, 0f);
        Raylib_cs.Raylib.DrawMesh(g.mesh, _material, Matrix4x4.Identity);
        drawCalls++;
        triangles += g.mesh.TriangleCount;
        FlushEvery();
    }

    /// <summary>
    /// Static tiles nearest first, each tile's runs of indices in one call; with no program given, glazed tiles take
    /// the build with the glass and the rest the one without, each set up when it changes.
    /// </summary>
    private void DrawStatic(TileDraw[] tiles, int count, StaticDraws d, in Matrix4x4 viewProj, StaticProgram? only)
    {
        if (count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_surfaces.Id);
        StaticProgram? current = null;
        fixed (int* firsts = d.firsts, counts = d.counts)
            for (int i = 0; i < count; i++)
            {
                ref readonly var t = ref tiles[i];
                var program = only ?? (t.batch.shading == StaticShading.Glazed ? _opaque : _opaqueUnglazed);
                if (!ReferenceEquals(program, current))
                {
                    Use(program, viewProj);
                    current = program;
                }
                var g = (GpuMesh)t.batch.gpu!;
                Rlgl.EnableVertexArray(g.mesh.VaoId);
                Rlgl.EnableVertexBufferElement(g.mesh.VboId[6]);
                Gl.DrawRuns(firsts + t.firstRun, counts + t.firstRun, t.runs);
                drawCalls++;
                staticBatchesDrawn++;
                triangles += t.indices / 3;
                FlushEvery();
            }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    // Merged tiles carry their materials in their vertices: the uniforms stay neutral.
    private static void Use(StaticProgram program, in Matrix4x4 viewProj)
    {
        Rlgl.EnableShader(program.shader.Id);
        Rlgl.SetUniformMatrix(program.mvp, Matrix4x4.Transpose(viewProj));
        var white = Vector4.One;
        var none = Vector3.Zero;
        float zero = 0f;
        if (program.colour >= 0) Rlgl.SetUniform(program.colour, &white, (int)ShaderUniformDataType.Vec4, 1);
        if (program.emission >= 0) Rlgl.SetUniform(program.emission, &none, (int)ShaderUniformDataType.Vec3, 1);
        if (program.unlit >= 0) Rlgl.SetUniform(program.unlit, &zero, (int)ShaderUniformDataType.Float, 1);
    }
}
