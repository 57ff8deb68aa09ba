namespace Tamsyrn.Engine.Platform.Audio;

/// <summary>
/// A clip a game plays, by the name it plays it under: how its samples are made (16-bit mono PCM at
/// <see cref="SynthTools.SampleRate"/>, the same every time) and whether it loops. The game hands its table of
/// clips to the host, which makes and caches them.
/// </summary>
public sealed record SoundClip(string Name, Func<short[]> Generate, bool Loops);

/// <summary>Small deterministic building blocks for the sound generators: noise, filters, envelopes, mixing.</summary>
public static class SynthTools
{
    public const int SampleRate = 22050;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Seeded white noise in −1..1 (xorshift), the same for the same seed.</summary>
    public struct Noise(uint seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state & 0xFFFFFF) / (float)0x7FFFFF - 1f;
        }
    }

    /// <summary>One-pole low-pass; <see cref="SetCutoff"/> may change every sample.</summary>
    public struct LowPass
    {
        private float _a;
        private float _y;

        public LowPass(float cutoffHz) { _a = 0; _y = 0; SetCutoff(cutoffHz); }

        public void SetCutoff(float hz) => _a = 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(hz, 1f, SampleRate / 2f) / SampleRate);

        public float Step(float x) => _y += _a * (x - _y);
    }

    /// <summary>One-pole high-pass (input minus its low-passed self).</summary>
    public struct HighPass(float cutoffHz)
    {
        private LowPass _low = new(cutoffHz);

        public float Step(float x) => x - _low.Step(x);
    }

    /// <summary>Band-pass biquad (constant skirt gain) with a settable centre.</summary>
    public struct BandPass
    {
        private float _b0, _b2, _a1, _a2, _x1, _x2, _y1, _y2;
        private readonly float _q;

        public BandPass(float centreHz, float q)
        {
            _q = q;
            _b0 = _b2 = _a1 = _a2 = _x1 = _x2 = _y1 = _y2 = 0;
            SetCentre(centreHz);
        }

        public void SetCentre(float hz)
        {
            var w = 2f * MathF.PI * Math.Clamp(hz, 20f, SampleRate * 0.45f) / SampleRate;
            var alpha = MathF.Sin(w) / (2f * _q);
            var a0 = 1f + alpha;
            _b0 = alpha / a0;
            _b2 = -alpha / a0;
            _a1 = -2f * MathF.Cos(w) / a0;
            _a2 = (1f - alpha) / a0;
        }

        public float Step(float x)
        {
            var y = _b0 * x + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return y;
        }
    }

    /// <summary>Attack then exponential decay, <paramref name="t"/> in seconds from the start.</summary>
    public static float Strike(float t, float attack, float decay) =>
        t < 0 ? 0 : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Adds <paramref name="source"/> into <paramref name="mix"/> at <paramref name="offset"/>, wrapping around when <paramref name="wrap"/> (for loops).</summary>
    public static void AddInto(float[] mix, float[] source, int offset, float gain, bool wrap)
    {
        for (var i = 0; i < source.Length; i++)
        {
            var j = offset + i;
            if (j >= mix.Length)
            {
                if (!wrap) break;
                j %= mix.Length;
            }
            if (j < 0) continue;
            mix[j] += source[i] * gain;
        }
    }

    /// <summary>
    /// Makes a loop of <paramref name="loopLength"/> samples out of a longer rendering: the part past the loop's
    /// end is faded into its start, so the seam has no click.
    /// </summary>
    public static float[] FoldIntoLoop(float[] rendered, int loopLength)
    {
        var fade = rendered.Length - loopLength;
        var loop = new float[loopLength];
        Array.Copy(rendered, loop, loopLength);
        for (var i = 0; i < fade && i < loopLength; i++)
        {
            var t = (i + 0.5f) / fade;
            // equal-power crossfade of the tail (fading out) over the head (fading in)
            loop[i] = rendered[i] * MathF.Sin(t * MathF.PI / 2f) + rendered[loopLength + i] * MathF.Cos(t * MathF.PI / 2f);
        }
        return loop;
    }

    /// <summary>Scales to the given peak and converts to 16-bit, with a soft limit against harsh clipping.</summary>
    public static short[] ToPcm16(float[] mix, float peak = 0.89f)
    {
        var max = 1e-6f;
        foreach (var v in mix) max = MathF.Max(max, MathF.Abs(v));
        var gain = peak / max;
        var pcm = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++)
        {
            var v = MathF.Tanh(mix[i] * gain * 1.1f) / MathF.Tanh(1.1f);
            pcm[i] = (short)Math.Clamp((int)MathF.Round(v * 32767f), short.MinValue, short.MaxValue);
        }
        return pcm;
    }

    public static float Sine(double phase) => (float)Math.Sin(2 * Math.PI * phase);
}
