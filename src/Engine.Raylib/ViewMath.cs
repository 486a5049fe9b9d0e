using System.Numerics;

namespace SchoolTown.Engine.Raylib;

/// <summary>
/// The draw-boundary conversion: the game keeps a left-handed frame (y up, +z forward, +x right), OpenGL wants a
/// right-handed one. Mirroring z in the view transform does it; nothing outside the renderer sees the difference.
/// All matrices here use System.Numerics' row-vector convention (p' = p · M); hand them to Raylib transposed.
/// </summary>
public static class ViewMath
{
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);
    private static readonly Vector3 s_flip = new(1f, 1f, -1f);

    /// <summary>World (game frame) to eye space (OpenGL frame: camera looks along -z, +x right, +y up).</summary>
    public static Matrix4x4 View(Vector3 cameraPosition, Quaternion cameraRotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, cameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        var eye = cameraPosition * s_flip;
        return MirrorZ * Matrix4x4.CreateLookAt(eye, eye + forward * s_flip, up * s_flip);
    }

    /// <summary>OpenGL perspective (clip z in [-w, w]) for a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * 0.5f * MathF.PI / 180f);
        return new Matrix4x4(
            f / MathF.Max(aspect, 1e-6f), 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>A game-frame point to window pixels (origin top left); z is the clip w (distance ahead), negative behind.</summary>
    public static Vector3 Project(Vector3 world, in Matrix4x4 viewProjection, float width, float height)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (MathF.Abs(c.W) < 1e-6f) return new Vector3(-1, -1, 0);
        float x = c.X / c.W, y = c.Y / c.W;
        return new Vector3((x * 0.5f + 0.5f) * width, (0.5f - y * 0.5f) * height, c.W);
    }

    /// <summary>The in-plane axes a label's text runs along: rightwards and upwards as seen by the viewer.</summary>
    public static (Vector3 right, Vector3 up) LabelAxes(Quaternion facing) =>
        (Vector3.Transform(Vector3.UnitX, facing), Vector3.Transform(Vector3.UnitY, facing));

    /// <summary>
    /// Axes of a 3D label: turned to the camera, or fixed in the world like a sign. A fixed sign is read from the side
    /// its forward points away from; seen from behind it reads as a two-sided sign would, never mirrored.
    /// </summary>
    public static (Vector3 right, Vector3 up, Vector3 forward) LabelFrame(bool faceCamera, Quaternion labelRotation, Vector3 labelPosition, Quaternion cameraRotation, Vector3 cameraPosition)
    {
        var facing = faceCamera ? cameraRotation : labelRotation;
        var (right, up) = LabelAxes(facing);
        var forward = Vector3.Transform(Vector3.UnitZ, facing);
        if (!faceCamera && Vector3.Dot(cameraPosition - labelPosition, forward) > 0f)
        {
            right = -right;
            forward = -forward;
        }
        return (right, up, forward);
    }

    /// <summary>
    /// Triangle order for the GPU. Engine meshes are wound so that (b-a)×(c-a) points into the solid; the mirror
    /// reverses handedness, so the same order is counter-clockwise seen from outside in the GL frame, which is the
    /// front face. Only an odd number of negative scale axes needs the order swapped.
    /// </summary>
    public static bool SwapWinding(Vector3 scale) => scale.X * scale.Y * scale.Z < 0f;
}

/// <summary>Six planes of a view volume, from a view-projection matrix; inside means every plane's value is ≥ 0.</summary>
public struct Frustum
{
    public Vector4 left, right, bottom, top, near, far;

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            left = Norm(c4 + c1), right = Norm(c4 - c1),
            bottom = Norm(c4 + c2), top = Norm(c4 - c2),
            near = Norm(c4 + c3), far = Norm(c4 - c3),
        };
    }

    private static Vector4 Norm(Vector4 p)
    {
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 0 ? p / l : p;
    }

    /// <summary>Whether an axis-aligned box (game frame) may be visible.</summary>
    public readonly bool Intersects(Vector3 min, Vector3 max) =>
        Inside(left, min, max) && Inside(right, min, max) && Inside(bottom, min, max) &&
        Inside(top, min, max) && Inside(near, min, max) && Inside(far, min, max);

    private static bool Inside(Vector4 p, Vector3 min, Vector3 max)
    {
        // The corner furthest along the plane's normal.
        float x = p.X >= 0 ? max.X : min.X;
        float y = p.Y >= 0 ? max.Y : min.Y;
        float z = p.Z >= 0 ? max.Z : min.Z;
        return p.X * x + p.Y * y + p.Z * z + p.W >= 0f;
    }

    /// <summary>Distance from a point to the nearest point of a box (0 inside).</summary>
    public static float DistanceToBox(Vector3 p, Vector3 min, Vector3 max)
    {
        var d = Vector3.Max(Vector3.Max(min - p, p - max), Vector3.Zero);
        return d.Length();
    }
}
