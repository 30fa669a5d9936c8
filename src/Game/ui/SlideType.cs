namespace Convoy.Game.UI;

/// <summary>The side a <see cref="UI_SlideIn"/> panel comes in from; stored as an integer in scenes.</summary>
public enum SlideType
{
    FromBottom = 0,
    FromTop = 1,
    FromLeft = 2,
    FromRight = 3,
}
