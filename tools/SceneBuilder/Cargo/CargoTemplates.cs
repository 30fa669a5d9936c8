/*
 * Builds the JSON object trees for the cargo world's scenery, each method returning one named root
 * object. Positions come from Layout: a base and its end point both hang on gate node G{n} and
 * HeadingYaw, a loading zone and its soldiers share ZoneFrame, and the turn signs and hint
 * triggers both walk the list from TurnApproaches, so each pair stays aligned when the layout
 * changes. TurnApproaches gets that list by building the routes of the levels in a turn set. Parts
 * are mostly written in a local frame and placed by the root's pose, except the turn templates,
 * whose parts carry world coordinates. The methods change no shared state, so their call order is
 * free.
 */
namespace Convoy.SceneBuilder.Cargo;

using static Layout;
using static Models;
using static Shapes;
using static World;

/// <summary>
/// The level templates under assets/templates/cargo that a level row creates: bases, loading
/// zones, end points, soldiers, turn signs and triggers, the checkpost, the resources and the woods.
/// </summary>
public static class CargoTemplates
{
    /// <summary>
    /// Spells the number in the names "MilitaryBaseOne" and "ParkingBaseOne"; indexing it with a
    /// number outside 1 to 4 throws.
    /// </summary>
    public static readonly Dictionary<int, string> NumberWord = new() { [1] = "One", [2] = "Two", [3] = "Three", [4] = "Four" };

