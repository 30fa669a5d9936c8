/*
 * Builds the full set of generated JSON assets in memory, keyed by path under assets/, so that it
 * can be compared with the disk or written to it. BuildAll gathers textures, materials, sounds,
 * scenes and templates from the other builders, and Compare and Write both take the dictionary it
 * returns. Library is shared state: BuildAll clears it first and reads it last, after the vehicle
 * and prop templates have been made. Only the folders in OwnedFolders are searched for leftover
 * files; elsewhere a file the builder does not make is neither reported nor deleted.
 */
using Convoy.SceneBuilder.Cargo;
using Convoy.SceneBuilder.Menu;
using Convoy.SceneBuilder.Scenes;

namespace Convoy.SceneBuilder;

/// <summary>Every file under assets/ the builder writes, by its path under assets/.</summary>
public static class Catalogue
{
    /// <summary>Folders the builder owns outright: a file there that it does not write is stale.</summary>
    public static readonly string[] OwnedFolders = ["templates/cargo", "templates/cargo-hud", "templates/props", "templates/vehicles", "templates/menu", "templates/parking"];

    /// <summary>
    /// Ends the comment of each scene and template and is handed to ParkingBuild.Files, so someone
    /// who opens the JSON learns that a hand edit would be overwritten by the next Write.
    /// </summary>
    const string Generated = "Written by tools/SceneBuilder (dotnet run --project tools/SceneBuilder); edit that and rerun.";

    static JsonObject Scene(string comment, IEnumerable<JsonObject> objects) => new() { ["comment"] = comment + " " + Generated, ["objects"] = Arr(objects) };
    /// <summary>
    /// A JsonNode can have only one parent, so a root that already sits in another object or array
    /// makes this assignment throw.
    /// </summary>
    static JsonObject Template(string comment, JsonObject root) => new() { ["comment"] = comment + " " + Generated, ["root"] = root };

    /// <summary>
    /// Entries are set through the indexer, so a second entry with the same path replaces the first
    /// without an error. Paths use forward slashes on every platform, and Compare and Write rely on
    /// that when they look files up.
    /// </summary>
    public static SortedDictionary<string, JsonNode> BuildAll()
    {
        // Ordinal order does not depend on the machine's culture, so the files come out in the
        // same sequence everywhere, and paths that differ only in case stay separate.
        var files = new SortedDictionary<string, JsonNode>(StringComparer.Ordinal);
        // Without this, templates left in Library by an earlier call would be returned by
        // Library.All below as if this build had made them.
        Library.Reset();
        // Classic mode
        files["textures.cargo.json"] = CargoAssets.Textures();
        files["materials.cargo.json"] = CargoAssets.Materials();
        // The file name comes from the root's own name, so renaming a template in its builder
        // moves its file, and Write then deletes the old one as stale.
        foreach (var root in CargoTemplateList())
        {
            var name = (string)root["name"]!;
            files[$"templates/cargo/{name}.json"] = Template($"Cargo level template \"{name}\".", root);
        }
        files["templates/cargo-hud/MissionHud.json"] = Template("Cargo mission HUD.", MissionHud.Root());
        files["scenes/GamePlay.json"] = Scene("Cargo missions of Classic mode: terrain, roads, the three trucks, cameras, helicopter, HUD and the " +
            "autopilot routes. Levels add their templates (assets/templates/cargo).", GamePlayScene.Objects());
        // the hub menu
        files["textures.menu.json"] = MenuAssets.Textures();
        files["sounds.menu.json"] = MenuAssets.Sounds();
        files["materials.menu.json"] = MenuAssets.Materials();
        files["scenes/Main Menu.json"] = Scene("Main menu: hangar with the garage turntable, modes, levels, garage, offers.", MainMenuScene.Objects());
        // the truck menu, its test menu and the hub's level shop
        files["materials.depot.json"] = DepotAssets.Materials();
        files["sounds.depot.json"] = DepotAssets.Sounds();
        files["scenes/GameMenu.json"] = Scene("Truck menu: a depot at dusk with the three Classic trucks, main panel, twenty missions on two pages, " +
            "truck selection, loading overlays, quit dialog.", GameMenuScene.Objects());
        files["scenes/ManuTest.json"] = Scene("Test truck menu: the three trucks cycled on the pad and a level list.", ManuTestScene.Objects());
        // start-up
        files["scenes/Start.json"] = Scene("Start: consent panel, loading bar, quit confirmation.", FlowScenes.Start());
        files["scenes/Splash.json"] = Scene("Splash: title screen that loads the main menu and waits for a tap.", FlowScenes.Splash());
        files["scenes/Menu.json"] = Scene("Menu: forwards to the truck menu through the loading screen.", FlowScenes.MenuForwarder());
        // Modern and Extreme mode, from the parking level table
        foreach (var (path, node) in Parking.ParkingBuild.Files(Generated)) files[path] = node;
        // every vehicle and prop template, placed or not, for the scenes that place them
        for (int v = 0; v < Vehicles.All.Length; v++) VehicleModels.Template(v);
        // This and the vehicle loop above must run before Library.All is read, or templates that
        // no scene has placed would be missing from the result.
        Props.MakeAll();
        foreach (var (folder, name, comment, root) in Library.All())
            files[$"{folder}/{name}.json"] = Template(comment, root);
        return files;
    }

