namespace Convoy.Engine.Audio;

/// <summary>
/// Building blocks for synthesised sounds at <see cref="SampleRate"/>: buffers, seamless loops,
/// levels and fades, seeded noise and simple filters. The recipes themselves belong to the game.
/// </summary>
public static class SoundSynth
{
    /// <summary>The sample rate every recipe is made at.</summary>
    public const int SampleRate = 22050;

    public const float Tau = MathF.Tau;

    /// <summary>Silence of this many seconds.</summary>
    public static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>The time of sample <paramref name="i"/>, in seconds.</summary>
    public static float Time(int i) => i / (float)SampleRate;

    /// <summary>
    /// A loop of a steady sound. The periodic part must repeat exactly over the loop and is used
    /// as it is; the noisy part is rendered a little past the end and that overlap is cross-faded
    /// into the start (equal power, since noise does not correlate with itself). The result starts
    /// on a zero crossing.
    /// </summary>
    public static float[] Loop(float seconds, float crossFade, Func<int, float>? periodic, Func<int, float> noisy, float peak)
    {
        var n = (int)(seconds * SampleRate);
        var f = Math.Min(n / 2, (int)(crossFade * SampleRate));
        var raw = new float[n + f];
        for (var i = 0; i < raw.Length; i++) raw[i] = noisy(i);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var v = raw[i];
            if (i < f)
            {
                var w = (i + 0.5f) / f;
                v = raw[i] * MathF.Sin(w * MathF.PI / 2) + raw[n + i] * MathF.Cos(w * MathF.PI / 2);
            }
            s[i] = v + (periodic?.Invoke(i) ?? 0);
        }
        if (peak > 0) Normalize(s, peak);
        return StartAtZeroCrossing(s);
    }

    /// <summary>Turns a loop so it begins where the wave rises through zero (it stays seamless: only the start moves).</summary>
    public static float[] StartAtZeroCrossing(float[] s)
    {
        var best = 0;
        var bestValue = float.MaxValue;
        for (var i = 1; i < s.Length; i++)
        {
            if (!(s[i - 1] < 0 && s[i] >= 0)) continue;
            var v = MathF.Abs(s[i]) + MathF.Abs(s[i - 1]);
            if (v < bestValue)
            {
                bestValue = v;
                best = i;
            }
            if (v < 1e-3f) break;
        }
        if (best == 0) return s;
        var turned = new float[s.Length];
        Array.Copy(s, best, turned, 0, s.Length - best);
        Array.Copy(s, 0, turned, s.Length - best, best);
        return turned;
    }

    /// <summary>A one-shot made ready to play: scaled to the peak, faded out at the end, starting from silence.</summary>
    public static float[] Finish(float[] s, float peak)
    {
        Normalize(s, peak);
        FadeOut(s, 0.008f);
        if (s.Length > 0) s[0] = 0;
        return s;
    }

    /// <summary>Scales the samples so the loudest one reaches <paramref name="peak"/>.</summary>
    public static void Normalize(float[] s, float peak)
    {
        var max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-6f) return;
        var k = peak / max;
        for (var i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>Fades the last <paramref name="seconds"/> out to silence.</summary>
    public static void FadeOut(float[] s, float seconds)
    {
        var n = Math.Min(s.Length, (int)(seconds * SampleRate));
        for (var i = 0; i < n; i++) s[s.Length - 1 - i] *= i / (float)n;
    }

    /// <summary>Seeded xorshift noise, so every build of a recipe sounds the same.</summary>
    public sealed class Rng
    {
        private ulong _state;

        public Rng(ulong seed) { _state = seed * 0x9E3779B97F4A7C15UL + 1; }

        public float Unit()
        {
            _state ^= _state << 13;
            _state ^= _state >> 7;
            _state ^= _state << 17;
            return (_state >> 40) / 16777216f;
        }

        public float Signed() => Unit() * 2 - 1;
    }

    /// <summary>A one-pole low-pass filter, retunable per sample.</summary>
    public sealed class LowPass
    {
        private float _a, _y;

        public LowPass(float cutoff) { Cutoff(cutoff); }

        public void Cutoff(float hz) => _a = 1 - MathF.Exp(-Tau * hz / SampleRate);

        public float Next(float x) => _y += _a * (x - _y);
    }

    /// <summary>A one-pole high-pass filter.</summary>
    public sealed class HighPass
    {
        private readonly LowPass _low;

        public HighPass(float cutoff) { _low = new LowPass(cutoff); }

        public float Next(float x) => x - _low.Next(x);
    }

    /// <summary>A two-pole band-pass (constant peak gain), retunable per sample for sweeps.</summary>
    public sealed class BandPass
    {
        private float _b0, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

        public BandPass(float centre, float q) { Tune(centre, q); }

        public void Tune(float centre, float q)
        {
            var w = Tau * Math.Clamp(centre, 20, SampleRate * 0.45f) / SampleRate;
            var alpha = MathF.Sin(w) / (2 * q);
            var a0 = 1 + alpha;
            _b0 = alpha / a0;
            _b2 = -alpha / a0;
            _a1 = -2 * MathF.Cos(w) / a0;
            _a2 = (1 - alpha) / a0;
        }

        public float Next(float x)
        {
            var y = _b0 * x + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}