    /// <summary>Base n: a walled compound past the gate at the end of its spur. Local frame: the gate at the
    /// origin, +Z into the base. The gate swings two leaves inwards; its approach trigger "Door".."Door4"
    /// covers the road outside and the first metres inside.</summary>
    public static JsonObject BaseTemplate(int n, bool war = false, bool snow = false)
    {
        // W is the compound's side (80 m) and gap is half the front opening, so the walls leave 12
        // m clear between x = -6 and 6.
        double W = Layout.Base, wallH = 3.6, gap = 6.0;
        var parts = new List<JsonObject>();
        // The length runs along local X, so a yaw of 90 lays the wall along Z. Centres are given
        // at wallH / 2 to stand the wall on the ground.
        void Wall(string name, V3 pos, double length, double yaw) =>
            parts.Add(Solid(name, pos, (length, wallH, 0.8), "Wall", rot: (0, yaw, 0), visualSize: (length, wallH, 0.8)));
        // Each front half fills the stretch from the opening to the corner: 40 - 6 = 34 m, centred
        // at 6 + 17 = 23, so it spans 6 to 40 on its side.
        double seg = W / 2 - gap;
        Wall("WallFrontL", (-(gap + seg / 2), wallH / 2, 0), seg, 0);
        Wall("WallFrontR", (gap + seg / 2, wallH / 2, 0), seg, 0);
        if (!war)
        {
            Wall("WallBack", (0, wallH / 2, W), W, 0);
            Wall("WallLeft", (-W / 2, wallH / 2, W / 2), W, 90);
            Wall("WallRight", (W / 2, wallH / 2, W / 2), W, 90);
        }
        else
        {
            // The two back pieces are 30 m long and centred at x = -25 and 25, so they reach
            // inwards only to x = -10 and 10, leaving a hole in the middle for Breach0.
            Wall("WallBackA", (-W / 4 - 5, wallH / 2, W), W / 2 - 10, 0);
            Wall("WallBackB", (W / 4 + 5, wallH / 2, W), W / 2 - 10, 0);
            // The first left piece runs from z = 0 to 40 and the second from 52 to 80. The hole
            // between them is where Breach1 lies, at z = 48; move the walls and the breach
            // together.
            Wall("WallLeftA", (-W / 2, wallH / 2, W * 0.3 - 4), W * 0.6 - 8, 90);
            Wall("WallLeftB", (-W / 2, wallH / 2, W * 0.8 + 2), W * 0.4 - 4, 90);
            Wall("WallRight", (W / 2, wallH / 2, W / 2), W, 90);
            string rubble = snow ? "Snowdrift" : "Concrete";
            (double X, double Z, double Yaw)[] breaches = [(0, W, 0), (-W / 2, W * 0.6, 90)];
            // One 11 m collider on the parent stands for the whole heap of four tilted boxes. The
            // second breach is yawed 90 so that this length follows the left wall.
            for (int k = 0; k < breaches.Length; k++)
                parts.Add(Obj($"Breach{k}", [Collider((11, 3, 2.4))], [
                    Box("Rubble1", (-2.5, 0.6, 0), (4, 1.2, 2.2), rubble, rot: (0, 12, 6)),
                    Box("Rubble2", (2.2, 0.5, 0.3), (3.6, 1.0, 2.0), "Wall", rot: (0, -20, -8)),
                    Box("Rubble3", (0, 0.9, -0.2), (2.6, 1.4, 1.6), "Burnt", rot: (10, 40, 0)),
                    Box("Rubble4", (4.3, 0.35, -0.4), (2.0, 0.7, 1.6), "Wall", rot: (0, 60, 0)),
                ], pos: (breaches[k].X, 0, breaches[k].Z), rot: (0, breaches[k].Yaw, 0)));
        }
        foreach (var side in new[] { -1, 1 })
        {
            char lr = side > 0 ? 'R' : 'L';
            // A post is 1.2 m wide and centred 5.9 m out, so its inner face is at 5.3 m, just
            // where the gate leaf hinges. Changing gap moves posts, hinges and leaves together.
            parts.Add(Solid($"GatePost{lr}", (side * (gap - 0.1), 2.4, 0), (1.2, 4.8, 1.2), "Concrete"));
            parts.Add(Box($"PostLamp{lr}", (side * (gap - 0.1), 5.0, -0.65), (0.4, 0.3, 0.3), "LampGlow"));
        }
        // A leaf is 5.3 m long, the distance from its hinge to the centre line, so the two shut
        // leaves meet at x = 0.
        double leaf = gap - 0.7;
        string gateName = n == 1 ? "Gate" : $"Gate{n}";
        var leaves = new List<JsonObject>();
        foreach (var (side, nm) in new[] { (-1, "LeafL"), (1, "LeafR") })
        {
            V3 hinge = (side * (gap - 0.7), 0, 0);
            // The leaf's object sits at its hinge and its shapes are shifted half a leaf towards
            // the centre: +2.65 for the left leaf, -2.65 for the right. Rotating the object
            // therefore swings it about the post and not about its middle.
            double off = -side * leaf / 2;
            leaves.Add(Obj(nm, [Collider((leaf, 3, 0.5), center: (off, 0, 0))], [
                Box("Panel", (off, 1.7, 0), (leaf, 2.6, 0.18), "GateMetal"),
                Box("Top", (off, 3.05, 0), (leaf, 0.18, 0.24), "TruckChassis"),
                Box("Bar", (off, 0.5, 0), (leaf, 0.16, 0.24), "TruckChassis"),
                Box("Stripe", (off, 1.7, -0.11), (leaf * 0.9, 0.35, 0.04), "Hazard"),
            ], pos: hinge));
        }
        // inward: the left leaf turns -90 (its +X to +Z), the right one +90
        var anim = GateAnimator([
            ("LeafL", ((-(gap - 0.7), 0, 0), (0, 0, 0)), ((-(gap - 0.7), 0, 0), (0, -92, 0))),
            ("LeafR", ((gap - 0.7, 0, 0), (0, 0, 0)), ((gap - 0.7, 0, 0), (0, 92, 0))),
        ], openTime: 1.8);
        // The animator sits on the parent and names its targets "LeafL" and "LeafR", so those
        // names must match the children built above. The hinge positions in its poses must also
        // equal the leaves' own.
        parts.Add(Obj(gateName, [anim], leaves));
        // Centred at z = -4.5 and 43 m long, the trigger reaches from 26 m outside the gate to 17
        // m inside. Base 1 uses the tag "Door" without a number.
        parts.Add(Trigger($"GateApproach{n}", n == 1 ? "Door" : $"Door{n}", (0, 0, -4.5), (12, 4, 43)));
        (double X, double Z)[] towers = [(-W / 2 + 3, 3), (W / 2 - 3, 3), (-W / 2 + 3, W - 3), (W / 2 - 3, W - 3)];
        // The towers stand 3 m in from the corners, at z = 3 or 77, so the test against 10 merely
        // tells the front pair (yaw 180) from the back pair (yaw 0).
        for (int k = 0; k < towers.Length; k++) parts.Add(Props.Watchtower($"Tower{k}", (towers[k].X, 0, towers[k].Z), yaw: towers[k].Z < 10 ? 180 : 0));
        parts.Add(Props.Sandbags("NestL", (-11, 0, -6), 0, 5));
        parts.Add(Props.Sandbags("NestR", (11, 0, -6), 0, 5));
        parts.Add(Sign("BaseSign", (-8.5, 0, -2.5), 180, "flag", panel: "SignYellow", size: 1.8, iconColor: "#1b1b1bfa"));
        // The slab covers z = 32 to 68 and its top is at 0.055. The end point pad overlaps it, and
        // with its top at 0.09 still shows above the concrete.
        parts.Add(Box("Parade", (0, 0.03, 50), (20, 0.05, 36), "Concrete"));
        parts.Add(Props.Barracks("BarracksL1", (-26, 0, 22), 0, burnt: war));
        parts.Add(Props.Barracks("BarracksL2", (-26, 0, 52), 0, burnt: false));
        parts.Add(Props.Barracks("BarracksR1", (26, 0, 58), 0, redRoof: true, burnt: war));
        parts.Add(Props.Tent("TentA", (16, 0, 14), 90));
        parts.Add(Props.Tent("TentB", (16, 0, 24), 90));
        parts.Add(Props.Jeep("Jeep1", (-14, 0, 12), 0, burnt: war));
        parts.Add(Props.Jeep("Jeep2", (-14, 0, 70), 20));
        parts.Add(Props.Crates("Crates1", (24, 0, 34), 0, 6));
        parts.Add(Props.Drums("Drums1", (20, 0, 40)));
        parts.Add(Props.Flagpole("Flag", (8, 0, 30), green: n % 2 == 0));
        // The trucks stand 4.2 m apart, at z = 28, 32.2 and 36.4; in war only the middle one is
        // burnt.
        for (int k = 0; k < 3; k++) parts.Add(Props.ParkedTruck($"Parked{k}", (33, 0, 28 + k * 4.2), -90, burnt: war && k == 1));
        parts.Add(FuelTank("FuelTank", (-8, 0, 73), 90));
        parts.Add(RadioMast("Radio", (-33, 0, 74)));
        parts.Add(Props.Sandbags("BagsIn1", (-9, 0, 38), 90, 6));
        parts.Add(Props.Sandbags("BagsIn2", (9, 0, 44), 90, 6));
        parts.Add(Group("Helipad", [
            Cyl("Pad", (0, 0.04, 0), 14, 0.06, "Concrete"),
            Box("H1", (-2, 0.08, 0), (0.8, 0.03, 6), "SignYellow"),
            Box("H2", (2, 0.08, 0), (0.8, 0.03, 6), "SignYellow"),
            Box("H3", (0, 0.08, 0), (4, 0.03, 0.8), "SignYellow"),
        ], pos: !war ? (26, 0, 12) : (-26, 0, 72)));
        if (war)
        {
            (double X, double Z, double S)[] craters = [(-8, 62, 7), (14, 66, 5), (-30, 36, 6), (30, 20, 6)];
            for (int k = 0; k < craters.Length; k++) parts.Add(Crater($"Crater{k}", (craters[k].X, 0, craters[k].Z), craters[k].S));
            if (!snow)
            {
                // The fires belong to things already burnt above: FireA to BarracksL1, FireB,
                // raised 3 m, to BarracksR1, and FireC to Jeep1. Move them along with those props.
                parts.Add(Fire("FireA", (-26, 0, 28), 1.6, seed: 21));
                parts.Add(Fire("FireB", (26, 3.0, 64), 1.2, seed: 22));
                parts.Add(Fire("FireC", (-14, 0, 12), 0.9, seed: 23));
            }
            else
            {
                parts.Add(Fire("SmokeA", (-26, 0, 28), 1.2, seed: 24));
                (double X, double Z)[] drifts = [(-18, 40), (10, 70), (30, 44), (-32, 64)];
                for (int k = 0; k < drifts.Length; k++) parts.Add(Box($"Drift{k}", (drifts[k].X, 0.15, drifts[k].Z), (6, 0.3, 3), "Snowdrift", rot: (0, k * 47, 0)));
            }
            parts.Add(TankWreck("Wreck", (18, 0, 76), 35));
        }
        // War bases get names such as "Base2WarSeen" or "Base2WarSeenSnow". The snow flag has no
        // effect unless war is set too.
        string name = war ? $"Base{n}WarSeen" + (snow ? "Snow" : "") : $"MilitaryBase{NumberWord[n]}";
        // The G nodes are not in the Nodes initialiser; Layout's static constructor adds them,
        // Spur metres out from each corner. The base is built from the gate inwards, so its root
        // goes there.
        var g = Nodes[$"G{n}"];
        return Obj(name, null, parts, pos: (g.X, 0, g.Z), rot: (0, HeadingYaw[n], 0));
    }

