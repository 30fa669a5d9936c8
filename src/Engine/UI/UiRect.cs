namespace Convoy.Engine.UI;

/// <summary>A rectangle in a canvas's reference units, y up from the bottom-left (the layout's own space).</summary>
internal readonly record struct UiRect(float X, float Y, float W, float H)
{
    public float Top => Y + H;
}
