using System.Numerics;

namespace Convoy.Engine.Animation;

/// <summary>One keyframe of a state's clip: where a part is, and how it is turned, at a time.</summary>
public sealed class AnimationKey
{
    /// <summary>Seconds from the start of the clip.</summary>
    public float Time;

    /// <summary>Which part moves: a child path below the animator's object ("Bar", "Leaves/Left"); empty for the object itself.</summary>
    public string Target = "";

    /// <summary>Local position at this time (used when the state animates position).</summary>
    public Vector3 LocalPosition;

    /// <summary>Local rotation as Euler degrees at this time (used when the state animates rotation); values past 360 turn further.</summary>
    public Vector3 LocalEuler;
}
