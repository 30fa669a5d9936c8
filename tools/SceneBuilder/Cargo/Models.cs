/*
 * Builds the scene's models as JSON object trees out of boxes, cylinders, cones, wedges and
 * spheres. A builder lays its parts out around a local origin, with y up and the front towards +Z,
 * and hands position and yaw to the root, so part offsets don't depend on where the model stands.
 * The driven trucks take several calls: TruckBody reads a variant from Trucks and returns loose
 * parts with the bed height, which then goes with the same variant to SeatedSoldiers and
 * CargoLoads so that riders and loads land on that bed. Models given a Collider can block or
 * trigger, while those made here with Group carry none. Riders, cargo and the fireball are built
 * inactive and stay hidden until something switches them on.
 */
namespace Convoy.SceneBuilder.Cargo;

using static Shapes;

/// <summary>The cargo world's models built from primitives: soldiers, trucks, trees, buildings, props.</summary>
public static class Models
{
    /// <summary>A soldier about 1.8 m tall, facing +Z, in the shared soldier uniform.</summary>
    public static JsonObject Soldier(string name, V3 pos = default, double yaw = 0, bool sitting = false, bool active = true,
        string? tag = null, IEnumerable<JsonObject>? components = null, bool rifle = true, string? id = null)
    {
        var parts = new List<JsonObject>();
        // Height of the waist, set by the pose. The torso, arms, head, helmet and rifle are placed
        // relative to it, so both poses share one upper body.
        double b;
        if (sitting)
        {
            // The thighs reach forward along +Z and the shins drop from their far ends. The boots
            // still rest on y = 0, so the origin of a seated figure is the floor under its feet,
            // not the seat.
            parts.AddRange([
                Box("Hips", (0, 0.55, 0.05), (0.42, 0.22, 0.45), "Soldier"),
                Box("ThighL", (-0.12, 0.55, 0.32), (0.16, 0.16, 0.5), "Soldier"),
                Box("ThighR", (0.12, 0.55, 0.32), (0.16, 0.16, 0.5), "Soldier"),
                Box("ShinL", (-0.12, 0.28, 0.55), (0.15, 0.5, 0.15), "Soldier"),
                Box("ShinR", (0.12, 0.28, 0.55), (0.15, 0.5, 0.15), "Soldier"),
                Box("BootL", (-0.12, 0.05, 0.62), (0.16, 0.1, 0.28), "Boots"),
                Box("BootR", (0.12, 0.05, 0.62), (0.16, 0.1, 0.28), "Boots"),
            ]);
            // The torso's underside lies at b + 0.33 - 0.31 = 0.64, just inside the hips, whose
            // top is at 0.66, so no gap shows at the waist.
            b = 0.62;
        }
        else
        {
            parts.AddRange([
                Box("LegL", (-0.12, 0.47, 0), (0.17, 0.82, 0.2), "Soldier"),
                Box("LegR", (0.12, 0.47, 0), (0.17, 0.82, 0.2), "Soldier"),
                Box("BootL", (-0.12, 0.06, 0.04), (0.18, 0.12, 0.3), "Boots"),
                Box("BootR", (0.12, 0.06, 0.04), (0.18, 0.12, 0.3), "Boots"),
            ]);
            // Standing, the waist is 0.28 m higher than when seated, which puts the helmet's
            // centre at 0.9 + 0.86 = 1.76 m instead of 1.48 m.
            b = 0.9;
        }
        // The arms mirror each other in x and in their roll of 4 degrees; change both together or
        // the figure turns lopsided.
        parts.AddRange([
            Box("Torso", (0, b + 0.33, 0), (0.46, 0.62, 0.28), "Soldier"),
            Box("Vest", (0, b + 0.36, 0.02), (0.5, 0.4, 0.32), "Webbing"),
            Box("ArmL", (-0.3, b + 0.3, 0.04), (0.13, 0.58, 0.16), "Soldier", rot: (-12, 0, 4)),
            Box("ArmR", (0.3, b + 0.3, 0.04), (0.13, 0.58, 0.16), "Soldier", rot: (-12, 0, -4)),
            Sphere("Head", (0, b + 0.78, 0.01), (0.26, 0.28, 0.26), "Skin"),
            Sphere("Helmet", (0, b + 0.86, 0), (0.34, 0.22, 0.36), "Helmet"),
        ]);
        // Held on the right (+X) side and tipped 25 degrees about X. It hangs from the same waist
        // height as the arms, so it follows them in either pose.
        if (rifle) parts.Add(Box("Rifle", (0.22, b + 0.3, 0.24), (0.06, 0.1, 0.85), "Gunmetal", rot: (-25, 0, 0)));
        return Obj(name, components, parts, pos: pos, rot: (0, yaw, 0), active: active, tag: tag, id: id);
    }

    /// <summary>One of the three Classic army trucks: its size, axles, bed and handling.</summary>
    public sealed record TruckSpec(string Name, double Length, double Width, double[] Axles, double Wheel, (double Len, double Z) Bed,
        string Kind, (string, object?)[] Handling, double Mass);

    // The light troop truck is nimble, the troop carrier the all-rounder, the heavy cargo truck
    // slow to pull away and to turn.
    public static readonly Dictionary<int, TruckSpec> Trucks = new()
    {
        [1] = new("army truck 1", 6.6, 2.4, [2.05, -1.75], 1.0, (4.0, -1.2), "canopy", Handling(5.2, 15.5, 5.5, 14.0, 1.2, 9.0, 58.0, 4.5, 3.8, side: 5.5, engineBraking: 2.0, coast: (0.6, 0.5)), 6500),
        [2] = new("army truck 2", 7.2, 2.5, [2.35, -1.5, -2.75], 1.1, (4.4, -1.25), "benches", Handling(4.5, 14.5, 5.0, 13.0, 1.3, 8.0, 52.0, 5.0, 3.5, side: 5.0, engineBraking: 2.2, coast: (0.5, 0.42)), 9000),
        [3] = new("army truck 3", 8.4, 2.55, [2.9, -1.75, -3.05], 1.2, (5.4, -1.55), "flatbed", Handling(3.4, 13.0, 4.0, 10.0, 1.5, 7.0, 44.0, 5.5, 3.0, side: 4.4, engineBraking: 2.4, coast: (0.4, 0.35)), 16000),
    };

