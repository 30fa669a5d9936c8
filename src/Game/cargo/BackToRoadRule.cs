namespace Convoy.Game.Cargo;

/// <summary>
/// When to offer "Back to road": the truck has been stuck (the driver gives gas or reverse and it
/// barely moves), far off the road or out of the level's bounds for a few seconds in a row.
/// Loading, a paused or finished mission and the time before the start count as none of these.
/// </summary>
public sealed class BackToRoadRule
{
    /// <summary>Seconds a trouble must last before the offer shows.</summary>
    public const float Delay = 3f;
    /// <summary>Metres from the route beyond which the truck is off the road.</summary>
    public const float OffRoadDistance = 14f;
    /// <summary>Below this speed with the gas or reverse held, m/s, the truck is stuck.</summary>
    public const float StuckSpeed = 0.6f;

    private float _troubleFor;

    /// <summary>The offer is up.</summary>
    public bool Offered { get; private set; }

    /// <summary>
    /// One step of <paramref name="dt"/> seconds. <paramref name="driving"/>: the player has the
    /// truck (started, not held, not paused, no outcome). Returns whether the offer is up.
    /// </summary>
    public bool Step(float dt, bool driving, float throttle, float speed, float offRoute, bool outOfBounds)
    {
        if (!driving)
        {
            _troubleFor = 0f;
            Offered = false;
            return false;
        }
        var stuck = MathF.Abs(throttle) > 0.2f && MathF.Abs(speed) < StuckSpeed;
        var trouble = stuck || offRoute > OffRoadDistance || outOfBounds;
        _troubleFor = trouble ? _troubleFor + dt : 0f;
        // Once up it stays until used or the truck is on the road and moving again.
        if (_troubleFor >= Delay) Offered = true;
        else if (!trouble && MathF.Abs(speed) > 2f) Offered = false;
        return Offered;
    }

    /// <summary>The truck was put back: start over.</summary>
    public void Reset()
    {
        _troubleFor = 0f;
        Offered = false;
    }
}
