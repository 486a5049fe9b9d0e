namespace SchoolTown.Engine;

/// <summary>One filled shape of a <see cref="Picture"/>, in the picture's own units.</summary>
public readonly record struct PictureShape(Rect rect, Color color, ImageShape shape);

/// <summary>
/// A still picture made of filled shapes, shown by an <see cref="Image"/>. The desktop host draws it once into a
/// texture and shows that texture from then on; it draws it again only when the shapes or the shown size change.
/// </summary>
public sealed class Picture
{
    private readonly List<PictureShape> _shapes = new();

    /// <summary>Width and height in picture units; the shapes are placed in this frame, y down.</summary>
    public Vector2Size size { get; }
    public Color background = new(0f, 0f, 0f, 0f);

    /// <summary>Bumped by every change, so a cached drawing knows it is stale.</summary>
    public int version { get; private set; }

    public IReadOnlyList<PictureShape> shapes => _shapes;

    public Picture(float width, float height)
    {
        if (!(width > 0f) || !(height > 0f)) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
        size = new Vector2Size(width, height);
    }

    public void Add(Rect rect, Color color, ImageShape shape = ImageShape.Rectangle)
    {
        _shapes.Add(new PictureShape(rect, color, shape));
        version++;
    }

    public void Clear()
    {
        _shapes.Clear();
        version++;
    }
}

/// <summary>A width and a height.</summary>
public readonly record struct Vector2Size(float width, float height);
