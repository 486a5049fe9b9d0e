/*
 * Draws text labels standing in the 3D world as textured quads through rlgl's batch. GatherLabels
 * fills a list with the labels near enough and in view, and DrawLabels later reads such a list
 * from _labelPoses, so gathering has to come first. Position and rotation come from that list,
 * while text, colours and sizes are read from the label when it is drawn. RichExtent and
 * RichLineWidth measure the text, and the drawing loop steps through lines, runs and glyphs
 * exactly as they do; a change to one must be made in the others, or text drifts off its centre
 * and background.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace SchoolTown.Engine.Raylib;

// 3D labels and rich text: where the labels in view stand and how their lines are laid out and drawn.
public sealed unsafe partial class Renderer3D
{
    private List<(TextLabel3D label, Vector3 at, Quaternion rotation)> _labelPoses = new(16);

    // Where the labels in view stand, taken with the rest of the picture: a bubble over a walker stays over its head
    // even when the game has moved on by the time the labels are drawn.
    private static void GatherLabels(Scene scene, List<(TextLabel3D, Vector3, Quaternion)> poses, Vector3 camPos, in Frustum frustum, float cullDistance)
    {
        poses.Clear();
        var labels = scene.allLabels;
        for (int i = 0; i < labels.Count; i++)
        {
            // The tests run from cheap to dear. Text is not measured here, so the frustum test
            // uses a fixed box reaching 2 units each way from the label's position.
            var l = labels[i];
            if (!l.isVisible) continue;
            var at = l.transform.position;
            if (Vector3.Distance(at, camPos) > MathF.Min(cullDistance, 120f)) continue;
            if (!frustum.Intersects(at - new Vector3(2f), at + new Vector3(2f))) continue;
            poses.Add((l, at, l.transform.rotation));
        }
    }

    private void DrawLabels(FontAtlas font, Vector3 camPos, Quaternion camRot, float pixelsPerUnit)
    {
        if (_labelPoses.Count == 0) return;
        // Whatever is waiting in the batch is drawn first, because culling is a state of the whole
        // batch when it is sent, not of single quads.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        bool any = false;
        uint white = Rlgl.GetTextureIdDefault();
        var tex = font.texture;
        for (int i = 0; i < _labelPoses.Count; i++)
        {
            var (l, at, rotation) = _labelPoses[i];
            if (!l.isVisible) continue;
            // Feeds the size floor below: with minPixelHeight 12, distance 50 and pixelsPerUnit
            // 600, the text is at least 12 * 50 / 600 = 1 unit high.
            float distance = Vector3.Distance(at, camPos);
            var text = l.PlainText(out var runs);
            font.Require(text);
            var (right, up, forward) = ViewMath.LabelFrame(l.faceCamera, rotation, at, camRot, camPos);
            // Far away, a label keeps a readable height on screen instead of shrinking to nothing.
            float size = MathF.Max(l.characterSize, l.minPixelHeight * distance / MathF.Max(1f, pixelsPerUnit));
            var extent = RichExtent(font, text, runs, size);
            // The label is centred on its position, so the first line starts half the extent to
            // the left and half above.
            var topLeft = at - right * (extent.X * 0.5f) + up * (extent.Y * 0.5f);
            if (l.background.a > 0.001f)
            {
                float pad = size * 0.2f;
                // The background moves 0.01 along forward and the glyphs 0.005 against it, which
                // keeps them from fighting over the same depth.
                var bgOrigin = topLeft - right * pad + up * pad + forward * 0.01f;
                Rlgl.SetTexture(white);
                Quad(bgOrigin, right, up, extent.X + 2 * pad, extent.Y + 2 * pad, 0, 0, 1, 1, ToRl(l.background));
                Rlgl.SetTexture(0);
            }
            Rlgl.SetTexture(tex.Id);
            float y = 0f;
            // Unlike idx, run is not reset for each line: characters are visited in rising order,
            // so it only moves forward. This needs the runs sorted by start.
            int idx = 0, run = 0;
            while (idx < text.Length)
            {
                int next = LineEnd(text, idx);
                float lineWidth = RichLineWidth(font, text, runs, idx, next, size, out float lineScale);
                float lineHeight = size * lineScale * FontAtlas.LineSpacing;
                // Centres each line in the widest one: with an extent of 4 and a line of 3, x
                // starts at 0.5.
                float x = (extent.X - lineWidth) * 0.5f;
                for (int c = idx; c < next; c++)
                {
                    char ch = text[c];
                    while (run < runs.Count - 1 && c >= runs[run].start + runs[run].length) run++;
                    if (ch is '\n' or '\r') continue;
                    // Text without runs is drawn as a single run in the label's own colour at
                    // scale 1.
                    var r = runs.Count > 0 ? runs[run] : new RichTextRun(0, text.Length, l.color, 1f);
                    float glyphSize = size * r.scale;
                    float k = glyphSize / font.baseSize;
                    // Passed by ref so that a code point held in two chars is read as one; the
                    // loop's c++ then goes on from there.
                    int cp = GlyphSet.NextCodepoint(text, ref c);
                    if (cp != ' ' && font.TryGetGlyph(cp, out var g))
                    {
                        // Glyphs of a run sit on the line's baseline: smaller ones lower down.
                        float baseline = y + (lineHeight - glyphSize) * 0.5f + (size * lineScale - glyphSize) * 0.5f;
                        // With size 1 and lineScale 2, a glyph of scale 1 starts 1 unit lower than
                        // one of scale 2, just their difference in height, so their bottoms line
                        // up.
                        var o = topLeft + right * (x + g.offsetX * k) - up * (baseline + g.offsetY * k) - forward * 0.005f;
                        Quad(o, right, up, g.width * k, g.height * k,
                            g.source.X / tex.Width, g.source.Y / tex.Height, (g.source.X + g.source.Width) / tex.Width, (g.source.Y + g.source.Height) / tex.Height, ToRl(r.color));
                    }
                    // Spaces and missing glyphs move x too, by the same advance RichLineWidth adds
                    // up.
                    x += font.Advance(cp, glyphSize);
                }
                y += lineHeight;
                idx = next;
            }
            Rlgl.SetTexture(0);
            any = true;
        }
        // Sends the labels while culling is still off; they count as one draw call together.
        Rlgl.DrawRenderBatchActive();
        if (any) drawCalls++;
    }

    /// <summary>Index just past the end of the line starting at <paramref name="start"/>, its line break included.</summary>
    private static int LineEnd(string text, int start)
    {
        // For "ab\ncd" this gives 3, then 5. Counting the break in means the callers' idx moves on
        // at every step, and a break at the very end opens no further line.
        int n = text.IndexOf('\n', start);
        return n < 0 ? text.Length : n + 1;
    }

    /// <summary>Width of the characters [from, to) in their runs' sizes; the line's largest run scale comes out.</summary>
    private static float RichLineWidth(FontAtlas font, string text, IReadOnlyList<RichTextRun> runs, int from, int to, float size, out float maxScale)
    {
        float w = 0f;
        maxScale = 0f;
        // Starts from the first run on each call, since a line may begin inside any run.
        int run = 0;
        for (int c = from; c < to; c++)
        {
            while (run < runs.Count - 1 && c >= runs[run].start + runs[run].length) run++;
            float scale = runs.Count > 0 ? runs[run].scale : 1f;
            // Taken before line breaks are skipped, so an empty line gets its height from the run
            // its break belongs to.
            maxScale = MathF.Max(maxScale, scale);
            char ch = text[c];
            if (ch is '\n' or '\r') continue;
            int cp = GlyphSet.NextCodepoint(text, ref c);
            w += font.Advance(cp, size * scale);
        }
        // A line whose runs all have scale 0 still takes the height of scale 1.
        if (maxScale == 0f) maxScale = 1f;
        return w;
    }

    /// <summary>
    /// Width is that of the widest line, height the sum of the line heights; empty text gives zero
    /// for both.
    /// </summary>
    private static Vector2 RichExtent(FontAtlas font, string text, IReadOnlyList<RichTextRun> runs, float size)
    {
        float width = 0f, height = 0f;
        int idx = 0;
        while (idx < text.Length)
        {
            int next = LineEnd(text, idx);
            width = MathF.Max(width, RichLineWidth(font, text, runs, idx, next, size, out float scale));
            height += size * scale * FontAtlas.LineSpacing;
            idx = next;
        }
        return new Vector2(width, height);
    }

    private static void Quad(Vector3 topLeft, Vector3 right, Vector3 up, float w, float h, float u0, float v0, float u1, float v1, RlColor c)
    {
        // Makes room for all four corners before Begin, so a full batch is not sent in the middle
        // of a quad.
        Rlgl.CheckRenderBatchLimit(4);
        var tr = topLeft + right * w;
        var bl = topLeft - up * h;
        var br = bl + right * w;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(topLeft.X, topLeft.Y, topLeft.Z);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.End();
    }
}