    /// <summary>
    /// Pairs each number with a VehicleController property through nameof, so renaming a property
    /// there breaks the build here instead of leaving a stale key in the scene. The first nine
    /// doubles are passed by position in the Trucks table, and the compiler can't notice two of
    /// them swapped; the remaining values are named at the call.
    /// </summary>
    private static (string, object?)[] Handling(double accel, double top, double reverse, double brake, double drag, double grip,
        double turnRate, double fullTurn, double steer, double side, double engineBraking,
        (double Drag, double EngineBraking) coast) =>
    [
        (nameof(VehicleController.Acceleration), accel), (nameof(VehicleController.TopSpeed), top),
        (nameof(VehicleController.ReverseSpeed), reverse), (nameof(VehicleController.BrakeDeceleration), brake),
        (nameof(VehicleController.Drag), drag), (nameof(VehicleController.Grip), grip), (nameof(VehicleController.TurnRate), turnRate),
        (nameof(VehicleController.FullTurnSpeed), fullTurn), (nameof(VehicleController.SteerResponse), steer),
        // A tap at speed is a nudge: the turn rate is held to a sideways grip, and off the gas the engine holds the truck back.
        (nameof(VehicleController.MaxSideAcceleration), side), (nameof(VehicleController.EngineBraking), engineBraking),
        // Eased off by the driver, a laden truck rolls on and sheds a few km/h a second; the heavier, the longer.
        (nameof(VehicleController.CoastDrag), coast.Drag), (nameof(VehicleController.CoastEngineBraking), coast.EngineBraking),
    ];

    /// <summary>
    /// A light with no shape of its own. TruckBody sets one 0.12 m in front of each headlight box,
    /// so the glow starts outside the lamp and not within it.
    /// </summary>
    private static JsonObject PointLight(string name, V3 pos) =>
        Obj(name, [Comp<Light>((nameof(Light.Type), "Point"), (nameof(Light.Color), "#fff2cc"), (nameof(Light.Intensity), 0.8),
            (nameof(Light.Range), 20), (nameof(Light.Halo), 0.9))], pos: pos);

