namespace Convoy.Engine.UI;

/// <summary>Stacks children from the top down.</summary>
public sealed class VerticalLayout : LinearLayout
{
    private protected override bool Vertical => true;
}