    /// <summary>
    /// Yields 16 templates from the numbered loop, 3 war variants, 4 turn templates, the checkpost
    /// and the trees, which makes 25, and then one for each key in Resources.Seeds.
    /// </summary>
    static IEnumerable<JsonObject> CargoTemplateList()
    {
        for (int n = 1; n <= 4; n++)
        {
            yield return CargoTemplates.BaseTemplate(n);
            yield return CargoTemplates.EndPointTemplate(n);
            yield return CargoTemplates.ParkingTemplate(n);
            yield return CargoTemplates.SoldiersTemplate(n);
        }
        yield return CargoTemplates.BaseTemplate(2, war: true);
        yield return CargoTemplates.BaseTemplate(4, war: true);
        yield return CargoTemplates.BaseTemplate(2, war: true, snow: true);
        foreach (var s in new[] { 1, 2 })
        {
            yield return CargoTemplates.TurnSignTemplate(s);
            yield return CargoTemplates.TurnCollidersTemplate(s);
        }
        yield return CargoTemplates.CheckpostTemplate();
        yield return Resources.TreesTemplate();
        foreach (var name in Resources.Seeds.Keys) yield return Resources.ResourcesTemplate(name);
    }

    /// <summary>The assets folder of the repository this builder sits in.</summary>
    public static string FindAssets()
    {
        // Climbs from the folder of the running program, for example from a build output folder
        // under tools/SceneBuilder, until one holds both Convoy.slnx and assets. Asking for both
        // keeps an unrelated assets folder on the way up from being taken.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Convoy.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "assets")))
                return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("no assets folder above " + AppContext.BaseDirectory);
    }

    /// <summary>Differences between what the builder makes and what assets/ holds: (file, first differing path).</summary>
    public static List<(string File, string Difference)> Compare(string assets, SortedDictionary<string, JsonNode> built, double tolerance = 1e-6)
    {
        var problems = new List<(string, string)>();
        // Gives at most one problem per built file: either it is missing, or JsonDiff.First names
        // the first differing path. An empty list means no difference was found.
        foreach (var (file, content) in built)
        {
            var path = Path.Combine(assets, file);
            if (!File.Exists(path)) { problems.Add((file, "missing from assets/")); continue; }
            var onDisk = JsonNode.Parse(File.ReadAllText(path));
            if (JsonDiff.First(content, onDisk, tolerance) is { } d) problems.Add((file, d));
        }
        foreach (var folder in OwnedFolders)
        {
            var dir = Path.Combine(assets, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var f in Directory.EnumerateFiles(dir, "*.json"))
            {
                // Joined with "/" rather than Path.Combine, because the keys of built use "/" and
                // a backslash would make each file look stale on Windows.
                var rel = folder + "/" + Path.GetFileName(f);
                if (!built.ContainsKey(rel)) problems.Add((rel, "not made by the builder (stale)"));
            }
        }
        return problems;
    }

    /// <summary>
    /// Clears stale files first, then writes. It works on exact text, unlike Compare, which passes
    /// a tolerance: a number off by less than 1e-6 may pass there and still be rewritten here.
    /// </summary>
    public static void Write(string assets, SortedDictionary<string, JsonNode> built)
    {
        foreach (var folder in OwnedFolders)
        {
            var dir = Path.Combine(assets, folder);
            if (!Directory.Exists(dir)) continue;
            // Only .json files directly inside an owned folder are deleted; subfolders and other
            // file types are left alone.
            foreach (var f in Directory.EnumerateFiles(dir, "*.json"))
                if (!built.ContainsKey(folder + "/" + Path.GetFileName(f))) File.Delete(f);
        }
        foreach (var (file, content) in built)
        {
            var path = Path.Combine(assets, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var text = JsonText.Write(content);
            // A file whose text already matches is not touched, so its modification time stays as
            // it was.
            if (!File.Exists(path) || File.ReadAllText(path) != text) File.WriteAllText(path, text);
        }
    }
}
