/*
 * Generates the depot material and sound lists, two menu scenes and the shop template as JSON in
 * an assets folder. Main settles the folder first, since Write resolves its paths against Assets,
 * then passes each builder's result to Write, which replaces the existing file.
 */
using Convoy.SceneBuilder.Scenes;

namespace Convoy.SceneBuilder;

/// <summary>Writes the truck menu scenes and their assets: dotnet run --project tools/MenuScenes [assets folder].</summary>
public static class Program
{
    public static string Assets { get; private set; } = "";

    public static int Main(string[] args)
    {
        Assets = Path.GetFullPath(args.Length > 0 ? args[0] : Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "assets"));
        // build.json serves as the mark of an assets folder; without it the tool returns 1 before
        // writing anything.
        if (!File.Exists(Path.Combine(Assets, "build.json")))
        {
            Console.Error.WriteLine($"no assets folder at {Assets}");
            return 1;
        }
        Write("materials.depot.json", DepotAssets.Materials());
        Write("sounds.depot.json", DepotAssets.Sounds());
        Write(Path.Combine("scenes", "GameMenu.json"), GameMenuScene.Build(Assets));
        Write(Path.Combine("scenes", "ManuTest.json"), ManuTestScene.Build(Assets));
        // File.WriteAllText does not create folders, so this one is made before its file.
        Directory.CreateDirectory(Path.Combine(Assets, "templates", "menu"));
        Write(Path.Combine("templates", "menu", "LevelShop.json"), LevelShopTemplate.Build());
        return 0;
    }

    private static void Write(string file, JsonNode node)
    {
        var path = Path.Combine(Assets, file);
        File.WriteAllText(path, node.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n");
        Console.WriteLine("wrote " + Path.GetRelativePath(Path.Combine(Assets, ".."), path));
    }
}
