/*
 * Builds the "GamePlay" scene as a list of JSON objects: Objects() lays out the terrain, roads,
 * lights and cameras and calls TruckObject() once for each of the three trucks, which all stand on
 * the same start. CarEnable, Gameplay, VehicleController and Autopilot get their links as string
 * ids, so the ids made here must match the Refs. Ids inside a truck carry its prefix, such as
 * "truck2-cargo1", to keep the three apart. Repeated pieces become templates through
 * CargoTemplate() and are placed by name. Mission routes are worked out at build time in
 * RoutesData().
 */
namespace Convoy.SceneBuilder.Scenes;

using Convoy.SceneBuilder.Cargo;
using static Cargo.Layout;
using static Cargo.Models;
using static Shapes;
using static Cargo.World;

/// <summary>
/// "GamePlay": the cargo missions of Classic mode. Terrain, roads, the three trucks, cameras,
/// helicopter, HUD and the autopilot routes; levels add their templates (assets/templates/cargo).
/// </summary>
public static class GamePlayScene
{
    /// <summary>
    /// The single driving camera, made in Objects(); the three trucks all refer to it, while each
    /// has a "truckcam" of its own.
    /// </summary>
    public const string DrvCamId = "drvcam";

    /// <summary>
    /// Builds one truck with its riders, loads, effects and components. The shared fields are the
    /// same for the three trucks, and the references that differ by truck are added to them here.
    /// Soldiers, loads, the fireball and the weather start inactive.
    /// </summary>
    public static JsonObject TruckObject(int variant, (string, object?)[] shared)
    {
        var t = Trucks[variant];
        var (body, bedY) = TruckBody(variant);
        double W = t.Width;
        var (_, bedZ) = t.Bed;
        string truckId = $"truck{variant}";
        // seated soldiers and loads keep their names and ids as children of the truck
        var seats = SeatedSoldiers(variant, bedY).Select(s =>
        {
            // The layout gives plain JSON, so the soldier is rebuilt from its name, position and
            // yaw (the middle rotation value), with a rifle if the layout has a child of that
            // name. ToList matters: the list is read twice, for the children and for
            // SittingSoldiers, and a lazy query would build the soldiers again.
            var name = (string)s["name"]!;
            var p = s["position"]!.AsArray();
            return Props.Soldier(name, ((double)p[0]!, (double)p[1]!, (double)p[2]!), (double)s["rotation"]![1]!, sitting: true,
                rifle: s["children"]!.AsArray().Any(c => (string)c!["name"]! == "Rifle"), active: false, id: $"{truckId}-{name.ToLowerInvariant()}");
        }).ToList();
        var cargo = CargoLoads(variant, bedY).Select(c =>
        {
            var name = (string)c["name"]!;
            // The template name includes the variant because the load was laid out for this
            // truck's bed height; one name for all would put the same load on different beds. The
            // ids must come out as cargo1 to cargo3 for the Gameplay references below.
            return Placement.Place(CargoTemplate($"ArmyTruck{variant}{name}", $"{name} on the bed of army truck {variant}.", () => c),
                name, id: $"{truckId}-{name.ToLowerInvariant()}", active: false);
        }).ToList();
        // In the truck's own space: 7.5 to the side and 6.5 behind the bed's centre, aimed
        // slightly above and ahead of it. Depth 1 ranks it over the driving camera's 0.
        V3 camPos = (7.5, 3.6, bedZ - 6.5);
        var truckCam = Obj("TruckCam", [Comp<Camera>((nameof(Camera.FieldOfView), 55), (nameof(Camera.Depth), 1), (nameof(Camera.FarClip), 1400))],
            pos: camPos, rot: LookEuler(camPos, (0, bedY + 0.6, bedZ + 0.5)), active: false, id: $"{truckId}-truckcam");
        var fire = Placement.Place(CargoTemplate("FireBall", "The explosion on a mine.", Fireball), "FireBall", id: $"{truckId}-fireball", active: false);
        // Index 0 is the snow and index 1 the rain.
        var weather = Weather();
        var children = new List<JsonObject> { Props.ClassicTruckBody(variant) };
        children.AddRange(seats);
        children.AddRange(cargo);
        children.AddRange([fire,
            Placement.Place(CargoTemplate("Snowfall", "Snow that rides with the truck.", () => weather[0]), "Snow", active: false),
            Placement.Place(CargoTemplate("Rainfall", "Rain that rides with the truck.", () => weather[1]), "Rain", active: false),
            truckCam,
            // Where the soldiers walk to: close enough that a soldier standing there (0.8 m wide)
            // overlaps the truck's collider, so it boards however square its walk meets the side.
            Obj("Target", null, pos: (W / 2 + 0.3, 0, bedZ)),
            Placement.Place(CargoTemplate("TextureWarmUp", "Every textured material on a speck, painted while the level opens.", TextureWarmUp))]);
        // The camera backs off by as much as the truck is longer than 6.6: a length of 8.6 gives
        // -16.5.
        var vc = t.Handling.Concat([
            (nameof(VehicleController.DrivingCamera), Ref(DrvCamId)), (nameof(VehicleController.CameraOffset), Vec(0, 5.6, -14.5 - (t.Length - 6.6))),
            (nameof(VehicleController.CameraLookAt), Vec(0, 1.8, 5.0)), (nameof(VehicleController.CameraFollow), 4.0)]).ToArray();
        var gameplay = shared.Concat([
            (nameof(Gameplay.SittingSoldiers), Arr(seats.Select(s => Ref((string)s["id"]!)))),
            (nameof(Gameplay.Cargo1), Ref($"{truckId}-cargo1")), (nameof(Gameplay.Cargo2), Ref($"{truckId}-cargo2")), (nameof(Gameplay.Cargo3), Ref($"{truckId}-cargo3")),
            (nameof(Gameplay.DrvCam), Ref(DrvCamId)), (nameof(Gameplay.TruckCam), Ref($"{truckId}-truckcam")), (nameof(Gameplay.FireBall), Ref($"{truckId}-fireball")),
        ]).ToArray();
        var (pos, yaw) = SceneStart;
        // The collider reaches W / 2 + 0.05 to the side. A soldier 0.8 wide at Target has its near
        // edge at W / 2 - 0.1, so the two overlap by 0.15; shrinking the collider or moving Target
        // eats into that. Truck two alone starts active, and CarEnable holds references to all
        // three.
        return Obj(t.Name, [
            Comp<Rigidbody>((nameof(Rigidbody.Mass), t.Mass), (nameof(Rigidbody.LinearDrag), 0.05), (nameof(Rigidbody.AngularDrag), 3.0)),
            Collider((W + 0.1, 3.2, t.Length + 0.1)),
            Comp<VehicleController>(vc),
            Comp<Gameplay>(gameplay),
        ], children, pos: (pos.X, 0, pos.Z), rot: (0, yaw, 0), id: truckId, tag: "Player", active: variant == 2);
    }

