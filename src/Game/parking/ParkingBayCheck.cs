using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Physics;
using Convoy.Engine.UI;
using Convoy.Engine.Vehicles;

namespace Convoy.Game.Parking;

/// <summary>
/// A painted bay: arms its "Parking" trigger (<see cref="Spot"/>, kept inactive until then) only
/// once the whole player vehicle stands inside the bay's lines and has slowed to a crawl, so a
/// bumper poked over the line does not count as parked. A bay to back into takes the vehicle
/// only the right way round.
/// </summary>
public sealed class ParkingBayCheck : Behaviour
{
    /// <summary>The bay's "Parking" trigger, inactive in the scene.</summary>
    public SceneObject? Spot;
    /// <summary>Inside size of the painted lines, metres across (X) and deep (Z) in the bay's own frame.</summary>
    public Vector2 Size = new(4.4f, 10f);
    /// <summary>The vehicle counts as parked below this speed, m/s.</summary>
    public float MaxSpeed = 2.5f;
    /// <summary>A bay to back into: it takes the vehicle only with its nose towards the mouth (the bay's -Z end).</summary>
    public bool ReverseIn;
    /// <summary>Shown while the vehicle stands in a back-in bay nose first, or stopped with only part of it inside the lines.</summary>
    public SceneObject? WrongWay;
    /// <summary>The reminder's label: <see cref="WrongWayText"/> or <see cref="NotAllInText"/>.</summary>
    public Text? HintText;
    public string WrongWayText = "WRONG WAY ROUND: BACK IN, NOSE OUT";
    public string NotAllInText = "NOT ALL IN: GET THE WHOLE VEHICLE INSIDE";
    /// <summary>Said instead when only the front, or only the back, is over a line: which way to move.</summary>
    public string NoseOutText = "NOT ALL IN: NOSE OVER THE LINE, BACK UP";
    public string TailOutText = "NOT ALL IN: TAIL OVER THE LINE, PULL FORWARD";

    private SceneObject? _player;

    /// <summary>Whether the whole of <paramref name="vehicle"/>'s box lies inside the lines.</summary>
    public bool Contains(SceneObject vehicle) => Corners(vehicle) is { inside: 4 };

    /// <summary>
    /// How many of the four corners of <paramref name="vehicle"/>'s box lie inside the lines (0
    /// without a box), and how many of those outside are its front ones and its back ones.
    /// </summary>
    private (int inside, int frontOut, int backOut) Corners(SceneObject vehicle)
    {
        if (vehicle.GetComponent<BoxCollider>() is not { } box) return (0, 0, 0);
        var half = new Vector2(box.Size.X, box.Size.Z) * 0.5f;
        int inside = 0, frontOut = 0, backOut = 0;
        for (var sx = -1; sx <= 1; sx += 2)
        for (var sz = -1; sz <= 1; sz += 2)
        {
            var corner = vehicle.Transform.TransformPoint(new Vector3(box.Center.X + sx * half.X, 0f, box.Center.Z + sz * half.Y));
            var local = Transform.InverseTransformPoint(corner);
            if (MathF.Abs(local.X) <= Size.X * 0.5f && MathF.Abs(local.Z) <= Size.Y * 0.5f) inside++;
            else if (sz > 0) frontOut++;
            else backOut++;
        }
        return (inside, frontOut, backOut);
    }

    protected override void OnPhysicsStep()
    {
        if (Spot is null || Spot.IsDestroyed || Spot.ActiveSelf) return;
        if (_player is not { ActiveInHierarchy: true, IsDestroyed: false }) _player = FindWithTag("Player");
        if (_player is null) return;
        var speed = MathF.Abs(_player.GetComponent<VehicleController>()?.ForwardSpeed ?? 0f);
        var inside = speed <= MaxSpeed && Contains(_player);
        var noseFirst = inside && ReverseIn && NoseIn(_player);
        // Stopped with a bumper still over the line: from the driving camera that is hard to see.
        var corners = Corners(_player);
        var partly = !inside && speed < 0.3f && corners.inside > 0;
        var hint = noseFirst ? WrongWayText : partly ? OverTheLine(corners.frontOut, corners.backOut) : null;
        if (hint is not null && HintText is not null) HintText.Value = hint;
        if (WrongWay is not null && WrongWay.ActiveSelf != (hint is not null)) WrongWay.SetActive(hint is not null);
        if (inside && !noseFirst) Spot.SetActive(true);
    }

    // Only one end over a line: say which way to move; crooked or over a side line: the general reminder.
    private string OverTheLine(int frontOut, int backOut) =>
        backOut == 0 ? NoseOutText : frontOut == 0 ? TailOutText : NotAllInText;

    /// <summary>Whether <paramref name="vehicle"/> points into the bay, towards its head (it came in forwards).</summary>
    public bool NoseIn(SceneObject vehicle) => Vector3.Dot(vehicle.Transform.Forward, Transform.Forward) > 0f;
}
