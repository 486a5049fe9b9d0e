/*
 * Immutable value types for colours, 2D rectangles and 3D boxes. Hex text is parsed to bytes and
 * bytes are scaled to floats, so both entry routes share one conversion; the byte properties go
 * back the other way and clamp. Boxes are stored as centre and half size, and merging two goes
 * through their corners and back. Construction checks no ranges, so the values are kept as given.
 */
using System.Numerics;

namespace SchoolTown.Engine;

/// <summary>Linear RGBA colour with components in 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);
    public static readonly Color clear = new(0, 0, 0, 0);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static Color Hex(string hex)
    {
        // Strips any leading '#', so the prefix is optional.
        string s = hex.TrimStart('#');
        byte P(int i) => byte.Parse(s.AsSpan(i, 2), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        // Alpha is read only from eight digits up: "#ff8000" gives bytes 255, 128, 0 and alpha
        // 255. Fewer than six digits, or a non-hex one, throws.
        return FromBytes(P(0), P(2), P(4), s.Length >= 8 ? P(6) : (byte)255);
    }

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Mathf.Clamp01(t);
        return new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    }
    /// <summary>
    /// Alpha stays as it is; a large k can push channels above 1.
    /// </summary>
    public Color Scale(float k) => new(r * k, g * k, b * k, a);
    public Vector4 ToVector4() => new(r, g, b, a);
    /// <summary>
    /// Adding 0.5 before the truncating cast rounds to nearest: 0.5 gives 127.5 + 0.5 = 128. The
    /// clamp comes before the byte cast so that overbright values saturate instead of wrapping.
    /// </summary>
    public byte R8 => (byte)Math.Clamp((int)(r * 255f + 0.5f), 0, 255);
    public byte G8 => (byte)Math.Clamp((int)(g * 255f + 0.5f), 0, 255);
    public byte B8 => (byte)Math.Clamp((int)(b * 255f + 0.5f), 0, 255);
    public byte A8 => (byte)Math.Clamp((int)(a * 255f + 0.5f), 0, 255);
}

/// <summary>Axis-aligned rectangle; in interface space x grows right and y grows down.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public Vector2 size => new(width, height);
    /// <summary>
    /// Right and bottom edges are excluded, so a point on the border of two adjoining rectangles
    /// belongs to one only.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
}

/// <summary>Axis-aligned box.</summary>
public readonly record struct Bounds(Vector3 center, Vector3 extents)
{
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;
    public Vector3 size => extents * 2f;
    /// <summary>
    /// Expects min &lt;= max on each axis; otherwise extents turn negative and Contains rejects
    /// every point.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);
    public bool Contains(Vector3 p) =>
        p.X >= center.X - extents.X && p.X <= center.X + extents.X &&
        p.Y >= center.Y - extents.Y && p.Y <= center.Y + extents.Y &&
        p.Z >= center.Z - extents.Z && p.Z <= center.Z + extents.Z;
    public Bounds Encapsulate(Bounds o) => FromMinMax(Vector3.Min(min, o.min), Vector3.Max(max, o.max));
    public Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(min, p), Vector3.Max(max, p));

    /// <summary>The axis-aligned box around this one carried through a transform matrix.</summary>
    public Bounds Transformed(in Matrix4x4 m)
    {
        var e = extents;
        // Each new half size sums the absolute reach of the three old axes, which covers all eight
        // corners. A unit half-size cube yawed 45 degrees gets X = 0.707 + 0.707 = 1.414.
        // Translation affects only the centre.
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(Vector3.Transform(center, m), ex);
    }
}
