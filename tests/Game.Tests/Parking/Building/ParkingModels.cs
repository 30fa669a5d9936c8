/*
 * Builds the parking vehicles as JSON scene objects out of simple shapes. Templates asks Model for
 * each of the five bodies twice, once with the shared paint and once with its showroom colour, and
 * wraps the parts in a named root. Model lists the parts that are special to a body and appends
 * wheels from Axle and lamps from Lights; the last body comes from RocketCarrier, which also
 * assembles a tilted launcher. Positions are relative to the vehicle's root, with the ground at Y
 * 0 and the front towards +Z.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using static Convoy.Game.Tests.Parking.Building.J;

namespace Convoy.Game.Tests.Parking.Building;

/// <summary>
/// The garage's five vehicle models (as the hub's showroom has them, +Z forward, on the ground)
/// and the props of the parking levels, built from primitives. <c>paint</c> is the body material:
/// the shared skin material on the player's vehicles, the showroom colour on parked ones.
/// </summary>
internal static class ParkingModels
{
    /// <summary>
    /// Shorthand for the shapes that are not boxes. The rotation is in degrees, and leaving it out
    /// passes null on to Mesh.
    /// </summary>
    private static JsonObject P(string name, string shape, Vector3 pos, Vector3 size, string material, Vector3? rot = null) => Mesh(name, shape, pos, size, material, rot);

    /// <summary>
    /// The cylinders stand along Y, so the size is (d, w, d) and a 90 degree turn about Z lays the
    /// axle along X. Raising the centre by d / 2 puts the tyre on the ground: a 0.78 wheel sits at
    /// 0.39. The rim is 4% wider than the tyre and moved 0.01 outwards, so at width 0.32 it stands
    /// out about 0.016 on the outer side and stays inside on the inner one. The result is a
    /// sequence of one, ready for Concat.
    /// </summary>
    private static IEnumerable<JsonObject> Wheel(string name, float x, float z, float d, float w) => new[]
    {
        Obj(name, children: new[]
        {
            P("Tyre", "Cylinder", Vector3.Zero, new(d, w, d), "menu-tyre", new(0, 0, 90)),
            P("Rim", "Cylinder", new(x > 0 ? 0.01f : -0.01f, 0, 0), new(d * 0.55f, w * 1.04f, d * 0.55f), "menu-rim", new(0, 0, 90)),
        }, pos: new(x, d / 2, z)),
    };

    /// <summary>
    /// The track is the distance between the two wheel centres: 1.7 puts them at X -0.85 and 0.85.
    /// L is the negative X side, and the prefix must differ between the axles of a vehicle to keep
    /// the wheel names distinct.
    /// </summary>
    private static IEnumerable<JsonObject> Axle(string prefix, float z, float track, float d, float w) =>
        Wheel(prefix + "L", -track / 2, z, d, w).Concat(Wheel(prefix + "R", track / 2, z, d, w));

    /// <summary>
    /// Front and tail are Z positions and half is the distance from the centre line. Lamps are only
    /// 0.04 deep, so their Z has to lie at the body's surface or they vanish inside it. On the
    /// first model the chassis ends at Z -1.65 and the tail lamps, centred at -1.66, reach -1.68.
    /// </summary>
    private static IEnumerable<JsonObject> Lights(float front, float y, float half, float tail, float tailY) => new[]
    {
        Box("HeadlightL", new(-half, y, front), new(0.2f, 0.14f, 0.04f), "menu-headlight"),
        Box("HeadlightR", new(half, y, front), new(0.2f, 0.14f, 0.04f), "menu-headlight"),
        Box("TailL", new(-half, tailY, tail), new(0.16f, 0.1f, 0.04f), "menu-taillight"),
        Box("TailR", new(half, tailY, tail), new(0.16f, 0.1f, 0.04f), "menu-taillight"),
    };

    /// <summary>
    /// Entry k colours the body that Model builds for index k, so the order and the number of
    /// entries must follow Model's cases.
    /// </summary>
    public static readonly string[] ShowroomPaint = { "menu-jeep", "menu-sand", "menu-truck", "menu-apc", "menu-rocket-body" };

    /// <summary>
    /// The index counts from 0, and every value other than 0 to 3 falls through to the rocket
    /// carrier, so a wrong index gives a vehicle and no error. Only parts given the paint argument
    /// change colour; glass, tyres, lamps and dark trim keep fixed materials. Each call creates new
    /// nodes, which matters because a JSON node accepts only one parent: two vehicles must not
    /// share the result of one call.
    /// </summary>
    public static IEnumerable<JsonObject> Model(int index, string paint) => index switch
    {
        0 => new[]
        {
            Box("Chassis", new(0, 0.62f, 0), new(1.7f, 0.34f, 3.3f), paint),
            Box("Bonnet", new(0, 0.86f, 0.95f), new(1.62f, 0.22f, 1.3f), paint),
            Box("Grille", new(0, 0.74f, 1.66f), new(1.3f, 0.36f, 0.06f), "menu-dark"),
            Box("Windscreen", new(0, 1.22f, 0.3f), new(1.56f, 0.52f, 0.06f), "menu-glass", new(-12, 0, 0)),
            Box("SeatF", new(0, 0.95f, -0.1f), new(1.3f, 0.32f, 0.45f), "menu-dark"),
            Box("SeatB", new(0, 0.95f, -0.9f), new(1.3f, 0.32f, 0.45f), "menu-dark"),
            Box("RollBar", new(0, 1.45f, -0.55f), new(1.56f, 0.08f, 0.08f), "menu-dark"),
            Box("RollBarL", new(-0.76f, 1.15f, -0.55f), new(0.08f, 0.62f, 0.08f), "menu-dark"),
            Box("RollBarR", new(0.76f, 1.15f, -0.55f), new(0.08f, 0.62f, 0.08f), "menu-dark"),
            P("Spare", "Cylinder", new(0, 0.85f, -1.72f), new(0.7f, 0.22f, 0.7f), "menu-tyre", new(90, 0, 0)),
            Box("Star", new(0, 0.975f, 0.9f), new(0.36f, 0.01f, 0.36f), "menu-banner-star"),
        }.Concat(Axle("Front", 1.05f, 1.7f, 0.78f, 0.32f)).Concat(Axle("Rear", -1.05f, 1.7f, 0.78f, 0.32f)).Concat(Lights(1.69f, 0.86f, 0.5f, -1.66f, 0.7f)),
        1 => new[]
        {
            Box("Hull", new(0, 0.95f, 0), new(2.0f, 0.8f, 4.0f), paint),
            P("Nose", "Wedge", new(0, 1.1f, 2.2f), new(1.9f, 0.5f, 0.8f), paint, new(0, 90, 0)),
            Box("Roof", new(0, 1.48f, -0.3f), new(1.7f, 0.3f, 2.6f), paint),
            P("Turret", "Cylinder", new(0, 1.78f, -0.2f), new(1.0f, 0.34f, 1.0f), paint),
            P("Gun", "Cylinder", new(0, 1.8f, 0.75f), new(0.12f, 1.4f, 0.12f), "menu-dark", new(90, 0, 0)),
            Box("VisorL", new(-0.5f, 1.38f, 1.32f), new(0.5f, 0.12f, 0.05f), "menu-glass"),
            Box("VisorR", new(0.5f, 1.38f, 1.32f), new(0.5f, 0.12f, 0.05f), "menu-glass"),
            Box("SkirtL", new(-1.02f, 0.75f, 0), new(0.06f, 0.3f, 3.4f), "menu-dark"),
            Box("SkirtR", new(1.02f, 0.75f, 0), new(0.06f, 0.3f, 3.4f), "menu-dark"),
        }.Concat(Axle("Front", 1.3f, 2.0f, 0.92f, 0.36f)).Concat(Axle("Rear", -1.3f, 2.0f, 0.92f, 0.36f)).Concat(Lights(2.02f, 0.95f, 0.6f, -2.02f, 1.0f)),
        2 => new[]
        {
            Box("Frame", new(0, 0.78f, 0), new(1.9f, 0.3f, 6.2f), "menu-dark"),
            Box("Cab", new(0, 1.55f, 2.2f), new(2.1f, 1.3f, 1.5f), paint),
            Box("Bonnet", new(0, 1.2f, 3.2f), new(1.9f, 0.6f, 0.7f), paint),
            Box("Windscreen", new(0, 1.85f, 2.96f), new(1.8f, 0.55f, 0.05f), "menu-glass"),
            Box("Grille", new(0, 1.15f, 3.56f), new(1.5f, 0.45f, 0.05f), "menu-dark"),
            Box("Bed", new(0, 1.12f, -0.9f), new(2.2f, 0.4f, 4.4f), paint),
            Box("Canvas", new(0, 2.0f, -0.9f), new(2.16f, 1.4f, 4.3f), "menu-truck-canvas"),
            P("CanvasTop", "Cylinder", new(0, 2.7f, -0.9f), new(2.16f, 4.3f, 0.7f), "menu-truck-canvas", new(90, 0, 0)),
            Box("Bumper", new(0, 0.8f, 3.6f), new(2.1f, 0.2f, 0.15f), "menu-dark"),
        }.Concat(Axle("Front", 2.7f, 2.0f, 1f, 0.38f)).Concat(Axle("Mid", -0.5f, 2.0f, 1f, 0.38f)).Concat(Axle("Rear", -1.9f, 2.0f, 1f, 0.38f)).Concat(Lights(3.59f, 1.2f, 0.72f, -3.12f, 1.0f)),
        3 => new[]
        {
            Box("Hull", new(0, 1.2f, 0), new(2.5f, 1.2f, 5.6f), paint),
            P("Glacis", "Wedge", new(0, 1.45f, 3.1f), new(2.5f, 0.7f, 0.7f), paint, new(0, 90, 0)),
            Box("Deck", new(0, 1.86f, -0.4f), new(2.3f, 0.14f, 4.4f), paint),
            Box("TurretBase", new(0, 2.15f, 0.4f), new(1.4f, 0.45f, 1.6f), paint),
            P("Cannon", "Cylinder", new(0, 2.2f, 1.9f), new(0.16f, 2.2f, 0.16f), "menu-dark", new(90, 0, 0)),
            Box("Hatch", new(0, 1.98f, -1.4f), new(0.8f, 0.12f, 0.8f), "menu-dark"),
            Box("Periscope", new(0.8f, 2.0f, 2.0f), new(0.3f, 0.2f, 0.2f), "menu-glass"),
            Box("Exhaust", new(1.2f, 1.6f, -2.2f), new(0.2f, 0.5f, 0.4f), "menu-dark"),
        }.Concat(Axle("W1", 2.0f, 2.5f, 1f, 0.38f)).Concat(Axle("W2", 0.7f, 2.5f, 1f, 0.38f)).Concat(Axle("W3", -0.7f, 2.5f, 1f, 0.38f)).Concat(Axle("W4", -2.0f, 2.5f, 1f, 0.38f)).Concat(Lights(3.46f, 1.5f, 0.9f, -2.82f, 1.3f)),
        _ => RocketCarrier(paint),
    };

    /// <summary>
    /// Tubes and tips are placed relative to the launcher and not to the vehicle, so the launcher's
    /// single position and rotation carry the whole rack.
    /// </summary>
    private static IEnumerable<JsonObject> RocketCarrier(string paint)
    {
        var tubes = new List<JsonObject>();
        // X and Y of the tube centres, in two rows of three. With tubes 0.42 across, the spacing
        // of 0.55 and 0.5 leaves gaps of 0.13 and 0.08.
        var at = new[] { (-0.55f, 0f), (0f, 0f), (0.55f, 0f), (-0.55f, 0.5f), (0f, 0.5f), (0.55f, 0.5f) };
        for (var i = 0; i < at.Length; i++)
        {
            // Turned about X to lie along Z, the 3.6 long tube ends at Z 1.8. The tip below is
            // placed at 1.95, so a change of the tube's length has to move the tip by half as
            // much.
            tubes.Add(P($"Tube{i + 1}", "Cylinder", new(at[i].Item1, at[i].Item2, 0), new(0.42f, 3.6f, 0.42f), "menu-rocket", new(90, 0, 0)));
            tubes.Add(P($"Tip{i + 1}", "Cone", new(at[i].Item1, at[i].Item2, 1.95f), new(0.36f, 0.4f, 0.36f), "menu-rocket-tip", new(90, 0, 0)));
        }
        // The mount's top is at 1.85 + 0.3 = 2.15, the same height as the rack's centre before the
        // tilt (2.55 - 0.4). Launcher and mount share Z -1.2, so moving one means moving the
        // other.
        return new[]
        {
            Box("Frame", new(0, 0.95f, 0), new(2.3f, 0.4f, 7.4f), "menu-dark"),
            Box("Cab", new(0, 1.9f, 2.7f), new(2.5f, 1.6f, 1.8f), paint),
            Box("Windscreen", new(0, 2.25f, 3.61f), new(2.2f, 0.6f, 0.05f), "menu-glass"),
            Box("Grille", new(0, 1.45f, 3.61f), new(1.8f, 0.5f, 0.05f), "menu-dark"),
            Box("Deck", new(0, 1.35f, -1.1f), new(2.5f, 0.4f, 5.0f), paint),
            Box("Mount", new(0, 1.85f, -1.2f), new(1.2f, 0.6f, 1.2f), "menu-dark"),
            Obj("Launcher", children: new[] { Box("Rack", new(0, -0.4f, 0), new(1.9f, 0.3f, 3.4f), paint), Box("LauncherFrame", new(0, 0.25f, -1.6f), new(1.9f, 1.0f, 0.2f), "menu-dark") }.Concat(tubes),
                pos: new(0, 2.55f, -1.2f), rot: new(-14, 0, 0)),
        }.Concat(Axle("Front", 3.0f, 2.3f, 1.15f, 0.45f)).Concat(Axle("Mid", -0.6f, 2.3f, 1.15f, 0.45f)).Concat(Axle("Rear", -2.1f, 2.3f, 1.15f, 0.45f)).Concat(Lights(3.62f, 1.45f, 0.85f, -3.72f, 1.0f));
    }

    /// <summary>Template roots: the five models painted with the shared skin, and the same five in showroom colours.</summary>
    public static IEnumerable<(string name, JsonObject root)> Templates()
    {
        // Names count from 1 while Model and ShowroomPaint count from 0, so k = 0 gives
        // ParkingVehicle1 and ParkedVehicle1. The limit of 5 must not exceed the length of
        // ShowroomPaint.
        for (var k = 0; k < 5; k++)
        {
            yield return ($"ParkingVehicle{k + 1}", Obj($"ParkingVehicle{k + 1}", children: Model(k, "ParkingPaint")));
            yield return ($"ParkedVehicle{k + 1}", Obj($"ParkedVehicle{k + 1}", children: Model(k, ShowroomPaint[k])));
        }
    }
}