    /// <summary>The drawn parts of a truck variant (children of the truck object), and its bed height.</summary>
    public static (List<JsonObject> Parts, double BedY) TruckBody(int variant)
    {
        // Variants are the keys 1 to 3 of Trucks; another number throws KeyNotFoundException.
        var t = Trucks[variant];
        double L = t.Length, W = t.Width, wd = t.Wheel;
        // The origin is on the ground at the middle of the truck's length. Wheel is a diameter, so
        // half of it is the axle height that makes the tyres touch y = 0. The frame rises with the
        // wheels too: 0.82 m for truck 1 with 1.0 m wheels, 0.984 m for truck 3 with 1.2 m wheels.
        double front = L / 2, axleY = wd / 2, frameY = wd * 0.82;
        var parts = new List<JsonObject>
        {
            Box("Chassis", (0, frameY, -0.1), (W * 0.8, 0.32, L - 0.4), "TruckChassis"),
            Box("Bumper", (0, frameY, front - 0.05), (W + 0.05, 0.34, 0.22), "TruckChassis"),
        };
        double cabLen = 1.9, cabH = 1.55;
        // Measured back from the nose, so the cab stays the same size whatever the truck's length,
        // and 1.35 m is left in front of it for the bonnet. Truck 1: front = 3.3, cabZ = 3.3 -
        // 1.35 - 0.95 = 1.0, and the cab runs from z = 0.05 to 1.95.
        double cabZ = front - 1.35 - cabLen / 2;
        // The top face of the chassis, which is 0.32 m thick and centred on frameY. The bonnet and
        // the cab stand on it.
        double cabFloor = frameY + 0.16;
        // Glass, grille and lamps are pushed a centimetre or more out from the face they sit on,
        // since a panel flush with a wall would flicker against it or vanish inside. Left is -X.
        // The mudguards take Axles[0], so the front axle has to come first in a TruckSpec.
        parts.AddRange([
            Box("Bonnet", (0, cabFloor + 0.45, front - 0.68), (W * 0.86, 0.9, 1.3), "ArmyTruck"),
            Box("Grille", (0, cabFloor + 0.42, front + 0.0), (W * 0.7, 0.72, 0.06), "Grille"),
            Box("Cab", (0, cabFloor + cabH / 2, cabZ), (W, cabH, cabLen), "ArmyTruck"),
            Box("CabRoof", (0, cabFloor + cabH + 0.05, cabZ - 0.05), (W * 0.96, 0.12, cabLen * 0.95), "TruckChassis"),
            Box("Windscreen", (0, cabFloor + cabH * 0.68, cabZ + cabLen / 2 + 0.01), (W * 0.84, cabH * 0.42, 0.04), "Glass"),
            Box("WindowL", (-W / 2 - 0.01, cabFloor + cabH * 0.68, cabZ + 0.15), (0.04, cabH * 0.38, cabLen * 0.5), "Glass"),
            Box("WindowR", (W / 2 + 0.01, cabFloor + cabH * 0.68, cabZ + 0.15), (0.04, cabH * 0.38, cabLen * 0.5), "Glass"),
            Box("MudguardFL", (-W / 2 + 0.2, axleY + wd * 0.42, t.Axles[0]), (0.5, 0.1, wd * 1.15), "TruckChassis"),
            Box("MudguardFR", (W / 2 - 0.2, axleY + wd * 0.42, t.Axles[0]), (0.5, 0.1, wd * 1.15), "TruckChassis"),
            Box("HeadlightL", (-W * 0.33, cabFloor + 0.62, front - 0.02), (0.32, 0.22, 0.06), "Headlight"),
            Box("HeadlightR", (W * 0.33, cabFloor + 0.62, front - 0.02), (0.32, 0.22, 0.06), "Headlight"),
            PointLight("GlowL", (-W * 0.33, cabFloor + 0.62, front + 0.1)),
            PointLight("GlowR", (W * 0.33, cabFloor + 0.62, front + 0.1)),
            Mesh("Beam", "Plane", (0, 0.12, front + 8.0), (4.6, 1, 15), "HeadlightBeam"),
            Box("TailLightL", (-W * 0.42, frameY + 0.05, -front + 0.02), (0.22, 0.14, 0.05), "TailLight"),
            Box("TailLightR", (W * 0.42, frameY + 0.05, -front + 0.02), (0.22, 0.14, 0.05), "TailLight"),
            Box("Exhaust", (W / 2 - 0.1, cabFloor + cabH, cabZ - cabLen / 2 - 0.1), (0.12, 1.2, 0.12), "Gunmetal"),
            Box("Step", (-W / 2 + 0.05, frameY - 0.15, cabZ), (0.3, 0.08, 0.8), "TruckChassis"),
            Box("Spare", (W / 2 - 0.05, frameY + 0.1, cabZ - cabLen / 2 - 0.55), (0.3, wd * 0.9, wd * 0.9), "Tyre"),
        ]);
        // The axle's index goes into the part names, so Wheel0L and Wheel0R are the front pair and
        // the rear axles count up from 1.
        for (int k = 0; k < t.Axles.Length; k++)
        {
            double z = t.Axles[k];
            foreach (var (side, x) in new[] { ("L", -W / 2 + 0.25), ("R", W / 2 - 0.25) })
            {
                parts.Add(Wheel($"Wheel{k}{side}", (x, axleY, z), wd, 0.42, "Tyre"));
                // The tyre is 0.42 m wide, so its outer face is 0.21 m from its centre. A hub 0.04
                // m thick, centred 0.22 m out, reaches 0.24 m and shows 3 cm proud of the tyre;
                // the sign picks the outward side.
                parts.Add(Wheel($"Hub{k}{side}", (x + (side == "L" ? -0.22 : 0.22), axleY, z), wd * 0.5, 0.04, "TruckChassis"));
            }
        }
        var (bedLen, bedZ) = t.Bed;
        // The middle of the floor slab, not its surface: the slab is 0.14 m thick, so loads stand
        // at bedY + 0.07. Truck 1 gives 0.82 + 0.26 = 1.08.
        double bedY = frameY + 0.26;
        parts.Add(Box("BedFloor", (0, bedY, bedZ), (W, 0.14, bedLen), "ArmyTruck"));
        // A flatbed gets low rails, stakes and a headboard but no benches or tailgate. Any other
        // Kind falls into the second branch, and "canopy" adds its cover there, so a misspelt Kind
        // quietly yields an open truck with benches.
        if (t.Kind == "flatbed")
        {
            // The rails and the headboard start at the floor's surface: for a rail, 0.22 - 0.15 =
            // 0.07 above bedY. The stakes stand a quarter of the bed's length either side of its
            // middle, so they spread with a longer bed.
            parts.AddRange([
                Box("SideL", (-W / 2 + 0.04, bedY + 0.22, bedZ), (0.08, 0.3, bedLen), "ArmyTruck"),
                Box("SideR", (W / 2 - 0.04, bedY + 0.22, bedZ), (0.08, 0.3, bedLen), "ArmyTruck"),
                Box("Headboard", (0, bedY + 0.75, bedZ + bedLen / 2 - 0.05), (W, 1.35, 0.1), "TruckChassis"),
                Box("Stake1", (-W / 2 + 0.05, bedY + 0.5, bedZ - bedLen / 4), (0.1, 0.9, 0.1), "TruckChassis"),
                Box("Stake2", (W / 2 - 0.05, bedY + 0.5, bedZ - bedLen / 4), (0.1, 0.9, 0.1), "TruckChassis"),
                Box("Stake3", (-W / 2 + 0.05, bedY + 0.5, bedZ + bedLen / 4), (0.1, 0.9, 0.1), "TruckChassis"),
                Box("Stake4", (W / 2 - 0.05, bedY + 0.5, bedZ + bedLen / 4), (0.1, 0.9, 0.1), "TruckChassis"),
            ]);
        }
        else
        {
            double sideH = 0.65;
            // The front board shares its foot with the sides but rises 0.2 m higher: raising its
            // centre by 0.1 and its height by 0.2 leaves the lower edge at bedY. The benches lie
            // 0.35 m in from the sides, the same inset SeatedSoldiers uses, so move both together.
            parts.AddRange([
                Box("SideL", (-W / 2 + 0.04, bedY + sideH / 2, bedZ), (0.08, sideH, bedLen), "ArmyTruck"),
                Box("SideR", (W / 2 - 0.04, bedY + sideH / 2, bedZ), (0.08, sideH, bedLen), "ArmyTruck"),
                Box("Tailgate", (0, bedY + sideH / 2, bedZ - bedLen / 2 + 0.04), (W, sideH, 0.08), "ArmyTruck"),
                Box("Frontboard", (0, bedY + sideH / 2 + 0.1, bedZ + bedLen / 2 - 0.04), (W, sideH + 0.2, 0.08), "ArmyTruck"),
                Box("BenchL", (-W / 2 + 0.35, bedY + 0.42, bedZ), (0.4, 0.08, bedLen - 0.4), "Wood"),
                Box("BenchR", (W / 2 - 0.35, bedY + 0.42, bedZ), (0.4, 0.08, bedLen - 0.4), "Wood"),
            ]);
            if (t.Kind == "canopy")
            {
                double top = bedY + 2.05;
                // Three pairs of hoops: one at the middle and one 0.15 m in from each end, so the
                // end posts stay under the cover, which overhangs the bed by 0.05 m.
                double[] zs = [bedZ - bedLen / 2 + 0.15, bedZ, bedZ + bedLen / 2 - 0.15];
                for (int k = 0; k < zs.Length; k++)
                {
                    // Centred halfway between bed and roof and as tall as the distance between
                    // them, 2.05 m, so a post meets both whatever the wheel size.
                    parts.Add(Box($"HoopL{k}", (-W / 2 + 0.05, (bedY + top) / 2, zs[k]), (0.07, top - bedY, 0.07), "TruckChassis"));
                    parts.Add(Box($"HoopR{k}", (W / 2 - 0.05, (bedY + top) / 2, zs[k]), (0.07, top - bedY, 0.07), "TruckChassis"));
                }
                // The front sheet starts 0.6 m above the bed, where the front board already closes
                // the gap, and ends level with the roof: its centre is 1.325 up and its height
                // 1.45, giving 0.6 to 2.05. The rolls are side sheets drawn up under the roof
                // edge, and the rear stays open.
                parts.AddRange([
                    Box("Canopy", (0, top, bedZ), (W + 0.08, 0.1, bedLen + 0.1), "Canvas"),
                    Box("CanopyFront", (0, (bedY + top) / 2 + 0.3, bedZ + bedLen / 2), (W + 0.06, top - bedY - 0.6, 0.06), "Canvas"),
                    Box("RollL", (-W / 2 - 0.02, top - 0.2, bedZ), (0.18, 0.18, bedLen), "Canvas"),
                    Box("RollR", (W / 2 + 0.02, top - 0.2, bedZ), (0.18, 0.18, bedLen), "Canvas"),
                ]);
            }
        }
        // The parts have no parent yet; the caller puts them under the truck object. The height
        // goes back with them because it depends on the variant's wheels.
        return (parts, bedY);
    }

