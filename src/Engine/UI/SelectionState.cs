namespace Convoy.Engine.UI;

/// <summary>What a button, toggle or slider looks like right now.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Disabled }
