/*
 * Paints the host's diagnostic text over the interface and gathers coloured line segments for the
 * 3D pass to draw. HandleKeys flips three independent switches, which CollectDebugLines and Paint
 * then read. Paint counts the frame, finds a top edge clear of the interface, and paints the
 * figures before the key help, because the help reads the box the figures left behind. Both texts
 * are cached strings built in one shared StringBuilder, the figures on a timer and the help when
 * its bindings or language change. ColliderOutlines works without a physics world, turning enabled
 * colliders on active objects into the same kind of segments.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace SchoolTown.Engine.Raylib;

/// <summary>The host's own overlays: F1 bindings, F3 frame figures and diagnostic lines, F4 colliders and navigation.</summary>
public sealed class Overlays
{
    private readonly UiPainter _painter;
    private readonly FontAtlas _font;
    /// <summary>
    /// Shared by the figures and the key help. Each clears it before building and copies the result
    /// into its own string, so nothing may be left in it between the two.
    /// </summary>
    private readonly StringBuilder _sb = new(512);
    private string _statsText = "";
    private string _bindingsText = "";
    /// <summary>
    /// Starts at -1, as does the language below. The language compared with it is only ever 0 or 1,
    /// so the first time the help is shown its text is built whatever the version is.
    /// </summary>
    private int _bindingsVersion = -1;
    private int _bindingsLanguage = -1;
    /// <summary>
    /// Frames and milliseconds gathered since the figures were last rebuilt. Paint adds to them
    /// even while the figures are hidden, so the first text after opening averages over that whole
    /// stretch.
    /// </summary>
    private int _framesCounted;
    private double _msCounted, _shownFps, _shownMs;
    private double _nextStatsUpdate;
    /// <summary>
    /// Scratch lists, cleared and refilled on each collection so that their storage is reused from
    /// frame to frame.
    /// </summary>
    private readonly List<(Vector3 a, Vector3 b, bool trigger)> _physicsLines = new(1024);
    private readonly List<(Vector3 a, Vector3 b)> _navLines = new(1024);
    /// <summary>
    /// CollectDebugLines returns this very list, not a copy, so its contents last only until the
    /// next call clears it.
    /// </summary>
    public readonly List<DebugLine> lines = new(2048);

    public bool showBindings, showStats, showDebugView;
    /// <summary>Seconds of the last frame spent simulating, drawing 3D, painting the interface, presenting.</summary>
    public (double simulate, double draw3D, double paint, double present) timings;
    /// <summary>The host's frame record, for the medians over the last seconds.</summary>
    public FrameFigures? figures;

    /// <summary>
    /// The F4 legend in Paint names these three colours in words (green, orange, blue), so a change
    /// here needs the legend changed too.
    /// </summary>
    public static readonly Color SolidColor = new(0.2f, 1f, 0.35f);
    public static readonly Color TriggerColor = new(1f, 0.75f, 0.1f);
    public static readonly Color NavColor = new(0.25f, 0.7f, 1f);
    /// <summary>Metres around the camera the F4 view shows.</summary>
    public const float DebugReach = 60f;

    public Overlays(UiPainter painter, FontAtlas font)
    {
        _painter = painter;
        _font = font;
    }

    /// <summary>Host keys, read after the devices: F1, F3, F4 toggle the overlays.</summary>
    public void HandleKeys()
    {
        if (Input.GetKeyDown(InputActions.Help.key)) showBindings = !showBindings;
        if (Input.GetKeyDown(InputActions.Figures.key)) showStats = !showStats;
        if (Input.GetKeyDown(InputActions.DebugView.key)) showDebugView = !showDebugView;
    }

    /// <summary>Lines for the 3D pass when the debug view is on, else null.</summary>
    public List<DebugLine>? CollectDebugLines(Scene scene)
    {
        // Cleared before the switch is looked at, so turning the view off also empties the public
        // list and leaves no old lines behind.
        lines.Clear();
        if (!showDebugView) return null;
        _physicsLines.Clear();
        if (scene.physics is not null) PhysicsDebug.CollectLines(scene, _physicsLines);
        else ColliderOutlines.Collect(scene, _physicsLines);
        // Null when there is no main camera. The distance test below is then skipped and every
        // collider line is kept, so the zero position put in its place is not measured against.
        var focus = Camera.main?.transform.position;
        // Lines are drawn through walls, so only the neighbourhood of the camera keeps the view readable.
        var near = focus ?? Vector3.Zero;
        // Squared distances are compared, 60 m becoming 3600, which saves a square root per end. A
        // line is kept as soon as one of its ends is within reach.
        const float reach2 = DebugReach * DebugReach;
        foreach (var (a, b, trigger) in _physicsLines)
        {
            if (focus is not null && Vector3.DistanceSquared(a, near) > reach2 && Vector3.DistanceSquared(b, near) > reach2) continue;
            lines.Add(new DebugLine(a, b, trigger ? TriggerColor : SolidColor));
        }
        _navLines.Clear();
        // The focus and the reach are handed over here, so the loop that follows applies no
        // distance test of its own.
        NavDebug.CollectLines(scene, _navLines, focus, DebugReach);
        foreach (var (a, b) in _navLines) lines.Add(new DebugLine(a, b, NavColor));
        return lines;
    }

    public void Paint(Renderer3D renderer, double frameMs, int width)
    {
        _framesCounted++;
        _msCounted += frameMs;
        // Below the interface's top row (the head-up panels, the top-right buttons), so neither overlay hides them.
        float top = TopBand(SceneManager.activeScene) + 8f;
        // Emptied every frame: a width of zero tells PaintBindings that no figures were painted
        // this time and that it need not make room for them.
        _statsBox = default;
        if (showStats) PaintStats(renderer, top);
        if (showBindings) PaintBindings(width, top);
        PaintNotice();
        // A replay saved (F8), or why not: along the bottom for a few seconds.
        if (Replays.notice.Length > 0 && Time.realtimeSinceStartup < Replays.noticeUntil)
        {
            _font.Require(Replays.notice);
            // Starts 64 pixels above the bottom and is 26 high, so it ends 38 above it, just clear
            // of the F4 legend, which starts at 34.
            _painter.PaintText(Replays.notice, new Rect(10, Screen.height - 64, Screen.width - 20, 26), 18, TextAnchor.MiddleLeft, Color.white, true);
        }
        if (showDebugView)
            _painter.PaintText("F4  colliders: green solid, orange trigger; navigation: blue", new Rect(10, Screen.height - 34, 900, 24), 18, TextAnchor.MiddleLeft, Color.white, true);
    }

    // The host's short notices (sound, full screen), in the middle a little above the centre and below the
    // screenshot notice, where the interface keeps nothing of its own and the player's eyes are.
    private void PaintNotice()
    {
        string text = ScreenNotice.Current(Application.languageIndex == 1 ? 1 : 0);
        if (text.Length == 0) return;
        _font.Require(text);
        // Scales with the window: 26 at a height of 720 or more, about 17 at 480, and never under
        // 14. The box below adds 18 pixels on the left and right and 9 above and below, and the
        // text starts inside by the same amounts.
        float size = MathF.Max(14f, MathF.Min(26f, 26f * Screen.height / 720f));
        var extent = _font.Measure(text, size);
        var box = new Rect((Screen.width - extent.X) * 0.5f - 18f, Screen.height * 0.37f, extent.X + 36f, extent.Y + 18f);
        UiPainter.PaintBox(box, new Color(0f, 0f, 0f, 0.7f), ImageShape.Rounded, null, 1f);
        _painter.PaintText(text, new Rect(box.x + 18f, box.y + 9f, extent.X + 4f, extent.Y), size, TextAnchor.UpperLeft, Color.white, false);
    }

    /// <summary>The lowest edge of the interface elements along the top of the screen (0 when there are none).</summary>
    private static float TopBand(Scene scene)
    {
        float band = 0f;
        var order = UiEvents.PaintOrder(scene);
        // In a window 720 high, an element counts if it starts no lower than 216, is no taller
        // than 360 and ends no lower than 324. A bar from 10 to 70 gives a band of 70, and Paint
        // then starts the overlays at 78.
        float limit = Screen.height * 0.3f;
        for (int i = 0; i < order.Count; i++)
        {
            var r = order[i].rectTransform.screenRect;
            // Backdrops and panels that fill the screen are not part of the top row.
            if (r.y > limit || r.height > Screen.height * 0.5f || r.yMax > Screen.height * 0.45f) continue;
            band = MathF.Max(band, r.yMax);
        }
        return band;
    }

    private void PaintStats(Renderer3D renderer, float top)
    {
        // Rebuilt a few times a second while shown, so an open overlay costs little and stays readable.
        double now = Raylib_cs.Raylib.GetTime();
        // The next update time starts at 0, so the first frame shown builds the text at once.
        // Frames in between repaint the cached string, though the box is still measured and placed
        // each time.
        if (now >= _nextStatsUpdate)
        {
            _nextStatsUpdate = now + 0.25;
            // One frame rate, from the same frames as the frame time beside it.
            if (_framesCounted > 0)
            {
                // The rate comes from the mean frame time, not from a mean of rates. Frames of 10
                // and 30 ms give 20 ms and 50 FPS, where averaging 100 and 33 would claim about
                // 67.
                _shownMs = _msCounted / _framesCounted;
                _shownFps = _shownMs > 0 ? 1000.0 / _shownMs : 0;
            }
            _framesCounted = 0;
            _msCounted = 0;
            var inv = CultureInfo.InvariantCulture;
            _sb.Clear();
            _sb.Append(inv, $"{_shownFps:0} FPS   frame {_shownMs:0.0} ms\n");
            _sb.Append(inv, $"game {timings.simulate * 1000:0.0}  3D {timings.draw3D * 1000:0.0}  interface {timings.paint * 1000:0.0}  present {timings.present * 1000:0.0} ms\n");
            // The pattern fails for a null record as well as for one without frames, so the line
            // is left out in both cases.
            if (figures is { frames: > 0 })
            {
                var m = figures.Recent(120);
                _sb.Append(inv, $"last 2 s: median {m.frame:0.0}  p95 {m.p95:0.0} ms   sim {m.sim:0.0}  draw {m.draw:0.0}  present {m.present:0.0} ms\n");
            }
            _sb.Append(inv, $"draw calls {renderer.drawCalls}   triangles {renderer.triangles}\n");
            _sb.Append(inv, $"static tiles {renderer.staticBatchesDrawn} / {renderer.staticWorld.batches.Count}   moving {renderer.dynamicRenderers}   view worked out in {renderer.batchMs:0.00} ms\n");
            if (renderer.particles.particlesDrawn > 0) _sb.Append(inv, $"particles {ParticleSystem.totalParticles} live, {renderer.particles.particlesDrawn} drawn, draw calls {renderer.particles.drawCalls}\n");
            _sb.Append(inv, $"scene {SceneManager.activeScene.name}   glyphs {_font.glyphs.count} (atlas builds {_font.reloads})");
            // The scene line ends without a line break, so each extra line brings its own in front
            // and the text never ends in an empty row that would stretch the box.
            foreach (var kv in DebugOverlay.lines) _sb.Append('\n').Append(kv.Value);
            _statsText = _sb.ToString();
        }
        float size18 = MathF.Max(11f, MathF.Min(18f, 18f * Screen.height / 720f));
        var size = _font.Measure(_statsText, size18);
        _statsBox = new Rect(6, top, size.X + 16, size.Y + 12);
        UiPainter.PaintBox(_statsBox, new Color(0, 0, 0, 0.6f), ImageShape.Rectangle, null, 1f);
        _painter.PaintText(_statsText, new Rect(14, top + 6, size.X + 4, size.Y), size18, TextAnchor.UpperLeft, Color.white, false);
    }

    // Where the figures were painted this frame, so the help list can keep out of them.
    private Rect _statsBox;

    private void PaintBindings(int width, float top)
    {
        var binds = ControlBindings.buttons;
        int lang = Application.languageIndex == 1 ? 1 : 0;
        // The two versions are compared as one sum, so a rise in either one rebuilds the text, as
        // does a change of language.
        if (_bindingsVersion != ControlBindings.version + InputActions.version || _bindingsLanguage != lang)
        {
            _bindingsVersion = ControlBindings.version + InputActions.version;
            _bindingsLanguage = lang;
            _sb.Clear();
            _sb.Append(lang == 1 ? "操作\n" : "Controls\n");
            // The keys arrive in the order w, s, a, d but are written w, a, s, d.
            var (w, s, a, d) = InputActions.StickKeys(StickSource.Move);
            var (_, _, left, right) = InputActions.StickKeys(StickSource.Look);
            _sb.Append(InputActions.KeyName(w)).Append(' ').Append(InputActions.KeyName(a)).Append(' ').Append(InputActions.KeyName(s)).Append(' ').Append(InputActions.KeyName(d))
                .Append(lang == 1 ? " / 左スティック  移動\n" : " / left stick  move\n");
            _sb.Append(InputActions.KeyName(left)).Append(' ').Append(InputActions.KeyName(right))
                .Append(lang == 1 ? " / 右ドラッグ / 右スティック  向きを変える\n" : " / right mouse drag / right stick  turn\n");
            _sb.Append(lang == 1 ? "メニュー内: 矢印キー / 十字キー  移動、Enter / (A)  決定、Backspace / (B)  戻る\n"
                : "In menus: arrow keys / d-pad  move, Enter / (A)  choose, Backspace / (B)  back\n");
            foreach (var b in binds)
                _sb.Append(ControlBindings.Describe(b.key, b.pad)).Append("  ").Append(b.Label(lang)).Append('\n');
            var scene = SceneManager.activeScene;
            // Only notes whose owner lives in the active scene are listed. They carry a key alone,
            // so None stands in for the pad button.
            foreach (var n in ControlBindings.keyNotes)
                if (n.owner.gameObject.scene == scene) _sb.Append(ControlBindings.Describe(n.key, GamepadButton.None)).Append("  ").Append(n.Label(lang)).Append('\n');
            _sb.Append(InputActions.KeyName(InputActions.Mute.key)).Append(lang == 1 ? " 音のオン/オフ   F1 このヘルプ   " : " sound on/off   F1 this help   ")
                .Append(InputActions.KeyName(InputActions.Figures.key)).Append(lang == 1 ? " 計測値   " : " figures   ")
                .Append(InputActions.KeyName(InputActions.DebugView.key)).Append(lang == 1 ? " 当たり判定と経路   " : " colliders and navigation   ")
                .Append(lang == 1 ? "F8 リプレイを保存   " : "F8 save replay   ")
                .Append(InputActions.KeyName(InputActions.FullScreen.key)).Append(lang == 1 ? " 全画面" : " full screen");
            if (Replays.replaying is not null)
                _sb.Append(lang == 1 ? "\nリプレイ: Space 一時停止/再生   → 1フレーム進む   ↑/↓ 速く/遅く" : "\nReplay: Space pause/play   Right one frame   Up/Down faster/slower");
            _bindingsText = _sb.ToString();
            _font.Require(_bindingsText);
        }
        // Smaller windows get smaller text, so the list still fits beside the controls.
        float size20 = MathF.Max(12f, MathF.Min(20f, 20f * Screen.height / 720f));
        var size = _font.Measure(_bindingsText, size20);
        // With a width of 1280 and text 400 wide, x is 850 and the box runs from 838 to 1262. The
        // help moves below the figures only if it still fits there: the 28 in that test is the gap
        // of 8 plus the box's 20 of padding. Otherwise it keeps its place at the top.
        float x = MathF.Max(10f, width - size.X - 30);
        // In a narrow window the two lists would meet: the help then starts below the figures.
        if (_statsBox.width > 0 && x - 12 < _statsBox.xMax && _statsBox.yMax + 28f + size.Y <= Screen.height) top = _statsBox.yMax + 8f;
        UiPainter.PaintBox(new Rect(x - 12, top, size.X + 24, size.Y + 20), new Color(0, 0, 0, 0.7f), ImageShape.Rounded, null, 1f);
        _painter.PaintText(_bindingsText, new Rect(x, top + 10, size.X + 4, size.Y), size20, TextAnchor.UpperLeft, Color.white, false);
    }
}

/// <summary>Collider outlines from the collider data alone, for scenes whose physics world is not made yet.</summary>
public static class ColliderOutlines
{
    public static void Collect(Scene scene, List<(Vector3 a, Vector3 b, bool trigger)> lines)
    {
        var objs = scene.allObjects;
        for (int i = 0; i < objs.Count; i++)
        {
            var go = objs[i];
            if (!go.activeInHierarchy) continue;
            var comps = go._components;
            for (int c = 0; c < comps.Count; c++)
            {
                if (comps[c] is not Collider col || !col.enabled) continue;
                var t = go.transform;
                var s = t.lossyScale;
                var q = t.rotation;
                // The centre goes through the whole transform, while the shapes are built around
                // it from scale and rotation separately. Collider types without a case below add
                // no lines.
                var p = t.TransformPoint(col.center);
                switch (col)
                {
                    case BoxCollider b: Box(lines, p, q, b.size * s * 0.5f, col.isTrigger); break;
                    case SphereCollider sp:
                    {
                        // A sphere stays round under uneven scale by taking the largest factor,
                        // signs ignored: radius 0.5 under scale (1, -3, 2) is drawn as 1.5.
                        float r = sp.radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
                        Circle(lines, p, q, Vector3.UnitX, Vector3.UnitY, r, col.isTrigger);
                        Circle(lines, p, q, Vector3.UnitY, Vector3.UnitZ, r, col.isTrigger);
                        Circle(lines, p, q, Vector3.UnitZ, Vector3.UnitX, r, col.isTrigger);
                        break;
                    }
                    case CapsuleCollider cc:
                    {
                        var axis = cc.direction == 0 ? Vector3.UnitX : cc.direction == 2 ? Vector3.UnitZ : Vector3.UnitY;
                        var side = cc.direction == 0 ? Vector3.UnitY : Vector3.UnitX;
                        var third = Vector3.Cross(axis, side);
                        float r = cc.radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
                        // Distance from the centre to where each round cap begins. The dot product
                        // picks the scale along the axis: height 2 and radius 0.5 at scale 1 give
                        // 0.5. A capsule shorter than its two caps gives 0, and the end circles
                        // coincide.
                        float half = MathF.Max(0, cc.height * MathF.Abs(Vector3.Dot(s, axis)) * 0.5f - r);
                        var up = Vector3.Transform(axis, q) * half;
                        Circle(lines, p + up, q, side, third, r, col.isTrigger);
                        Circle(lines, p - up, q, side, third, r, col.isTrigger);
                        // Stretching the axis makes Circle draw an ellipse that reaches the
                        // capsule's tips. With half 0.5 and r 0.5 the factor is 2, and times r
                        // that is 1, which is half plus r. The small floor avoids dividing by a
                        // zero radius.
                        Circle(lines, p, q, axis * (half / MathF.Max(r, 1e-4f) + 1f), side, r, col.isTrigger);
                        Circle(lines, p, q, axis * (half / MathF.Max(r, 1e-4f) + 1f), third, r, col.isTrigger);
                        break;
                    }
                }
            }
        }
    }

    private static void Box(List<(Vector3, Vector3, bool)> lines, Vector3 p, Quaternion q, Vector3 h, bool trig)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = p + Vector3.Transform(new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z), q);
        // Joins each corner to those that differ by one bit, going only from the clear bit to the
        // set one, so each of the 12 edges is added once. Corner 0 gives edges to 1, 2 and 4, and
        // corner 7 gives none.
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) lines.Add((c[i], c[i | bit], trig));
    }

    /// <summary>
    /// The two directions are taken in the collider's own space, turned by q, and need not be of
    /// unit length: unequal lengths give an ellipse.
    /// </summary>
    private static void Circle(List<(Vector3, Vector3, bool)> lines, Vector3 p, Quaternion q, Vector3 u, Vector3 v, float r, bool trig)
    {
        const int n = 16;
        var prev = p + Vector3.Transform(u * r, q);
        for (int i = 1; i <= n; i++)
        {
            // Sixteen steps of 22.5 degrees. The last one is a full turn, which comes back to the
            // starting point and closes the outline.
            float a = i * MathF.Tau / n;
            var next = p + Vector3.Transform((u * MathF.Cos(a) + v * MathF.Sin(a)) * r, q);
            lines.Add((prev, next, trig));
            prev = next;
        }
    }
}
