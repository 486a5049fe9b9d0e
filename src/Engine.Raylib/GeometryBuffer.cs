using System.Numerics;

namespace SchoolTown.Engine.Raylib;

/// <summary>
/// Vertex data in the layout the lighting shader reads: position, normal, colour (vertex colour × material colour,
/// bytes) and an extra vec4 (emission rgb, lit flag). 16-bit indices, so at most 65535 vertices per buffer.
/// A growable buffer serves the static merge; a fixed one is reused every frame for moving objects.
/// </summary>
public sealed class GeometryBuffer
{
    public const int MaxVertices = 65535;

    public float[] positions;
    public float[] normals;
    public byte[] colors;
    public float[] extras;
    public ushort[] indices;
    public int vertexCount;
    public int indexCount;
    public Vector3 min = new(float.MaxValue), max = new(float.MinValue);
    private readonly bool _fixed;

    public GeometryBuffer(int vertexCapacity, int indexCapacity, bool fixedCapacity)
    {
        vertexCapacity = Math.Min(Math.Max(vertexCapacity, 4), MaxVertices);
        indexCapacity = Math.Max(indexCapacity, 6);
        positions = new float[vertexCapacity * 3];
        normals = new float[vertexCapacity * 3];
        colors = new byte[vertexCapacity * 4];
        extras = new float[vertexCapacity * 4];
        indices = new ushort[indexCapacity];
        _fixed = fixedCapacity;
    }

    public int vertexCapacity => _fixed ? positions.Length / 3 : MaxVertices;
    public int indexCapacity => _fixed ? indices.Length : int.MaxValue;
    public int triangleCount => indexCount / 3;
    public bool isEmpty => indexCount == 0;

    public void Clear()
    {
        vertexCount = 0;
        indexCount = 0;
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
    }

    public bool CanFit(int vertices, int indexes) => vertexCount + vertices <= vertexCapacity && indexCount + indexes <= indexCapacity;

    private void Ensure(int vertices, int indexes)
    {
        int needV = vertexCount + vertices;
        if (needV * 3 > positions.Length)
        {
            int cap = Math.Min(MaxVertices, Math.Max(needV, positions.Length / 3 * 2));
            Array.Resize(ref positions, cap * 3);
            Array.Resize(ref normals, cap * 3);
            Array.Resize(ref colors, cap * 4);
            Array.Resize(ref extras, cap * 4);
        }
        int needI = indexCount + indexes;
        if (needI > indices.Length) Array.Resize(ref indices, Math.Max(needI, indices.Length * 2));
    }

    /// <summary>Appends a mesh posed by position, rotation and scale (no shear, as transforms are).</summary>
    public void Append(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color tint, Color emission, bool lit,
        SurfacePattern surface = SurfacePattern.None, bool occlusion = false)
    {
        var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Append(mesh, model, NormalMatrix(rotation, scale), ViewMath.SwapWinding(scale), tint, emission, lit, surface, occlusion);
    }

    /// <summary>The shader's flag word: 1 when lit, plus twice the surface pattern's number.</summary>
    public static float Flags(bool lit, SurfacePattern surface) => (lit ? 1f : 0f) + 2f * (int)surface;

    /// <summary>How much light the foot of a standing face keeps: corners where walls and props meet the floor darken.</summary>
    public const float FootOcclusion = 0.78f;