    /// <summary>Four seated figures on the bed benches, facing across the bed, hidden until they board.</summary>
    public static List<JsonObject> SeatedSoldiers(int variant, double bedY)
    {
        // The seats follow the bench positions drawn by TruckBody for trucks 1 and 2. Kind isn't
        // checked here, so asking for the flatbed also returns four figures.
        var t = Trucks[variant];
        var (bedLen, bedZ) = t.Bed;
        (int Side, double Z)[] spots = [(-1, bedZ + bedLen * 0.2), (1, bedZ + bedLen * 0.2), (-1, bedZ - bedLen * 0.2), (1, bedZ - bedLen * 0.2)];
        // Side -1 is the left bench, and its yaw of +90 turns the figure towards +X, the middle of
        // the bed; the right bench gets -90. Truck 1 seats them at x = -0.85 and 0.85, z = -0.4
        // and -2.0. An even k means Seat1 and Seat3, so the rifles are both on the left bench.
        return spots.Select((s, k) => Soldier($"Seat{k + 1}", (s.Side * (t.Width / 2 - 0.35), bedY - 0.15, s.Z), yaw: -90 * s.Side,
            sitting: true, active: false, rifle: k % 2 == 0)).ToList();
    }

    /// <summary>Cargo1 ammunition crates, Cargo2 fuel drums on a pallet, Cargo3 a covered container.</summary>
    public static List<JsonObject> CargoLoads(int variant, double bedY)
    {
        var (bedLen, bedZ) = Trucks[variant].Bed;
        // The surface of the bed floor: half of its 0.14 m thickness above bedY. All three loads
        // are stacked up from here.
        double y = bedY + 0.07;
        var crates = new List<JsonObject>();
        (double X, double Z, double H)[] spots = [(-0.6, 1.4, 0.9), (0.6, 1.4, 0.9), (-0.6, 0.2, 0.9), (0.6, 0.2, 0.9), (0, -1.0, 0.9), (-0.6, -2.0, 0.7), (0.6, -2.0, 0.7), (0, 0.8, 0.8)];
        // The crate layout is written for a bed 5.4 m long, that of truck 3, and its z offsets
        // shrink with shorter beds: 1.4 becomes 1.4 * 4.0 / 5.4 = 1.04 on truck 1. The crates
        // themselves keep their size.
        for (int i = 0; i < spots.Length; i++)
        {
            var (x, z, h) = spots[i];
            // A crate's centre is half its height above the floor. The last spot is a second
            // layer: it is lifted 0.9 m, the height of the four crates it rests across, so adding
            // or reordering spots means changing this index as well.
            double yy = y + h / 2 + (i == 7 ? 0.9 : 0);
            crates.Add(Box($"Crate{i}", (x, yy, bedZ + z * bedLen / 5.4), (1.1, h, 1.05), "AmmoCrate"));
        }
        // The pallet is 0.16 m thick and rests on the floor, so its top, where the drums stand, is
        // y + 0.16.
        var drums = new List<JsonObject> { Box("Pallet", (0, y + 0.08, bedZ), (2.2, 0.16, bedLen * 0.8), "Wood") };
        int n = 0;
        for (int row = 0; row < 4; row++)
            foreach (var col in new[] { -0.75, 0, 0.75 })
            {
                // Four rows at -0.3, -0.1, 0.1 and 0.3 of the bed's length from its middle, which
                // keeps them on a pallet covering 0.8 of that length.
                double z = bedZ - bedLen * 0.3 + row * bedLen * 0.2;
                // The counter runs on across the rows, giving Drum0 to Drum11; 0.45 is half the
                // drum's height.
                drums.Add(Cyl($"Drum{n++}", (col, y + 0.16 + 0.45, z), 0.62, 0.9, "FuelDrum"));
            }
        // The straps are 2.42 m square, slightly more than the container and its tarp, which are
        // 2.4 m at their widest and reach y + 2.4. They therefore show as bands around the load
        // instead of being buried in it.
        var container = new List<JsonObject>
        {
            Box("Container", (0, y + 1.15, bedZ - 0.1), (2.35, 2.3, bedLen - 0.5), "Container"),
            Box("Tarp", (0, y + 2.35, bedZ - 0.1), (2.4, 0.1, bedLen - 0.45), "Canvas"),
            Box("StrapA", (0, y + 1.2, bedZ + 1.2), (2.42, 2.42, 0.08), "Strap"),
            Box("StrapB", (0, y + 1.2, bedZ - 1.4), (2.42, 2.42, 0.08), "Strap"),
        };
        // The three loads fill the same space on the bed, so no more than one should be active at
        // a time.
        return [Group("Cargo1", crates, active: false), Group("Cargo2", drums, active: false), Group("Cargo3", container, active: false)];
    }

