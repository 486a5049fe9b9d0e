using System.Numerics;

namespace SchoolTown.Engine;

public enum RenderMode { ScreenSpaceOverlay }

/// <summary>How a canvas's reference layout is scaled to the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>The whole reference layout fits: matches the width or the height, whichever is tighter.</summary>
    Fit,
    /// <summary>A blend of matching the width and the height by <see cref="Canvas.matchWidthOrHeight"/>.</summary>
    Blend,
}

/// <summary>
/// Root of an interface tree drawn over the 3D view. Layout is in reference pixels of
/// <see cref="referenceResolution"/>, scaled to the window; x grows right and y grows down.
/// </summary>
public sealed class Canvas : Component
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    public Vector2 referenceResolution = new(1280, 720);
    /// <summary>
    /// Fitting keeps every panel laid out for the reference size inside any window, from 640x480 to 4K and at any
    /// aspect ratio; anchored elements then spread to the window's edges along the looser side.
    /// </summary>
    public CanvasScaleMode scaleMode = CanvasScaleMode.Fit;
    /// <summary>With <see cref="CanvasScaleMode.Blend"/>: 0 matches the width, 1 the height, in between a blend of both.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>The player's interface size, 0.75 to 1.5, over every canvas's fitted scale.</summary>
    public static float interfaceScale = 1f;

    /// <summary>False keeps the fitted scale whatever the interface size (the settings page, which must always fit).</summary>
    public bool followsInterfaceScale = true;

    public float scaleFactor
    {
        get
        {
            float interfaceScale = followsInterfaceScale ? Canvas.interfaceScale : 1f;
            float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
            if (scaleMode == CanvasScaleMode.Fit) return MathF.Min(w / referenceResolution.X, h / referenceResolution.Y) * interfaceScale;
            float lw = MathF.Log2(w / referenceResolution.X);
            float lh = MathF.Log2(h / referenceResolution.Y);
            return MathF.Pow(2f, lw + (lh - lw) * matchWidthOrHeight) * interfaceScale;
        }
    }

    /// <summary>Size of the canvas in reference units.</summary>
    public Vector2 size => new(Screen.width / scaleFactor, Screen.height / scaleFactor);

    public bool isVisible => gameObject.activeInHierarchy && !_destroyed;
}

/// <summary>
/// Placement of an interface element inside its parent rectangle: anchors (0,0 top left, 1,1 bottom right),
/// a pivot, an offset of the pivot from the anchor point, and a size added to the anchors' span.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>Anchors at one point with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by a margin.</summary>
    public RectTransform Stretch(float margin = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2 * margin, -2 * margin);
        return this;
    }

    /// <summary>The rectangle in canvas units.</summary>
    public Rect rect
    {
        get
        {
            Rect parentRect;
            var parentRt = transform.parent?.gameObject.GetComponent<RectTransform>();
            if (parentRt is not null) parentRect = parentRt.rect;
            else
            {
                var canvas = gameObject.GetComponentInParent<Canvas>(true);
                var s = canvas?.size ?? new Vector2(Screen.width, Screen.height);
                parentRect = new Rect(0, 0, s.X, s.Y);
            }
            float ax0 = parentRect.x + parentRect.width * anchorMin.X;
            float ay0 = parentRect.y + parentRect.height * anchorMin.Y;
            float ax1 = parentRect.x + parentRect.width * anchorMax.X;
            float ay1 = parentRect.y + parentRect.height * anchorMax.Y;
            float w = ax1 - ax0 + sizeDelta.X;
            float h = ay1 - ay0 + sizeDelta.Y;
            float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X;
            float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y;
            return new Rect(px - w * pivot.X, py - h * pivot.Y, w, h);
        }
    }

    /// <summary>The rectangle in window pixels.</summary>
    public Rect screenRect => ScreenRect(out _);

    /// <summary>The rectangle in window pixels, and the canvas scale that took it there (painters size strokes by it).</summary>
    internal Rect ScreenRect(out float scale)
    {
        var canvas = gameObject.GetComponentInParent<Canvas>(true);
        float k = canvas?.scaleFactor ?? 1f;
        var r = rect;
        scale = k;
        return new Rect(r.x * k, r.y * k, r.width * k, r.height * k);
    }
}
