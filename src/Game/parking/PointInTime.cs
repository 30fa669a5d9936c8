using System.Numerics;

namespace Convoy.Game.Parking;

/// <summary>One rewind sample: where the vehicle was and how it was turned, at one physics step.</summary>
public readonly record struct PointInTime(Vector3 position, Quaternion rotation);
