/*
 * Makes the game's sounds from code and hands them out as audio clips. Register builds the clips
 * through Step, Effect, Flat and Loop, which set how a kind of clip is played, and stores them in
 * GameSounds and in the engine's audio service. A clip carries a function that takes a sample rate
 * and returns the samples. Most of these functions fill a buffer sample by sample from
 * oscillators, noise and filters, then set the level and treat the ends; loops blend their end
 * into their start instead. Seeds are fixed and generators and filters are local, so no state
 * passes from one recipe to another.
 */
using SchoolTown.Engine;
using SchoolTown.Game.Common;
using static SchoolTown.Engine.Synth;

namespace SchoolTown.Content.Sound;

/// <summary>
/// Every sound of the game, made here from oscillators, noise, envelopes and filters when a sound device opens.
/// Nothing is recorded: each clip is a small recipe, and the same recipe always makes the same samples.
/// </summary>
public static class SoundBank
{
    /// <summary>
    /// Makes Register a one-time step: a later call returns without registering the clips again.
    /// </summary>
    private static bool s_registered;

    /// <summary>Registers the clips with the audio service and hands them to the game's sound calls.</summary>
    public static void Register()
    {
        if (s_registered) return;
        // Set before the work starts, so a call made while registration is running also returns at
        // once.
        s_registered = true;
        for (int take = 0; take < 2; take++)
        {
            // Seed and tweak are declared inside the loop because the recipes below capture them.
            // Moved outside, both takes would end up with the last values. The takes get seeds 11
            // and 18, and the second is pitched 12 percent higher.
            uint seed = (uint)(11 + take * 7);
            float tweak = take == 0 ? 1f : 1.12f;
            // The array is indexed by surface and then by take, so it needs room for two takes.
            // The length given here must match the one used inside the recipe, which holds for the
            // other clips too.
            GameSounds.steps[(int)FootSurface.Sand, take] = Step($"step.sand.{take}", 0.18f, sr => SandStep(sr, seed, tweak));
            GameSounds.steps[(int)FootSurface.Pavement, take] = Step($"step.pavement.{take}", 0.12f, sr => PavementStep(sr, seed, tweak));
            GameSounds.steps[(int)FootSurface.Floor, take] = Step($"step.floor.{take}", 0.16f, sr => FloorStep(sr, seed, tweak));
        }
        GameSounds.kick = Effect("kick", 0.3f, Kick, minDistance: 5f, maxDistance: 35f, interval: 0.25f);
        GameSounds.punch = Effect("punch", 0.22f, Punch, minDistance: 5f, maxDistance: 35f, interval: 0.25f);
        // Gunshots have no minimum interval and a polyphony of 6, so that quick fire can overlap
        // instead of dropping shots. The length appears twice, once for the clip and once for the
        // recipe, and the two must agree.
        GameSounds.pistol = Effect("pistol", 0.8f, sr => Shot(sr, 0.8f, 0.09f, 70f, 0.14f, 3), minDistance: 8f, maxDistance: 90f, interval: 0f, polyphony: 6);
        GameSounds.rifle = Effect("rifle", 1.1f, sr => Shot(sr, 1.1f, 0.16f, 52f, 0.22f, 5), minDistance: 10f, maxDistance: 120f, interval: 0f, polyphony: 6);
        GameSounds.bulletHit = Effect("bullet.hit", 0.25f, BulletHit, minDistance: 5f, maxDistance: 30f, interval: 0.03f);
        // Both cries use the same recipe. This one has a base pitch of 300 Hz and higher
        // resonances, while the player's starts from 190 Hz.
        GameSounds.hurt = Effect("hurt", 0.5f, sr => Cry(sr, 300f, 0.5f, 800f, 1250f, 2600f), minDistance: 6f, maxDistance: 40f, interval: 0.08f, polyphony: 4);
        GameSounds.playerHurt = Effect("player.hurt", 0.42f, sr => Cry(sr, 190f, 0.42f, 520f, 980f, 2400f), minDistance: 8f, maxDistance: 40f, interval: 0.15f);
        GameSounds.toast = Flat("toast", 0.9f, Toast, 0.7f);
        GameSounds.gameOver = Flat("game.over", 2.6f, GameOverSting, 0.9f, LongSampleRate);
        GameSounds.doorOpen = Effect("door.open", 0.9f, DoorOpen, minDistance: 4f, maxDistance: 25f, interval: 0.08f);
        GameSounds.doorClose = Effect("door.close", 0.5f, DoorClose, minDistance: 4f, maxDistance: 25f, interval: 0.08f);
        GameSounds.elevatorBell = Effect("elevator.bell", 1.6f, ElevatorBell, minDistance: 6f, maxDistance: 30f, interval: 0.3f);
        GameSounds.shopBell = Effect("shop.bell", 1.1f, ShopBell, minDistance: 5f, maxDistance: 25f, interval: 0.3f);
        var car = Effect("car.pass", 3f, CarPass, minDistance: 5f, maxDistance: 45f, interval: 0f, polyphony: 4);
        GameSounds.carPass = car;
        GameSounds.schoolChime = Flat("school.chime", 6.4f, SchoolChime, 0.8f, LongSampleRate);

        GameSounds.water = Loop("water.fountain", AudioBus.Effects, 6f, Fountain, minDistance: 5f, maxDistance: 28f);
        GameSounds.poolWater = Loop("water.pool", AudioBus.Effects, 7f, PoolWater, minDistance: 6f, maxDistance: 30f);
        GameSounds.birds = Loop("birds", AudioBus.Effects, 9f, Birds, minDistance: 12f, maxDistance: 45f);
        // The lengths come from the tunes' tempo, 32 beats each: about 20.9 seconds at 92 beats a
        // minute and 17.8 at 108. A new tempo therefore changes clip and samples together.
        GameSounds.titleMusic = Loop("music.title", AudioBus.Music, Music.TitleSeconds, Music.Title);
        GameSounds.townMusic = Loop("music.town", AudioBus.Music, Music.TownSeconds, Music.Town);

        Engine.Audio.interfaceClick = Flat("click", 0.06f, Click, 0.5f);
        // Flat has just set 0.1 seconds; clicks get a shorter gap so that quick presses are still
        // heard.
        Engine.Audio.interfaceClick.minInterval = 0.03f;
        Engine.Audio.videoJingle = Flat("video.jingle", 3.2f, Music.Jingle, 0.9f, LongSampleRate);
    }