    /// <summary>End point n inside base n, behind its gate: a chequered pad with flags; its trigger child is
    /// tagged "EndPoint" (the mission removes the trigger, the pad stays).</summary>
    public static JsonObject EndPointTemplate(int n)
    {
        var g = Nodes[$"G{n}"];
        double yaw = HeadingYaw[n];
        // The pad's centre lies EndIn (35 m) past the gate along the base's heading. Layout places
        // node E{n}, the last station of a route, with the same EndIn, so change the constant and
        // not this offset.
        var e = LocalToWorld((g.X, 0, g.Z), yaw, (0, 0, EndIn));
        return Obj($"EndPointBase{n}", null, [
            Box("Pad", (0, 0.07, 0), (9, 0.04, 9), "Finish"),
            Box("EdgeL", (-4.9, 0.09, 0), (0.5, 0.05, 9.6), "FinishGlow"),
            Box("EdgeR", (4.9, 0.09, 0), (0.5, 0.05, 9.6), "FinishGlow"),
            Cyl("PoleL", (-6.2, 2.5, 0), 0.16, 5, "Gunmetal"),
            Cyl("PoleR", (6.2, 2.5, 0), 0.16, 5, "Gunmetal"),
            Box("Banner", (0, 4.6, 0), (12.4, 0.9, 0.1), "Finish"),
            Obj("Icon", [Comp<SpriteRenderer>((nameof(SpriteRenderer.Sprite), "flag"), (nameof(SpriteRenderer.Color), "#fffffffa"),
                (nameof(SpriteRenderer.Size), Vec(1.6, 1.6)), (nameof(SpriteRenderer.Facing), "Billboard"), (nameof(SpriteRenderer.Unlit), true))], pos: (0, 6.2, 0)),
            Trigger("Trigger", "EndPoint", (0, 0, 0), (9, 4, 9)),
        ], pos: (e.X, 0, e.Z), rot: (0, yaw, 0));
    }