    /// <summary>The explosion on a mine: a ball of fire in layers and a column of smoke.</summary>
    public static JsonObject Fireball() => Group("FireBall", [
        Sphere("Core", (0, 1.6, 0.5), 3.2, "Fire"),
        Sphere("Flame1", (1.2, 2.6, -0.6), 2.4, "Flame"),
        Sphere("Flame2", (-1.0, 2.2, 1.4), 2.0, "Flame"),
        Sphere("Flame3", (0.3, 3.6, 0.2), 1.8, "Fire"),
        Particles("Smoke", (0, 3, 0), true, ("Rate", 30), ("Lifetime", 3.5), ("Velocity", Vec(0, 4, 0)), ("RandomVelocity", Vec(1.5, 1, 1.5)),
            ("Acceleration", Vec(0.4, 0.5, 0)), ("Spread", Vec(2, 1, 2)), ("Size", 2.2), ("EndSize", 7), ("Color", "#ff9a3cff"),
            ("ColorOverLife", true), ("EndColor", "#2a2624aa"), ("MaxParticles", 150), ("Seed", 7)),
        Particles("Sparks", (0, 1.5, 0), true, ("Rate", 60), ("Lifetime", 0.9), ("Velocity", Vec(0, 7, 0)), ("RandomVelocity", Vec(6, 4, 6)),
            ("Acceleration", Vec(0, -12, 0)), ("Spread", Vec(1, 0.5, 1)), ("Size", 0.35), ("Color", "#ffd27aff"), ("Shape", 1), ("MaxParticles", 80), ("Seed", 8)),
    ], active: false);

    /// <summary>Snow and rain that ride with the truck: emitters above it, born around it in world space.</summary>
    public static List<JsonObject> Weather() =>
    [
        Particles("Snow", (0, 13, 10), false, ("Rate", 720), ("Lifetime", 5.0), ("Velocity", Vec(0.6, -2.8, 0)), ("RandomVelocity", Vec(0.8, 0.6, 0.8)),
            ("Spread", Vec(70, 6, 70)), ("Size", 0.16), ("Color", "#ffffffee"), ("FadeOut", false), ("Shape", 0), ("MaxParticles", 3700), ("Prewarm", true), ("Seed", 3)),
        // born ahead of the truck, so few drops streak right across the chase camera's lens
        Particles("Rain", (0, 14, 24), false, ("Rate", 2400), ("Lifetime", 0.75), ("Velocity", Vec(1.5, -24, 0)), ("RandomVelocity", Vec(0.3, 2, 0.3)),
            ("Spread", Vec(56, 4, 52)), ("Size", 0.9), ("Color", "#aebfd4aa"), ("FadeOut", false), ("Shape", 1), ("MaxParticles", 1900), ("Prewarm", true), ("Seed", 4)),
    ];

    /// <summary>A low-poly tree in the shared leaf and trunk materials: a pine of stacked cones, or a broadleaf.</summary>
    public static JsonObject Tree(string name, V3 pos, double h, string kind)
    {
        // Sizes are fractions of h, so a tree scales as a whole. The cones overlap, the lower
        // ending at 0.725 h and the upper starting at 0.525 h, which hides the joint. Any kind
        // other than "pine" gets the broadleaf.
        if (kind == "pine")
            return Group(name, [
                Box("Trunk", (0, h * 0.18, 0), (h * 0.07, h * 0.36, h * 0.07), "TreeTrunk"),
                Cone("Lower", (0, h * 0.45, 0), h * 0.5, h * 0.55, "Trees"),
                Cone("Upper", (0, h * 0.75, 0), h * 0.34, h * 0.45, "Trees"),
            ], pos: pos);
        // The crown is two cones base to base, the lower turned upside down. Both are 0.62 h wide
        // and meet at 0.6 h: for h = 10 the top one spans 6.0 to 9.6 and the bottom one 4.2 to
        // 6.0. Change a height or centre and the halves part or overlap.
        return Group(name, [
            Box("Trunk", (0, h * 0.25, 0), (h * 0.08, h * 0.5, h * 0.08), "TreeTrunk", rot: (0, 45, 0)),
            Cone("CrownTop", (0, h * 0.78, 0), h * 0.62, h * 0.36, "Trees"),
            Cone("CrownBottom", (0, h * 0.51, 0), h * 0.62, h * 0.18, "Trees", rot: (180, 0, 0)),
        ], pos: pos);
    }

    /// <summary>A boulder: a low, lopsided mound.</summary>
    public static JsonObject Rock(string name, V3 pos, double size, double yaw, string material = "Rock") =>
        Mesh(name, "Cone", (pos.X, pos.Y + size * 0.22, pos.Z), (size * 1.4, size * 0.6, size), material, rot: (6, yaw, 4));

    /// <summary>A long single-storey barracks with a pitched roof, door and windows; solid.</summary>
    public static JsonObject Barracks(string name, V3 pos, double yaw, double length = 18.0, double width = 7.0, string wall = "Barracks",
        string roof = "RoofGreen", bool burnt = false)
    {
        double h = 3.2;
        // Burnt wins over the wall and roof arguments. It also swaps in a lower, tilted roof half
        // as long as the building and shifted towards +Z, which leaves the other end open.
        string roofMat = burnt ? "Burnt" : roof;
        var parts = new List<JsonObject>
        {
            Box("Walls", (0, h / 2, 0), (width, h, length), burnt ? "Burnt" : wall),
            Box("Door", (width / 2 + 0.02, 1.05, 0), (0.05, 2.1, 1.3), "Door"),
        };
        // the wedge's ridge runs along its own X: turned a quarter, along the building
        parts.Add(!burnt
            ? Wedge("Roof", (0, h + 0.8, 0), (length + 0.6, 1.6, width + 0.6), roofMat, rot: (0, 90, 0))
            : Wedge("Roof", (0, h + 0.5, length * 0.2), (length * 0.5, 1.0, width + 0.4), roofMat, rot: (4, 90, 0)));
        // Window places are counted out from the middle of the long walls, and the count goes into
        // the names, from WinE-2 to WinE2.
        for (int k = -2; k < 3; k++)
        {
            // The door takes the middle of the +X wall; the opposite wall leaves the same space
            // blank.
            if (k == 0) continue;
            // Dividing by 5.5 keeps the outer windows clear of the corners: for a length of 18
            // they are centred 6.55 m out and end at 7.15, while the wall ends at 9.
            double z = k * length / 5.5;
            parts.Add(Box($"WinE{k}", (width / 2 + 0.02, 1.8, z), (0.05, 0.9, 1.2), "Window"));
            parts.Add(Box($"WinW{k}", (-width / 2 - 0.02, 1.8, z), (0.05, 0.9, 1.2), "Window"));
        }
        // The collider covers the walls' footprint; the eaves, which stick out 0.3 m when the roof
        // is whole, don't block.
        return Obj(name, [Collider((width, 3, length))], parts, pos: pos, rot: (0, yaw, 0));
    }

