/*
 * Yields each file of the parking mode as a path and a JSON tree: Files runs Scene for the scene,
 * PropTemplates for the templates, and then three asset lists. The parts find each other by
 * string: ids such as "m1", "m1-start", "m1-spot" and "car1-rev1", and the names of templates,
 * materials, textures and clips. Such a string is built in one place and used in another, so both
 * must change together. Levels, vehicles, the depot and three of the four cameras' roots are
 * written inactive, and components get Refs to them. A Vector2 of the level plan is a ground
 * position, its Y becoming z.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Convoy.Game.Parking;

namespace Convoy.SceneBuilder.Parking;

/// <summary>
/// Writes the "ParkingMode" scene, its templates and its assets from <see cref="ParkingLevelTable"/>:
/// the depot and training ground, twenty levels, five player vehicles, cameras, effects and HUD.
/// </summary>
internal static partial class ParkingBuild
{
    public const string Comment = "Parking missions of Modern and Extreme mode, from the parking level table.";

    /// <summary>Every file of the parking scene, by its path under assets/: (path, comment or null for asset lists, content).</summary>
    public static IEnumerable<(string path, JsonNode node)> Files(string generated)
    {
        // The parts are built while the caller enumerates, so an error shows up in the loop that
        // reads Files and not at the call. The three asset lists at the end are keyed by asset
        // name and carry no comment entry.
        yield return ("scenes/ParkingMode.json", new JsonObject { ["comment"] = Comment + " " + generated, ["objects"] = new JsonArray(Scene().Select(o => (JsonNode)o).ToArray()) });
        // The name serves twice: as the file name, and as the name by which Place, Template and
        // coinParticle ask for the template, without folder or ".json".
        foreach (var (name, root) in PropTemplates())
            yield return ($"templates/parking/{name}.json", new JsonObject { ["comment"] = $"Parking template \"{name}\". " + generated, ["root"] = root });
        yield return ("materials.parking.json", Materials());
        yield return ("textures.parking.json", Textures());
        yield return ("sounds.parking.json", Sounds());
    }

    /// <summary>The parts of each garage model that wear the vehicle's skin.</summary>
    private static readonly string[][] PaintedParts =
    {
        new[] { "Chassis", "Bonnet" },
        new[] { "Hull", "Nose", "Roof", "Turret" },
        new[] { "Cab", "Bonnet", "Bed" },
        new[] { "Hull", "Glacis", "Deck", "TurretBase" },
        new[] { "Cab", "Deck", "Launcher/Rack" },
    };

    /// <summary>The garage's model <paramref name="k"/> wearing the shared skin material.</summary>
    private static JsonObject PaintedBody(int k)
    {
        // Adds the model as a template instance and overrides only the listed parts. Paths start
        // at the template's root, so "Launcher/Rack" reaches a part inside another. The index k
        // must be 0 to 4, one row of PaintedParts for each garage model, in the garage's order.
        var o = new JsonObject { ["template"] = VehicleModels.Template(k), ["name"] = "Body" };
        o["overrides"] = new JsonArray(PaintedParts[k].Select(p => (JsonNode)new JsonObject
        {
            ["path"] = p, ["component"] = "MeshRenderer", ["fields"] = new JsonObject { ["Materials"] = new JsonArray("ParkingPaint") },
        }).ToArray());
        return o;
    }

    /// <summary>The showroom material that the painted parts of garage model <paramref name="k"/> wear.</summary>
    private static string GarageMaterial(int k)
    {
        // Only the first name in the row is looked up, and only among the top-level objects that
        // Build returns, so that part speaks for all the painted ones. First throws if no object
        // has the name.
        var part = Menu.Vehicles.All[k].Build().First(o => (string?)o["name"] == PaintedParts[k][0]);
        // Reads the first material of the first component, so that component has to be the one
        // with the Materials field, as it is on objects made by Mesh.
        return (string)part["components"]![0]!["fields"]!["Materials"]![0]!;
    }

    /// <summary>
    /// The skin of vehicle <paramref name="k"/>: the texture its showroom paint uses, or for a plain
    /// colour a plain texture of that colour, so the vehicle looks in a level as it did in the garage.
    /// </summary>
    internal static string GarageSkin(int k) =>
        Menu.MenuAssets.Materials()[GarageMaterial(k)]?["texture"] is { } texture ? (string)texture! : $"parking-skin{k + 1}";

    /// <summary>
    /// Picks the vehicles for which GarageSkin fell back to a made-up name and pairs that name with
    /// the colour of the garage paint. If the vehicle with index 2 has no texture, the result holds
    /// "parking-skin3". The name pattern is written three times across the two methods and must
    /// stay the same in each.
    /// </summary>
    private static IEnumerable<(string name, string color)> PlainSkins() =>
        Enumerable.Range(0, 5).Where(k => GarageSkin(k) == $"parking-skin{k + 1}")
            .Select(k => ($"parking-skin{k + 1}", (string)Menu.MenuAssets.Materials()[GarageMaterial(k)]!["color"]!));

    // ------------------------------------------------------------------ assets

    private static JsonObject Materials() => (JsonObject)Node(new Dictionary<string, object?>
    {
        // Tiled as the showroom's materials are, so the camouflage has the garage's scale.
        ["ParkingPaint"] = new { color = "#ffffff", texture = GarageSkin(0), tiling = 1f },
        ["ParkingHit"] = new { color = "#ff2a1a", emission = "#c01008" },
        ["ParkingCone"] = new { color = "#f26a1b", emission = "#301000" },
        ["ParkingConeBand"] = new { color = "#f4f4f0", emission = "#202020" },
        ["ParkingLine"] = new { color = "#f4f4ee", emission = "#3a3a36" },
        ["ParkingBayFill"] = new { color = "#2f6b3c", emission = "#0c2410" },
        ["ParkingBayMark"] = new { color = "#5cff7a", unlit = true },
        ["ParkingPlayerMark"] = new { color = "#ffd23a", unlit = true },
        ["ParkingCoin"] = new { color = "#f9c935", emission = "#6a4a00" },
        ["ParkingAsphalt"] = new { color = "#ffffff", texture = "parking-asphalt", tiling = 3f },
        ["ParkingDirt"] = new { color = "#f0e8dc", texture = "parking-dirt", tiling = 2f },
        ["ParkingDustSky"] = new { color = "#2f6fb8", emission = "#e0cfae" },
        ["ParkingContainerBlue"] = new { color = "#4d7fb0", texture = "cargo-container" },
        ["ParkingContainerRed"] = new { color = "#b0503d", texture = "cargo-container" },
        ["ParkingBarrier"] = new { color = "#d8d4ca", texture = "cargo-concrete" },
        ["ParkingConfetti"] = new { color = "#ffffff", unlit = true },
        ["ParkingFade"] = new { color = "#000000", unlit = true },
        ["ParkingSandbagDark"] = new { color = "#c8b89a", texture = "cargo-sandbag" },
    })!;

    private static JsonObject Textures()
    {
        var t = new Dictionary<string, object?>
        {
            ["parking-asphalt"] = new { recipe = "asphalt", color = "#3b3d3f", size = 256, seed = 21 },
            ["parking-dirt"] = new { recipe = "dirt", color = "#7d6040", size = 256, seed = 22 },
        };
        // Gives each fallback name from GarageSkin a texture of one colour; without this step a
        // vehicle in plain paint would name a texture that the list doesn't hold.
        foreach (var (name, color) in PlainSkins()) t[name] = new { recipe = "solid", color };
        return (JsonObject)Node(t)!;
    }

    /// <summary>
    /// AudioSource components in this class name their clips by these keys, so a sound renamed here
    /// must be renamed there too. Node returns a JsonObject for a dictionary, which is why the cast
    /// holds.
    /// </summary>
    private static JsonObject Sounds() => (JsonObject)Node(new Dictionary<string, object?>
    {
        ["parking-explosion"] = new { recipe = "explosion" },
        ["parking-hit"] = new { recipe = "hit" },
        ["parking-coins"] = new { recipe = "coin-tick" },
        ["parking-music"] = new { recipe = "game-music" },
        ["parking-win"] = new { recipe = "win" },
        ["parking-fail"] = new { recipe = "fail" },
        ["parking-click"] = new { recipe = "click" },
    })!;

    // ------------------------------------------------------------------ props

    private static IEnumerable<(string, JsonObject)> PropTemplates()
    {
        // Solid obstacles: the blocking box on the root, the drawn mesh on "Mesh", and a slightly larger hit volume.
        JsonObject Obstacle(string name, Vector2 footprint, float height, IEnumerable<JsonObject> meshes) =>
            Obj(name, new[] { Collider(new(footprint.X, height, footprint.Y)) }, meshes.Append(
                Obj("HitVolume", new[]
                {
                    Collider(new(footprint.X + 0.5f, height, footprint.Y + 0.5f), trigger: true),
                    Comp(nameof(OnPropsColission), new Dictionary<string, object?> { ["RedFaded"] = "ParkingHit" }),
                    Comp("AudioSource", new Dictionary<string, object?> { ["Clip"] = "parking-hit", ["PlayOnAwake"] = false, ["Volume"] = 0.8f }),
                })));

        // Fills the square that TrainingGround leaves open: 168 / 24 gives 7 x 7 tiles. Levels
        // that aren't of mode 1 bring this template with them in place of the depot's apron.
        yield return ("ParkingDirtYard", Tiles("ParkingDirtYard", 2 * Yard, GroundTile, 0f, "ParkingDirt"));
        // Every obstacle has a part named "Mesh", which the hit volume relies on. The trigger
        // reaches 0.25 further than the solid box on each side, 1.1 against 0.6 for the cone, so a
        // vehicle enters it before the box stops it.
        yield return ("ParkingCone", Obstacle("ParkingCone", new(0.6f, 0.6f), 0.9f, new[]
        {
            Mesh("Mesh", "Cone", new(0, 0.42f, 0), new(0.55f, 0.8f, 0.55f), "ParkingCone"),
            Mesh("Band", "Cylinder", new(0, 0.45f, 0), new(0.36f, 0.12f, 0.36f), "ParkingConeBand"),
            Box("Foot", new(0, 0.03f, 0), new(0.7f, 0.06f, 0.7f), "ParkingCone"),
        }));
        yield return ("ParkingBarrier", Obstacle("ParkingBarrier", new(0.6f, 2.4f), 0.9f, new[]
        {
            Box("Mesh", new(0, 0.42f, 0), new(0.6f, 0.84f, 2.4f), "ParkingBarrier"),
            Box("Stripe", new(0, 0.7f, 0), new(0.62f, 0.12f, 2.3f), "BarrierStripes"),
        }));
        yield return ("ParkingSandbags", Obstacle("ParkingSandbags", new(1.0f, 3.0f), 0.9f, new[] { SandbagWall() }));
        // The doors are a thin box partly sunk in the end wall: it spans z -3.03 to -2.99 while
        // the container ends at -3.0, so 0.03 stands out and the faces don't share a plane.
        yield return ("ParkingContainer", Obstacle("ParkingContainer", new(2.5f, 6.0f), 2.6f, new[]
        {
            Box("Mesh", new(0, 1.3f, 0), new(2.5f, 2.6f, 6.0f), "Container"),
            Box("Doors", new(0, 1.3f, -3.01f), new(2.3f, 2.4f, 0.04f), "Gunmetal"),
        }));
        yield return ("ParkingBarrel", Obstacle("ParkingBarrel", new(0.8f, 0.8f), 1.1f, new[]
        {
            Mesh("Mesh", "Cylinder", new(0, 0.55f, 0), new(0.75f, 1.1f, 0.75f), "FuelDrum"),
            Mesh("Rim", "Cylinder", new(0, 1.1f, 0), new(0.7f, 0.04f, 0.7f), "Gunmetal"),
        }));
        // The vehicle table and the garage models count from 0, the template names from 1, as
        // Template and Depot expect. Footprint and height come from the same table as for
        // PlayerCar, so a parked vehicle blocks as much ground as a driven one. No paint override
        // is added, so the model keeps the garage's own materials.
        for (var k = 0; k < 5; k++)
        {
            var v = ParkingLevelTable.Vehicles[k];
            yield return ($"ParkedObstacle{k + 1}", Obstacle($"ParkedObstacle{k + 1}", v.Footprint, v.Height, new[] { new JsonObject { ["template"] = VehicleModels.Template(k), ["name"] = "Mesh" } }));
        }
        // A mine isn't an Obstacle: it has a trigger and no solid box, so a vehicle can drive onto
        // it. The pole and flag stand at x 0.9, outside the trigger's half width of 0.6, so
        // touching the pole alone doesn't enter the trigger.
        yield return ("ParkingMine", Obj("ParkingMine", new[] { Collider(new(1.2f, 0.6f, 1.2f), trigger: true) }, new[]
        {
            Mesh("Plate", "Cylinder", new(0, 0.06f, 0), new(0.9f, 0.12f, 0.9f), "Mine"),
            Mesh("Fuse", "Sphere", new(0, 0.15f, 0), new(0.18f, 0.12f, 0.18f), "MineLight"),
            Box("Warning", new(0.9f, 0.5f, 0), new(0.06f, 1.0f, 0.06f), "Gunmetal"),
            Box("Flag", new(0.9f, 0.9f, 0.2f), new(0.03f, 0.25f, 0.4f), "MineLight"),
        }, tag: "mine"));
        // The cylinder is turned 90 degrees about x to stand on its edge. Like the mine, the coin
        // is only a trigger with a tag; "Coin" has a capital and "mine" has none, so keep both as
        // spelled.
        yield return ("ParkingCoin", Obj("ParkingCoin", new[] { Collider(new(1.4f, 1.5f, 1.4f), trigger: true), Comp("Rotation") }, new[]
        {
            Mesh("Disc", "Cylinder", new(0, 1.0f, 0), new(0.9f, 0.12f, 0.9f), "ParkingCoin", new(90, 0, 0)),
        }, tag: "Coin"));
        // Emitting is off and Rate is 0, so the emitter is not set to produce a stream; the
        // particles are left to BurstOnce. Its 24 stay under the cap of 40, and their lifetime of
        // 0.7 is shorter than LifeSeconds. PlayerCar names this template as coinParticle.
        yield return ("ParkingCoinBurst", Obj("ParkingCoinBurst", new[]
        {
            Comp("ParticleEmitter", new { Emitting = false, Rate = 0f, Lifetime = 0.7f, Velocity = new Vector3(0, 3, 0), RandomVelocity = new Vector3(2.5f, 1.5f, 2.5f), Acceleration = new Vector3(0, -6, 0), Size = 0.22f, Color = "#ffd84a", FadeOut = true, Prewarm = false, MaxParticles = 40, Seed = 3 }),
            Comp("BurstOnce", new { Count = 24, LifeSeconds = 1.2f }),
            Comp("AudioSource", new Dictionary<string, object?> { ["Clip"] = "parking-coins", ["PlayOnAwake"] = true, ["Volume"] = 0.6f }),
        }));
    }

    /// <summary>
    /// A low wall of filled sacks, 1 m deep, 3 m long and 0.9 m high: three courses (three bags,
    /// then two, then two set off by a hand's width), each bag a flattened pillow (its body with a
    /// low ridged top), laid a little crooked as by hand, in two shades of hessian.
    /// </summary>
    private static JsonObject SandbagWall()
    {
        var bags = new List<JsonObject>();
        var n = 0;
        // Lays one bag around (0, y, z), its length along z and its depth along x. The count n is
        // shared by the calls, so their order sets names and shades.
        void Bag(float y, float z, float length, float depth, float yaw)
        {
            n++;
            // Bags 1, 4 and 7 get the dark shade, which puts one in each course.
            var material = n % 3 == 1 ? "ParkingSandbagDark" : "Sandbag";
            bags.Add(Box($"Bag{n}", new(0, y - 0.05f, z), new(depth - 0.04f, 0.17f, length - 0.06f), material, new(0, yaw, 0)));
            // The filled top: a low ridge down the sack's length, so its two slopes take the light like a rounded sack.
            bags.Add(Mesh($"Top{n}", "Wedge", new(0, y + 0.09f, z), new(length - 0.14f, 0.12f, depth - 0.12f), material, new(0, yaw + 90f, 0)));
        }
        // The bottom course runs from z -1.5 to 1.5, the full 3.0 of the obstacle box in
        // PropTemplates. The second covers -1 to 1, so its bags lie over the joints below. Longer
        // or shifted bags would stick out of the box that stops the vehicle.
        Bag(0.15f, -1.0f, 1.0f, 1.0f, 2f);
        Bag(0.15f, 0.0f, 1.0f, 1.0f, -3f);
        Bag(0.15f, 1.0f, 1.0f, 1.0f, 1.5f);
        Bag(0.44f, -0.5f, 1.0f, 0.94f, -2f);
        Bag(0.44f, 0.5f, 1.0f, 0.94f, 3f);
        Bag(0.72f, -0.42f, 0.95f, 0.86f, 4f);
        Bag(0.72f, 0.56f, 0.95f, 0.86f, -2.5f);
        // The hit volume flashes everything under "Mesh".
        return Obj("Mesh", null, bags);
    }

    /// <summary>
    /// Only the last arm uses model, which counts from 0, so model 2 gives "ParkedObstacle3". That
    /// arm also catches any kind without an arm of its own: a new PropKind has to be added here, or
    /// it turns into a parked vehicle.
    /// </summary>
    private static string Template(PropKind kind, int model) => kind switch
    {
        PropKind.Cone => "ParkingCone",
        PropKind.Barrier => "ParkingBarrier",
        PropKind.Sandbags => "ParkingSandbags",
        PropKind.Container => "ParkingContainer",
        PropKind.Barrel => "ParkingBarrel",
        PropKind.Mine => "ParkingMine",
        PropKind.Coin => "ParkingCoin",
        _ => $"ParkedObstacle{model + 1}",
    };

    // ------------------------------------------------------------------ levels

    private static JsonObject Level(ParkingLevelPlan level, string id)
    {
        var children = new List<JsonObject?>();
        // One counter runs over all kinds, which keeps the names unique within the level: Cone1,
        // Cone2, Barrier3.
        var n = 0;
        foreach (var p in level.Props)
            children.Add(Place(Template(p.Kind, p.Model), $"{p.Kind}{++n}", new(p.X, 0, p.Z), p.Yaw));
        children.Add(Bay(level, id));
        if (level.MapTrigger is { } map)
            children.Add(Obj("MapTrigger", new[] { Collider(new(8f, 3f, 8f), trigger: true), Comp(nameof(ShowMapCollider)) }, pos: new(map.X, 0, map.Y)));
        // Mode 1 is driven on the depot's apron and only needs its lane dashes. Other levels bring
        // the dirt for the middle square and their own light. DustLight builds a new node each
        // time it is read, as it must, since one node can't sit under several levels.
        if (level.Mode == 1) children.AddRange(LaneLines(level));
        else
        {
            children.Add(new JsonObject { ["template"] = "ParkingDirtYard", ["name"] = "Ground" });
            children.Add(Obj("Lighting", new[] { DustLight }));
        }
        var goal = Comp(nameof(ParkingGoal), new Dictionary<string, object?> { ["Goal"] = level.Goal, ["Banner"] = Ref("hud-goal"), ["Label"] = Ref("hud-goaltext", "Text"), ["Controls"] = Ref("hud-controls") });
        return Obj(level.Title, new[] { goal }, children, id: id, active: false);
    }

    /// <summary>
    /// Builds the bay in its own axes, with the head line at positive z and the mouth at negative
    /// z; the position and rotation at the end then put the whole bay in its place in the level.
    /// </summary>
    private static JsonObject Bay(ParkingLevelPlan level, string id)
    {
        var size = ParkingLevelTable.BaySize;
        // The lines lie outside the bay: a side line's centre is half a line width beyond the
        // edge, so its inner side marks the true size. The side lines are two widths (0.32) longer
        // than the bay, which closes the corners.
        var line = 0.16f;
        // Heights step up from the fill (0.015) through the lines (0.025) to the letter (0.03), so
        // the flat layers don't share a top face and flicker. The spot is a trigger with the bay's
        // width and length that starts inactive. Its id begins with the level's id, so the check
        // component's Ref reaches the spot of its own level.
        return Obj("ParkingBay", new[]
        {
            Comp(nameof(ParkingBayCheck), new Dictionary<string, object?> { ["Spot"] = Ref(id + "-spot"), ["Size"] = size, ["LineWidth"] = line, ["ReverseIn"] = level.ReverseIn, ["WrongWay"] = Ref("hud-wrongway"), ["HintText"] = Ref("hud-wrongwaytext", "Text") }),
        }, new[]
        {
            Box("Fill", new(0, 0.015f, 0), new(size.X, 0.01f, size.Y), "ParkingBayFill"),
            Box("LineL", new(-size.X / 2 - line / 2, 0.025f, 0), new(line, 0.012f, size.Y + 2 * line), "BayLine"),
            Box("LineR", new(size.X / 2 + line / 2, 0.025f, 0), new(line, 0.012f, size.Y + 2 * line), "BayLine"),
            Box("LineHead", new(0, 0.025f, size.Y / 2 + line / 2), new(size.X + 2 * line, 0.012f, line), "BayLine"),
            Box("LineMouth", new(0, 0.025f, -size.Y / 2 - line / 2), new(size.X + 2 * line, 0.012f, line * 0.6f), "ParkingLine"),
            Box("LetterP", new(0, 0.03f, 1.2f), new(0.35f, 0.01f, 2.4f), "ParkingLine"),
            Box("LetterPTop", new(0.45f, 0.03f, 2.2f), new(0.9f, 0.01f, 0.35f), "ParkingLine"),
            Box("LetterPMid", new(0.45f, 0.03f, 1.1f), new(0.9f, 0.01f, 0.35f), "ParkingLine"),
            Box("LetterPSide", new(0.9f, 0.03f, 1.65f), new(0.35f, 0.01f, 1.4f), "ParkingLine"),
            Mesh("MapMark", "Cylinder", new(0, 0.05f, 0), new(6.5f, 0.02f, 6.5f), "ParkingBayMark", active: false),
            Obj("Beacon", new[] { Comp("Light", new Dictionary<string, object?> { ["Type"] = "Point", ["Color"] = "#7dff9a", ["Intensity"] = 0.8f, ["Range"] = 9f, ["Halo"] = 1.2f }) }, pos: new(0, 3, 0)),
            Obj("Spot", new[] { Collider(new(size.X, 3f, size.Y), trigger: true) }, id: id + "-spot", tag: "Parking", active: false),
        }, pos: new(level.Bay.X, 0, level.Bay.Y), rot: new(0, level.BayYaw, 0));
    }

    /// <summary>
    /// Yields at most one dash for each stretch between two route points, and none for a route of
    /// fewer than two.
    /// </summary>
    private static IEnumerable<JsonObject> LaneLines(ParkingLevelPlan level)
    {
        // Painted dashes down the middle of the lane, the depot's way of showing the way.
        var route = level.Route;
        var k = 0;
        for (var i = 0; i < route.Count - 1; i++)
        {
            var a = new Vector2(route[i].X, route[i].Z);
            var b = new Vector2(route[i + 1].X, route[i + 1].Z);
            var len = Vector2.Distance(a, b);
            // Skips stretches that are too short, driven backwards, or end within 8 of the bay,
            // which keeps the dashes clear of the bay's own markings. Reverse is read from the
            // point where the stretch begins.
            if (len < 2.5f || route[i].Reverse || Vector2.Distance(b, level.Bay) < 8f) continue;
            var mid = (a + b) / 2;
            // A dash is long along its own z, so the angle is measured from z towards x, hence the
            // x difference first: a stretch towards +x gives 90, one towards +z gives 0.
            var yaw = MathF.Atan2(b.X - a.X, b.Y - a.Y) * 180f / MathF.PI;
            // The dash takes half the stretch but at most 4: a stretch of 6 gives 3, one of 20
            // gives 4. Skipped stretches don't use up a number.
            yield return Box($"Dash{++k}", new(mid.X, 0.02f, mid.Y), new(0.18f, 0.01f, MathF.Min(len * 0.5f, 4f)), "ParkingLine", new(0, yaw, 0));
        }
    }

    // ------------------------------------------------------------------ the environment

    /// <summary>The depot: clear daylight, a pale grey haze far off between the buildings.</summary>
    private static JsonObject DepotLight => Comp("SceneLighting", new Dictionary<string, object?>
    {
        ["AmbientIntensity"] = 0.85f, ["AmbientColor"] = "#b4bcc6", ["Skybox"] = "DaySky", ["Fog"] = true, ["FogColor"] = "#c4ccd4", ["FogStart"] = 90f, ["FogEnd"] = 260f,
    });

    /// <summary>
    /// The training ground: warm light and a dust haze of the ground's own colour, starting well past
    /// the lanes, so the open dirt keeps its colour instead of fading to a grey-white sheet.
    /// </summary>
    private static JsonObject DustLight => Comp("SceneLighting", new Dictionary<string, object?>
    {
        ["AmbientIntensity"] = 0.72f, ["AmbientColor"] = "#c9bca6", ["Skybox"] = "ParkingDustSky", ["Fog"] = true, ["FogColor"] = "#cdb48e", ["FogStart"] = 130f, ["FogEnd"] = 380f,
    });

    private static JsonObject Depot()
    {
        var c = new List<JsonObject?>
        {
            Tiles("Apron", 2 * Yard, GroundTile, 0f, "ParkingAsphalt"),
        };
        // Buildings round the edge of the yard, lamp posts and parked vehicles between them.
        var k = 0;
        // Each entry is x, z, width along x and depth along z.
        foreach (var (x, z, w, d) in new[] { (-78f, -40f, 14f, 36f), (-78f, 30f, 14f, 40f), (78f, -35f, 14f, 44f), (78f, 35f, 14f, 30f), (-30f, 78f, 44f, 14f), (35f, 78f, 36f, 14f), (0f, -78f, 60f, 14f) })
        {
            k++;
            // Door and windows are boxes run right through the building: the door is 0.1 deeper
            // than the walls and shows on both z faces, the windows are 0.05 wider and show on
            // both x faces. One box thus serves two sides.
            c.Add(Obj($"Building{k}", new[] { Collider(new(w, 8, d)) }, new[]
            {
                Box("Walls", new(0, 4, 0), new(w, 8, d), "Barracks"),
                Box("Roof", new(0, 8.2f, 0), new(w + 0.6f, 0.4f, d + 0.6f), "RoofGreen"),
                Box("Door", new(0, 2.2f, 0), new(w * 0.3f, 4.4f, d + 0.1f), "Door"),
                Box("Windows", new(0, 5.6f, 0), new(w + 0.05f, 1.2f, d * 0.8f), "Window"),
            }, pos: new(x, 0, z)));
        }
        k = 0;
        // Five steps from -60 to 60, with one post on each side of the yard, make 20 posts. The
        // steps end at 60 while the rows lie at 66, so no two posts meet in a corner.
        for (var a = -60; a <= 60; a += 30)
        foreach (var (x, z) in new[] { (a, -66f), (a, 66f), (-66f, (float)a), (66f, (float)a) })
        {
            k++;
            c.Add(Obj($"LampPost{k}", new[] { Collider(new(0.4f, 6, 0.4f)) }, new[]
            {
                Mesh("Pole", "Cylinder", new(0, 3.5f, 0), new(0.22f, 7f, 0.22f), "Gunmetal"),
                Box("Arm", new(0, 7f, 0.6f), new(0.15f, 0.15f, 1.4f), "Gunmetal"),
                Box("Lamp", new(0, 6.85f, 1.2f), new(0.6f, 0.2f, 0.4f), "LampGlow"),
            }, pos: new(x, 0, z)));
        }
        var parked = new[] { (-60f, 55f, 0f, 2), (-52f, 55f, 0f, 3), (-44f, 55f, 0f, 1), (55f, -58f, 90f, 4), (55f, -50f, 90f, 2), (-58f, -60f, 0f, 0), (60f, 52f, 180f, 3) };
        k = 0;
        foreach (var (x, z, yaw, m) in parked) c.Add(Place($"ParkedObstacle{m + 1}", $"DepotVehicle{++k}", new(x, 0, z), yaw));
        // Fence posts: the yard's edge keeps the vehicle in.
        c.AddRange(Walls("DepotFence", 72f, "BarrierStripes"));
        // LevelSetup holds this id as Chapter01Env. Apron, buildings and fence all hang below the
        // one inactive root, so a single switch brings in or removes the whole depot.
        return Obj("DepotEnvironment", null, c, id: "chapter01env", active: false);
    }

    /// <summary>
    /// A flat ground of square tiles: the shader works fog out per vertex, so one huge box would
    /// be fogged all over from its far corners.
    /// </summary>
    private static JsonObject Tiles(string name, float size, float tile, float y, string material, Func<float, float, bool>? keep = null)
    {
        // The size should be a multiple of the tile: 168 / 24 gives 7 tiles with centres from -72
        // to 72 and edges at 84. A size of 100 would give 4 tiles covering -50 to 46, short on one
        // side.
        var n = (int)MathF.Round(size / tile);
        var start = -size / 2f + tile / 2f;
        var tiles = new List<JsonObject>();
        for (var i = 0; i < n; i++)
        for (var j = 0; j < n; j++)
        {
            var (x, z) = (start + i * tile, start + j * tile);
            if (keep is null || keep(x, z)) tiles.Add(Box($"Tile{i}_{j}", new(x, y, z), new(tile, 0.02f, tile), material));
        }
        return Obj(name, null, tiles);
    }

    /// <summary>The depot's apron and the training ground's middle cover the same square: each mode draws one of them, never both.</summary>
    private const float Yard = 84f, GroundTile = 24f;

    /// <summary>
    /// TrainingGround asks this about tile centres: 72 is inside, 96 is outside. Yard falls on a
    /// tile edge (72 + 12), so no tile straddles the border and the hole matches the 7 x 7 yard
    /// exactly.
    /// </summary>
    private static bool InYard(float x, float z) => MathF.Abs(x) < Yard && MathF.Abs(z) < Yard;

    /// <summary>
    /// Sets four walls at distance half from the middle, each with a solid box thicker and taller
    /// than the drawn one. The extra 2 of length carries every wall 1 past the corner: at half 72
    /// it runs from -73 to 73 and crosses its neighbours, so the corners have no gap.
    /// </summary>
    private static IEnumerable<JsonObject> Walls(string name, float half, string material) => new[]
    {
        Obj(name + "N", new[] { Collider(new(2 * half + 2, 2, 1)) }, new[] { Box("Mesh", new(0, 0.6f, 0), new(2 * half + 2, 1.2f, 0.5f), material) }, pos: new(0, 0, half)),
        Obj(name + "S", new[] { Collider(new(2 * half + 2, 2, 1)) }, new[] { Box("Mesh", new(0, 0.6f, 0), new(2 * half + 2, 1.2f, 0.5f), material) }, pos: new(0, 0, -half)),
        Obj(name + "E", new[] { Collider(new(1, 2, 2 * half + 2)) }, new[] { Box("Mesh", new(0, 0.6f, 0), new(0.5f, 1.2f, 2 * half + 2), material) }, pos: new(half, 0, 0)),
        Obj(name + "W", new[] { Collider(new(1, 2, 2 * half + 2)) }, new[] { Box("Mesh", new(0, 0.6f, 0), new(0.5f, 1.2f, 2 * half + 2), material) }, pos: new(-half, 0, 0)),
    };

    /// <summary>
    /// The grid has 360 / 24 = 15 tiles a side; the 7 x 7 over the yard are left out, so 176
    /// remain. The depot's apron or a level's dirt yard covers the hole.
    /// </summary>
    private static JsonObject TrainingGround()
    {
        // Always there under the depot's apron; in Extreme mode it is the whole ground.
        var c = new List<JsonObject?> { Tiles("Ground", 360f, GroundTile, 0f, "ParkingDirt", (x, z) => !InYard(x, z)) };
        // This stands 2 outside the depot's fence, so it is the limit that counts while the depot
        // is off. It must stay inside the yard's edge at 84 for the vehicle to keep to the middle
        // square.
        c.AddRange(Walls("Perimeter", 74f, "Sandbag"));
        // The counter is shared, so the containers are 1 to 6 and the towers 7 to 10.
        var k = 0;
        foreach (var (x, z, yaw) in new[] { (-82f, -50f, 0f), (-82f, 10f, 10f), (84f, -20f, 80f), (84f, 40f, 0f), (-20f, 84f, 90f), (40f, -84f, 90f) })
            c.Add(Place("ParkingContainer", $"YardContainer{++k}", new(x, 0, z), yaw));
        foreach (var (x, z) in new[] { (-88f, 60f), (88f, 80f), (70f, -88f), (-60f, -88f) })
            c.Add(Obj($"Watchtower{++k}", null, new[]
            {
                Box("LegA", new(-1.2f, 3, -1.2f), new(0.2f, 6, 0.2f), "Wood"), Box("LegB", new(1.2f, 3, -1.2f), new(0.2f, 6, 0.2f), "Wood"),
                Box("LegC", new(-1.2f, 3, 1.2f), new(0.2f, 6, 0.2f), "Wood"), Box("LegD", new(1.2f, 3, 1.2f), new(0.2f, 6, 0.2f), "Wood"),
                Box("Cabin", new(0, 6.8f, 0), new(3, 1.6f, 3), "Wood"), Box("Roof", new(0, 7.8f, 0), new(3.4f, 0.3f, 3.4f), "RoofGreen"),
            }, pos: new(x, 0, z)));
        return Obj("TrainingGround", null, c);
    }

    // ------------------------------------------------------------------ vehicles, cameras, effects

    private static JsonObject Effects(string prefix, int k)
    {
        JsonObject Emit(string name, Vector3 at, object emitter) => Obj(name, new[] { Comp("ParticleEmitter", emitter) }, pos: at);
        // Makes an effect with an id of its own: the name in lower case behind the prefix, so
        // "MinesFire" on the first vehicle becomes "car1-minesfire", which PlayerCar refers to.
        // The spelling of "PreComplitionEffects" is therefore part of an id.
        JsonObject Fx(string name, object emitter, bool active = false, IEnumerable<JsonObject>? more = null) =>
            Obj(name, new[] { Comp("ParticleEmitter", emitter) }.Concat(more ?? Array.Empty<JsonObject>()), pos: new(0, 0.5f, 0), id: $"{prefix}-{name.ToLowerInvariant()}", active: active);
        // Each effect below starts inactive, with its sound or light on the same object, so one
        // switch covers all that belongs to it. Adding k to the seeds gives the same emitter a
        // different seed on each vehicle. The fountains stand 2.2 and 4.2 from the middle whatever
        // the footprint.
        return Obj("Effects", null, new[]
        {
            // Confetti: paper of many colours thrown up over the vehicle, drifting down.
            Obj("WinParticles1", null, new[]
            {
                Emit("Pink", new(0, 5, 0), new { Rate = 160f, Lifetime = 3.5f, Velocity = new Vector3(0, 3, 0), RandomVelocity = new Vector3(5, 2, 5), Acceleration = new Vector3(0, -2.2f, 0), Spread = new Vector3(4, 1, 5), Size = 0.34f, Color = "#ff4d8d", ColorOverLife = true, EndColor = "#ffd23a", FadeOut = false, MaxParticles = 600, Seed = 11 + k }),
                Emit("Blue", new(0, 5, 0), new { Rate = 160f, Lifetime = 3.5f, Velocity = new Vector3(0, 3, 0), RandomVelocity = new Vector3(5, 2, 5), Acceleration = new Vector3(0, -2.2f, 0), Spread = new Vector3(4, 1, 5), Size = 0.34f, Color = "#3dc8ff", ColorOverLife = true, EndColor = "#7dff6a", FadeOut = false, MaxParticles = 600, Seed = 12 + k }),
            }, id: $"{prefix}-winparticles1", active: false),
            // Fireworks: three shells bursting high above the bay, falling as embers.
            Obj("WinParticles2", null, new[]
            {
                Emit("ShellRed", new(-5, 8, 3), new { Rate = 180f, Lifetime = 1.3f, Velocity = Vector3.Zero, RandomVelocity = new Vector3(9, 9, 9), Acceleration = new Vector3(0, -5, 0), Size = 0.5f, EndSize = 0.08f, Color = "#ff3d3d", ColorOverLife = true, EndColor = "#ffb03a", MaxParticles = 400, Seed = 21 + k }),
                Emit("ShellGold", new(5, 10, -2), new { Rate = 180f, Lifetime = 1.3f, Velocity = Vector3.Zero, RandomVelocity = new Vector3(9, 9, 9), Acceleration = new Vector3(0, -5, 0), Size = 0.5f, EndSize = 0.08f, Color = "#fff27a", ColorOverLife = true, EndColor = "#ff7a1a", MaxParticles = 400, Seed = 22 + k }),
                Emit("ShellBlue", new(0, 7, 6), new { Rate = 180f, Lifetime = 1.3f, Velocity = Vector3.Zero, RandomVelocity = new Vector3(9, 9, 9), Acceleration = new Vector3(0, -5, 0), Size = 0.5f, EndSize = 0.08f, Color = "#7ab8ff", ColorOverLife = true, EndColor = "#ffffff", MaxParticles = 400, Seed = 23 + k }),
            }, id: $"{prefix}-winparticles2", active: false),
            // Sparks: golden fountains at the four corners of the vehicle.
            Obj("WinParticles3", new[] { Comp("Light", new Dictionary<string, object?> { ["Type"] = "Point", ["Color"] = "#ffb830", ["Intensity"] = 2f, ["Range"] = 14f, ["Halo"] = 2f }) },
                new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) }.Select((c, i) => Emit($"Fountain{i + 1}", new(c.Item1 * 2.2f, 0.2f, c.Item2 * 4.2f),
                    new { Rate = 200f, Lifetime = 1.1f, Velocity = new Vector3(0, 10, 0), RandomVelocity = new Vector3(2.5f, 3, 2.5f), Acceleration = new Vector3(0, -15, 0), Size = 0.2f, EndSize = 0.05f, Color = "#fffbe0", ColorOverLife = true, EndColor = "#ff6a00", MaxParticles = 300, Seed = 31 + k + i })),
                id: $"{prefix}-winparticles3", active: false),
            Fx("PreComplitionEffects", new { Rate = 40f, Lifetime = 1.4f, Velocity = new Vector3(0, 2.5f, 0), RandomVelocity = new Vector3(1.5f, 0.5f, 1.5f), Spread = new Vector3(2.5f, 0, 4), Size = 0.3f, EndSize = 0.6f, Color = "#7dff9a", MaxParticles = 200, Seed = 41 + k },
                more: new[] { Comp("AudioSource", new Dictionary<string, object?> { ["Clip"] = "parking-win", ["PlayOnAwake"] = true }) }),
            Fx("PreFailedEffects", new { Rate = 60f, Lifetime = 2f, Velocity = new Vector3(0, 3, 0), RandomVelocity = new Vector3(1, 1, 1), Spread = new Vector3(1.5f, 0.5f, 3), Size = 0.8f, EndSize = 2.2f, Color = "#3a3a3a", MaxParticles = 200, Seed = 51 + k },
                more: new[] { Comp("AudioSource", new Dictionary<string, object?> { ["Clip"] = "parking-fail", ["PlayOnAwake"] = true }) }),
            Fx("MinesFire", new { Rate = 160f, Lifetime = 1.2f, Velocity = new Vector3(0, 7, 0), RandomVelocity = new Vector3(5, 3, 5), Acceleration = new Vector3(0, -3, 0), Spread = new Vector3(2, 0.5f, 3), Size = 0.9f, EndSize = 2.5f, Color = "#ffb12a", ColorOverLife = true, EndColor = "#2a2a2a", MaxParticles = 400, Seed = 61 + k },
                more: new[]
                {
                    Comp("AudioSource", new Dictionary<string, object?> { ["Clip"] = "parking-explosion", ["PlayOnAwake"] = true, ["Volume"] = 1f }),
                    Comp("Light", new Dictionary<string, object?> { ["Type"] = "Point", ["Color"] = "#ff8a2a", ["Intensity"] = 3f, ["Range"] = 25f, ["Halo"] = 4f }),
                }),
        });
    }

    /// <summary>
    /// Builds one player vehicle, inactive, with its physics, driving, collision and rewind
    /// components on the root. All five share the cameras and the HUD through the same Refs, while
    /// a vehicle's own parts go by its prefix. LevelSetup refers to "car1" to "car5", so the prefix
    /// can't change on its own.
    /// </summary>
    private static JsonObject PlayerCar(int k, ParkingVehicle v)
    {
        var prefix = $"car{k + 1}";
        var half = v.Footprint / 2;
        // The camera sits higher for a taller vehicle and further back for a longer one: 2 high
        // and 5 long gives (0, 5.4, -12.5). DrvCamPose below repeats this sum, so change both
        // together, or the pose and the driving offset no longer agree.
        var driving = new Dictionary<string, object?>
        {
            ["Acceleration"] = v.Acceleration, ["TopSpeed"] = v.TopSpeed, ["ReverseSpeed"] = v.ReverseSpeed, ["BrakeDeceleration"] = v.BrakeDeceleration,
            ["Drag"] = 1.2f, ["Grip"] = v.Grip, ["TurnRate"] = v.TurnRate, ["FullTurnSpeed"] = v.FullTurnSpeed, ["SteerResponse"] = v.SteerResponse,
            ["DrivingCamera"] = Ref("drvcam", "Camera"), ["CameraOffset"] = new Vector3(0, 4.2f + v.Height * 0.6f, -8.5f - v.Footprint.Y * 0.8f),
            ["CameraLookAt"] = new Vector3(0, 1.2f, 4f), ["CameraFollow"] = 4.5f,
            // Backing up, the camera rises over the tail and looks down at the ground behind it, so the bay is in view.
            ["ReverseView"] = true, ["ReverseCameraOffset"] = new Vector3(0, 14f + v.Height, -half.Y - 13f), ["ReverseCameraLookAt"] = new Vector3(0, 0, -half.Y - 1f),
        };
        // The keys go into the data exactly as spelled, "fADE" and "_ReverseLigth1" included;
        // tidying one here alone would write a different field name. coinParticle is a template
        // name and not a Ref, because the burst isn't an object of the scene.
        var collider = new Dictionary<string, object?>
        {
            ["_DrvCamTransform"] = Ref(prefix + "-campose"), ["_DrvCam"] = Ref("drvcam"), ["_StartAnimCam"] = Ref("introcam"),
            ["EndAnimCam"] = Ref("endcam"), ["MapCam"] = Ref("mapcam"), ["MapButton"] = Ref("hud-map"), ["CloseMapButton"] = Ref("hud-closemap"),
            ["MinesFire"] = Ref(prefix + "-minesfire"), ["_Drv_Break"] = Ref(prefix), ["_ReverseLigth1"] = Ref(prefix + "-rev1"), ["_ReverseLigth2"] = Ref(prefix + "-rev2"),
            ["ParkingLoading"] = Ref("hud-parkingloading"), ["CollisionText"] = Ref("hud-collisions", "Text"), ["colision"] = 3, ["fADE"] = Ref("hud-fade"),
            ["WinParticles1"] = Ref(prefix + "-winparticles1"), ["WinParticles2"] = Ref(prefix + "-winparticles2"), ["WinParticles3"] = Ref(prefix + "-winparticles3"),
            ["PreComplitionEffects"] = Ref(prefix + "-precomplitioneffects"), ["CompletePenal"] = Ref("hud-complete"), ["PreFailedEffects"] = Ref(prefix + "-prefailedeffects"),
            ["FailedPenal"] = Ref("hud-failed"), ["All_Controls"] = Ref("hud-controls"), ["coinParticle"] = "ParkingCoinBurst",
        };
        var rewind = new Dictionary<string, object?>
        {
            ["IMAGE"] = Ref("hud-rewindimage"), ["ButtonGame"] = Ref("hud-rewindgroup"), ["Limit"] = 3, ["Rew_Button"] = Ref("hud-rewind", "Button"),
            ["recordTime"] = 5f, ["LimitText"] = Ref("hud-rewindcount", "Text"), ["rb"] = Ref(prefix, "Rigidbody"),
        };
        // The root lies at ground level, so the solid box is raised by half its height: 2 high
        // means a centre at 1 and a span from 0 to 2. The rear lights sit 0.1 behind the tail and
        // 0.3 in from the sides. The map cone is turned 180 degrees about x, so its tip points
        // down at the vehicle.
        return Obj($"PlayerCar{k + 1}", new[]
        {
            Comp("Rigidbody", new { Mass = v.Mass, LinearDrag = 0.05f, AngularDrag = 3f }),
            Collider(new(v.Footprint.X, v.Height, v.Footprint.Y), center: new(0, v.Height / 2, 0)),
            Comp("VehicleController", driving),
            Comp(nameof(Player_Car_Collider), collider),
            Comp(nameof(TimeBody), rewind),
        }, new[]
        {
            PaintedBody(k),
            Obj("DrvCamPose", null, pos: new(0, 4.2f + v.Height * 0.6f, -8.5f - v.Footprint.Y * 0.8f), rot: new(16, 0, 0), id: prefix + "-campose"),
            Obj("ReverseLight1", new[] { Comp("Light", new Dictionary<string, object?> { ["Type"] = "Point", ["Color"] = "#ff3020", ["Intensity"] = 0.6f, ["Range"] = 6f, ["Halo"] = 0.6f }) }, pos: new(-half.X + 0.3f, 0.9f, -half.Y - 0.1f), id: prefix + "-rev1"),
            Obj("ReverseLight2", new[] { Comp("Light", new Dictionary<string, object?> { ["Type"] = "Point", ["Color"] = "#ff3020", ["Intensity"] = 0.6f, ["Range"] = 6f, ["Halo"] = 0.6f }) }, pos: new(half.X - 0.3f, 0.9f, -half.Y - 0.1f), id: prefix + "-rev2"),
            Mesh("MapMark", "Cone", new(0, 6f, 0), new(5f, 4f, 5f), "ParkingPlayerMark", new(180, 0, 0), active: false),
            Effects(prefix, k),
        }, id: prefix, tag: "Player", active: false);
    }

    // ------------------------------------------------------------------ the scene

    public static IEnumerable<JsonObject> Scene()
    {
        var modern = ParkingLevelTable.Modern;
        var extreme = ParkingLevelTable.Extreme;
        // The depot's daylight comes first: an Extreme level, shown by the set-up below, puts its own over it.
        yield return Obj("Lighting", new[] { DepotLight });
        // A chapter's level list and start list come from the same sequence, so the same index
        // means the same level in both. The table's Level counts from 0 and the ids from 1. The
        // objects further down build their ids by the same pattern; a change on one side only
        // leaves Refs that point at nothing. The third chapter gets empty lists, not missing
        // entries.
        yield return Obj("LevelSetup", new[]
        {
            Comp(nameof(ParkingLevels), new Dictionary<string, object?>
            {
                ["Chapter01"] = Refs(modern.Select(l => $"m{l.Level + 1}")),
                ["Chapter02"] = Refs(extreme.Select(l => $"e{l.Level + 1}")),
                ["Chapter03"] = new JsonArray(),
                ["Chapter01StartPositions"] = Refs(modern.Select(l => $"m{l.Level + 1}-start")),
                ["Chapter02StartPositions"] = Refs(extreme.Select(l => $"e{l.Level + 1}-start")),
                ["Chapter03StartPositions"] = new JsonArray(),
                ["Chapter01Env"] = Ref("chapter01env"),
                ["PlayerCar1"] = Ref("car1"), ["PlayerCar2"] = Ref("car2"), ["PlayerCar3"] = Ref("car3"), ["PlayerCar4"] = Ref("car4"), ["PlayerCar5"] = Ref("car5"),
                ["CompletePart1"] = Ref("hud-complete1"),
                ["CurrentScore"] = Ref("hud-reward", "Text"), ["CollisionScore"] = Ref("hud-collisions", "Text"), ["ColissionText"] = Ref("hud-collisionsleft", "Text"),
                ["TotalCoins"] = Ref("hud-coinsadded", "Text"), ["LevelNoText"] = Ref("hud-levelno", "Text"), ["NoLevelsPanel"] = Ref("hud-nolevels"),
            }),
        }, id: "levelsetup");
        yield return Obj("Sun", new[] { Comp("Light", new Dictionary<string, object?> { ["Type"] = "Directional", ["Color"] = "#fff1dc", ["Intensity"] = 1.1f }) }, rot: new(50, 30, 0));
        yield return TrainingGround();
        yield return Depot();
        yield return Obj("ModernLevels", null, modern.Select(l => Level(l, $"m{l.Level + 1}")));
        yield return Obj("ExtremeLevels", null, extreme.Select(l => Level(l, $"e{l.Level + 1}")));
        yield return Obj("StartPositions", null, modern.Select(l => (l, id: $"m{l.Level + 1}-start")).Concat(extreme.Select(l => (l, id: $"e{l.Level + 1}-start")))
            .Select(s => Obj($"Start {s.id}", null, pos: new(s.l.Start.X, 0, s.l.Start.Y), rot: new(0, s.l.StartYaw, 0), id: s.id)));
        for (var k = 0; k < 5; k++) yield return PlayerCar(k, ParkingLevelTable.Vehicles[k]);
        // Of the cameras here, only this one starts active and has an AudioListener. Its Depth of
        // 0 is the lowest; the others have 2 to 4.
        yield return Obj("DrvCam", new[] { Comp("Camera", new { FieldOfView = 60f, Depth = 0f, FarClip = 600f, NearClip = 0.3f }), Comp("AudioListener") }, pos: new(0, 8, -20), id: "drvcam");
        // The opening: a look over the level from high above, then the fly-in from the vehicle to the driving camera.
        yield return Obj("Intro", null, new[]
        {
            Obj("Overview", new[] { Comp("Camera", new { FieldOfView = 60f, Depth = 3f, FarClip = 600f }), Comp(nameof(IntroOverview), new { Seconds = 3f, Height = 55f, Radius = 42f, DegreesPerSecond = 10f }) }),
            Obj("FlyIn", new[]
            {
                Comp("Camera", new { FieldOfView = 58f, Depth = 2f, FarClip = 600f, NearClip = 0.3f }),
                Comp(nameof(StartLerpCameraMove), new Dictionary<string, object?>
                {
                    ["repeatable"] = false, ["speed"] = 1f, ["duration"] = 7.8f, ["drv_cam"] = Ref("drvcam", "Camera"),
                    ["FadeImage"] = Ref("hud-fade"), ["Controls"] = Ref("hud-controls"),
                }),
            }),
        }, id: "introcam", active: false);
        yield return Obj("EndCam", new[] { Comp("Camera", new { FieldOfView = 55f, Depth = 3f, FarClip = 600f }), Comp(nameof(OrbitCamera), new { Radius = 17f, Height = 10f, DegreesPerSecond = 22f }) }, id: "endcam", active: false);
        // Hangs 125 above the middle and looks straight down. On the axis the angle is measured
        // along, 62 degrees covers 125 x tan 31, about 75 to each side, just past the perimeter
        // wall at 74. Height, angle and wall distance therefore go together.
        yield return Obj("MapCam", new[] { Comp("Camera", new { FieldOfView = 62f, Depth = 4f, FarClip = 400f, NearClip = 1f }), Comp(nameof(MapMarkers)) }, pos: new(0, 125, 0), rot: new(90, 0, 0), id: "mapcam", active: false);
        yield return Obj("Music", new[] { Comp("AudioSource", new Dictionary<string, object?> { ["Clip"] = "parking-music", ["Loop"] = true, ["PlayOnAwake"] = true, ["Volume"] = 0.35f, ["OutputGroup"] = "Music" }) }, id: "music");
        // Takes in the routes of both modes; each entry carries its mode and level number, so it
        // can be told apart without its place in the list.
        yield return Obj("Autopilot", new[] { Comp(nameof(ParkingAutopilot), new Dictionary<string, object?> { ["Routes"] = ParkingLevelTable.All.Select(Route).ToList() }) });
        yield return HudCanvas();
    }

    /// <summary>
    /// Points, Speeds and Reverse run in parallel: entry i of each belongs to route point i, so
    /// filter or reorder all three or none. Comp passes the result to Node, which works down
    /// through the nested dictionaries and lists. Level stays counted from 0 here, unlike in the
    /// ids.
    /// </summary>
    private static object Route(ParkingLevelPlan level) => new Dictionary<string, object?>
    {
        ["Mode"] = level.Mode, ["Level"] = level.Level,
        ["Points"] = level.Route.Select(p => new Vector3(p.X, 0, p.Z)).ToList(),
        ["Speeds"] = level.Route.Select(p => p.Speed).ToList(),
        ["Reverse"] = level.Route.Select(p => p.Reverse).ToList(),
    };
}
