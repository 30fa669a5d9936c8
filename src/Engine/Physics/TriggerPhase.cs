namespace Convoy.Engine.Physics;

/// <summary>Which trigger callback an overlap produces in a step.</summary>
internal enum TriggerPhase { Enter, Stay, Exit }
