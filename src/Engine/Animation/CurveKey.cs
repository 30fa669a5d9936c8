namespace Convoy.Engine.Animation;

/// <summary>One key of an animation curve: the value at a time.</summary>
public readonly record struct CurveKey(float Time, float Value);
