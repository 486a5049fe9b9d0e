using System.Globalization;
using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace SchoolTown.Engine.Raylib;

/// <summary>
/// Draws what the ad service puts on screen: the banner over the scene, and a rewarded video as a full-screen,
/// animated sponsor card with a countdown and a skip control. The service decides; this only paints.
/// </summary>
public sealed class AdOverlay
{
    private readonly UiPainter _painter;
    private readonly string[] _countdown = new string[121];
    private readonly string[] _sponsorNames;
    private readonly string[] _sponsorLines;

    private const string SkipText = "Skip ▶▶  スキップ";
    private const string RewardNote = "Watch to the end for your reward / 最後まで見ると報酬がもらえます";
    private const string AdTag = "AD  広告";

    public AdOverlay(UiPainter painter)
    {
        _painter = painter;
        for (int i = 0; i < _countdown.Length; i++)
            _countdown[i] = string.Create(CultureInfo.InvariantCulture, $"Reward in {i} s  /  あと{i}秒");
        var sponsors = Advertisement.sponsors;
        _sponsorNames = new string[sponsors.Length];
        _sponsorLines = new string[sponsors.Length];
        for (int i = 0; i < sponsors.Length; i++)
        {
            _sponsorNames[i] = sponsors[i].nameEn + "\n" + sponsors[i].nameJp;
            _sponsorLines[i] = sponsors[i].lineEn + "\n" + sponsors[i].lineJp;
        }
    }

    /// <summary>Whether a video covers the whole window, so the scene need not be drawn below it.</summary>
    public static bool coversScreen => Advertisement.isShowing;

    public void Paint(int width, int height)
    {
        if (Advertisement.showing is { } video) PaintVideo(video, width, height);
        else if (Advertisement.Banner.isShown) PaintBanner(width, height);
    }

    private void PaintBanner(int width, int height)
    {
        _ = width; _ = height;
        var r = Advertisement.Banner.rect;
        int index = Advertisement.Banner.sponsor;
        var s = Advertisement.sponsors[index];
        float k = r.height / 80f;
        UiPainter.PaintBox(r, s.background, ImageShape.Rectangle, s.accent, k);
        // A small emblem on the left: the sponsor's colours in two rings.
        var c = new Vector2(r.x + 40 * k, r.y + r.height * 0.5f);
        Raylib_cs.Raylib.DrawCircleV(c, 26 * k, Renderer3D.ToRl(s.accent));
        Raylib_cs.Raylib.DrawCircleV(c, 15 * k, Renderer3D.ToRl(s.background));
        _painter.PaintText(_sponsorNames[index], new Rect(r.x + 78 * k, r.y + 4 * k, 250 * k, r.height - 8 * k), 19 * k, TextAnchor.MiddleLeft, s.accent, false, true);
        _painter.PaintText(_sponsorLines[index], new Rect(r.x + 330 * k, r.y + 4 * k, 280 * k, r.height - 8 * k), 15 * k, TextAnchor.MiddleLeft, new Color(0.1f, 0.1f, 0.12f), false);
        _painter.PaintText(AdTag, new Rect(r.xMax - 76 * k, r.y + 2 * k, 72 * k, 18 * k), 12 * k, TextAnchor.UpperRight, new Color(0.2f, 0.2f, 0.2f, 0.8f), false);
    }