    // --- clip kinds --------------------------------------------------------------------------------

    private static AudioClip Step(string name, float seconds, Func<int, float[]> make) =>
        Engine.Audio.Register(new AudioClip(name, AudioBus.Effects, seconds, make)
        {
            minDistance = 5f, maxDistance = 24f, minInterval = 0f, pitchSpread = 0.06f, polyphony = 6,
        });

    /// <summary>
    /// For sounds that happen at a place in the world. The caller chooses how far they carry and
    /// how soon they may repeat, and a small pitch spread varies the repeats.
    /// </summary>
    private static AudioClip Effect(string name, float seconds, Func<int, float[]> make, float minDistance, float maxDistance, float interval, int polyphony = 3) =>
        Engine.Audio.Register(new AudioClip(name, AudioBus.Effects, seconds, make)
        {
            minDistance = minDistance, maxDistance = maxDistance, minInterval = interval, pitchSpread = 0.04f, polyphony = polyphony,
        });

    /// <summary>
    /// For messages, chimes and clicks: it sets a volume but no distances and no pitch spread. Long
    /// clips pass LongSampleRate to need fewer samples.
    /// </summary>
    private static AudioClip Flat(string name, float seconds, Func<int, float[]> make, float volume, int sampleRate = AudioClip.DefaultSampleRate) =>
        Engine.Audio.Register(new AudioClip(name, AudioBus.Effects, seconds, make, sampleRate) { volume = volume, minInterval = 0.1f, polyphony = 2 });

    /// <summary>Music, ambience and the long bells are made at half the device's rate: nothing in them needs the top octave.</summary>
    public const int LongSampleRate = 24000;

