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
    /// <summary>How far a corner may stand over the inside edge of a line and still count as in: the paint is part of the bay.</summary>
    public float LineWidth;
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
    /// <summary>Said instead when only the front, or only the back, is over an end line: which way to move.</summary>
    public string NoseOutText = "NOT ALL IN: NOSE OVER THE LINE, BACK UP";
    public string TailOutText = "NOT ALL IN: TAIL OVER THE LINE, PULL FORWARD";
    /// <summary>Said when only one side is over a side line, as the driver sees it.</summary>
    public string LeftOutText = "NOT ALL IN: OVER THE LINE ON YOUR LEFT";
    public string RightOutText = "NOT ALL IN: OVER THE LINE ON YOUR RIGHT";

    private SceneObject? _player;

    /// <summary>Whether the whole of <paramref name="vehicle"/>'s box lies inside the lines.</summary>
    public bool Contains(SceneObject vehicle) => Corners(vehicle) is { inside: 4 };

    /// <summary>
    /// How many of the four corners of <paramref name="vehicle"/>'s box lie inside the lines (0
    /// without a box), and which lines the others are over: the ends' (mouth or head) by the
    /// vehicle's front and back corners, the sides' by its left and right ones.
    /// </summary>
    private (int inside, OutCorners over) Corners(SceneObject vehicle)
    {
        if (vehicle.GetComponent<BoxCollider>() is not { } box) return (0, default);
        var half = new Vector2(box.Size.X, box.Size.Z) * 0.5f;
        var inside = 0;
        var over = new OutCorners();
        for (var sx = -1; sx <= 1; sx += 2)
        for (var sz = -1; sz <= 1; sz += 2)
        {
            var corner = vehicle.Transform.TransformPoint(new Vector3(box.Center.X + sx * half.X, 0f, box.Center.Z + sz * half.Y));
            var local = Transform.InverseTransformPoint(corner);
            var across = MathF.Abs(local.X) > Size.X * 0.5f + LineWidth;
            var along = MathF.Abs(local.Z) > Size.Y * 0.5f + LineWidth;
            if (!across && !along) { inside++; continue; }
            if (across) { if (sx < 0) over.Left++; else over.Right++; }
            else if (sz > 0) over.Front++;
            else over.Back++;
        }
        return (inside, over);
    }

    /// <summary>Corners of the vehicle outside the lines: over a side line (by the vehicle's side), or over an end line only (by its end).</summary>
    private struct OutCorners
    {
        public int Left, Right, Front, Back;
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
        var hint = noseFirst ? WrongWayText : partly ? OverTheLine(corners.over) : null;
        if (hint is not null && HintText is not null) HintText.Value = hint;
        if (WrongWay is not null && WrongWay.ActiveSelf != (hint is not null)) WrongWay.SetActive(hint is not null);
        if (inside && !noseFirst) Spot.SetActive(true);
    }

    // Over one line only: say which (and so which way to move); crooked: the general reminder.
    private string OverTheLine(OutCorners over) => over switch
    {
        { Left: > 0, Right: 0, Front: 0, Back: 0 } => LeftOutText,
        { Left: 0, Right: > 0, Front: 0, Back: 0 } => RightOutText,
        { Left: 0, Right: 0, Front: > 0, Back: 0 } => NoseOutText,
        { Left: 0, Right: 0, Front: 0, Back: > 0 } => TailOutText,
        _ => NotAllInText,
    };

    /// <summary>Whether <paramref name="vehicle"/> points into the bay, towards its head (it came in forwards).</summary>
    public bool NoseIn(SceneObject vehicle) => Vector3.Dot(vehicle.Transform.Forward, Transform.Forward) > 0f;
}