    /// <summary>A template of the cargo world under assets/templates/cargo, made once.</summary>
    public static string CargoTemplate(string name, string comment, Func<JsonObject> root) => Library.Use("templates/cargo", name, comment, root);

    /// <summary>Every textured material and sign picture on a speck inside the cab, painted while the level
    /// opens rather than in the middle of the drive; half a second later the specks drop out of every view.</summary>
    public static JsonObject TextureWarmUp()
    {
        var materials = CargoAssets.Materials();
        // Sky materials are left out, as they dress the skybox and not a box. The ordinal sort
        // keeps the numbering of the specks the same from build to build.
        var names = materials.Where(m => m.Value!.AsObject().ContainsKey("texture") && !m.Key.EndsWith("Sky", StringComparison.Ordinal))
            .Select(m => m.Key).Order(StringComparer.Ordinal).ToList();
        var specks = names.Select((n, k) => Box($"M{k}", (0, 0, 0), (0.02, 0.02, 0.02), n)).ToList();
        // Written out by hand, so a new sign picture has to be added here to be warmed up.
        string[] sprites = ["arrow-left", "arrow-right", "soldier", "crate", "flag", "close"];
        specks.AddRange(sprites.Select((sp, k) => Obj($"S{k}", [Comp<SpriteRenderer>((nameof(SpriteRenderer.Sprite), sp),
            (nameof(SpriteRenderer.Color), "#fffffffa"), (nameof(SpriteRenderer.Size), Vec(0.02, 0.02)))])));
        V3 here = (0, 1.2, 0.5), gone = (0, -400, 0);
        // The second key at 0.5 holds the specks in the cab; without it they would start sinking
        // at once. By 0.52 they are 400 below.
        var away = Comp<Animator>((nameof(Animator.States), Arr(new JsonObject
        {
            ["Name"] = "WarmUp", ["Clip"] = Arr(Key(0.0, "", here, (0, 0, 0)), Key(0.5, "", here, (0, 0, 0)), Key(0.52, "", gone, (0, 0, 0))),
        })));
        return Group("TextureWarmUp", specks, pos: here, components: [away]);
    }