    /// <summary>
    /// Sets the length of the painted bay, its side lines and the trigger, and the signs are
    /// measured from its rear end, so a change here keeps them together.
    /// </summary>
    public const double ZoneLen = 16.0;

    /// <summary>
    /// The origin is on the road's centre line, not in the lane, with +Z along the traffic and +X
    /// to its right. Zone 1, for example, is 50 m east of C1 at (-150, 200), with yaw 90.
    /// </summary>
    public static (V3 Origin, double Yaw) ZoneFrame(int n)
    {
        var (c, d) = Pb[n];
        return ((c.X, 0, c.Z), YawOf(d));
    }

    /// <summary>Loading zone n: a striped bay in the right lane (trigger "ParkingBase&lt;n&gt;"), a sign, and the
    /// yard beside it: the tent the soldiers come out of, crates and a forklift for the cargo.</summary>
    public static JsonObject ParkingTemplate(int n)
    {
        var (origin, yaw) = ZoneFrame(n);
        double lane = Lane;
        // The root's name spells the number ("ParkingBaseOne") while the trigger's tag uses the
        // digit ("ParkingBase1"). The lines lie 5 mm higher than the bay so that they show on top
        // of it. Both signs stand before the bay, at z = -14 and -17, turned 180 to face arriving
        // traffic.
        return Obj($"ParkingBase{NumberWord[n]}", null, [
            Box("Bay", (lane, RoadY + 0.055, 0), (4.4, 0.02, ZoneLen), "LoadingBay"),
            Box("LineL", (lane - 2.35, RoadY + 0.06, 0), (0.25, 0.02, ZoneLen), "BayLine"),
            Box("LineR", (lane + 2.35, RoadY + 0.06, 0), (0.25, 0.02, ZoneLen), "BayLine"),
            Box("LineA", (lane, RoadY + 0.06, ZoneLen / 2), (4.9, 0.02, 0.3), "BayLine"),
            Box("LineB", (lane, RoadY + 0.06, -ZoneLen / 2), (4.9, 0.02, 0.3), "BayLine"),
            Sign("SignSoldiers", (7.2, 0, -ZoneLen / 2 - 6), 180, "soldier", panel: "SignYellow", size: 1.7, iconColor: "#1b1b1bfa"),
            Sign("SignCargo", (7.2, 0, -ZoneLen / 2 - 9), 180, "crate", panel: "SignYellow", size: 1.4, height: 2.0, iconColor: "#1b1b1bfa"),
            Props.Tent("Tent", (16, 0, 2), 0, large: true),
            Props.Sandbags("Bags", (10.5, 0, -9), 90, 4),
            Props.Crates("Crates", (11.5, 0, 10), 0, 6),
            Props.Drums("Drums", (15, 0, 11)),
            Props.Flagpole("Flag", (20, 0, -6), green: true),
            Group("Forklift", [
                Box("Body", (0, 0.9, 0), (1.4, 1.2, 2.4), "SignYellow"),
                Box("Mast", (0, 1.8, 1.3), (1.0, 3.0, 0.15), "Gunmetal"),
                Box("Forks", (0, 0.3, 1.9), (1.0, 0.08, 1.2), "Gunmetal"),
                Box("Cage", (0, 2.1, -0.2), (1.3, 0.08, 1.4), "Gunmetal"),
                Wheel("W1", (-0.6, 0.35, 0.7), 0.7, 0.3, "Tyre"), Wheel("W2", (0.6, 0.35, 0.7), 0.7, 0.3, "Tyre"),
                Wheel("W3", (-0.6, 0.3, -0.8), 0.6, 0.3, "Tyre"), Wheel("W4", (0.6, 0.3, -0.8), 0.6, 0.3, "Tyre"),
            ], pos: (9.5, 0, 4), rot: (0, -90, 0)),
            Props.LampPost("Lamp", (6.5, 0, 0), yaw: -90),
            Trigger("Zone", $"ParkingBase{n}", (lane, 0, 0), (5.2, 4, ZoneLen)),
        ], pos: origin, rot: (0, yaw, 0));
    }

