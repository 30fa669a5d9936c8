namespace Convoy.Engine.UI;

/// <summary>Lines children up from the left.</summary>
public sealed class HorizontalLayout : LinearLayout
{
    private protected override bool Vertical => false;
}
