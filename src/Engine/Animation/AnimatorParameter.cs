namespace Convoy.Engine.Animation;

/// <summary>A bool parameter of an animator, with a mark for a change not yet seen by its transitions.</summary>
internal sealed class AnimatorParameter
{
    public AnimatorParameter(string name) { Name = name; }

    public string Name { get; }
    public bool Value;
    public bool Changed;
}