    /// <summary>The four soldiers of zone n: out of the tent beside the bay, walking to the truck's "Target".</summary>
    public static JsonObject SoldiersTemplate(int n)
    {
        // Using the same frame as ParkingTemplate lets the spots be written in the yard's
        // coordinates, where the tent is at (16, 2) and the bay is centred on x = 2.5.
        var (origin, yaw) = ZoneFrame(n);
        (double X, double Z)[] spots = [(11.5, -1.5), (12.8, 1.0), (14.1, 3.5), (15.4, 6.0)];
        // Yaw -90 faces the men along local -X, towards the road. Their colliders are triggers, so
        // they detect contact without blocking the truck.
        var men = spots.Select((s, k) => Props.Soldier($"Soldier{k + 1}", (s.X, 0, s.Z), yaw: -90, tag: "Soldier",
            components: [Collider((0.8, 2, 0.8), trigger: true), Comp<SoldiersWalk>()])).ToList();
        return Obj($"SoldiersBase{n}", null, men, pos: origin, rot: (0, yaw, 0));
    }

    /// <summary>
    /// Gives the root names of the sign and trigger templates for each turn set; any other set
    /// number throws when the templates look it up.
    /// </summary>
    public static readonly Dictionary<int, (string Sign, string Colliders)> TurnSets = new() { [1] = ("TurnSign", "RoadTurnColliders"), [2] = ("TurnSign2", "RoadTurnColliders2") };
    /// <summary>
    /// Larger than SignBefore, so a truck reaches the trigger 8 m before it passes the sign. Both
    /// are measured from the junction's centre, not its edge.
    /// </summary>
    public const double HintBefore = 46.0;  // trigger, metres before the junction
    public const double SignBefore = 38.0;

