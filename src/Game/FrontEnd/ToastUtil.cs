using System.Collections;
using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Game.FrontEnd;

/// <summary>
/// Short self-removing notices near the bottom of the screen: a coloured panel with one line of text that rises,
/// holds and goes. Each notice is its own little interface tree, animated by a routine on the calling component.
/// Callers pick the language of the text themselves.
/// </summary>
public sealed class ToastUtil : Behaviour
{
    public static Color imgColor = new(1.0f, 0.5f, 0.5f, 0.9f);
    public static Color textColor = new(0.1f, 0.1f, 0.1f, 0.9f);
    /// <summary>Panel position at creation, relative to the screen's centre, y up (canvas units).</summary>
    public static Vector2 startPos = new(0f, -500f);
    /// <summary>Panel position at the end of the rise, relative to the screen's centre, y up.</summary>
    public static Vector2 endPos = new(0f, -300f);
    public static int fontSize = 60;
    public static int moveFrame = 30;
    public static int waitFrame = 30;
    /// <summary>Added to the text's preferred width and height to size the panel.</summary>
    public static int pad = 100;
    /// <summary>Optional picture key for the panel; none draws a plain coloured rectangle.</summary>
    public static string? imgSprite;
    /// <summary>Optional font resource for the text; none uses the built-in font.</summary>
    public static string? textFont;

    /// <summary>
    /// The notices' canvas is laid out for the phone's 1920 × 1080 screen the positions were chosen on, and scaled
    /// to the window like the rest of the interface, so the panel rises from the same place on every window size.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);

    public const int SortingOrder = 100;

    /// <summary>Shows <paramref name="m"/> as a notice; its routine runs on <paramref name="mb"/>.</summary>
    public static void Toast<T>(Behaviour mb, T m)
    {
        string text = m?.ToString() ?? "";
        Common.GameSounds.Toast();

        var root = new GameObject("ToastCanbas");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        canvas.referenceResolution = ReferenceResolution;
        RectTransform.Of(root).Stretch();

        var panelObject = new GameObject("Image", root.transform);
        var image = panelObject.AddComponent<Image>();
        image.sprite = imgSprite;
        image.shape = ImageShape.Rectangle;
        image.color = imgColor;
        // A notice is read, not touched: taps go through it to the controls below.
        image.raycastTarget = false;
        var rec = RectTransform.Of(panelObject);
        rec.anchoredPosition = ToCanvas(startPos);

        var textObject = new GameObject("Text", panelObject.transform);
        var label = textObject.AddComponent<Text>();
        var textRect = RectTransform.Of(textObject);
        textRect.anchoredPosition = Vector2.Zero;
        label.alignment = TextAnchor.MiddleCenter;
        label.font = textFont ?? Text.BuiltInFont;
        label.fontSize = fontSize;
        label.text = text;
        label.enabled = true;
        label.color = textColor;

        float w = label.preferredWidth, h = label.preferredHeight;
        textRect.sizeDelta = new Vector2(w, h);
        rec.sizeDelta = new Vector2(w + pad, h + pad);

        // Notices still up keep their place; a new one rises to just above them instead of covering them.
        float lift = float.NegativeInfinity;
        for (int i = s_live.Count - 1; i >= 0; i--)
        {
            if (!s_live[i].root.IsAlive) { s_live.RemoveAt(i); continue; }
            lift = MathF.Max(lift, s_live[i].top);
        }
        if (s_live.Count > 0) rec.anchoredPosition = ToCanvas(startPos + new Vector2(0f, lift - endPos.Y + (h + pad) * 0.5f + Gap));
        s_live.Add((root, (s_live.Count > 0 ? lift + Gap + h + pad : endPos.Y + (h + pad) * 0.5f)));

        Vector2 dif = (endPos - startPos) * (1f / moveFrame);
        mb.StartCoroutine(DoToast(rec, dif, root));
    }

    /// <summary>Canvas units between two notices shown at once.</summary>
    private const float Gap = 16f;
    // Notices on screen and the top edge (y up from the centre) each will reach.
    private static readonly List<(GameObject root, float top)> s_live = new(4);

    /// <summary>Moves the panel by <paramref name="dif"/> a frame for the rise, holds, then removes the notice.</summary>
    public static IEnumerator DoToast(RectTransform rec, Vector2 dif, GameObject g)
    {
        Vector2 step = ToCanvas(dif);
        for (int i = 1; i <= moveFrame; i++)
        {
            rec.anchoredPosition += step;
            yield return null;
        }
        for (int i = 1; i <= waitFrame; i++) yield return null;
        Destroy(g);
    }

    // The canvas counts y downwards; the notice's positions count it upwards from the centre.
    private static Vector2 ToCanvas(Vector2 up) => new(up.X, -up.Y);
}
