namespace Convoy.Engine.Rendering;

/// <summary>
/// A tiny seeded generator (xorshift32) for effects. Headless runs must look the same every time,
/// so effects never touch a shared or time-seeded random source.
/// </summary>
internal struct DeterministicRandom
{
    private uint _state;

    public DeterministicRandom(int seed)
    {
        // Scramble the seed so neighbouring seeds (1, 2, 3...) do not start on similar sequences.
        var z = (uint)seed + 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        z ^= z >> 16;
        _state = z == 0 ? 0x6D2B79F5u : z;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => Next01() * 2f - 1f;
}