    /// <summary>
    /// A ridge tent with a dark flap on its +Z end; solid.
    /// </summary>
    public static JsonObject Tent(string name, V3 pos, double yaw, V3? size = null, string material = "Tent")
    {
        // Size is width, height, length, in that order; null gives 5 by 2.6 by 6 m.
        var (w, h, l) = size ?? (5.0, 2.6, 6.0);
        // The wedge is given its length first because its ridge runs along its own X and a quarter
        // turn lays it along the tent's Z. The collider isn't turned, so it takes width first.
        return Obj(name, [Collider((w, 3, l))], [
            Wedge("Canvas", (0, h / 2, 0), (l, h, w), material, rot: (0, 90, 0)),
            Box("Flap", (0, h * 0.35, l / 2 + 0.01), (w * 0.3, h * 0.7, 0.04), "TentDark"),
        ], pos: pos, rot: (0, yaw, 0));
    }

    /// <summary>A guard tower on four legs with a cabin and a roof; its legs block.</summary>
    public static JsonObject Watchtower(string name, V3 pos, double yaw = 0)
    {
        var parts = new List<JsonObject>();
        (double X, double Z)[] legs = [(-1.3, -1.3), (1.3, -1.3), (-1.3, 1.3), (1.3, 1.3)];
        // The legs are 6 m tall and centred at 3, so they stand on the ground and end at the
        // underside of the floor.
        for (int k = 0; k < legs.Length; k++) parts.Add(Box($"Leg{k}", (legs[k].X, 3, legs[k].Z), (0.25, 6, 0.25), "Wood"));
        // Heights build on each other: the floor's top is at 6.2, where the rail starts; the posts
        // run from 6.7 to 8.5 and the roof from 8.4. Raising one of them means moving everything
        // above it.
        parts.AddRange([
            Box("Floor", (0, 6.1, 0), (3.4, 0.2, 3.4), "Wood"),
            Box("Rail", (0, 6.7, 0), (3.4, 1.0, 3.4), "Sandbag"),
            Box("Post1", (-1.55, 7.6, -1.55), (0.15, 1.8, 0.15), "Wood"),
            Box("Post2", (1.55, 7.6, -1.55), (0.15, 1.8, 0.15), "Wood"),
            Box("Post3", (-1.55, 7.6, 1.55), (0.15, 1.8, 0.15), "Wood"),
            Box("Post4", (1.55, 7.6, 1.55), (0.15, 1.8, 0.15), "Wood"),
            Wedge("Roof", (0, 8.9, 0), (4.0, 1.0, 4.0), "RoofGreen"),
            Box("Lamp", (0, 8.3, 1.7), (0.5, 0.3, 0.3), "LampGlow"),
        ]);
        // One box covers all four legs and the ground between them, so nothing passes beneath the
        // tower. The cabin overhangs that box by 0.2 m a side.
        return Obj(name, [Collider((3, 3, 3))], parts, pos: pos, rot: (0, yaw, 0));
    }

    /// <summary>
    /// A flag on a 10 m pole, without a collider. The flag is 1.8 m wide and centred 0.9 m out, so
    /// its inner edge lies on the pole's axis; change its width and its offset has to follow.
    /// </summary>
    public static JsonObject Flagpole(string name, V3 pos, string flagMat = "Flag") => Group(name, [
        Cyl("Pole", (0, 5, 0), 0.14, 10, "Gunmetal"),
        Box("Flag", (0.9, 9.2, 0), (1.8, 1.1, 0.04), flagMat),
        Box("Base", (0, 0.2, 0), (1.2, 0.4, 1.2), "Concrete"),
    ], pos: pos);

    /// <summary>
    /// A solid wall two rows high, running along its local X. The upper row rests on the lower at
    /// 0.6 m and is 0.4 m shorter, so length must stay above 0.4.
    /// </summary>
    public static JsonObject Sandbags(string name, V3 pos, double yaw, double length = 6.0, string material = "Sandbag") =>
        Obj(name, [Collider((length, 2, 1.0))], [
            Box("Row1", (0, 0.3, 0), (length, 0.6, 1.0), material),
            Box("Row2", (0, 0.85, 0), (length - 0.4, 0.5, 0.85), material),
        ], pos: pos, rot: (0, yaw, 0));

    /// <summary>
    /// Stacked crates. The spots come in threes, two on the ground and then one across them, so a
    /// stack cut short at any n has no crate hanging in the air. An n above 6 is capped at 6, and
    /// the collider keeps one size whatever n is.
    /// </summary>
    public static JsonObject CrateStack(string name, V3 pos, double yaw, int n = 3, string material = "AmmoCrate")
    {
        (double X, double Lvl, double Z)[] spots = [(0, 0, 0), (1.2, 0, 0), (0.6, 1, 0), (0, 0, 1.2), (1.2, 0, 1.2), (0.6, 1, 1.2)];
        var parts = new List<JsonObject>();
        for (int k = 0; k < Math.Min(n, spots.Length); k++)
            parts.Add(Box($"Crate{k}", (spots[k].X - 0.6, 0.5 + spots[k].Lvl, spots[k].Z), (1.1, 1.0, 1.1), material));
        return Obj(name, [Collider((2.4, 2, 2.4))], parts, pos: pos, rot: (0, yaw, 0));
    }