    /// <summary>
    /// Made at LongSampleRate for both buses. The recipe must return samples whose end runs on into
    /// their start. The music calls leave the distances at their defaults.
    /// </summary>
    private static AudioClip Loop(string name, AudioBus bus, float seconds, Func<int, float[]> make, float minDistance = 4f, float maxDistance = 30f) =>
        Engine.Audio.Register(new AudioClip(name, bus, seconds, make, LongSampleRate) { loop = true, minDistance = minDistance, maxDistance = maxDistance });

    // --- footsteps ---------------------------------------------------------------------------------

    // Earth and grass: a soft, grainy crunch of heel then toe, with a dull thump under it.
    private static float[] SandStep(int sr, uint seed, float tweak)
    {
        var s = Synth.Buffer(sr, 0.18f);
        var n = new Noise(seed);
        // A second generator with its own seed, so the graininess does not follow the noise it is
        // applied to.
        var grain = new Noise(seed * 3 + 1);
        var band = new Biquad(FilterKind.BandPass, 1500f * tweak, 0.7f, sr);
        var low = new OnePole(300f, sr);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / sr;
            // Heel first, then the toe 45 ms later at 0.7 of the strength. The toe uses the same
            // kind of envelope with its time moved, so it is handed negative times until it
            // starts.
            float e = Strike(t, 0.004f, 0.028f) + 0.7f * Strike(t - 0.045f, 0.004f, 0.035f);
            // Drawn anew for each sample: values above 0.55 pass at full level and the rest at a
            // quarter, which breaks smooth noise into grains.
            float g = grain.Unit() > 0.55f ? 1f : 0.25f;
            // The generator is drawn from twice per sample, first for the crunch and then for the
            // thump. Changing that order changes the sound made from a given seed.
            s[i] = band.Process(n.Next()) * e * g * 1.6f + low.Low(n.Next()) * Strike(t, 0.003f, 0.02f) * 2.2f;
        }
        return Edges(Normalize(s, 0.7f), sr);
    }

    // Paving and asphalt: a hard click of the heel and a lighter one of the toe.
    private static float[] PavementStep(int sr, uint seed, float tweak)
    {
        var s = Synth.Buffer(sr, 0.12f);
        var n = new Noise(seed);
        var hp = new Biquad(FilterKind.HighPass, 2200f * tweak, 0.8f, sr);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / sr;
            float e = Strike(t, 0.0008f, 0.01f) + 0.55f * Strike(t - 0.038f, 0.0008f, 0.008f);
            // Phase is counted in whole turns, not radians: 190 Hz adds 190 / sr a sample. The
            // tweak moves this tone and the filter together, to about 213 Hz in the second take.
            phase += 190f * tweak / sr;
            s[i] = hp.Process(n.Next()) * e + Sine(phase) * Strike(t, 0.001f, 0.018f) * 0.6f;
        }
        return Edges(Normalize(s, 0.75f), sr);
    }

    // Wood and tile indoors: a hollow knock, a low body and a short resonant tap.
    private static float[] FloorStep(int sr, uint seed, float tweak)
    {
        var s = Synth.Buffer(sr, 0.16f);
        var n = new Noise(seed);
        var body = new Biquad(FilterKind.BandPass, 620f * tweak, 3f, sr);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / sr;
            // The knock starts half as high again and settles within a few hundredths of a second:
            // from 225 Hz down to 150 in the first take.
            float f = 150f * tweak * (1f + 0.5f * MathF.Exp(-t / 0.01f));
            // Adding up small steps keeps the wave continuous while its pitch changes; multiplying
            // the current pitch by the time would bend it wrongly.
            phase += f / sr;
            float e = Strike(t, 0.001f, 0.035f) + 0.5f * Strike(t - 0.04f, 0.001f, 0.025f);
            s[i] = Sine(phase) * e + body.Process(n.Next()) * Strike(t, 0.001f, 0.02f) * 2.5f;
        }
        return Edges(Normalize(s, 0.75f), sr);
    }

    // --- fights ------------------------------------------------------------------------------------

    // A falling low sine (the body of the blow) under a short burst of dull noise.
    private static float[] Thud(int sr, float seconds, float from, float to, float decay, float noiseCut, float noiseLevel, uint seed)
    {
        var s = Synth.Buffer(sr, seconds);
        var n = new Noise(seed);
        var lp = new Biquad(FilterKind.LowPass, noiseCut, 0.9f, sr);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / sr;
            // Glides from one pitch towards the other with a time constant of 30 ms. The kick
            // starts at 130 Hz, is near 78 after 30 ms and settles at 48.
            float f = to + (from - to) * MathF.Exp(-t / 0.03f);
            phase += f / sr;
            s[i] = Sine(phase) * Strike(t, 0.002f, decay) + lp.Process(n.Next()) * Strike(t, 0.001f, 0.025f) * noiseLevel;
        }
        // Soften reshapes the wave and so changes its peak, which is why the level is set after
        // it.
        return Edges(Normalize(Soften(s, 1.4f), 0.9f), sr);
    }

    private static float[] Kick(int sr) => Thud(sr, 0.3f, 130f, 48f, 0.08f, 1400f, 1.4f, 5);

    /// <summary>
    /// Higher, shorter and with brighter noise than the kick, which makes a lighter blow from the
    /// same recipe.
    /// </summary>
    private static float[] Punch(int sr) => Thud(sr, 0.22f, 220f, 85f, 0.05f, 2600f, 1.8f, 9);

    // A crack of bright noise, a body of darker noise, a low boom, and an echo off the buildings.
    private static float[] Shot(int sr, float seconds, float bodyDecay, float boom, float boomDecay, uint seed)
    {
        var s = Synth.Buffer(sr, seconds);
        var n = new Noise(seed);
        var dark = new Biquad(FilterKind.LowPass, 900f, 0.8f, sr);
        var bright = new Biquad(FilterKind.HighPass, 1800f, 0.7f, sr);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / sr;
            // One draw feeds both filters, so the crack and the body are two parts of the same
            // burst.
            float x = n.Next();
            // The boom starts at 1.6 times its final pitch: 112 Hz falling to 70 for the pistol,
            // 83 to 52 for the rifle.
            phase += boom * (1f + 0.6f * MathF.Exp(-t / 0.02f)) / sr;
            s[i] = bright.Process(x) * Strike(t, 0.0005f, 0.012f) * 2.2f
                 + dark.Process(x) * Strike(t, 0.001f, bodyDecay) * 2.5f
                 + Sine(phase) * Strike(t, 0.002f, boomDecay) * 1.2f;
        }
        // Works on the buffer in place and comes after the loop, so that the finished shot is what
        // repeats. Softening and levelling then act on shot and echo together.
        Echo(s, sr, 0.11f, 0.3f);
        // The very short opening time keeps the crack sharp.
        return Edges(Normalize(Soften(s, 1.6f), 0.8f), sr, 0.0005f, 0.05f);
    }

    /// <summary>
    /// A dull slap of band-passed noise over a tone that drops from 340 Hz towards 120, so it reads
    /// as an impact and not as another shot.
    /// </summary>
    private static float[] BulletHit(int sr)
    {
        var s = Synth.Buffer(sr, 0.25f);
        var n = new Noise(21);
        var band = new Biquad(FilterKind.BandPass, 950f, 1.2f, sr);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / sr;
            phase += (120f + 220f * MathF.Exp(-t / 0.02f)) / sr;
            s[i] = band.Process(n.Next()) * Strike(t, 0.0008f, 0.03f) * 2.5f + Sine(phase) * Strike(t, 0.001f, 0.045f);
        }
        return Edges(Normalize(Soften(s, 1.3f), 0.85f), sr);
    }

    /// <summary>
    /// A voiced cry: a buzzing glottal pulse whose pitch jumps up and falls away, shaped by three vowel resonances,
    /// with a little breath. The person's own voice comes from the pitch it is played at.
    /// </summary>
    private static float[] Cry(int sr, float f0, float seconds, float f1, float f2, float f3)
    {
        var s = Synth.Buffer(sr, seconds);
        var n = new Noise(33);
        var r1 = new Biquad(FilterKind.BandPass, f1, 5f, sr);
        var r2 = new Biquad(FilterKind.BandPass, f2, 6f, sr);
        var r3 = new Biquad(FilterKind.BandPass, f3, 8f, sr);
        float phase = 0f, vib = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / sr;
            float x = t / seconds;
            // Pitch rises by 12 percent over the first 12 percent of the cry, then falls in a
            // straight line to about 0.77 of the base. For 300 Hz that is 300, 336, then 230. Both
            // branches give 1.12 where they meet, so there is no jump.
            float pitch = f0 * (x < 0.12f ? 1f + x : 1.12f - 0.4f * (x - 0.12f));
            vib += 6f / sr;
            // A vibrato of 6 turns a second that moves the pitch by 1.5 percent either way.
            pitch *= 1f + 0.015f * Sine(vib);
            phase += pitch / sr;
            float glottal = Saw(phase) * 0.8f + n.Next() * 0.12f;
            // The three resonances run side by side on the same input, and the higher ones are
            // mixed in more quietly. The filters carry state from sample to sample, so they must
            // be fed in order and without gaps.
            float v = r1.Process(glottal) + 0.7f * r2.Process(glottal) + 0.25f * r3.Process(glottal);
            // The times add up to 0.02 seconds plus 0.95 of the length: 0.495 in a cry of 0.5
            // seconds and 0.419 in one of 0.42. Below 0.4 seconds they would no longer fit.
            s[i] = v * Gate(t, 0.02f, seconds * 0.35f, seconds * 0.6f);
        }
        return Edges(Normalize(s, 0.8f), sr, 0.01f, 0.03f);
    }

    // --- interface ---------------------------------------------------------------------------------

    private static float[] Click(int sr)
    {
        var s = Synth.Buffer(sr, 0.06f);
        var n = new Noise(3);
        var hp = new OnePole(4000f, sr);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / sr;
            phase += 1750f / sr;
            // A short 1750 Hz blip with an even shorter tick of high noise at its front.
            s[i] = Sine(phase) * Strike(t, 0.0005f, 0.008f) + hp.High(n.Next()) * Strike(t, 0.0003f, 0.003f) * 0.4f;
        }
        return Edges(Normalize(s, 0.6f), sr, 0.0003f, 0.01f);
    }

    /// <summary>
    /// Multiples of the base pitch, matched by position with the levels below, so both arrays must
    /// change together. The toast and the school chime share them.
    /// </summary>
    private static readonly float[] BellRatios = [1f, 2f, 3f, 4.2f];
    private static readonly float[] BellLevels = [1f, 0.3f, 0.12f, 0.05f];

    private static float[] Toast(int sr)
    {
        var s = Synth.Buffer(sr, 0.9f);
        Partials(s, sr, 0, Note(88), 0.9f, 0.6f, BellRatios, BellLevels, 0.3f);
        // The second tone is seven semitones higher and starts 0.11 seconds in. Its 0.79 seconds
        // end exactly with the clip.
        Partials(s, sr, (int)(0.11f * sr), Note(95), 0.79f, 0.6f, BellRatios, BellLevels, 0.35f);
        return Edges(Normalize(s, 0.6f), sr);
    }

    private static float[] GameOverSting(int sr)
    {
        var s = Synth.Buffer(sr, 2.6f);
        int[] notes = [67, 63, 60, 55];
        for (int k = 0; k < notes.Length; k++)
            Pluck(s, sr, (int)(k * 0.28f * sr), Note(notes[k]), 2.6f - k * 0.28f - 0.01f, 0.6f, 0.45f, (uint)(k + 40), false);
        // The two low pads enter at 0.84 seconds, together with the last plucked note.
        Pad(s, sr, (int)(0.84f * sr), Note(48), 1.7f, 0.9f, false);
        Pad(s, sr, (int)(0.84f * sr), Note(51), 1.7f, 0.6f, false);
        Echo(s, sr, 0.23f, 0.25f);
        return Edges(Normalize(s, 0.85f), sr, 0.002f, 0.2f);
    }

    // --- world -------------------------------------------------------------------------------------

    private static float[] Latch(int sr, float[] s, float at, float level, uint seed)
    {
        // Adds two tiny clicks, 12 ms apart, to a buffer that already holds sound. It returns the
        // same array it was given, so callers may ignore the result.
        var n = new Noise(seed);
        var hp = new Biquad(FilterKind.HighPass, 2500f, 1f, sr);
        int start = (int)(at * sr);
        for (int i = 0; i < (int)(0.04f * sr); i++)
        {
            float t = (float)i / sr;
            Add(s, start + i, hp.Process(n.Next()) * (Strike(t, 0.0005f, 0.004f) + 0.6f * Strike(t - 0.012f, 0.0005f, 0.004f)) * level, false);
        }
        return s;
    }

    // The latch, then the hinge's creak: an uneven buzz through a narrow resonance, rising and falling.
    private static float[] DoorOpen(int sr)
    {
        var s = Synth.Buffer(sr, 0.9f);
        var n = new Noise(51);
        var res = new Biquad(FilterKind.BandPass, 1100f, 6f, sr);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / sr;
            // The rate of the creak climbs from 55 to about 90 pulses a second and sinks again,
            // and the noise shakes it from sample to sample so that it does not sound like a
            // steady tone.
            float f = 55f + 35f * MathF.Sin(t * 4.2f) + 6f * n.Next();
            phase += f / sr;
            // On for the first 8 percent of each turn, which gives narrow pulses that make the
            // resonance ring.
            float pulse = phase - MathF.Floor(phase) < 0.08f ? 1f : 0f;
            // Moved 0.1 seconds later, so the hinge is heard after the latch. Its three times end
            // at 0.85 seconds, inside the clip.
            float e = Gate(t - 0.1f, 0.15f, 0.35f, 0.25f);
            s[i] = res.Process(pulse) * e * 2f;
        }
        // Must follow the loop, which assigns the samples and would wipe out a latch added
        // earlier.
        Latch(sr, s, 0.005f, 0.8f, 52);
        return Edges(Normalize(s, 0.6f), sr);
    }

    private static float[] DoorClose(int sr)
    {
        var s = Synth.Buffer(sr, 0.5f);
        var n = new Noise(61);
        var lp = new Biquad(FilterKind.LowPass, 500f, 0.8f, sr);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / sr;
            phase += (85f + 40f * MathF.Exp(-t / 0.02f)) / sr;
            s[i] = Sine(phase) * Strike(t, 0.002f, 0.07f) + lp.Process(n.Next()) * Strike(t, 0.001f, 0.05f) * 1.5f;
        }
        // The door lands first and the latch snaps 70 ms later. It is added after the loop because
        // the loop overwrites the buffer.
        Latch(sr, s, 0.07f, 0.6f, 62);
        return Edges(Normalize(Soften(s, 1.2f), 0.8f), sr);
    }

    /// <summary>
    /// These multiples are not whole numbers, which gives the lift's bell a metallic ring that the
    /// smoother BellRatios do not have.
    /// </summary>
    private static readonly float[] DingRatios = [1f, 2.76f, 5.4f, 8.93f];
    private static readonly float[] DingLevels = [1f, 0.4f, 0.2f, 0.1f];

    private static float[] ElevatorBell(int sr)
    {
        var s = Synth.Buffer(sr, 1.6f);
        Partials(s, sr, 0, Note(84), 1.6f, 0.7f, DingRatios, DingLevels, 0.55f);
        return Edges(Normalize(s, 0.7f), sr, 0.001f, 0.1f);
    }

    private static readonly float[] TinkleRatios = [1f, 2.4f, 4.5f];
    private static readonly float[] TinkleLevels = [1f, 0.4f, 0.15f];

    private static float[] ShopBell(int sr)
    {
        var s = Synth.Buffer(sr, 1.1f);
        float[] at = [0f, 0.07f, 0.15f, 0.26f, 0.4f];
        for (int k = 0; k < at.Length; k++)
        {
            int start = (int)(at[k] * sr);
            // Five strikes alternate between two pitches and weaken from 0.9 to 0.3. Each is cut
            // to finish 10 ms before the clip's end, so a strike at 0.4 seconds gets 0.69.
            Partials(s, sr, start, k % 2 == 0 ? 2637f : 3136f, 1.1f - at[k] - 0.01f, 0.9f - k * 0.15f, TinkleRatios, TinkleLevels, 0.25f);
        }
        return Edges(Normalize(s, 0.6f), sr);
    }

    // An engine's hum and the tyres' roar swelling up and dying away, the pitch dropping as it goes by.
    private static float[] CarPass(int sr)
    {
        var s = Synth.Buffer(sr, 3f);
        var n = new Noise(71);
        var road = new Biquad(FilterKind.LowPass, 900f, 0.7f, sr);
        var hum = new OnePole(500f, sr);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / sr;
            // The pitch drops as the car goes by, from about 51 Hz to 44, starting at 1.1 seconds
            // and centred a little after the loudest moment.
            float shift = 1.06f - 0.14f * Smooth((t - 1.1f) / 0.6f);
            phase += 48f * shift / sr;
            // A bell curve that peaks at 1.3 seconds. It is down to about 3 percent at the start
            // and far less at the end, so the car fades in and out by itself.
            float swell = MathF.Exp(-MathF.Pow((t - 1.3f) / 0.7f, 2f));
            // The second saw runs an octave above the first at half its strength.
            s[i] = (hum.Low(Saw(phase) + 0.5f * Saw(phase * 2f)) * 1.2f + road.Process(n.Next()) * 0.9f) * swell;
        }
        return Edges(Normalize(s, 0.8f), sr, 0.05f, 0.1f);
    }

    private static float[] SchoolChime(int sr)
    {
        var s = Synth.Buffer(sr, 6.4f);
        int[] notes = [76, 79, 74, 72, 72, 74, 76, 67];
        for (int k = 0; k < notes.Length; k++)
        {
            // Notes come 0.7 seconds apart, with 0.3 more before the fifth, which parts the tune
            // into two phrases of four. The fourth starts at 2.1 seconds, the fifth at 3.1 and the
            // last at 5.2.
            float at = k * 0.7f + (k >= 4 ? 0.3f : 0f);
            Partials(s, sr, (int)(at * sr), Note(notes[k]), 6.4f - at - 0.01f, 0.55f, BellRatios, BellLevels, 0.9f);
        }
        Echo(s, sr, 0.19f, 0.3f);
        return Edges(Normalize(s, 0.8f), sr, 0.002f, 0.3f);
    }

    // --- ambience loops ----------------------------------------------------------------------------

    // A fountain: bright rushing water that swells slowly (in whole cycles of the loop) and droplets here and there.
    private static float[] Fountain(int sr)
    {
        // The length is taken from a real buffer, so it is rounded just as Buffer does it.
        int length = Synth.Buffer(sr, 6f).Length;
        // A quarter of a second more than the loop needs, which gives Seamless material beyond the
        // end to join the two ends with.
        var s = new float[length + sr / 4];
        var n = new Noise(81);
        var band = new Biquad(FilterKind.BandPass, 2200f, 0.6f, sr);
        var low = new OnePole(700f, sr);
        float len = length;
        for (int i = 0; i < s.Length; i++)
        {
            float x = i / len;
            // Two and five whole cycles fit the loop, so the swell has the same value at its end
            // as at its start. A fraction of a cycle would leave a jump in loudness at the seam.
            float swell = 0.8f + 0.12f * MathF.Sin(MathF.Tau * 2f * x) + 0.08f * MathF.Sin(MathF.Tau * 5f * x);
            float w = n.Next();
            s[i] = (band.Process(w) * 0.9f + low.Low(w) * 0.5f) * swell;
        }
        s = Seamless(s, length);
        // Comes after Seamless because droplets are placed by the array's length and wrap round
        // it. That must be the final loop and not the longer working buffer.
        Droplets(s, sr, 60, 1200f, 2600f, 0.25f, 82);
        // No Edges here: fading the ends would make a dip each time the loop comes round.
        return Normalize(s, 0.6f);
    }

    // The pool: low lapping of water against the edge, in slow waves.
    private static float[] PoolWater(int sr)
    {
        int length = Synth.Buffer(sr, 7f).Length;
        var s = new float[length + sr / 4];
        var n = new Noise(91);
        var lp = new Biquad(FilterKind.LowPass, 550f, 1.2f, sr);
        var band = new Biquad(FilterKind.BandPass, 1400f, 1.5f, sr);
        float len = length;
        for (int i = 0; i < s.Length; i++)
        {
            float x = i / len;
            // Stays between 0 and 1. Both sines make whole cycles over the loop, and the fixed
            // offset of 1 in the second does not disturb that.
            float wave = 0.5f + 0.5f * MathF.Sin(MathF.Tau * 5f * x) * MathF.Sin(MathF.Tau * 3f * x + 1f);
            float w = n.Next();
            // The low lapping keeps at least 0.4 of its gain, while the brighter part follows the
            // square of the wave and is heard mainly at the crests.
            s[i] = lp.Process(w) * (0.4f + 0.6f * wave) + band.Process(w) * 0.15f * wave * wave;
        }
        s = Seamless(s, length);
        Droplets(s, sr, 14, 700f, 1500f, 0.2f, 92);
        return Normalize(s, 0.55f);
    }

    private static void Droplets(float[] s, int sr, int count, float low, float high, float level, uint seed)
    {
        var r = new Noise(seed);
        for (int k = 0; k < count; k++)
        {
            // Start, pitch and level are drawn in this order from one generator, so another draw
            // in between would change the droplets after it. A start near the end is fine, since
            // the rest wraps to the beginning.
            int start = (int)(r.Unit() * s.Length);
            float f = low + (high - low) * r.Unit();
            float lv = level * (0.4f + 0.6f * r.Unit());
            float phase = 0f;
            int m = (int)(0.04f * sr);
            for (int i = 0; i < m; i++)
            {
                float t = (float)i / sr;
                // The pitch rises by almost a third over the droplet's 40 ms, as from 1200 Hz to
                // about 1580, which gives the plop.
                phase += f * (1f + 8f * t) / sr;
                Add(s, start + i, Sine(phase) * Strike(t, 0.001f, 0.01f) * lv, true);
            }
        }
    }

    // Birds in the trees: two kinds, short rising chirps in little runs and a slower two-note whistle, with a breeze.
    private static float[] Birds(int sr)
    {
        int length = Synth.Buffer(sr, 9f).Length;
        var s = new float[length + sr / 4];
        var n = new Noise(101);
        var breeze = new Biquad(FilterKind.LowPass, 400f, 0.7f, sr);
        for (int i = 0; i < s.Length; i++) s[i] = breeze.Process(n.Next()) * 0.05f;
        s = Seamless(s, length);
        // A separate generator from the breeze, so the birds stay the same if the length of the
        // noise changes.
        var r = new Noise(102);
        for (int run = 0; run < 9; run++)
        {
            // One run a second, delayed by up to 0.6. The last may start near 8.6 seconds and run
            // past 9, so its final chirps go on at the start of the loop.
            float at = run * 1f + r.Unit() * 0.6f;
            int chirps = 2 + (int)(r.Unit() * 4f);
            float baseF = 2600f + r.Unit() * 1400f;
            for (int c = 0; c < chirps; c++)
                Chirp(s, sr, at + c * 0.11f, 0.06f + r.Unit() * 0.03f, baseF, baseF * 1.5f, 0.5f);
        }
        for (int w = 0; w < 3; w++)
        {
            float at = 0.5f + w * 3f + r.Unit();
            Chirp(s, sr, at, 0.22f, 1900f, 2100f, 0.35f);
            // The second note starts 0.08 seconds after the first has ended and falls where the
            // first one rose.
            Chirp(s, sr, at + 0.3f, 0.3f, 2400f, 1700f, 0.35f);
        }
        return Normalize(s, 0.5f);
    }

    private static void Chirp(float[] s, int sr, float at, float seconds, float from, float to, float level)
    {
        int start = (int)(at * sr), m = (int)(seconds * sr);
        float phase = 0f, warble = 0f;
        for (int i = 0; i < m; i++)
        {
            float x = (float)i / m;
            warble += 38f / sr;
            // Glides in a straight line from one pitch to the other, with a warble of 38 turns a
            // second and 4 percent either way.
            phase += (from + (to - from) * x) * (1f + 0.04f * Sine(warble)) / sr;
            // Half a sine, squared when used below, so a chirp grows from silence and returns to
            // it without a click.
            float e = MathF.Sin(MathF.PI * x);
            Add(s, start + i, Sine(phase) * e * e * level, true);
        }
    }
}
