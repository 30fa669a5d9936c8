/*
 * Builds the depot as a tree of JSON scene nodes; the class keeps no state, so every result
 * depends only on the arguments. World gathers ground, hangar, props, lamps and fence under one
 * root, while Lighting returns the camera, sun and sky settings as separate nodes outside that
 * root. Both rest on small helpers: Box goes through Part, which takes its renderer from
 * DisplayTrucks.Mesh, and Lamp pairs a post with a PointLight. Materials and the skybox are linked
 * by plain string, so the "depot-" names used here must match the keys in DepotAssets.Materials.
 */
namespace Convoy.SceneBuilder.Scenes;

/// <summary>The truck menu's 3D world: an army depot at dusk with a display pad in front of a hangar.</summary>
public static class Depot
{
    /// <summary>
    /// The size becomes the node's scale, so it reads as real dimensions only for a mesh one unit
    /// across. A part takes no children; pieces that must move together go into a Group, as the
    /// beacon's Head does with its lens and flash.
    /// </summary>
    public static JsonObject Part(string name, string shape, V3 pos, V3 size, string material, V3? rot = null) =>
        Obj(name, [DisplayTrucks.Mesh(shape, material)], pos: pos, rot: rot, scale: size);

    /// <summary>
    /// The position is the middle of the box, so a box standing on the ground needs y at half its
    /// height: HangarBack is 10 high at y 5 and spans 0 to 10.
    /// </summary>
    public static JsonObject Box(string name, V3 pos, V3 size, string material, V3? rot = null) => Part(name, "Box", pos, size, material, rot);

    /// <summary>
    /// Gives light but no visible body, so a fitting is a separate part: HangarLamp1 at y 7.4 is
    /// the glowing box above HangarGlow1 at y 6. A halo of 0 is passed for the two hangar lights,
    /// in place of the default.
    /// </summary>
    public static JsonObject PointLight(string name, V3 pos, string color, double intensity, double range, double halo = 1.2) =>
        Obj(name, [Comp<Light>((nameof(Light.Type), "Point"), (nameof(Light.Color), color), (nameof(Light.Intensity), intensity),
            (nameof(Light.Range), range), (nameof(Light.Halo), halo))], pos: pos);

    /// <summary>Camera, low sun, dusk sky and the lamps of the yard.</summary>
    public static List<JsonObject> Lighting(V3 cameraPos, V3 cameraRot) =>
    [
        Obj("MenuCamera", [Comp<Camera>((nameof(Camera.FieldOfView), 40), (nameof(Camera.NearClip), 0.3), (nameof(Camera.FarClip), 160)),
            Comp<AudioListener>()], pos: cameraPos, rot: cameraRot),
        Obj("Sun", [Comp<Light>((nameof(Light.Type), "Directional"), (nameof(Light.Color), "#ffb07a"), (nameof(Light.Intensity), 1.15))], rot: (22, -140, 0)),
        Obj("Lighting", [Comp<SceneLighting>((nameof(SceneLighting.AmbientIntensity), 1.0), (nameof(SceneLighting.AmbientColor), "#8c809e"),
            (nameof(SceneLighting.Fog), true), (nameof(SceneLighting.FogColor), "#6d5a72"), (nameof(SceneLighting.FogStart), 40),
            (nameof(SceneLighting.FogEnd), 150), (nameof(SceneLighting.Skybox), "depot-dusk"))]),
    ];

    /// <summary>A yard lamp: the shared lamp post with its light, the lamp towards +Z.</summary>
    public static JsonObject Lamp(string name, V3 pos) => Group(name,
    [
        Props.LampPost("Post", (0, 0, 0)),
        PointLight("Glow", (0, 6.4, 1.35), "#ffd39a", 1.0, 14, 1.8),
    ], pos: pos);