    /// <summary>(junction, heading, "R"/"L") where every route of the set turns the same way.</summary>
    public static List<(string Node, V2 Heading, string Kind)> TurnApproaches(int turnSet)
    {
        // Collects every kind of turn seen for one approach, that is, one junction entered on one
        // heading, over all levels in the set.
        var seen = new Dictionary<(string, int, int), HashSet<string>>();
        var order = new List<(string, int, int)>();
        foreach (var row in ClassicLevels.All)
        {
            if (row.TurnSet != turnSet) continue;
            foreach (var (node, kind, h) in Routes.Build(row.Level).Turns)
            {
                // Headings are rounded to whole numbers so that tiny floating-point differences
                // can't split one approach into two keys. This relies on the roads running along
                // the axes.
                var k = (node, (int)Math.Round(h.X), (int)Math.Round(h.Z));
                if (!seen.TryGetValue(k, out var set)) { seen[k] = set = new(); order.Add(k); }
                set.Add(kind);
            }
        }
        // Keeps an approach only if its routes agree and the kind isn't "S". For example, entering
        // O from N, the leg from zone 1 to base 2 turns left and the one to base 4 turns right; a
        // set holding both gets no sign there, as it would mislead one of them.
        return seen.Where(kv => kv.Value.Count == 1 && !kv.Value.Contains("S"))
            .Select(kv => (kv.Key.Item1, (V2)(kv.Key.Item2, kv.Key.Item3), kv.Value.First()))
            .OrderBy(t => t.Item1, StringComparer.Ordinal).ThenBy(t => t.Item2.X).ThenBy(t => t.Item2.Z).ThenBy(t => t.Item3, StringComparer.Ordinal)
            .ToList();
    }

    public static JsonObject TurnSignTemplate(int turnSet)
    {
        var parts = new List<JsonObject>();
        foreach (var (node, h, kind) in TurnApproaches(turnSet))
        {
            var j = Nodes[node];
            // The sign stands 7.2 m right of the centre line, 2.2 m off the paving. Entering N =
            // (0, 200) eastwards, that gives (-38, 200) moved south to (-38, 192.8).
            var p = Add(Sub(j, Mul(h, SignBefore)), Mul(RightOf(h), RoadW / 2 + 2.2));
            // The reversed heading turns the sign towards the oncoming driver: 270 for a truck
            // driving east.
            double face = YawOf(Mul(h, -1));
            string sprite = kind == "R" ? "arrow-right" : "arrow-left";
            // Junction and heading are unique within the list, so the names are too, such as
            // "TurnNR90" for a right turn at N when heading east.
            parts.Add(Sign($"Turn{node}{kind}{(int)YawOf(h)}", (p.X, 0, p.Z), face, sprite, panel: "SignBlue", size: 1.9, height: 2.4));
        }
        return Obj(TurnSets[turnSet].Sign, null, parts);
    }

    public static JsonObject TurnCollidersTemplate(int turnSet)
    {
        var parts = new List<JsonObject>();
        foreach (var (node, h, kind) in TurnApproaches(turnSet))
        {
            var j = Nodes[node];
            // Unlike the sign, the trigger is centred on the right lane, 2.5 m from the centre
            // line. For N entered eastwards it is at (-46, 197.5).
            var p = Add(Sub(j, Mul(h, HintBefore)), Mul(RightOf(h), Lane));
            // The yaw lays the 5.5 m side across the lane and the 4 m side along the drive;
            // without it, triggers on east-west roads would lie crosswise.
            parts.Add(Trigger($"Hint{node}{kind}{(int)YawOf(h)}", "TurnCollider", (p.X, 0, p.Z), (5.5, 4, 4), rot: (0, YawOf(h), 0)));
        }
        return Obj(TurnSets[turnSet].Colliders, null, parts);
    }