    /// <summary>
    /// Drums standing in two columns and as many rows as n needs, without a collider. The origin is
    /// the first drum, not the middle of the group: n = 4 gives x, z of (0, 0), (0.7, 0), (0, 0.7)
    /// and (0.7, 0.7). A negative n throws in Enumerable.Range.
    /// </summary>
    public static JsonObject Drums(string name, V3 pos, int n = 4) =>
        Group(name, Enumerable.Range(0, n).Select(k => Cyl($"Drum{k}", ((k % 2) * 0.7, 0.45, (k / 2) * 0.7), 0.6, 0.9, "FuelDrum")), pos: pos);

    /// <summary>A parked light vehicle (solid).</summary>
    public static JsonObject Jeep(string name, V3 pos, double yaw, bool burnt = false)
    {
        // Burnt recolours body, hood and screen; the roll bar and the tyres keep their own
        // materials.
        string paint = burnt ? "Burnt" : "ArmyTruck";
        var parts = new List<JsonObject>
        {
            Box("Body", (0, 0.8, 0), (1.9, 0.7, 4.0), paint),
            Box("Hood", (0, 1.2, 1.2), (1.8, 0.2, 1.4), paint),
            Box("Screen", (0, 1.5, 0.45), (1.7, 0.6, 0.06), burnt ? "Burnt" : "Glass"),
            Box("Roll", (0, 1.7, -0.8), (1.8, 0.08, 0.08), "TruckChassis"),
        };
        (double X, double Z)[] wheels = [(-0.9, 1.3), (0.9, 1.3), (-0.9, -1.3), (0.9, -1.3)];
        for (int k = 0; k < wheels.Length; k++) parts.Add(Wheel($"Wheel{k}", (wheels[k].X, 0.42, wheels[k].Z), 0.84, 0.3, "Tyre"));
        // A burnt jeep leans 6 degrees to one side. The tilt is on the root, so its wheels lean
        // with it.
        return Obj(name, [Collider((2.0, 2, 4.1))], parts, pos: pos, rot: (0, yaw, burnt ? 6 : 0));
    }

    /// <summary>A parked army truck with a canvas top (solid), simpler than the driven ones.</summary>
    public static JsonObject ParkedTruck(string name, V3 pos, double yaw, bool burnt = false)
    {
        // The dimensions are fixed here and not read from Trucks, so changes to that table leave
        // parked trucks as they are.
        string paint = burnt ? "Burnt" : "ArmyTruck";
        var parts = new List<JsonObject>
        {
            Box("Cab", (0, 1.5, 2.3), (2.4, 1.7, 1.9), paint),
            Box("Bonnet", (0, 1.2, 3.6), (2.1, 0.9, 1.0), paint),
            Box("Bed", (0, 1.3, -1.0), (2.5, 0.5, 4.4), paint),
            Box("Top", (0, 2.5, -1.0), (2.5, 1.9, 4.4), burnt ? "Burnt" : "Canvas"),
            Box("Screen", (0, 1.9, 3.26), (2.0, 0.6, 0.04), burnt ? "Burnt" : "Glass"),
        };
        // One front axle and two close together under the bed, as on the larger driven trucks.
        double[] zs = [2.6, -1.4, -2.6];
        for (int k = 0; k < zs.Length; k++)
        {
            parts.Add(Wheel($"WheelL{k}", (-1.0, 0.55, zs[k]), 1.1, 0.4, "Tyre"));
            parts.Add(Wheel($"WheelR{k}", (1.0, 0.55, zs[k]), 1.1, 0.4, "Tyre"));
        }
        return Obj(name, [Collider((2.6, 3, 7.2))], parts, pos: pos, rot: (0, yaw, 0));
    }

    /// <summary>
    /// A solid fuel tank lying on two cradles. The cylinder stands along Y by itself, so 8.0 is its
    /// length and the turn of 90 degrees about X lays it along Z; its underside, at 1.8 - 1.5 =
    /// 0.3, sinks into the cradles, which reach 0.8.
    /// </summary>
    public static JsonObject FuelTank(string name, V3 pos, double yaw) => Obj(name, [Collider((3.2, 3, 8.4))], [
        Mesh("Tank", "Cylinder", (0, 1.8, 0), (3.0, 8.0, 3.0), "FuelTank", rot: (90, 0, 0)),
        Box("Cradle1", (0, 0.4, -2.6), (2.6, 0.8, 0.4), "Concrete"),
        Box("Cradle2", (0, 0.4, 2.6), (2.6, 0.8, 0.4), "Concrete"),
    ], pos: pos, rot: (0, yaw, 0));

    /// <summary>
    /// A mast with a dish, a beacon and a hut at its foot, without a collider. The beacon's
    /// underside is at 18.0, exactly the top of the mast, so the two heights go together.
    /// </summary>
    public static JsonObject RadioMast(string name, V3 pos) => Group(name, [
        Cyl("Mast", (0, 9, 0), 0.3, 18, "Gunmetal"),
        Box("Dish", (0, 14, 0.4), (1.6, 1.6, 0.2), "Concrete", rot: (15, 0, 0)),
        Box("Beacon", (0, 18.2, 0), (0.4, 0.4, 0.4), "MineLight"),
        Box("Hut", (1.6, 1.2, 0), (2.4, 2.4, 2.4), "Barracks"),
    ], pos: pos);

    /// <summary>A burnt-out tank: hull, turret and a drooping barrel.</summary>
    public static JsonObject TankWreck(string name, V3 pos, double yaw) => Obj(name, [Collider((3.6, 3, 6.6))], [
        Box("Hull", (0, 1.0, 0), (3.4, 1.2, 6.4), "Burnt"),
        Box("TrackL", (-1.75, 0.55, 0), (0.6, 1.1, 6.6), "TruckChassis"),
        Box("TrackR", (1.75, 0.55, 0), (0.6, 1.1, 6.6), "TruckChassis"),
        Box("Turret", (0, 2.0, -0.4), (2.4, 0.9, 3.0), "Burnt", rot: (0, 25, 0)),
        Box("Barrel", (1.2, 1.8, 2.2), (0.22, 0.22, 4.2), "Burnt", rot: (8, 25, 0)),
    ], pos: pos, rot: (0, yaw, 3));