    /// <summary>Normals go through the inverse transpose of scale·rotation, which is 1/scale then the rotation.</summary>
    public static Matrix4x4 NormalMatrix(Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(1f / scale.X, 1f / scale.Y, 1f / scale.Z) * Matrix4x4.CreateFromQuaternion(rotation);

    /// <summary>Appends a mesh through a model matrix and its normal matrix; swap reverses the triangles (mirrored parts).</summary>
    public void Append(Mesh mesh, in Matrix4x4 model, in Matrix4x4 normalMatrix, bool swap, Color tint, Color emission, bool lit,
        SurfacePattern surface = SurfacePattern.None, bool occlusion = false)
    {
        int nv = mesh.vertices.Length;
        int ni = mesh.triangles.Length;
        if (nv == 0 || ni == 0) return;
        if (!_fixed) Ensure(nv, ni);
        else if (!CanFit(nv, ni)) return;
        var verts = mesh.vertices;
        var norms = mesh.normals;
        var cols = mesh.colors;
        bool hasNormals = norms.Length == nv;
        bool hasColors = cols is not null && cols.Length == nv;
        byte tr = tint.R8, tg = tint.G8, tb = tint.B8, ta = tint.A8;
        float litFlag = Flags(lit, surface);
        // Baked occlusion: the lowest vertices of the mesh's standing faces are darkened, fading up the face.
        float footY = float.MaxValue;
        if (occlusion && !hasColors)
            for (int i = 0; i < nv; i++) footY = MathF.Min(footY, verts[i].Y);
        int b = vertexCount;
        var lo = min;
        var hi = max;
        for (int i = 0; i < nv; i++)
        {
            var p = Vector3.Transform(verts[i], model);
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
            int o = (b + i) * 3;
            positions[o] = p.X; positions[o + 1] = p.Y; positions[o + 2] = p.Z;
            var n = hasNormals ? Vector3.TransformNormal(norms[i], normalMatrix) : Vector3.UnitY;
            float len = n.Length();
            if (len > 1e-12f) n /= len;
            normals[o] = n.X; normals[o + 1] = n.Y; normals[o + 2] = n.Z;
            int c = (b + i) * 4;
            if (hasColors)
            {
                var vc = cols![i];
                colors[c] = (byte)(vc.R8 * tr / 255); colors[c + 1] = (byte)(vc.G8 * tg / 255);
                colors[c + 2] = (byte)(vc.B8 * tb / 255); colors[c + 3] = (byte)(vc.A8 * ta / 255);
            }
            else if (occlusion && MathF.Abs(n.Y) < 0.5f && verts[i].Y <= footY + 1e-4f)
            {
                colors[c] = (byte)(tr * FootOcclusion); colors[c + 1] = (byte)(tg * FootOcclusion);
                colors[c + 2] = (byte)(tb * FootOcclusion); colors[c + 3] = ta;
            }
            else
            {
                colors[c] = tr; colors[c + 1] = tg; colors[c + 2] = tb; colors[c + 3] = ta;
            }
            extras[c] = emission.r; extras[c + 1] = emission.g; extras[c + 2] = emission.b; extras[c + 3] = litFlag;
        }
        min = lo;
        max = hi;
        var tris = mesh.triangles;
        int w = indexCount;
        if (swap)
        {
            for (int t = 0; t + 2 < ni; t += 3)
            {
                indices[w++] = (ushort)(b + tris[t]);
                indices[w++] = (ushort)(b + tris[t + 2]);
                indices[w++] = (ushort)(b + tris[t + 1]);
            }
        }
        else
        {
            for (int t = 0; t < ni; t++) indices[w++] = (ushort)(b + tris[t]);
        }
        indexCount = w;
        vertexCount = b + nv;
    }

    /// <summary>A soft round shadow lying on a horizontal plane: dark in the middle, fading out at the rim.</summary>
    public void AppendBlob(Vector3 center, float radius, float darkness, int segments = 14)
    {
        if (!_fixed) Ensure(segments + 1, segments * 3);
        else if (!CanFit(segments + 1, segments * 3)) return;
        int b = vertexCount;
        Put(b, center, 0, (byte)(Math.Clamp(darkness, 0f, 1f) * 255f));
        for (int s = 0; s < segments; s++)
        {
            float a = s * MathF.Tau / segments;
            Put(b + 1 + s, center + new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius), 0, 0);
        }
        int w = indexCount;
        for (int s = 0; s < segments; s++)
        {
            indices[w++] = (ushort)b;
            indices[w++] = (ushort)(b + 1 + (s + 1) % segments);
            indices[w++] = (ushort)(b + 1 + s);
        }
        indexCount = w;
        vertexCount = b + segments + 1;
        min = Vector3.Min(min, center - new Vector3(radius, 0, radius));
        max = Vector3.Max(max, center + new Vector3(radius, 0, radius));
    }

    private void Put(int i, Vector3 p, byte grey, byte alpha)
    {
        int o = i * 3;
        positions[o] = p.X; positions[o + 1] = p.Y; positions[o + 2] = p.Z;
        normals[o] = 0; normals[o + 1] = 1; normals[o + 2] = 0;
        int c = i * 4;
        colors[c] = grey; colors[c + 1] = grey; colors[c + 2] = grey; colors[c + 3] = alpha;
        extras[c] = 0; extras[c + 1] = 0; extras[c + 2] = 0; extras[c + 3] = 0;
    }
}
