using static SchoolTown.Engine.Synth;

namespace SchoolTown.Content.Sound;

/// <summary>
/// The game's own little tunes, written as note lists and played by the synthesiser: a calm loop for the title, a
/// livelier one for the town, and the video's jingle. Loops are written round: notes that ring past the end go on
/// at the start, so the seam cannot be heard.
/// </summary>
internal static class Music
{
    private const float TitleBpm = 92f;
    private const float TownBpm = 108f;
    private const int Bars = 8;

    public static float TitleSeconds => Bars * 4 * 60f / TitleBpm;
    public static float TownSeconds => Bars * 4 * 60f / TownBpm;

    // Chords as MIDI notes, one per two bars (title) or per bar (town).
    private static readonly int[][] TitleChords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
    private static readonly int[][] TownChords = [[53, 57, 60], [55, 59, 62], [52, 55, 59], [57, 60, 64], [50, 53, 57], [55, 59, 62], [48, 52, 55], [55, 59, 65]];

    // The title's tune: (beat, note, beats) over the 32 beats.
    private static readonly (float beat, int note, float len)[] TitleTune =
    [
        (0, 76, 1.5f), (1.5f, 74, 0.5f), (2, 72, 2), (4, 67, 1), (5, 72, 1), (6, 76, 2),
        (8, 76, 1.5f), (9.5f, 77, 0.5f), (10, 76, 1), (11, 72, 1), (12, 69, 4),
        (16, 69, 1), (17, 72, 1), (18, 77, 2), (20, 76, 1), (21, 74, 1), (22, 72, 2),
        (24, 71, 1.5f), (25.5f, 72, 0.5f), (26, 74, 2), (28, 67, 4),
    ];

    private static readonly (float beat, int note, float len)[] TownTune =
    [
        (0, 72, 0.5f), (0.5f, 74, 0.5f), (1, 77, 1), (2, 76, 0.5f), (2.5f, 74, 1.5f),
        (4, 74, 0.5f), (4.5f, 76, 0.5f), (5, 79, 1), (6, 77, 0.5f), (6.5f, 76, 1.5f),
        (8, 76, 0.5f), (8.5f, 74, 0.5f), (9, 71, 1), (10, 72, 2),
        (12, 72, 0.5f), (12.5f, 76, 0.5f), (13, 81, 1), (14, 79, 2),
        (16, 77, 0.5f), (16.5f, 76, 0.5f), (17, 74, 1), (18, 72, 0.5f), (18.5f, 74, 1.5f),
        (20, 74, 0.5f), (20.5f, 76, 0.5f), (21, 79, 1), (22, 83, 1), (23, 81, 1),
        (24, 79, 1), (25, 76, 1), (26, 72, 2),
        (28, 74, 0.5f), (28.5f, 77, 0.5f), (29, 76, 1), (30, 74, 2),
    ];

    public static float[] Title(int sr)
    {
        float beat = 60f / TitleBpm;
        var s = Buffer(sr, TitleSeconds);
        for (int c = 0; c < 4; c++)
        {
            var chord = TitleChords[c];
            float at = c * 8 * beat;
            foreach (int note in chord) Pad(s, sr, (int)(at * sr), Note(note), 8 * beat + 0.3f, 0.5f, true);
            Pluck(s, sr, (int)(at * sr), Note(chord[0] - 12), 3.5f * beat, 0.55f, 0.2f, (uint)(200 + c), true);
            Pluck(s, sr, (int)((at + 4 * beat) * sr), Note(chord[0] - 12), 3.5f * beat, 0.45f, 0.2f, (uint)(210 + c), true);
            // A slow broken chord under the tune, an eighth at a time.
            for (int k = 0; k < 16; k++)
            {
                int note = chord[k % 3] + (k % 6 >= 3 ? 12 : 0);
                Pluck(s, sr, (int)((at + k * 0.5f * beat) * sr), Note(note), 1.6f * beat, 0.16f, 0.35f, (uint)(300 + c * 16 + k), true);
            }
        }
        foreach (var (b, note, len) in TitleTune)
            Pluck(s, sr, (int)(b * beat * sr), Note(note), MathF.Max(0.6f, len * beat * 1.2f), 0.38f, 0.55f, (uint)(500 + note + (int)(b * 4)), true);
        return Normalize(s, 0.7f);
    }