    /// <summary>The checkpost on the north arm of the cross: a barrier across the road that swings aside
    /// (in the ground plane, so its collider follows) when the truck reaches its trigger.</summary>
    public static JsonObject CheckpostTemplate()
    {
        // The post is at (0, 100), halfway along the road from O to N. That road runs along Z, so
        // the root needs no rotation and the barrier simply spans X.
        var (cx, cz) = Checkpost.Pos;
        // The pivot is 5.6 m out, just beyond the paving, and the 10.4 m arm reaches across to x =
        // -4.8.
        double pivot = RoadW / 2 + 0.6, armLen = RoadW + 0.4;
        // Solid only while shut: swung open it lies along the verge, which must stay drivable.
        var arm = Obj("Arm", [Collider((armLen, 3, 0.4), center: (-armLen / 2, 0, 0)), Comp<SolidWhileShut>((nameof(SolidWhileShut.Gate), Ref("barrier")))], [
            Box("Pole", (-armLen / 2, 1.05, 0), (armLen, 0.2, 0.2), "BarrierStripes"),
            Box("Counterweight", (0.6, 1.05, 0), (1.2, 0.5, 0.5), "Concrete"),
            Box("Light", (-armLen + 0.2, 1.25, 0), (0.25, 0.2, 0.25), "MineLight"),
        ], pos: (pivot, 0, 0));
        // Turning 88 degrees about the pivot swings the arm from -X to nearly +Z. Its tip ends at
        // about x = 5.24, still outside the paved half-width of 5 m. The animator is created
        // disabled, with "Opening" as its default state, so the barrier rests shut until it is
        // enabled.
        var anim = GateAnimator([("Arm", ((pivot, 0, 0), (0, 0, 0)), ((pivot, 0, 0), (0, 88, 0)))],
            openTime: 1.6, defaultState: "Opening", enabled: false, closing: false);
        // The id "barrier" is what both Ref("barrier") values point to, on the arm's
        // SolidWhileShut and on the trigger's WaitForOpenGate, so rename all three together. The
        // trigger is 84 m long and centred on the barrier, reaching 42 m each way because routes
        // pass here in both directions. For the same reason there are two stop signs, each on the
        // right of the traffic it faces.
        return Obj(ClassicLevels.CheckpostTemplate, null, [
            Obj("Barrier", [anim], [arm, Box("Stand", (pivot, 0.5, 0), (0.5, 1.0, 0.5), "Concrete")], id: "barrier"),
            Obj("BarrierTrigger", [Collider((RoadW + 2, 4, 84), trigger: true), Comp<WaitForOpenGate>((nameof(WaitForOpenGate.DoorOpen), Ref("barrier")))]),
            Obj("Booth", [Collider((3.2, 3, 3.2))], [
                Box("Walls", (0, 1.4, 0), (3, 2.8, 3), "Barracks"),
                Box("Glass", (-1.52, 1.8, 0), (0.04, 1.0, 2.4), "Window"),
                Box("Roof", (0, 2.95, 0), (3.6, 0.25, 3.6), "RoofGreen"),
                Box("Lamp", (-1.8, 2.6, 0), (0.3, 0.25, 0.5), "LampGlow"),
            ], pos: (pivot + 5.2, 0, -5)),
            Props.Sandbags("BagsN", (pivot + 5.5, 0, 6), 0, 4),
            Props.Sandbags("BagsW", (-pivot - 3, 0, -3), 90, 5),
            Sign("Stop", (-pivot - 1.5, 0, 12), 0, "close", panel: "SignRed", size: 1.4),
            Sign("Stop2", (pivot + 1.5, 0, -12), 180, "close", panel: "SignRed", size: 1.4),
            Props.Soldier("Guard1", (pivot + 2.5, 0, -1.5), yaw: -90),
            Props.Soldier("Guard2", (-pivot - 2.5, 0, 2.0), yaw: 90),
            Props.Flagpole("Flag", (pivot + 8.5, 0, -9)),
        ], pos: (cx, 0, cz));
    }
}
