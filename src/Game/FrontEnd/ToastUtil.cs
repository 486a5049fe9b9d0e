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

        var n = Take();
        n.image.sprite = imgSprite;
        n.image.color = imgColor;
        var rec = n.panel;
        rec.anchoredPosition = ToCanvas(startPos);

        var label = n.label;
        label.font = textFont ?? Text.BuiltInFont;
        label.fontSize = fontSize;
        label.text = text;
        label.color = textColor;

        float w = label.preferredWidth, h = label.preferredHeight;
        n.textRect.sizeDelta = new Vector2(w, h);
        rec.sizeDelta = new Vector2(w + pad, h + pad);

        // Notices still up keep their place; a new one rises to just above them instead of covering them.
        float lift = float.NegativeInfinity;
        for (int i = s_live.Count - 1; i >= 0; i--)
        {
            if (!s_live[i].notice.root.IsAlive) { s_live.RemoveAt(i); continue; }
            lift = MathF.Max(lift, s_live[i].top);
        }
        if (s_live.Count > 0) rec.anchoredPosition = ToCanvas(startPos + new Vector2(0f, lift - endPos.Y + (h + pad) * 0.5f + Gap));
        s_live.Add((n, (s_live.Count > 0 ? lift + Gap + h + pad : endPos.Y + (h + pad) * 0.5f)));
        n.showing = ++s_showings;

        n.root.SetActive(true);
        Vector2 dif = (endPos - startPos) * (1f / moveFrame);
        n.routine = mb.StartCoroutine(n.Begin(ToCanvas(dif)), n.routine);
    }

    /// <summary>
    /// Makes notices ahead of need in the scene being built, so that showing one in play makes no objects: a notice
    /// that has gone is kept hidden for the next.
    /// </summary>
    /// <param name="owner">The component the notices' routines will mostly run on; their handles are made for it.</param>
    public static void Prepare(Behaviour owner, int count)
    {
        for (int i = s_free.Count - 1; i >= 0; i--)
            if (!s_free[i].root.IsAlive) s_free.RemoveAt(i);
        while (s_free.Count < count)
        {
            var n = Make();
            n.routine = Coroutine.Finished(owner);
            s_free.Add(n);
        }
    }

    /// <summary>Canvas units between two notices shown at once.</summary>
    private const float Gap = 16f;
    // Hidden notices are kept up to this many; a notice that goes beyond it is removed as before.
    private const int MostKept = 8;
    // Notices on screen and the top edge (y up from the centre) each will reach.
    private static readonly List<(Notice notice, float top)> s_live = new(4);
    private static int s_showings;

    /// <summary>Which showing the notice with this root is (they are counted from the start); 0 when it is not shown.</summary>
    internal static int ShowingOf(GameObject root)
    {
        foreach (var (notice, _) in s_live)
            if (notice.root == root) return notice.showing;
        return 0;
    }
    // Notices gone from the screen, hidden for the next; those of a scene that has closed are dropped as found.
    private static readonly List<Notice> s_free = new(MostKept);

    // The earliest made first, so that notices shown together stand in the scene in the order they were shown.
    private static Notice Take()
    {
        while (s_free.Count > 0)
        {
            var n = s_free[0];
            s_free.RemoveAt(0);
            if (n.root.IsAlive) return n;
        }
        return Make();
    }

    private static void Keep(Notice n)
    {
        int at = s_free.Count;
        while (at > 0 && s_free[at - 1].serial > n.serial) at--;
        s_free.Insert(at, n);
    }

    private static int s_made;

    // A scene left takes its notices with it: none of them may hold it in memory.
    static ToastUtil() => SceneManager.sceneLoaded += scene =>
    {
        s_free.RemoveAll(n => n.root.scene != scene);
        s_live.RemoveAll(l => l.notice.root.scene != scene);
    };

    // One notice's interface tree, hidden: a canvas over the screen, the coloured panel and its line of text.
    private static Notice Make()
    {
        var root = new GameObject("ToastCanbas");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        canvas.referenceResolution = ReferenceResolution;
        RectTransform.Of(root).Stretch();

        var panelObject = new GameObject("Image", root.transform);
        var image = panelObject.AddComponent<Image>();
        image.shape = ImageShape.Rectangle;
        // A notice is read, not touched: taps go through it to the controls below.
        image.raycastTarget = false;

        var textObject = new GameObject("Text", panelObject.transform);
        var label = textObject.AddComponent<Text>();
        var textRect = RectTransform.Of(textObject);
        textRect.anchoredPosition = Vector2.Zero;
        label.alignment = TextAnchor.MiddleCenter;
        label.enabled = true;
        root.SetActive(false);
        return new Notice(root, RectTransform.Of(panelObject), textRect, image, label) { serial = ++s_made };
    }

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

    /// <summary>
    /// A notice and its own routine (the steps of <see cref="DoToast"/>), kept with it so that showing it again
    /// makes nothing; at the end it is hidden for the next notice instead of removed.
    /// </summary>
    private sealed class Notice(GameObject root, RectTransform panel, RectTransform textRect, Image image, Text label) : IEnumerator
    {
        public readonly GameObject root = root;
        public readonly RectTransform panel = panel, textRect = textRect;
        public readonly Image image = image;
        public readonly Text label = label;
        public Coroutine? routine;
        public int serial, showing;
        private Vector2 _step;
        private int _moved, _waited;

        public Notice Begin(Vector2 step)
        {
            _step = step;
            _moved = _waited = 0;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (_moved < moveFrame)
            {
                _moved++;
                panel.anchoredPosition += _step;
                return true;
            }
            if (_waited < waitFrame)
            {
                _waited++;
                return true;
            }
            // Gone from the screen: it no longer holds a place for the notices after it.
            for (int i = s_live.Count - 1; i >= 0; i--)
                if (s_live[i].notice == this) s_live.RemoveAt(i);
            if (s_free.Count < MostKept && root.IsAlive)
            {
                root.SetActive(false);
                // A hidden notice says nothing to anyone looking for the texts on screen.
                label.text = "";
                Keep(this);
            }
            else Destroy(root);
            return false;
        }

        public void Reset() => Begin(_step);
    }

    // The canvas counts y downwards; the notice's positions count it upwards from the centre.
    private static Vector2 ToCanvas(Vector2 up) => new(up.X, -up.Y);
}
