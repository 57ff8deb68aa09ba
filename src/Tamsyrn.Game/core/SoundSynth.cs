/*
 * Builds each sound as a buffer of float samples by shaping seeded noise and sines with envelopes,
 * then converts it to 16-bit samples with ToPcm16. The public methods are the recipes that the
 * Clips table in Sounds refers to; the private ones make raw layers for them to mix with AddInto.
 * No state is kept between calls: generators and filters are created afresh from fixed seeds,
 * which keeps the output repeatable. Sine takes its phase in whole cycles, not radians, so a
 * steady tone is Sine(hz * t). Looping sounds need care at the seam: noise beds are made too long
 * and folded back, and modulation runs in whole cycles per loop.
 */
using Tamsyrn.Engine.Platform.Audio;
using static Tamsyrn.Engine.Platform.Audio.SynthTools;

namespace Tamsyrn.Game.Core;

/// <summary>
/// Every sound of the game, made in code: 16-bit mono PCM at <see cref="SynthTools.SampleRate"/>.
/// The same name always gives the same samples.
/// </summary>
public static class SoundSynth
{
    public static short[] RifleShot() => ToPcm16(Gunshot(seed: 11, length: 1.3f, crackHz: 5200, bodyHz: 1400, boomHz: 55, tail: 0.38f));

    /// <summary>
    /// Set apart from the rifle by numbers alone: the boom sits an octave higher (110 Hz against
    /// 55) and the echo decays in 0.12 s instead of 0.38 s, so a shorter buffer is enough.
    /// </summary>
    public static short[] PistolShot() => ToPcm16(Gunshot(seed: 23, length: 0.55f, crackHz: 6500, bodyHz: 2200, boomHz: 110, tail: 0.12f));

