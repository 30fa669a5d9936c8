namespace Convoy.Engine.Animation;

/// <summary>
/// A move from one state to another. With a <see cref="Parameter"/> it fires when that bool holds
/// <see cref="Value"/>; without one it fires when the <see cref="From"/> state's clip has played to
/// its end (never for looping clips).
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The state it leaves, or "Any" for every state (an "Any" transition fires only when the bool changes to its value).</summary>
    public string From = "";

    /// <summary>The state it enters; the clip starts from the beginning.</summary>
    public string To = "";

    /// <summary>The bool parameter it waits for; empty to fire at the end of the From state's clip.</summary>
    public string Parameter = "";

    /// <summary>The value of the parameter that fires it.</summary>
    public bool Value = true;
}
