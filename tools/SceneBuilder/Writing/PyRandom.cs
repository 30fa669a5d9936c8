/*
 * Reproduces a fixed pseudo-random sequence from a 32-bit seed. The constructor fills a 624-word
 * state, NextUInt turns that state into 32-bit words, and every public draw is built on those
 * words. Draws share one stream and consume different amounts of it, so adding, removing or
 * reordering a call shifts every later result for that seed.
 */
namespace Convoy.SceneBuilder.Writing;

/// <summary>
/// The Mersenne Twister seeded and drawn the way the level data was first generated, so the same
/// seed places the same woods, rocks and mines (uniform, gauss, randint, choice, shuffle).
/// </summary>
public sealed class PyRandom
{
    private readonly uint[] _mt = new uint[624];
    private int _index;
    /// <summary>
    /// Second half of the last Gauss pair, before mu and sigma are applied; null when a new pair is
    /// due.
    /// </summary>
    private double? _gaussNext;

    public PyRandom(uint seed)
    {
        InitGenrand(19650218u);
        // init_by_array with a one-word key
        uint[] key = [seed];
        int i = 1, j = 0;
        for (int k = Math.Max(624, key.Length); k > 0; k--)
        {
            _mt[i] = (_mt[i] ^ ((_mt[i - 1] ^ (_mt[i - 1] >> 30)) * 1664525u)) + key[j] + (uint)j;
            i++; j++;
            if (i >= 624) { _mt[0] = _mt[623]; i = 1; }
            if (j >= key.Length) j = 0;
        }
        for (int k = 623; k > 0; k--)
        {
            _mt[i] = (_mt[i] ^ ((_mt[i - 1] ^ (_mt[i - 1] >> 30)) * 1566083941u)) - (uint)i;
            i++;
            if (i >= 624) { _mt[0] = _mt[623]; i = 1; }
        }
        // Forces a nonzero word, so the state cannot be all zeros, from which the generator would
        // yield only zeros.
        _mt[0] = 0x80000000u;
    }

    private void InitGenrand(uint s)
    {
        _mt[0] = s;
        for (int i = 1; i < 624; i++) _mt[i] = 1812433253u * (_mt[i - 1] ^ (_mt[i - 1] >> 30)) + (uint)i;
        // Marks the block as used up, so the first draw regenerates it.
        _index = 624;
    }

    private uint NextUInt()
    {
        if (_index >= 624)
        {
            // Updates in place and in ascending order: from k = 227 on, the (k + 397) % 624 word
            // is one already renewed in this pass.
            for (int k = 0; k < 624; k++)
            {
                uint y = (_mt[k] & 0x80000000u) | (_mt[(k + 1) % 624] & 0x7fffffffu);
                _mt[k] = _mt[(k + 397) % 624] ^ (y >> 1) ^ ((y & 1) != 0 ? 0x9908b0dfu : 0u);
            }
            _index = 0;
        }
        uint v = _mt[_index++];
        v ^= v >> 11;
        v ^= (v << 7) & 0x9d2c5680u;
        v ^= (v << 15) & 0xefc60000u;
        v ^= v >> 18;
        return v;
    }

    public double Random()
    {
        // Keeps 27 and 26 high bits, joined into a 53-bit integer and scaled to [0, 1). The first
        // draw must supply the upper part.
        uint a = NextUInt() >> 5, b = NextUInt() >> 6;
        return (a * 67108864.0 + b) * (1.0 / 9007199254740992.0);
    }

    public double Uniform(double a, double b) => a + (b - a) * Random();

    public double Gauss(double mu, double sigma)
    {
        double? z = _gaussNext;
        _gaussNext = null;
        if (z is null)
        {
            double x2pi = Random() * 2 * Math.PI;
            // 1 - Random() lies in (0, 1], which keeps the logarithm finite.
            double g2rad = Math.Sqrt(-2.0 * Math.Log(1.0 - Random()));
            z = Math.Cos(x2pi) * g2rad;
            _gaussNext = Math.Sin(x2pi) * g2rad;
        }
        return mu + z.Value * sigma;
    }

    /// <summary>
    /// Uniform integer in [0, n) for n of at least 1, by rejection. For n = 6, k is 3, so the top
    /// three bits give 0 to 7, and 6 or 7 is drawn again; the number of words consumed therefore
    /// varies.
    /// </summary>
    private int Below(int n)
    {
        int k = 0;
        for (int v = n; v > 0; v >>= 1) k++;
        uint r = NextUInt() >> (32 - k);
        while (r >= n) r = NextUInt() >> (32 - k);
        return (int)r;
    }

    /// <summary>An integer in [a, b], both ends included.</summary>
    public int RandInt(int a, int b) => a + Below(b - a + 1);

    public T Choice<T>(IReadOnlyList<T> items) => items[Below(items.Count)];

    public void Shuffle<T>(IList<T> items)
    {
        // Runs from the end down; j may equal i, which leaves the item in place.
        for (int i = items.Count - 1; i > 0; i--)
        {
            int j = Below(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
