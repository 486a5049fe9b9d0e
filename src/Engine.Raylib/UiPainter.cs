/*
 * Draws the interface with raylib calls that paint straight over what is already on the target, so
 * later elements cover earlier ones. Prepare has to run before Paint for the same scene: it
 * renders each shown picture into its own texture, and Paint then only copies finished textures to
 * the screen. Both walk the same paint order from UiEvents, and the picture cache is the state
 * they share. PaintGui draws a separate list of OnGUI controls and needs no preparation. Boxes,
 * sliders, buttons and picture shapes end in PaintBox, and text goes through PaintText, which
 * draws line by line from the font atlas.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace SchoolTown.Engine.Raylib;

/// <summary>Paints the interface canvases over the 3D view, in sorting order, element by element in tree order.</summary>
public sealed class UiPainter
{
    private readonly FontAtlas _font;
    /// <summary>
    /// Starts again at zero in each Paint and counts elements visited, including those that put
    /// nothing on screen, such as an empty rectangle. PaintGui does not add to it.
    /// </summary>
    public int elementsPainted { get; private set; }

    public UiPainter(FontAtlas font) { _font = font; }

    public void Paint(Scene scene)
    {
        elementsPainted = 0;
        // The interface lies over the 3D view: whatever depth state the 3D pass left, nothing here is depth-tested,
        // or each label would hide behind the box drawn just before it.
        Rlgl.DrawRenderBatchActive();
        // The flush has to come first: raylib queues vertices, and those left from the 3D pass
        // would otherwise be drawn with depth testing already off.
        Rlgl.DisableDepthTest();
        var order = UiEvents.PaintOrder(scene);
        for (int i = 0; i < order.Count; i++)
        {
            var g = order[i];
            // k comes with the rectangle and multiplies font sizes, corner radii and line widths,
            // so these keep in step with it.
            var r = g.rectTransform.ScreenRect(out float k);
            switch (g)
            {
                case Button b:
                    // A button with its own image shows through that image, tinted by the button's state.
                    if (b.GetComponent<Image>() is null) PaintBox(r, Tint(b.color, b.currentTint), ImageShape.Rounded, null, k);
                    // The keyboard and pad focus shows as a bright frame round the button.
                    if (b.isFocused) PaintBox(new Rect(r.x - 3 * k, r.y - 3 * k, r.width + 6 * k, r.height + 6 * k), new Color(0, 0, 0, 0), ImageShape.Rounded, s_focusFrame, 1.5f * k);
                    break;
                case Slider s: PaintSlider(s, r, k); break;
                case Joystick j: PaintJoystick(j, r); break;
                // Has to stand before the plain Image case, which would match images with a
                // picture too.
                case Image { picture: { } picture } pictured:
                    PaintPicture(picture, r, pictured.color);
                    break;
                case Image img:
                    var owner = img.GetComponent<Button>();
                    PaintBox(r, owner is null ? img.color : Tint(img.color, owner.currentTint), img.shape, img.outlineColor, k);
                    break;
                case Text t:
                    if (t.font != Text.BuiltInFont) NoteOtherFont(t.font);
                    PaintText(t.text, r, t.fontSize * k, t.alignment, t.color, t.outline, t.bold, t.shrinkToFit);
                    break;
            }
            elementsPainted++;
        }
    }

    /// <summary>
    /// Lives as long as the painter, not the scene, so a font name already warned about stays quiet
    /// after a scene change.
    /// </summary>
    private readonly HashSet<string> _otherFonts = new(StringComparer.Ordinal);

    // The window has one face, with the Latin and Japanese glyphs every text needs; it stands for the built-in font.
    // A label asking for another is drawn in it too, and says so once.
    private void NoteOtherFont(string font)
    {
        if (_otherFonts.Add(font)) Log.Warning($"No font '{font}' in this window; its labels are drawn in the interface font.");
    }

    private sealed class CachedPicture
    {
        public RenderTexture2D texture;
        /// <summary>
        /// Version -1 marks an entry that has no texture yet; unloading and drawing both test for
        /// version &gt;= 0 first. This relies on Picture.version not being negative.
        /// </summary>
        public int version = -1, width, height;
    }

    /// <summary>
    /// Keyed by object identity, so two pictures with equal contents still get a texture each.
    /// </summary>
    private readonly Dictionary<Picture, CachedPicture> _pictures = new(ReferenceEqualityComparer.Instance);
    private Scene? _picturesScene;

    /// <summary>
    /// Before the frame is drawn: pictures shown this frame whose shapes or shown size changed are drawn into their
    /// textures now, once. The textures are kept while the scene lasts, so a page opened again costs nothing.
    /// </summary>
    public void Prepare(Scene scene)
    {
        if (scene != _picturesScene)
        {
            // Textures are GPU memory the garbage collector does not reclaim, so they are unloaded
            // before Clear drops the last handles to them.
            foreach (var c in _pictures.Values) if (c.version >= 0) UnloadPicture(c.texture);
            _pictures.Clear();
            _picturesScene = scene;
        }
        var order = UiEvents.PaintOrder(scene);
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i] is not Image { picture: { } picture } img) continue;
            var r = img.rectTransform.screenRect;
            // At least one pixel each way, so a collapsed rectangle does not ask for a zero-sized
            // texture.
            int w = Math.Max(1, (int)MathF.Round(r.width)), h = Math.Max(1, (int)MathF.Round(r.height));
            if (!_pictures.TryGetValue(picture, out var cached)) _pictures[picture] = cached = new CachedPicture();
            if (cached.version == picture.version && cached.width == w && cached.height == h) continue;
            // A new texture is needed only for a first showing or a new size. When just the shapes
            // changed, the existing one is cleared and drawn again.
            if (cached.width != w || cached.height != h || cached.version < 0)
            {
                if (cached.version >= 0) UnloadPicture(cached.texture);
                cached.texture = Raylib_cs.Raylib.LoadRenderTexture(w, h);
                GpuObjects.Made(GpuObjects.Kind.InterfacePicture, RenderTargets.TargetBytes(cached.texture));
                // The texture has whole pixels but the rectangle may not: one 100.4 wide shows 100
                // texels, and filtering smooths the small stretch.
                Raylib_cs.Raylib.SetTextureFilter(cached.texture.Texture, TextureFilter.Bilinear);
            }
            Render(picture, cached.texture, w, h);
            cached.version = picture.version;
            cached.width = w;
            cached.height = h;
        }
    }

    private static void UnloadPicture(RenderTexture2D t)
    {
        // The byte count is taken from the same texture that was counted as made, so the two
        // tallies cancel out.
        GpuObjects.Freed(GpuObjects.Kind.InterfacePicture, RenderTargets.TargetBytes(t));
        Raylib_cs.Raylib.UnloadRenderTexture(t);
    }

    private static void Render(Picture picture, RenderTexture2D target, int w, int h)
    {
        // Scales from the picture's own units to texture pixels; the picture's size must not be
        // zero. A 200×100 picture in a 400×300 texture gives sx = 2 and sy = 3, so a shape at (10,
        // 10) sized 20×20 lands at (20, 30) sized 40×60.
        float sx = w / picture.size.width, sy = h / picture.size.height;
        Raylib_cs.Raylib.BeginTextureMode(target);
        Raylib_cs.Raylib.ClearBackground(Renderer3D.ToRl(picture.background));
        var shapes = picture.shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            var rect = new Rect(s.rect.x * sx, s.rect.y * sy, s.rect.width * sx, s.rect.height * sy);
            PaintBox(rect, s.color, s.shape, null, 1f);
        }
        Raylib_cs.Raylib.EndTextureMode();
    }

    private void PaintPicture(Picture picture, Rect r, Color tint)
    {
        // A picture that Prepare has not drawn is left out, since rendering it here would switch
        // the render target in the middle of the frame.
        if (!_pictures.TryGetValue(picture, out var cached) || cached.version < 0) return;
        var tex = cached.texture.Texture;
        // Render textures come out upside down: read the source rows bottom up.
        var source = new Rectangle(0, 0, tex.Width, -tex.Height);
        Raylib_cs.Raylib.DrawTexturePro(tex, source, new Rectangle(r.x, r.y, r.width, r.height), Vector2.Zero, 0f, Renderer3D.ToRl(tint));
    }

    private static readonly Color s_focusFrame = new(1f, 0.86f, 0.25f, 1f);

    /// <summary>The controls an OnGUI pass laid out: buttons, labels and panels, in call order.</summary>
    public void PaintGui(IReadOnlyList<GUI.Element> elements)
    {
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            switch (e.kind)
            {
                case GUI.Kind.Button:
                {
                    var p = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
                    bool over = e.rect.Contains(p);
                    // The dark pressed look needs the pointer over the button and the mouse button
                    // held; hovering alone gives the light fill.
                    var fill = over && Input.GetMouseButton(0) ? new Color(0.55f, 0.58f, 0.64f) : over ? new Color(0.92f, 0.93f, 0.96f) : new Color(0.82f, 0.84f, 0.88f);
                    PaintBox(e.rect, fill, ImageShape.Rectangle, new Color(0.2f, 0.22f, 0.26f), 0.5f);
                    // Text takes 70% of the button's height, kept between 10 and 18: a height of
                    // 20 gives 14, and 40 gives 18.
                    PaintText(e.text, e.rect, MathF.Max(10f, MathF.Min(18f, e.rect.height * 0.7f)), TextAnchor.MiddleCenter, new Color(0.08f, 0.08f, 0.1f), false);
                    break;
                }
                case GUI.Kind.Box:
                    PaintBox(e.rect, new Color(0f, 0f, 0f, 0.6f), ImageShape.Rounded, null, 1f);
                    PaintText(e.text, e.rect, 18f, TextAnchor.UpperCenter, Color.white, false);
                    break;
                default:
                    // No panel lies behind this text, so it is outlined to stay readable on any
                    // background.
                    PaintText(e.text, e.rect, 18f, TextAnchor.UpperLeft, Color.white, true);
                    break;
            }
        }
    }

    /// <summary>
    /// Multiplies channel by channel, alpha included: white changes nothing, and two alphas of 0.5
    /// give 0.25.
    /// </summary>
    private static Color Tint(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    public static void PaintBox(Rect r, Color color, ImageShape shape, Color? outline, float scale)
    {
        // Empty or negative rectangles draw nothing. Past this point an almost transparent colour
        // skips only the fill, and the outline is still drawn.
        if (r.width <= 0 || r.height <= 0) return;
        var rc = Renderer3D.ToRl(color);
        var rect = new Rectangle(r.x, r.y, r.width, r.height);
        float thick = MathF.Max(1f, 2f * scale);
        switch (shape)
        {
            case ImageShape.Circle:
            {
                var c = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
                float radius = MathF.Min(r.width, r.height) * 0.5f;
                if (color.a > 0.001f) Raylib_cs.Raylib.DrawCircleV(c, radius, rc);
                if (outline is { } o) Raylib_cs.Raylib.DrawRing(c, radius - thick, radius, 0, 360, 48, Renderer3D.ToRl(o));
                break;
            }
            case ImageShape.Rounded:
            {
                float corner = MathF.Min(12f * scale, MathF.Min(r.width, r.height) * 0.5f);
                // raylib takes roundness as a fraction of half the shorter side, so the wanted
                // corner radius is converted. A 100×40 box at scale 1 has a corner of 12 and a
                // roundness of 0.6; a box 10 high is limited to a corner of 5, roundness 1, fully
                // round ends.
                float roundness = corner * 2f / MathF.Max(1f, MathF.Min(r.width, r.height));
                if (color.a > 0.001f) Raylib_cs.Raylib.DrawRectangleRounded(rect, roundness, 8, rc);
                if (outline is { } o) Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 8, thick, Renderer3D.ToRl(o));
                break;
            }
            default:
                if (color.a > 0.001f) Raylib_cs.Raylib.DrawRectangleRec(rect, rc);
                if (outline is { } ol) Raylib_cs.Raylib.DrawRectangleLinesEx(rect, thick, Renderer3D.ToRl(ol));
                break;
        }
    }

    private static void PaintSlider(Slider s, Rect r, float k)
    {
        var tint = s.interactable ? Color.white : s.disabledColor;
        PaintBox(r, Tint(s.backgroundColor, tint), ImageShape.Rounded, null, k);
        float f = Math.Clamp(s.normalizedValue, 0f, 1f);
        if (f > 0f) PaintBox(new Rect(r.x, r.y, r.width * f, r.height), Tint(s.fillColor, tint), ImageShape.Rounded, null, k);
        if (s.draggable && s.interactable)
        {
            // The knob is wider than the bar: a height of 20 gives a radius of 14, so it stands
            // out 4 above and below. A slider the player cannot move has no knob.
            float radius = r.height * 0.7f;
            Raylib_cs.Raylib.DrawCircleV(new Vector2(r.x + r.width * f, r.y + r.height * 0.5f), radius, Renderer3D.ToRl(Tint(s.color, s.currentTint)));
        }
    }

    private static void PaintJoystick(Joystick j, Rect r)
    {
        var c = r.center;
        float radius = MathF.Min(r.width, r.height) * 0.5f;
        Raylib_cs.Raylib.DrawCircleV(c, radius, Renderer3D.ToRl(Tint(j.color, j.currentTint)));
        Raylib_cs.Raylib.DrawRing(c, radius - 2f, radius, 0, 360, 48, new RlColor(255, 255, 255, 110));
        // Deflection y is up-positive; the screen's y grows down.
        var handle = c + new Vector2(j.Horizontal, -j.Vertical) * radius * 0.6f;
        // At full deflection the handle's centre is 0.6 of the radius out, so with its own 0.42
        // its edge just passes the ring.
        Raylib_cs.Raylib.DrawCircleV(handle, radius * 0.42f, Renderer3D.ToRl(j.handleColor));
    }

    /// <summary>Text inside a rectangle: lines split at \n (a \r before it is ignored), aligned as asked.</summary>
    public void PaintText(string text, Rect r, float size, TextAnchor alignment, Color color, bool outline, bool bold = false, bool shrinkToFit = false)
    {
        if (string.IsNullOrEmpty(text) || size < 1f || color.a <= 0.001f) return;
        _font.Require(text);
        var extent = _font.Measure(text, size);
        // Only width is checked, not height. Text 300 wide at size 18 in a box 200 wide drops to
        // size 12, and is measured again because the vertical alignment below uses the new height.
        if (shrinkToFit && extent.X > r.width && r.width > 0f)
        {
            // A label longer than its box is drawn smaller rather than spilling over the box's edges.
            size *= r.width / extent.X;
            extent = _font.Measure(text, size);
        }
        // Relies on TextAnchor running row by row, three to a row, left to right from the top:
        // value 5 gives column 2, row 1, which is right and middle.
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch { 0 => r.y, 1 => r.y + (r.height - extent.Y) * 0.5f, _ => r.yMax - extent.Y };
        var main = Renderer3D.ToRl(color);
        var shade = new RlColor((byte)0, (byte)0, (byte)0, (byte)(color.a * 200));
        float lineHeight = size * FontAtlas.LineSpacing;
        float y = top + (lineHeight - size) * 0.5f;
        int i = 0;
        while (i < text.Length)
        {
            // Each line is aligned by its own width. LineWidth also hands back where the next line
            // starts, which must lie beyond i or the loop would not end.
            float w = _font.LineWidth(text, i, size, out int next);
            float x = col switch { 0 => r.x, 1 => r.x + (r.width - w) * 0.5f, _ => r.xMax - w };
            if (outline)
            {
                // Four shaded copies, shifted one way each, go down before the main text so that
                // it covers their middle. The shift is 2 at size 36 and at least 1.
                float o = MathF.Max(1f, size / 18f);
                DrawLine(text, i, next, new Vector2(x - o, y), size, shade);
                DrawLine(text, i, next, new Vector2(x + o, y), size, shade);
                DrawLine(text, i, next, new Vector2(x, y - o), size, shade);
                DrawLine(text, i, next, new Vector2(x, y + o), size, shade);
            }
            DrawLine(text, i, next, new Vector2(x, y), size, main);
            // The font has one weight; a second pass a little to the right thickens the strokes.
            if (bold) DrawLine(text, i, next, new Vector2(x + MathF.Max(1f, size / 28f), y), size, main);
            y += lineHeight;
            i = next;
        }
    }

    private void DrawLine(string text, int from, int to, Vector2 pos, float size, RlColor c)
    {
        for (int i = from; i < to; i++)
        {
            char ch = text[i];
            if (ch is '\n' or '\r') continue;
            // Passed by reference so that a character stored as two chars can move i past its
            // second half; the loop's own i++ then goes on to the next.
            int cp = GlyphSet.NextCodepoint(text, ref i);
            pos.X += _font.DrawGlyph(cp, pos, size, c);
        }
    }
}