    public static short[] Click()
    {
        var n = Samples(0.06);
        var mix = new float[n];
        var noise = new Noise(5);
        var band = new BandPass(3200, 4f);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            mix[i] = band.Step(noise.Next()) * Strike(t, 0.0008f, 0.006f) + Sine(t * 1800) * Strike(t, 0.0005f, 0.012f) * 0.4f;
        }
        return ToPcm16(mix, 0.6f);
    }

    /// <summary>
    /// Four metal clicks with different seeds and pitches, placed by start time in one buffer. A
    /// click lasts ring * 4 + 0.03 s, so the last one (0.23 s from 0.93 s) already reaches the end
    /// of the buffer; a later start or longer ring needs a longer one.
    /// </summary>
    public static short[] Reload()
    {
        var mix = new float[Samples(1.15)];
        // magazine out, magazine in, bolt back, bolt forward
        AddInto(mix, MetalClick(31, 1900, 0.05f, 0.5f), Samples(0.02), 0.7f, false);
        AddInto(mix, MetalClick(37, 1500, 0.06f, 0.9f), Samples(0.38), 1.0f, false);
        AddInto(mix, MetalClick(41, 2600, 0.04f, 0.6f), Samples(0.72), 0.8f, false);
        AddInto(mix, MetalClick(43, 2200, 0.05f, 1.0f), Samples(0.93), 1.0f, false);
        return ToPcm16(mix, 0.8f);
    }

    public static short[] Explosion()
    {
        var n = Samples(2.8);
        var mix = new float[n];
        var noise = new Noise(71);
        var low = new LowPass(900);
        var rumble = new LowPass(120);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var white = noise.Next();
            // The cutoff sweeps from 2800 Hz down towards 200 Hz, so the blast opens bright and
            // turns dull. It is set before each step, so the 900 given to the constructor is never
            // heard.
            low.SetCutoff(200 + 2600 * MathF.Exp(-t / 0.18f));
            var blast = low.Step(white) * Strike(t, 0.004f, 0.55f);
            var deep = rumble.Step(white) * 3.5f * Strike(t, 0.02f, 0.9f);
            // The pitch starts at 68 Hz and settles at 38 Hz as the exponential dies away.
            var thump = Sine(t * (38 + 30 * MathF.Exp(-t / 0.1f))) * Strike(t, 0.003f, 0.35f);
            mix[i] = blast + deep + thump * 0.9f;
        }
        return ToPcm16(mix);
    }

    public static short[] Hit()
    {
        var n = Samples(0.25);
        var mix = new float[n];
        var noise = new Noise(83);
        var low = new LowPass(700);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            // The phase is 140t - 200t², so the pitch heard is its slope, 140 - 400t: it falls
            // from 140 Hz to 40 Hz over the 0.25 s.
            mix[i] = low.Step(noise.Next()) * Strike(t, 0.002f, 0.04f) * 1.5f + Sine(t * (140 - 200 * t)) * Strike(t, 0.002f, 0.06f);
        }
        return ToPcm16(mix, 0.8f);
    }

    public static short[] Footstep()
    {
        var n = Samples(0.36);
        var mix = new float[n];
        var noise = new Noise(97);
        var band = new BandPass(450, 0.9f);
        var grit = new BandPass(2400, 1.5f);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            // One noise sample feeds both filters; a second draw here would change the sound of
            // both layers.
            var w = noise.Next();
            // heel, then the sole rolling onto gravel
            mix[i] = band.Step(w) * (Strike(t, 0.004f, 0.03f) + 0.6f * Strike(t - 0.06f, 0.01f, 0.05f))
                     + grit.Step(w) * 0.25f * Strike(t - 0.05f, 0.02f, 0.06f);
        }
        return ToPcm16(mix, 0.55f);
    }

    public static short[] AmbienceForest()
    {
        const float seconds = 12f;
        var mix = WindBed(seed: 101, seconds, lowHz: 350, highHz: 900, level: 0.35f, gustCycles: 3);
        var birds = new Noise(103);
        for (var k = 0; k < 14; k++)
        {
            // Start, pitch and note count come from one generator in this order, so adding,
            // removing or reordering a draw changes all the later songs too. The * 0.5f + 0.5f
            // maps a draw from -1..1 to 0..1.
            var at = (birds.Next() * 0.5f + 0.5f) * seconds;
            var pitch = 2600 + 1400 * (birds.Next() * 0.5f + 0.5f);
            // The cast drops the fraction: a draw mapped to 0.6 gives 2 + (int)2.4 = 4 notes. Each
            // note is 8% of the base pitch above the one before and starts 0.11 s later.
            var notes = 2 + (int)((birds.Next() * 0.5f + 0.5f) * 4);
            for (var j = 0; j < notes; j++)
                AddInto(mix, Chirp(pitch * (1 + 0.08f * j), 0.07f + 0.03f * (j & 1)), Samples(at + j * 0.11f), 0.18f, true);
        }
        return ToPcm16(mix, 0.5f);
    }

    public static short[] AmbienceDesert()
    {
        const float seconds = 12f;
        var mix = WindBed(seed: 211, seconds, lowHz: 250, highHz: 1300, level: 0.6f, gustCycles: 2);
        // Both beds are already seamless loops of the same length, so they are laid over each
        // other from sample 0 with nothing to wrap.
        AddInto(mix, WhistleBed(seed: 213, seconds, centreHz: 620, spreadHz: 180, level: 0.12f), 0, 1f, false);
        return ToPcm16(mix, 0.5f);
    }

    public static short[] AmbienceHarbour()
    {
        const float seconds = 12f;
        var length = Samples(seconds);
        var fade = Samples(1.0);
        // One second more than the loop. Since the waves repeat every 4 s, second 12 to 13 has the
        // same swell as second 0 to 1, and folding it in keeps the level even.
        var raw = new float[length + fade];
        var noise = new Noise(307);
        var low = new LowPass(500);
        for (var i = 0; i < raw.Length; i++)
        {
            var t = i / (float)SampleRate;
            // three waves per loop, each rolling in and washing back
            var wave = 0.5f - 0.5f * MathF.Cos(2 * MathF.PI * 3 * t / seconds);
            // Brightness and loudness rise together: the cutoff goes from 250 to 1150 Hz while the
            // level goes from 0.25 to 1.
            low.SetCutoff(250 + 900 * wave);
            raw[i] = low.Step(noise.Next()) * (0.25f + 0.75f * wave * wave);
        }
        var mix = FoldIntoLoop(raw, length);
        var gulls = new Noise(311);
        for (var k = 0; k < 4; k++)
        {
            var at = (gulls.Next() * 0.5f + 0.5f) * seconds;
            AddInto(mix, GullCall(), Samples(at), 0.12f, true);
            // A quieter repeat of the same call. It may start or end past the 12 s loop, hence the
            // wrapping add.
            AddInto(mix, GullCall(), Samples(at + 0.35f), 0.09f, true);
        }
        AddInto(mix, MetalClick(313, 180, 0.25f, 0.3f), Samples(seconds * 0.4), 0.2f, true);
        return ToPcm16(mix, 0.55f);
    }

    public static short[] AmbienceSnow()
    {
        const float seconds = 12f;
        var mix = WindBed(seed: 401, seconds, lowHz: 900, highHz: 2600, level: 0.25f, gustCycles: 4);
        AddInto(mix, WhistleBed(seed: 403, seconds, centreHz: 1500, spreadHz: 400, level: 0.05f), 0, 1f, false);
        return ToPcm16(mix, 0.4f);
    }

    /// <summary>Eight bars of a calm minor progression at 96 beats a minute; loops without a seam.</summary>
    public static short[] MenuMusic()
    {
        const double bpm = 96;
        const double beat = 60.0 / bpm;
        const int bars = 8;
        // At 0.625 s a beat, a bar is 2.5 s and the loop 20 s. Notes of the last bar ring past
        // that (its pads until 20.6 s), so they are added with wrapping and sound under the first
        // bar.
        var length = Samples(bars * 4 * beat);
        var mix = new float[length];
        // A minor, F major, C major, G major (twice), as MIDI note numbers
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
        int[] arpeggio = [0, 1, 2, 1, 0, 2, 1, 2];
        for (var bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % chords.Length];
            var barStart = Samples(bar * 4 * beat);
            foreach (var note in chord) AddInto(mix, Pad(Hz(note), 4 * beat), barStart, 0.16f, true);
            // Two octaves below the chord's first note: 57 becomes 33, which is 55 Hz. It is
            // struck again on the third beat, slightly softer.
            AddInto(mix, Bass(Hz(chord[0] - 24), 2 * beat), barStart, 0.45f, true);
            AddInto(mix, Bass(Hz(chord[0] - 24), 2 * beat), barStart + Samples(2 * beat), 0.35f, true);
            for (var step = 0; step < 8; step++)
            {
                // The arpeggio holds indices into a three-note chord, so its values must stay
                // within 0 to 2. Notes sound an octave above the pad, two to a beat, with the even
                // steps accented.
                var note = chord[arpeggio[step]] + 12;
                AddInto(mix, Pluck(Hz(note), 0.9f), barStart + Samples(step * beat / 2), step % 2 == 0 ? 0.22f : 0.15f, true);
            }
        }
        return ToPcm16(mix, 0.6f);
    }

    /// <summary>
    /// Layers a high crack, a darkening body, a falling boom and an echo delayed by 80 ms, three of
    /// them filtered from the same noise. For the rifle, the body's cutoff falls from 1400 to 420
    /// Hz and the boom from 165 to 55 Hz. Callers convert the result to PCM.
    /// </summary>
    private static float[] Gunshot(uint seed, float length, float crackHz, float bodyHz, float boomHz, float tail)
    {
        var n = Samples(length);
        var mix = new float[n];
        var noise = new Noise(seed);
        var body = new LowPass(bodyHz);
        var crack = new HighPass(crackHz * 0.5f);
        var echo = new LowPass(600);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var w = noise.Next();
            body.SetCutoff(bodyHz * (0.3f + 0.7f * MathF.Exp(-t / 0.05f)));
            var s = crack.Step(w) * Strike(t, 0.0003f, 0.006f) * 1.2f
                    + body.Step(w) * Strike(t, 0.001f, 0.07f) * 2.2f
                    + Sine(t * (boomHz + boomHz * 2 * MathF.Exp(-t / 0.02f))) * Strike(t, 0.001f, 0.09f) * 0.9f
                    + echo.Step(w) * Strike(t - 0.08f, 0.05f, tail) * 1.6f;
            mix[i] = s;
        }
        return mix;
    }

    /// <summary>
    /// A short noise tick plus a ringing tone. The second partial at 2.76 times the pitch is not a
    /// whole multiple, which makes it sound like metal. The weight scales the ring only, not the
    /// tick.
    /// </summary>
    private static float[] MetalClick(uint seed, float ringHz, float ring, float weight)
    {
        var n = Samples(ring * 4 + 0.03);
        var s = new float[n];
        var noise = new Noise(seed);
        var band = new BandPass(ringHz * 1.7f, 3f);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            s[i] = band.Step(noise.Next()) * Strike(t, 0.0005f, 0.008f) * 2f
                   + (Sine(t * ringHz) + 0.5f * Sine(t * ringHz * 2.76f)) * Strike(t, 0.0005f, ring) * 0.35f * weight;
        }
        return s;
    }

    private static float[] WindBed(uint seed, float seconds, float lowHz, float highHz, float level, int gustCycles)
    {
        var length = Samples(seconds);
        var fade = Samples(1.5);
        var raw = new float[length + fade];
        var noise = new Noise(seed);
        var band = new BandPass(lowHz, 0.7f);
        for (var i = 0; i < raw.Length; i++)
        {
            var t = i / (float)SampleRate;
            // gusts repeat a whole number of times per loop so the loop stays seamless
            var gust = 0.5f + 0.3f * MathF.Sin(2 * MathF.PI * gustCycles * t / seconds) + 0.2f * MathF.Sin(2 * MathF.PI * (gustCycles + 2) * t / seconds + 1.3f);
            // The gust stays within 0 to 1 because its parts add up to 0.5 ± 0.3 ± 0.2, so the
            // centre stays between lowHz and highHz and the level factor between 0.4 and 1.4.
            band.SetCentre(lowHz + (highHz - lowHz) * gust);
            raw[i] = band.Step(noise.Next()) * level * (0.4f + gust);
        }
        return FoldIntoLoop(raw, length);
    }

    private static float[] WhistleBed(uint seed, float seconds, float centreHz, float spreadHz, float level)
    {
        var length = Samples(seconds);
        var fade = Samples(1.5);
        var raw = new float[length + fade];
        var noise = new Noise(seed);
        var band = new BandPass(centreHz, 18f);
        for (var i = 0; i < raw.Length; i++)
        {
            var t = i / (float)SampleRate;
            // Two drifts and three swells per loop; keep both counts whole, or pitch and loudness
            // jump at the seam.
            var drift = MathF.Sin(2 * MathF.PI * 2 * t / seconds);
            band.SetCentre(centreHz + spreadHz * drift);
            raw[i] = band.Step(noise.Next()) * level * 6f * (0.5f + 0.5f * MathF.Sin(2 * MathF.PI * 3 * t / seconds + 0.4f));
        }
        return FoldIntoLoop(raw, length);
    }

    private static float[] Chirp(float hz, float length)
    {
        var n = Samples(length);
        var s = new float[n];
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            // The pitch glides up 35% by the middle and back, so the phase is summed sample by
            // sample. Here t is the fraction of the note played, not seconds.
            phase += hz * (1 + 0.35 * Math.Sin(Math.PI * t)) / SampleRate;
            s[i] = Sine(phase) * MathF.Sin(MathF.PI * t);
        }
        return s;
    }

    private static float[] GullCall()
    {
        var n = Samples(0.3);
        var s = new float[n];
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            phase += (1500 - 700 * t) / SampleRate;
            var tone = Sine(phase) + 0.4f * Sine(phase * 2) + 0.2f * Sine(phase * 3);
            // The call fades in and out along half a sine, with 18 flutters over its length that
            // swing the level between 0.4 and 1.
            s[i] = tone * MathF.Sin(MathF.PI * t) * (0.7f + 0.3f * Sine(t * 18));
        }
        return s;
    }

    /// <summary>
    /// Rises over 0.4 s, holds until the given seconds, then fades during the extra 0.6 s,
    /// overlapping the next chord. The copy tuned 0.3% sharp beats slowly against the first.
    /// </summary>
    private static float[] Pad(double hz, double seconds)
    {
        var n = Samples(seconds + 0.6);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var env = MathF.Min(1f, t / 0.4f) * (t > seconds ? MathF.Exp(-(t - (float)seconds) / 0.2f) : 1f);
            s[i] = (Sine(hz * t) + 0.5f * Sine(hz * 1.003 * t) + 0.25f * Sine(hz * 2 * t)) * env;
        }
        return s;
    }

    private static float[] Bass(double hz, double seconds)
    {
        var n = Samples(seconds);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            // The strike is still sounding when the note ends, so the last 50 ms ramp down to zero
            // to avoid a click.
            var env = Strike(t, 0.01f, 0.5f) * MathF.Min(1f, ((float)seconds - t) / 0.05f);
            s[i] = (Sine(hz * t) + 0.3f * Sine(hz * 2 * t)) * env;
        }
        return s;
    }

    private static float[] Pluck(double hz, float seconds)
    {
        var n = Samples(seconds);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            // The third harmonic dies within a few hundredths of a second, leaving a bright attack
            // on a plain tone.
            s[i] = (Sine(hz * t) + 0.3f * Sine(hz * 3 * t) * MathF.Exp(-t / 0.05f)) * Strike(t, 0.003f, 0.25f);
        }
        return s;
    }

    /// <summary>
    /// Equal temperament from A4, note 69, at 440 Hz; twelve notes lower, 57 gives 220 Hz.
    /// </summary>
    private static double Hz(int midiNote) => 440.0 * Math.Pow(2, (midiNote - 69) / 12.0);
}