    /// <summary>A gunship circling the valley's centre ("HeliCopterTarget"); its searchlight is the
    /// `HeliLight`, on for the night levels.</summary>
    public static JsonObject Helicopter()
    {
        // The nose points along +z and the tail along -z. The two blades are turned 90 degrees
        // apart to form a cross.
        var body = new List<JsonObject>
        {
            Sphere("Cockpit", (0, 0, 1.6), (2.2, 2.0, 3.2), "Glass"),
            Box("Fuselage", (0, 0, -0.4), (2.2, 2.0, 4.4), "HeliBody"),
            Box("Boom", (0, 0.3, -5.0), (0.6, 0.6, 6.0), "HeliBody"),
            Box("Fin", (0, 1.2, -7.8), (0.15, 2.0, 1.2), "HeliBody"),
            Box("TailRotor", (0.35, 1.3, -7.9), (0.05, 2.2, 0.2), "Rotor"),
            Box("Mast", (0, 1.3, 0), (0.3, 0.7, 0.3), "Rotor"),
            Box("BladeA", (0, 1.7, 0), (13, 0.06, 0.45), "Rotor", rot: (0, 20, 0)),
            Box("BladeB", (0, 1.7, 0), (13, 0.06, 0.45), "Rotor", rot: (0, 110, 0)),
            Box("SkidL", (-1.1, -1.5, 0), (0.12, 0.12, 4.5), "Gunmetal"),
            Box("SkidR", (1.1, -1.5, 0), (0.12, 0.12, 4.5), "Gunmetal"),
            Box("StrutA", (-1.0, -1.1, 1.0), (0.1, 0.8, 0.1), "Gunmetal"),
            Box("StrutB", (1.0, -1.1, 1.0), (0.1, 0.8, 0.1), "Gunmetal"),
            Box("StrutC", (-1.0, -1.1, -1.2), (0.1, 0.8, 0.1), "Gunmetal"),
            Box("StrutD", (1.0, -1.1, -1.2), (0.1, 0.8, 0.1), "Gunmetal"),
            Box("Pod", (1.4, -0.5, 0.2), (0.4, 0.4, 1.8), "Gunmetal"),
            Box("PodL", (-1.4, -0.5, 0.2), (0.4, 0.4, 1.8), "Gunmetal"),
        };
        // The pool of light ends up at 34 - 1.2 - 32.4 = 0.4 above height zero, so a change of
        // flying height needs a new beam length and pool offset.
        var light = Obj("HeliLight", [Comp<Light>((nameof(Light.Type), "Point"), (nameof(Light.Color), "#fff4cc"), (nameof(Light.Intensity), 1.5),
            (nameof(Light.Range), 60), (nameof(Light.Halo), 5))], [
            Box("Lamp", (0, 0, 0), (0.7, 0.4, 0.7), "Searchlight"),
            Cone("Beam", (0, -16.5, 3.5), 16, 32, "HeliBeam", rot: (-6, 0, 0)),
            Cyl("Pool", (0, -32.4, 7), 17, 0.05, "HeliBeam"),
        ], pos: (0, -1.2, 2.2), active: false, id: "helilight");
        // Starts 150 from the centre at the height of HeliCopterTarget, turned 180 degrees so that
        // the nose points along the circle.
        return Obj("Helicopter", [Comp<Rotation>()], [.. body, light], pos: (150, 34, 0), rot: (0, 180, 0));
    }

