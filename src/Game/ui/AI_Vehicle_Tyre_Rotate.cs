using System.Numerics;
using Convoy.Engine.Core;

namespace Convoy.Game.UI;

/// <summary>
/// Spins a display wheel 20 degrees about its own X axis every frame while the shared
/// <see cref="rotation"/> flag allows it. Each instance writes its own <see cref="IsRotate"/> into
/// that flag when it starts, so the one that starts last decides for every wheel.
/// </summary>
public sealed class AI_Vehicle_Tyre_Rotate : Behaviour
{
    /// <summary>What this wheel writes into the shared flag when it starts.</summary>
    public bool IsRotate = true;

    /// <summary>Degrees per frame.</summary>
    public const float DegreesPerFrame = 20f;

    /// <summary>Wheels spin while true; shared by all wheels for the whole game, true when it starts.</summary>
    public static bool rotation
    {
        get => GameContext.Current.State<TyreRotation>().Rotation;
        set => GameContext.Current.State<TyreRotation>().Rotation = value;
    }

    protected override void OnStart() => rotation = IsRotate;

    protected override void OnUpdate()
    {
        if (rotation) Transform.Rotate(new Vector3(DegreesPerFrame, 0f, 0f));
    }

    private sealed class TyreRotation
    {
        public bool Rotation = true;
    }
}
