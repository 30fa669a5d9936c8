namespace Convoy.Engine.Rendering;

/// <summary>Where live particles are kept.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Born around the emitter's current position, then left behind as it moves (rain past a driving truck, smoke trails).</summary>
    World,
    /// <summary>Carried along with the emitter: positions and velocities are in its own axes.</summary>
    Local,
}