    /// <summary>
    /// Fields that do not depend on the truck. ArmyTruck1 to ArmyTruck5 count from 1 but GarageSkin
    /// from 0. A "hud/..." reference names a child of the HUD template placed under the id "hud".
    /// </summary>
    public static (string, object?)[] SharedGameplayFields() =>
    [
        (nameof(Gameplay.StartPoints), Arr(Enumerable.Range(0, 4).Select(k => Ref($"start{k}")))),
        (nameof(Gameplay.ArmyTruckMAt), "ArmyTruck"),
        // The truck wears the paint of the vehicle chosen in the garage, as the parking levels do.
        (nameof(Gameplay.ArmyTruck1), Parking.ParkingBuild.GarageSkin(0)), (nameof(Gameplay.ArmyTruck2), Parking.ParkingBuild.GarageSkin(1)),
        (nameof(Gameplay.ArmyTruck3), Parking.ParkingBuild.GarageSkin(2)), (nameof(Gameplay.ArmyTruck4), Parking.ParkingBuild.GarageSkin(3)),
        (nameof(Gameplay.ArmyTruck5), Parking.ParkingBuild.GarageSkin(4)),
        (nameof(Gameplay.HeliLight), Ref("helilight")),
        (nameof(Gameplay.Trees), "Trees"), (nameof(Gameplay.TreeTrunk), "TreeTrunk"),
        (nameof(Gameplay.SnowTreeTex), "cargo-leaves-snow"), (nameof(Gameplay.TreeTrunkTex), "cargo-bark-snow"),
        (nameof(Gameplay.trn), Ref("terrain")),
        (nameof(Gameplay.GroundRocky), Arr("cargo-ground-rocky", "cargo-ground-rock")),
        (nameof(Gameplay.SnowTexture), Arr("cargo-ground-snow", "cargo-ground-snowrock")),
        (nameof(Gameplay.SnowSky), "SnowSky"), (nameof(Gameplay.RainySky), "RainySky"), (nameof(Gameplay.NightSky), "NightSky"),
        (nameof(Gameplay.DirLight), Ref("sun")),
        (nameof(Gameplay.GreenTreeLeafs), "cargo-leaves-green"),
        (nameof(Gameplay.SoldierMat), "Soldier"), (nameof(Gameplay.SoldierBrownTex), "cargo-uniform-brown"),
        (nameof(Gameplay.StopPanel), Ref("hud/StopPanel")), (nameof(Gameplay.StartPanel), Ref("hud/StartPanel")),
        (nameof(Gameplay.LevelComplete), Ref("hud/LevelComplete")), (nameof(Gameplay.LevelFail), Ref("hud/LevelFail")),
        (nameof(Gameplay.TurnText), Ref("hud/TurnText")), (nameof(Gameplay.TimeText), Ref("hud/TimeText")), (nameof(Gameplay.ScoreText), Ref("hud/ScoreText")),
    ];

    /// <summary>
    /// One route per classic level. Points and Speeds come from the same list, so index i of Speeds
    /// is the cap for point i; keep them the same length.
    /// </summary>
    public static JsonArray RoutesData() => Arr(ClassicLevels.All.Select(row =>
    {
        var (pts, load, _) = Routes.Build(row.Level);
        return new JsonObject
        {
            ["Level"] = row.Level,
            ["Points"] = Arr(pts.Select(p => (object?)Vec(World.Round2(p.X), 0, World.Round2(p.Z))).ToArray()),
            ["Speeds"] = Arr(pts.Select(p => (object?)World.Round2(p.Cap)).ToArray()),
            ["LoadPoint"] = load,
        };
    }));

