namespace Convoy.Engine.Animation;

/// <summary>A state of an animator and the clip it plays.</summary>
public sealed class AnimatorState
{
    /// <summary>The state's name, used by transitions and <see cref="Animator.Play"/>.</summary>
    public string Name = "";

    /// <summary>Keyframes of the clip; keys of one target are played in time order, parts without keys keep their pose.</summary>
    public List<AnimationKey> Clip = new();

    /// <summary>Start the clip again when it ends (otherwise it holds its last pose).</summary>
    public bool Loop;

    /// <summary>The keys set local positions.</summary>
    public bool AnimatePosition = true;

    /// <summary>The keys set local rotations.</summary>
    public bool AnimateRotation = true;

    /// <summary>Ease in and out of every key instead of moving at a constant rate between keys.</summary>
    public bool Ease;
}
