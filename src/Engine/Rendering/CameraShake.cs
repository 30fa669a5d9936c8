using System.Numerics;

namespace Convoy.Engine.Rendering;

/// <summary>
/// The desktop stand-in for device vibration: a short jitter of the camera across its view that
/// dies away over its length. Runs on real time, so it plays out even while the game is paused.
/// </summary>
internal struct CameraShake
{
    private float _length, _left, _strength;
    private DeterministicRandom _random;

    public bool Active => _left > 0f;

    public void Start(float seconds, float strength)
    {
        if (seconds <= 0f || strength <= 0f) return;
        if (_left <= 0f) _random = new DeterministicRandom(7919);
        // A shake during a shake keeps the stronger and the longer of the two.
        _strength = Active ? MathF.Max(_strength * _left / _length, strength) : strength;
        _left = MathF.Max(_left, seconds);
        _length = _left;
    }

    /// <summary>This frame's offset along the camera's right and up axes; advances the shake by <paramref name="dt"/>.</summary>
    public Vector3 Next(float dt, Vector3 right, Vector3 up)
    {
        if (_left <= 0f) return Vector3.Zero;
        var amount = _strength * (_left / _length);
        _left -= dt;
        if (_left < 1e-4f) _left = 0f; // the clock's rounding must not leave a last sliver of shake
        return (right * _random.NextSigned() + up * _random.NextSigned()) * amount;
    }

    public void Stop() => _left = 0f;
}