    public static List<JsonObject> Objects()
    {
        var setup = Obj("LevelSetup", [Comp<CarEnable>(
            (nameof(CarEnable.Car1), Ref("truck1")), (nameof(CarEnable.Car2), Ref("truck2")), (nameof(CarEnable.Car3), Ref("truck3")),
            (nameof(CarEnable.Start1), Ref("start-v1")), (nameof(CarEnable.Start2), Ref("start-v2")), (nameof(CarEnable.Start3), Ref("start-v3")),
            (nameof(CarEnable.Tilt1), Ref("tilt-v1")), (nameof(CarEnable.Tilt2), Ref("tilt-v2")), (nameof(CarEnable.Tilt3), Ref("tilt-v3")),
            (nameof(CarEnable.SoldierText), Ref("hud/SoldierText")), (nameof(CarEnable.CargoText), Ref("hud/CargoText")))],
            // per-variant markers the set-up switches on (the variant in use, for anyone who asks)
            [.. new[] { 1, 2, 3 }.Select(v => Obj($"StartVariant{v}", null, id: $"start-v{v}", active: false)),
             .. new[] { 1, 2, 3 }.Select(v => Obj($"TiltVariant{v}", null, id: $"tilt-v{v}", active: false))]);
        var sun = Obj("Sun", [Comp<Light>((nameof(Light.Type), "Directional"), (nameof(Light.Color), "#fff1dc"), (nameof(Light.Intensity), 1.1))], rot: (52, 35, 0), id: "sun");
        var lighting = Obj("Lighting", [Comp<SceneLighting>((nameof(SceneLighting.AmbientIntensity), 0.8), (nameof(SceneLighting.AmbientColor), "#b2bccb"),
            (nameof(SceneLighting.Skybox), "DaySky"))]);
        // Moved back by TerrainHalf on both axes so that the world's origin, which the helicopter
        // circles, lies in the middle.
        var terrain = Obj("Terrain", [Comp<Terrain>((nameof(Terrain.Size), TerrainSize), (nameof(Terrain.Resolution), 96), (nameof(Terrain.Seed), 7),
            (nameof(Terrain.HillScale), 70), (nameof(Terrain.FlattenPaths), FlattenPaths()), (nameof(Terrain.FlattenWidth), 44),
            (nameof(Terrain.FlattenFalloff), 26), (nameof(Terrain.Layers), Arr(new JsonObject { ["Texture"] = "cargo-ground-grass" })),
            (nameof(Terrain.Color), "#ffffff"))], pos: (-TerrainHalf, 0, -TerrainHalf), id: "terrain");
        // The keys become the ids "start0" and so on, and Gameplay's StartPoints expects 0 to 3
        // among them.
        var starts = Group("StartPoints", Starts.OrderBy(s => s.Key).Select(s =>
            Obj($"StartPoint{s.Key}", null, pos: (s.Value.Pos.X, 0, s.Value.Pos.Z), rot: (0, s.Value.Yaw, 0), id: $"start{s.Key}")));
        var environment = Group("Environment", [
            Group("Roads", RoadObjects()),
            Group("Lamps", Lamps()),
            Group("Scenery", Scenery()),
        ], id: "environment");
        var shared = SharedGameplayFields();
        var trucks = new[] { 1, 2, 3 }.Select(v => TruckObject(v, shared)).ToList();
        var (pos, yaw) = SceneStart;
        // The offset for a truck 6.6 long, turned by the start yaw, so the camera already stands
        // behind the truck when the scene opens.
        var camStart = LocalToWorld((pos.X, 0, pos.Z), yaw, (0, 5.6, -14.5));
        var drvcam = Obj("DrvCam", [Comp<Camera>((nameof(Camera.FieldOfView), 60), (nameof(Camera.Depth), 0), (nameof(Camera.FarClip), 1500),
            (nameof(Camera.NearClip), 0.4))], pos: camStart, rot: (14, yaw, 0), id: DrvCamId);
        var heliTarget = Obj("HeliCopterTarget", null, pos: (0, 34, 0));
        var autopilot = Obj("Autopilot", [Comp<Autopilot>((nameof(Autopilot.Routes), RoutesData()))]);
        var hud = new JsonObject { ["template"] = "MissionHud", ["id"] = "hud" };
        return [setup, lighting, sun, terrain, environment, starts, .. trucks, drvcam, heliTarget, Helicopter(), autopilot, hud];
    }
}