    /// <summary>
    /// A flat scorch mark with a smaller pit on it and two clods at the edge, without a collider.
    /// The pit's disc lies 2 cm higher than the scorch, since at equal height the two would
    /// flicker. Size moves the clods outwards but doesn't enlarge them.
    /// </summary>
    public static JsonObject Crater(string name, V3 pos, double size = 6.0) => Group(name, [
        Cyl("Scorch", (0, 0.03, 0), size, 0.04, "Scorch"),
        Cyl("Pit", (0, 0.05, 0), size * 0.55, 0.04, "Crater"),
        Box("Clod1", (size * 0.45, 0.15, 0.3), (0.8, 0.3, 0.6), "Dirt", rot: (0, 30, 0)),
        Box("Clod2", (-size * 0.4, 0.12, -size * 0.2), (0.7, 0.25, 0.9), "Dirt", rot: (0, 70, 0)),
    ], pos: pos);

    /// <summary>
    /// Flames with optional smoke. Size scales the flames, the height where the smoke starts and
    /// its puffs, but not its speed, rate or spread. BattlefieldProps passes a seed of its own for
    /// each burning wreck, so they don't share the default.
    /// </summary>
    public static JsonObject Fire(string name, V3 pos, double size = 1.0, bool smoke = true, int seed = 11)
    {
        var parts = new List<JsonObject>
        {
            Sphere("Flame", (0, 0.5 * size, 0), (1.4 * size, 1.2 * size, 1.4 * size), "Flame"),
            Sphere("Core", (0, 0.35 * size, 0), 0.9 * size, "Fire"),
        };
        // At 6 puffs a second living 7 seconds, about 42 are alive at once, under the limit of 50.
        // Raise the rate or the lifetime and the limit has to rise too.
        if (smoke)
            parts.Add(Particles("Smoke", (0, 1.5 * size, 0), true, ("Rate", 6), ("Lifetime", 7), ("Velocity", Vec(0.6, 2.2, 0)),
                ("RandomVelocity", Vec(0.6, 0.5, 0.6)), ("Spread", Vec(1.5, 0.5, 1.5)), ("Size", 2.5 * size), ("EndSize", 9 * size),
                ("Color", "#3c3836cc"), ("ColorOverLife", true), ("EndColor", "#6a6664"), ("MaxParticles", 50), ("Seed", seed)));
        return Group(name, parts, pos: pos);
    }

    /// <summary>
    /// A street lamp without a collider. The arm reaches out along +Z and yaw swings it over the
    /// road; the lamp hangs under its far end. Its glow comes from the material, as no Light
    /// component is added.
    /// </summary>
    public static JsonObject LampPost(string name, V3 pos, double yaw = 0) => Group(name, [
        Cyl("Pole", (0, 3.5, 0), 0.18, 7, "Gunmetal"),
        Box("Arm", (0, 6.9, 0.7), (0.12, 0.12, 1.5), "Gunmetal"),
        Box("Lamp", (0, 6.75, 1.35), (0.5, 0.2, 0.7), "LampGlow"),
    ], pos: pos, rot: (0, yaw, 0));

    /// <summary>A road sign facing yaw (its face towards the driver coming the other way) with a picture.</summary>
    public static JsonObject Sign(string name, V3 pos, double yaw, string sprite, string panel = "SignBlue", double size = 1.6,
        double height = 2.6, string iconColor = "#fffffffa") => Group(name, [
        Cyl("Post", (0, height / 2, 0), 0.12, height, "Gunmetal"),
        Box("Panel", (0, height + size / 2 - 0.1, 0), (size, size, 0.08), panel),
        Obj("Icon", [Comp<SpriteRenderer>((nameof(SpriteRenderer.Sprite), sprite), (nameof(SpriteRenderer.Color), iconColor),
            (nameof(SpriteRenderer.Size), Vec(size * 0.8, size * 0.8)), (nameof(SpriteRenderer.Unlit), false))],
            pos: (0, height + size / 2 - 0.1, 0.05), rot: (-90, 180, 0)),
    ], pos: pos, rot: (0, yaw, 0));

    /// <summary>A yellow diamond on a post with a black cross: mines ahead.</summary>
    public static JsonObject WarningSign(string name, V3 pos, double yaw) => Group(name, [
        Cyl("Post", (0, 1.0, 0), 0.08, 2.0, "Gunmetal"),
        Box("Panel", (0, 2.3, 0), (0.95, 0.95, 0.06), "SignYellow", rot: (0, 0, 45)),
        Obj("Icon", [Comp<SpriteRenderer>((nameof(SpriteRenderer.Sprite), "close"), (nameof(SpriteRenderer.Color), "#1b1b1bfa"),
            (nameof(SpriteRenderer.Size), Vec(0.7, 0.7)))], pos: (0, 2.3, 0.04), rot: (-90, 180, 0)),
    ], pos: pos, rot: (0, yaw, 0));

    /// <summary>A landmine half dug in, tagged "bomb"; touching it ends the run.</summary>
    public static JsonObject Mine(string name, V3 pos) => Obj(name, [Collider((1.1, 2, 1.1), trigger: true)], [
        Cyl("Case", (0, 0.08, 0), 0.8, 0.16, "Mine"),
        Cyl("Fuse", (0, 0.19, 0), 0.22, 0.08, "MineLight"),
        Cyl("Dirt", (0, 0.02, 0), 1.2, 0.04, "Dirt"),
    ], pos: pos, tag: "bomb");

    /// <summary>A concrete road barrier with hazard stripes.</summary>
    public static JsonObject BarrierBlock(string name, V3 pos, double yaw, double length = 3.0) => Obj(name, [Collider((length, 2, 0.9))], [
        Box("Base", (0, 0.25, 0), (length, 0.5, 0.9), "Concrete"),
        Box("Top", (0, 0.75, 0), (length, 0.55, 0.45), "Hazard"),
    ], pos: pos, rot: (0, yaw, 0));
}
