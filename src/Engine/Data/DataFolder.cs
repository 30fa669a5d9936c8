using System.Text.Json;
using Convoy.Engine.Core;

namespace Convoy.Engine.Data;

/// <summary>
/// The game's data folder: build.json (scene order), scenes/*.json, templates/*.json and the asset
/// lists. Everything is parsed and checked when the folder is opened, so bad data stops the game
/// at start with one message naming the file and the path inside it.
/// </summary>
public sealed class DataFolder : ISceneSource, ITemplateSource
{
    private const int MaxTemplateNesting = 12;
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly Dictionary<string, JsonElement> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (JsonElement root, string file)> _templates = new(StringComparer.Ordinal);
    private readonly List<string> _buildList = new();

    private DataFolder(string root, AssetLibrary assets)
    {
        Root = root;
        Assets = assets;
    }

    // Another game's view of the same folder: the parsed files are shared, the assets its own.
    private DataFolder(DataFolder shared, AssetLibrary assets)
    {
        Root = shared.Root;
        Assets = assets;
        _scenes = shared._scenes;
        _templates = shared._templates;
        _buildList = shared._buildList;
    }

    /// <summary>This folder for one more game in the process: its scenes build with materials of their own.</summary>
    public DataFolder ForGame() => new(this, Assets.WithOwnMaterials());

    public string Root { get; }
    public AssetLibrary Assets { get; }
    public IReadOnlyList<string> BuildList => _buildList;
    public IEnumerable<string> TemplateNames => _templates.Keys;

    /// <summary>
    /// Opens a data folder of a game (its components and recipes; none given: the engine's own
    /// only); throws <see cref="DataException"/> on the first problem found.
    /// </summary>
    public static DataFolder Open(string root, Hosting.GameDefinition? game = null)
    {
        if (!File.Exists(Path.Combine(root, "build.json"))) throw new DataException("build.json", "", $"not found in data folder {root}");
        game ??= Hosting.GameDefinition.None;
        ComponentTypes.Register(game.ComponentAssemblies);
        var data = new DataFolder(root, AssetLibrary.Load(root, new AssetRecipes(game)));
        data.ReadBuildList();
        data.ReadTemplates();
        data.ReadScenes();
        return data;
    }

    /// <summary>The assets folder: beside the program, or the nearest one above it (running from the source tree).</summary>
    public static string Locate()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
        }
        throw new DataException("build.json", "", $"no assets folder with a build.json found above {AppContext.BaseDirectory}");
    }

    internal static JsonDocument ParseFile(string fullPath, string shownName)
    {
        var bytes = File.ReadAllBytes(fullPath);
        // Checked before parsing: a reader that quietly replaced bad bytes would hide them.
        DataChecks.CheckUtf8(bytes, shownName);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes.AsMemory(bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0), JsonOptions);
        }
        catch (JsonException e)
        {
            throw new DataException(shownName, $"line {e.LineNumber + 1}", $"not valid JSON: {e.Message.Split(" LineNumber")[0]}");
        }
        try { DataChecks.CheckNumbers(doc.RootElement, shownName); }
        catch { doc.Dispose(); throw; }
        return doc;
    }

    private void ReadBuildList()
    {
        using var doc = ParseFile(Path.Combine(Root, "build.json"), "build.json");
        if (!doc.RootElement.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
            throw new DataException("build.json", "scenes", "expected a list of scene names");
        var k = 0;
        foreach (var s in scenes.EnumerateArray())
        {
            if (s.ValueKind != JsonValueKind.String) throw new DataException("build.json", $"scenes[{k}]", "expected a scene name");
            var name = s.GetString()!;
            if (DataChecks.PlainNameProblem(name) is { } problem) throw new DataException("build.json", $"scenes[{k}]", problem);
            if (_buildList.Contains(name)) throw new DataException("build.json", $"scenes[{k}]", $"scene \"{name}\" is listed twice");
            _buildList.Add(name);
            k++;
        }
    }

    private void ReadTemplates()
    {
        var dir = Path.Combine(Root, "templates");
        if (!Directory.Exists(dir)) return;
        foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var shown = Path.GetRelativePath(Root, file).Replace('\\', '/');
            using var doc = ParseFile(file, shown);
            var name = Path.GetFileNameWithoutExtension(file);
            if (_templates.ContainsKey(name)) throw new DataException(shown, "", $"a second template named \"{name}\"");
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("root", out var obj))
                throw new DataException(shown, "", "a template holds one object under \"root\"");
            _templates[name] = (obj.Clone(), shown);
        }
    }

    private void ReadScenes()
    {
        foreach (var name in _buildList)
        {
            var shown = $"scenes/{name}.json";
            var file = Path.Combine(Root, "scenes", name + ".json");
            if (!File.Exists(file)) throw new DataException("build.json", "scenes", $"scene \"{name}\" has no file {shown}");
            using var doc = ParseFile(file, shown);
            if (!doc.RootElement.TryGetProperty("objects", out var objects)) throw new DataException(shown, "", "a scene holds its objects under \"objects\"");
            _scenes[name] = objects.Clone();
        }
    }

    /// <summary>Builds every scene and template once, without running them, to check every field and binding.</summary>
    public void ValidateAll()
    {
        foreach (var name in _templates.Keys) BuildTemplate(name, 0);
        foreach (var name in _buildList) new ObjectBuilder(this, $"scenes/{name}.json", 0).BuildList(_scenes[name], "objects");
    }

    public void Populate(Scene scene)
    {
        if (!_scenes.TryGetValue(scene.Name, out var objects)) throw new DataException($"scenes/{scene.Name}.json", "", "no such scene");
        foreach (var root in new ObjectBuilder(this, $"scenes/{scene.Name}.json", 0).BuildList(objects, "objects"))
            scene.Adopt(root, null);
    }

    public bool Has(string templateName) => _templates.ContainsKey(templateName);
    internal bool HasTemplate(string templateName) => _templates.ContainsKey(templateName);

    internal SceneObject BuildTemplate(string name, int depth) => BuildTemplateWithIds(name, depth).root;

    internal (SceneObject root, IReadOnlyDictionary<string, SceneObject> ids) BuildTemplateWithIds(string name, int depth)
    {
        var (root, file) = _templates[name];
        if (depth > MaxTemplateNesting) throw new DataException(file, "root", $"templates nest deeper than {MaxTemplateNesting} (a template that places itself?)");
        var builder = new ObjectBuilder(this, file, depth);
        return (builder.BuildOne(root, "root"), builder.Ids);
    }

    public SceneObject Instantiate(Scene scene, string templateName, Transform? parent)
    {
        if (!_templates.ContainsKey(templateName))
            throw new DataException($"templates/{templateName}.json", "", $"no template named \"{templateName}\"");
        var obj = BuildTemplate(templateName, 0);
        scene.Adopt(obj, parent);
        return obj;
    }

    public SceneObject Clone(Scene scene, SceneObject original, Transform? parent)
    {
        var copy = ObjectCopier.Copy(original);
        scene.Adopt(copy, parent);
        return copy;
    }
}