    /// <summary>The yard, the hangar, the lamps and props; <paramref name="displayPad"/> is where the shown truck stands.</summary>
    public static JsonObject World(V3 displayPad, string id = "env", bool active = true)
    {
        // Only the pad follows displayPad, and only its X and Z are read; all else has fixed
        // coordinates. The pad's top is at 0.1 + 0.08 = 0.18, above the ring's 0.1, and its
        // smaller width leaves a rim 0.2 wide. The hangar pieces depend on each other: the front
        // walls end at x -5 and 5, the lintel fills that gap from y 7.2 to 10, and so the doorway
        // is 10 wide and 7.2 high. The sign at z 27.7 touches the wall's front face at 27.75.
        var parts = new List<JsonObject?>
        {
            Part("Ground", "Plane", (0, 0, 20), (140, 1, 120), "depot-asphalt"),
            Box("YardLine1", (-5.5, 0.01, 4), (0.25, 0.02, 18), "menu-floor-line"),
            Box("YardLine2", (5.5, 0.01, 4), (0.25, 0.02, 18), "menu-floor-line"),
            Box("StopLine", (0, 0.01, 12.8), (11.3, 0.02, 0.35), "menu-floor-line"),
            // The display pad: a rolling road under the truck, so its turning wheels look driven.
            Part("PadRing", "Cylinder", (displayPad.X, 0.05, displayPad.Z), (8.2, 0.1, 8.2), "menu-turntable-ring"),
            Part("Pad", "Cylinder", (displayPad.X, 0.1, displayPad.Z), (7.8, 0.16, 7.8), "menu-turntable"),
            // Hangar behind the yard with its doors open and the light on inside.
            Box("HangarBack", (0, 5, 38), (34, 10, 0.5), "menu-wall"),
            Box("HangarFrontL", (-11, 5, 28), (12, 10, 0.5), "menu-wall"),
            Box("HangarFrontR", (11, 5, 28), (12, 10, 0.5), "menu-wall"),
            Box("HangarLintel", (0, 8.6, 28), (10, 2.8, 0.5), "menu-wall"),
            Box("HangarSideL", (-17, 5, 33), (0.5, 10, 10), "menu-wall"),
            Box("HangarSideR", (17, 5, 33), (0.5, 10, 10), "menu-wall"),
            Box("RoofL", (-8.6, 11.1, 33), (17.6, 0.4, 10.6), "RoofGreen", (0, 0, 14)),
            Box("RoofR", (8.6, 11.1, 33), (17.6, 0.4, 10.6), "RoofGreen", (0, 0, -14)),
            Box("HangarFloor", (0, 0.02, 33), (33, 0.04, 9.5), "menu-floor"),
            Box("DoorSill", (0, 0.05, 28), (10, 0.1, 0.6), "menu-hazard"),
            Box("Sign", (0, 8.6, 27.7), (6, 1.2, 0.1), "depot-sign"),
            PointLight("HangarGlow1", (-4, 6, 33), "#ffe2ae", 1.1, 14, 0),
            PointLight("HangarGlow2", (4, 6, 33), "#ffe2ae", 1.1, 14, 0),
            Box("HangarLamp1", (-4, 7.4, 33), (2, 0.15, 0.6), "LampGlow"),
            Box("HangarLamp2", (4, 7.4, 33), (2, 0.15, 0.6), "LampGlow"),
            // A warning beacon turning on the hangar roof.
            Group("Beacon", [
                Part("Base", "Cylinder", (0, 0, 0), (0.6, 0.3, 0.6), "Gunmetal"),
                Group("Head", [Box("Lens", (0, 0, 0.18), (0.5, 0.32, 0.22), "depot-beacon"), PointLight("Flash", (0, 0, 1.2), "#ff9a2a", 1.4, 9, 1.4)],
                    pos: (0, 0.3, 0), components: [Comp<RotateMe>((nameof(RotateMe.ySpeed), 6))]),
            ], pos: (0, 12.9, 28.3)),
            // Radar on its mast, turning slowly.
            Group("Radar", [
                Part("Mast", "Cylinder", (0, 4, 0), (0.25, 8, 0.25), "Gunmetal"),
                Group("Dish", [Box("Plate", (0, 0, 0), (2.6, 1.2, 0.12), "menu-rim", (15, 0, 0)), Box("Arm", (0, 0, -0.4), (0.12, 0.12, 0.8), "Gunmetal")],
                    pos: (0, 8.2, 0), components: [Comp<Rotator>((nameof(Rotator.curve), new JsonArray(Vec(0, 1), Vec(600, 1))), (nameof(Rotator.speed), 0.8))]),
            ], pos: (-19, 0, 14)),
            Props.Flagpole("Flagpole", (19, 0, 13)),
            Lamp("Lamp1", (-8.5, 0, 1)),
            Lamp("Lamp2", (8.5, 0, 1)),
            Lamp("Lamp3", (-8.5, 0, 11)),
            Lamp("Lamp4", (8.5, 0, 11)),
            Props.Crates("CratesL", (-12, 0, 5), 20),
            Props.Crates("CratesR", (11, 0, 9), -15),
            Props.Drums("DrumsL", (-10.5, 0, 9.5)),
            Props.Drums("DrumsR", (12.5, 0, 3.5)),
            Props.Sandbags("SandbagsL", (-15, 0, 1), 70),
            Props.Sandbags("SandbagsR", (14, 0, -1), -60),
            Props.Jeep("Jeep", (-14, 0, 11), 35),
        };
        // Two trucks parked by the hangar, engines off.
        parts.Add(Props.ClassicTruckBody(2, "ParkedTruck1", (-13, 0, 22), 18));
        parts.Add(Props.ParkedTruck("ParkedTruck2", (13, 0, 23), -22));
        // Nine posts a side, 4 apart, stand from z -6 (i = 0) to z 26 (i = 8).
        for (var i = 0; i < 9; i++)
        {
            parts.Add(Part($"FencePostL{i}", "Cylinder", (-22, 1.1, -6 + i * 4), (0.12, 2.2, 0.12), "Gunmetal"));
            parts.Add(Part($"FencePostR{i}", "Cylinder", (22, 1.1, -6 + i * 4), (0.12, 2.2, 0.12), "Gunmetal"));
        }
        // Centred at z 10 and 32 long, the wire runs from -6 to 26, exactly first post to last. A
        // change to the post count or spacing needs a new centre and length here and for the right
        // side.
        parts.Add(Box("FenceWireL", (-22, 1.6, 10), (0.04, 0.05, 32), "Gunmetal"));
        parts.Add(Box("FenceWireR", (22, 1.6, 10), (0.04, 0.05, 32), "Gunmetal"));
        // With a single root, id names the whole depot and active: false switches off everything
        // in it, yard lamps included, but not the nodes from Lighting.
        return Group("Depot", parts, id: id, active: active);
    }
}