    private void PaintVideo(AdVideo v, int width, int height)
    {
        var s = Advertisement.sponsors[v.sponsor];
        float k = MathF.Max(0.5f, MathF.Min(width / 1280f, height / 720f));
        float t = v.elapsed;
        Raylib_cs.Raylib.DrawRectangle(0, 0, width, height, new RlColor(12, 12, 18, 255));

        // The card: it grows in over the first half second, then breathes slowly.
        float grow = Math.Clamp(t / 0.5f, 0f, 1f);
        float breathe = 1f + 0.015f * MathF.Sin(t * 2.2f);
        float cw = 900 * k * (0.8f + 0.2f * grow) * breathe, ch = 460 * k * (0.8f + 0.2f * grow) * breathe;
        var card = new Rect((width - cw) * 0.5f, (height - ch) * 0.5f - 10 * k, cw, ch);
        UiPainter.PaintBox(card, s.background, ImageShape.Rounded, s.accent, k * 2f);

        // Bubbles rising through the card, each on its own phase, so the card moves like a short film.
        for (int i = 0; i < 9; i++)
        {
            float phase = (t * (0.18f + 0.03f * i) + i * 0.37f) % 1f;
            float x = card.x + card.width * (0.08f + 0.105f * i);
            float y = card.yMax - card.height * phase;
            float radius = (10 + 4 * (i % 3)) * k * (1f - phase * 0.5f);
            var col = s.accent;
            Raylib_cs.Raylib.DrawCircleV(new Vector2(x, y), radius, Renderer3D.ToRl(new Color(col.r, col.g, col.b, 0.25f * (1f - phase))));
        }

        // The emblem turns; the name and the line slide in after it.
        var centre = new Vector2(card.x + 150 * k, card.y + card.height * 0.42f);
        Raylib_cs.Raylib.DrawCircleV(centre, 84 * k, Renderer3D.ToRl(s.accent));
        Raylib_cs.Raylib.DrawCircleV(centre, 60 * k, Renderer3D.ToRl(s.background));
        float angle = t * 90f;
        Raylib_cs.Raylib.DrawRing(centre, 64 * k, 80 * k, angle, angle + 120f, 24, Renderer3D.ToRl(s.background));
        Raylib_cs.Raylib.DrawRing(centre, 64 * k, 80 * k, angle + 180f, angle + 300f, 24, Renderer3D.ToRl(s.background));
        Raylib_cs.Raylib.DrawCircleV(centre, 22 * k, Renderer3D.ToRl(s.accent));

        float slide = Math.Clamp((t - 0.3f) / 0.6f, 0f, 1f);
        float offset = (1f - slide) * 80 * k;
        var textColor = new Color(0.08f, 0.08f, 0.1f, slide);
        _painter.PaintText(_sponsorNames[v.sponsor], new Rect(card.x + 270 * k + offset, card.y + 60 * k, card.width - 300 * k, 140 * k), 48 * k,
            TextAnchor.MiddleLeft, new Color(s.accent.r, s.accent.g, s.accent.b, slide), false, true);
        _painter.PaintText(_sponsorLines[v.sponsor], new Rect(card.x + 270 * k + offset, card.y + 220 * k, card.width - 300 * k, 110 * k), 30 * k,
            TextAnchor.MiddleLeft, textColor, false);
        _painter.PaintText(AdTag, new Rect(card.x + 20 * k, card.y + 14 * k, 160 * k, 28 * k), 20 * k, TextAnchor.UpperLeft, new Color(0.1f, 0.1f, 0.1f, 0.7f), false);

        // Progress along the bottom of the card and the countdown below it.
        var bar = new Rect(card.x + 40 * k, card.yMax - 44 * k, card.width - 80 * k, 14 * k);
        UiPainter.PaintBox(bar, new Color(0f, 0f, 0f, 0.25f), ImageShape.Rounded, null, k);
        UiPainter.PaintBox(new Rect(bar.x, bar.y, bar.width * v.progress, bar.height), s.accent, ImageShape.Rounded, null, k);
        int seconds = Math.Clamp((int)MathF.Ceiling(v.remaining), 0, _countdown.Length - 1);
        _painter.PaintText(_countdown[seconds], new Rect(0, card.yMax + 16 * k, width, 40 * k), 28 * k, TextAnchor.MiddleCenter, Color.white, true);
        _painter.PaintText(RewardNote, new Rect(0, card.yMax + 58 * k, width, 34 * k), 20 * k, TextAnchor.MiddleCenter, new Color(0.8f, 0.8f, 0.85f), false);

        // The skip control, where the service takes the click.
        var skip = Advertisement.skipRect;
        var mouse = Raylib_cs.Raylib.GetMousePosition();
        bool hover = skip.Contains(mouse);
        UiPainter.PaintBox(skip, hover ? new Color(0.35f, 0.35f, 0.4f, 0.95f) : new Color(0.22f, 0.22f, 0.26f, 0.9f), ImageShape.Rounded, new Color(1f, 1f, 1f, 0.6f), k);
        _painter.PaintText(SkipText, skip, 24 * k, TextAnchor.MiddleCenter, Color.white, false, true);
    }
}