    public static float[] Town(int sr)
    {
        float beat = 60f / TownBpm;
        var s = Buffer(sr, TownSeconds);
        for (int c = 0; c < Bars; c++)
        {
            var chord = TownChords[c];
            float at = c * 4 * beat;
            foreach (int note in chord) Pad(s, sr, (int)(at * sr), Note(note), 4 * beat + 0.1f, 0.28f, true);
            // Bass on one and three, a lighter one before three.
            Pluck(s, sr, (int)(at * sr), Note(chord[0] - 12), 1.8f * beat, 0.55f, 0.15f, (uint)(600 + c), true);
            Pluck(s, sr, (int)((at + 1.5f * beat) * sr), Note(chord[0] - 12), 0.5f * beat, 0.3f, 0.15f, (uint)(620 + c), true);
            Pluck(s, sr, (int)((at + 2 * beat) * sr), Note(chord[2] - 12), 1.8f * beat, 0.45f, 0.15f, (uint)(640 + c), true);
            // Off-beat chord stabs.
            for (int k = 0; k < 4; k++)
                foreach (int note in chord)
                    Pluck(s, sr, (int)((at + (k + 0.5f) * beat) * sr), Note(note + 12), 0.4f * beat, 0.09f, 0.6f, (uint)(700 + c * 40 + k * 3 + note), true);
            Percussion(s, sr, at, beat, (uint)(800 + c));
        }
        foreach (var (b, note, len) in TownTune)
            Pluck(s, sr, (int)(b * beat * sr), Note(note), MathF.Max(0.4f, len * beat * 1.1f), 0.34f, 0.7f, (uint)(900 + note + (int)(b * 4)), true);
        return Normalize(s, 0.7f);
    }

    // A soft kick on one and three, a shaker on every eighth.
    private static void Percussion(float[] s, int sr, float at, float beat, uint seed)
    {
        var n = new Noise(seed);
        for (int k = 0; k < 8; k++)
        {
            int start = (int)((at + k * 0.5f * beat) * sr);
            float level = k % 2 == 0 ? 0.05f : 0.08f;
            var hp = new OnePole(6000f, sr);
            for (int i = 0; i < (int)(0.05f * sr); i++)
            {
                float t = (float)i / sr;
                Add(s, start + i, hp.High(n.Next()) * Strike(t, 0.002f, 0.012f) * level, true);
            }
            if (k % 4 != 0) continue;
            float phase = 0f;
            for (int i = 0; i < (int)(0.2f * sr); i++)
            {
                float t = (float)i / sr;
                phase += (50f + 70f * MathF.Exp(-t / 0.02f)) / sr;
                Add(s, start + i, Sine(phase) * Strike(t, 0.002f, 0.06f) * 0.25f, true);
            }
        }
    }

    /// <summary>The video's jingle: a bright rising arpeggio landing on a chord.</summary>
    public static float[] Jingle(int sr)
    {
        var s = Buffer(sr, 3.2f);
        int[] notes = [72, 76, 79, 84, 88];
        for (int k = 0; k < notes.Length; k++)
            Pluck(s, sr, (int)(k * 0.12f * sr), Note(notes[k]), 3.1f - k * 0.12f, 0.5f, 0.8f, (uint)(1000 + k), false);
        int chordAt = (int)(0.7f * sr);
        foreach (int note in new[] { 60, 64, 67, 72 })
        {
            Pluck(s, sr, chordAt, Note(note), 2.4f, 0.35f, 0.6f, (uint)(1100 + note), false);
            Pad(s, sr, chordAt, Note(note), 2.4f, 0.35f, false);
        }
        return Edges(Normalize(s, 0.8f), sr, 0.002f, 0.3f);
    }
}
