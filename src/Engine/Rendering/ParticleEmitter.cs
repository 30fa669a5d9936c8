using System.Numerics;

namespace Convoy.Engine.Rendering;

/// <summary>
/// Snow, rain, sparks, smoke and fire: small camera-facing dots or streaks born in a box around
/// the emitter. Deterministic (its own seeded generator) and allocation-free once running: the
/// particles live in a fixed pool of <see cref="MaxParticles"/>. Simulated in scaled time in the
/// late per-frame step, so a paused game freezes them. Weather that rides with the truck is an
/// emitter on a child of the truck: new particles are always born around its current position.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    private const float PrewarmStep = 1f / 30f;

    private Particle[] _pool = Array.Empty<Particle>();
    private int _count;
    private float _owed;
    private DeterministicRandom _random;
    private Vector3 _boundsMin, _boundsMax;

    /// <summary>Whether new particles are born; live ones finish their lives either way.</summary>
    public bool Emitting = true;

    /// <summary>Particles born per second.</summary>
    public float Rate = 20f;

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime = 2f;

    /// <summary>Starting velocity (world axes in World space, the emitter's axes in Local space).</summary>
    public Vector3 Velocity = new(0, 1, 0);

    /// <summary>Random extra starting velocity, up to ± this much along each axis.</summary>
    public Vector3 RandomVelocity;

    /// <summary>Constant acceleration (gravity for sparks, a drift for smoke), same axes as <see cref="Velocity"/>.</summary>
    public Vector3 Acceleration;

    /// <summary>Size of the box around the emitter that particles are born in, in its own axes (40, 20, 40 for weather).</summary>
    public Vector3 Spread;

    /// <summary>Diameter of a particle when born, in world units.</summary>
    public float Size = 0.2f;

    /// <summary>Diameter at the end of its life; negative keeps <see cref="Size"/>.</summary>
    public float EndSize = -1f;

    /// <summary>Colour when born.</summary>
    public Color Color = Color.White;

    /// <summary>Blend from <see cref="Color"/> to <see cref="EndColor"/> over each life (fire to smoke).</summary>
    public bool ColorOverLife;

    /// <summary>Colour at the end of its life when <see cref="ColorOverLife"/> is on.</summary>
    public Color EndColor = Color.White;

    /// <summary>Fade each particle out over its life.</summary>
    public bool FadeOut = true;

    /// <summary>0 a round soft dot (snow, smoke), 1 a streak along its velocity (rain, sparks).</summary>
    public int Shape;

    /// <summary>World: particles stay where they were born; Local: they move with the emitter.</summary>
    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.World;

    /// <summary>Most particles alive at once (the pool size).</summary>
    public int MaxParticles = 500;

    /// <summary>Start full, as if it had been running for one lifetime, each time it is enabled (weather).</summary>
    public bool Prewarm;

    /// <summary>Seed of the emitter's random generator; the same seed gives the same particles.</summary>
    public int Seed = 1;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _count;

    /// <summary>Births <paramref name="count"/> particles at once (sparks of a hit, a coin pick-up).</summary>
    public void Burst(int count)
    {
        EnsurePool();
        GetPose(out var position, out var rotation);
        for (var i = 0; i < count; i++) Spawn(position, rotation, 0f);
        UpdateBounds(position, rotation);
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear()
    {
        _count = 0;
        _owed = 0;
    }

    /// <summary>World position of live particle <paramref name="index"/> (0..<see cref="ParticleCount"/>-1).</summary>
    public Vector3 GetParticlePosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        GetPose(out var position, out var rotation);
        return ToWorld(_pool[index].Position, position, rotation);
    }

    protected internal override void OnCreate()
    {
        _pool = Array.Empty<Particle>(); // a copy of a live emitter must not share the original's pool
        _count = 0;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _random = new DeterministicRandom(Seed);
        Clear();
        EnsurePool();
        if (Prewarm)
        {
            var steps = Math.Min((int)MathF.Ceiling(MathF.Max(Lifetime, 0f) / PrewarmStep), 600);
            for (var i = 0; i < steps; i++) Simulate(PrewarmStep);
        }
        GetPose(out var position, out var rotation);
        UpdateBounds(position, rotation);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Clear();
    }

    protected internal override void OnLateUpdate() => Simulate(Time.DeltaTime);

    private void Simulate(float dt)
    {
        EnsurePool();
        GetPose(out var position, out var rotation);
        if (dt > 0f)
        {
            var acceleration = Acceleration * dt;
            for (var i = 0; i < _count; i++)
            {
                ref var p = ref _pool[i];
                p.Age += dt;
                if (p.Age >= p.Life)
                {
                    _pool[i--] = _pool[--_count];
                    continue;
                }
                p.Velocity += acceleration;
                p.Position += p.Velocity * dt;
            }
            if (Emitting && Rate > 0f)
            {
                _owed += Rate * dt;
                var born = (int)_owed;
                _owed -= born;
                // Births are spread over the frame so a high rate does not come out in sheets.
                for (var i = 0; i < born; i++) Spawn(position, rotation, dt * (i + _random.Next01()) / born);
            }
        }
        UpdateBounds(position, rotation);
    }

    private void Spawn(Vector3 position, Quaternion rotation, float age)
    {
        if (_count >= _pool.Length) return;
        var offset = new Vector3(_random.NextSigned() * Spread.X, _random.NextSigned() * Spread.Y, _random.NextSigned() * Spread.Z) * 0.5f;
        var velocity = Velocity + new Vector3(_random.NextSigned() * RandomVelocity.X, _random.NextSigned() * RandomVelocity.Y, _random.NextSigned() * RandomVelocity.Z);
        ref var p = ref _pool[_count++];
        p.Position = (SimulationSpace == ParticleSimulationSpace.Local ? offset : position + Vector3.Transform(offset, rotation)) + velocity * age;
        p.Velocity = velocity;
        p.Age = age;
        p.Life = MathF.Max(Lifetime, 1e-3f);
    }

    /// <summary>The most particles this emitter can show at once (the frame keeps room for them all).</summary>
    internal int PoolSize => Math.Clamp(MaxParticles, 0, 100_000);

    private void EnsurePool()
    {
        var size = Math.Clamp(MaxParticles, 0, 100_000);
        if (_pool.Length == size) return;
        Array.Resize(ref _pool, size);
        _count = Math.Min(_count, size);
    }

    private void GetPose(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.Position;
        rotation = Transform.Rotation;
    }

    private Vector3 ToWorld(Vector3 p, Vector3 position, Quaternion rotation) =>
        SimulationSpace == ParticleSimulationSpace.Local ? position + Vector3.Transform(p, rotation) : p;

    private void UpdateBounds(Vector3 position, Quaternion rotation)
    {
        var min = position;
        var max = position;
        for (var i = 0; i < _count; i++)
        {
            var w = ToWorld(_pool[i].Position, position, rotation);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        var margin = new Vector3(MathF.Max(Size, EndSize) * 0.5f);
        _boundsMin = min - margin;
        _boundsMax = max + margin;
    }

    internal override bool Draw(RenderSystem system, RenderFrame frame, in ViewVolume view)
    {
        if (_count == 0) return true;
        if (!view.Contains((_boundsMin + _boundsMax) * 0.5f, (_boundsMax - _boundsMin).Length() * 0.5f)) return false;
        GetPose(out var position, out var rotation);
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var endSize = EndSize < 0f ? Size : EndSize;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _pool[i];
            var t = Math.Clamp(p.Age / p.Life, 0f, 1f);
            var color = ColorOverLife ? Color.Lerp(Color, EndColor, t) : Color;
            if (FadeOut) color = color with { A = color.A * (1f - t) };
            frame.Particles.Add(new ParticleDraw
            {
                Position = local ? position + Vector3.Transform(p.Position, rotation) : p.Position,
                Velocity = local ? Vector3.Transform(p.Velocity, rotation) : p.Velocity,
                Size = Size + (endSize - Size) * t,
                Color = color,
                Shape = Shape,
            });
        }
        return true;
    }
}
