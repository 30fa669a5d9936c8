using System.Text.Json;
using Convoy.Engine.Core;

namespace Convoy.Engine.Data;

/// <summary>
/// The game's data folder: build.json (scene order), scenes/*.json, templates/*.json and the asset
/// lists. Opened as a whole, every file is parsed and checked at once, so bad data stops the game
/// at start with one message naming the file and the path inside it. Opened on demand
/// (<see cref="DataOptions.OnDemand"/>), only the build list and the asset lists are read up front;
/// a scene or template file is parsed the first time it is built, with the same messages.
/// </summary>
public sealed class DataFolder : ISceneSource, ITemplateSource
{
    private const int MaxTemplateNesting = 12;
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly Dictionary<string, DataFile> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DataFile> _templates = new(StringComparer.Ordinal);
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

    /// <summary>The scene and template files parsed so far ("scenes/Start.json", "templates/menu/Panel.json"), in no order.</summary>
    public IReadOnlyList<string> FilesRead =>
        _scenes.Values.Concat(_templates.Values).Where(f => f.IsRead).Select(f => f.Shown).ToArray();

    /// <summary>
    /// Opens a data folder of a game (its components and recipes; none given: the engine's own
    /// only); throws <see cref="DataException"/> on the first problem found.
    /// </summary>
    public static DataFolder Open(string root, Hosting.GameDefinition? game = null, DataOptions? options = null)
    {
        if (!File.Exists(Path.Combine(root, "build.json"))) throw new DataException("build.json", "", $"not found in data folder {root}");
        game ??= Hosting.GameDefinition.None;
        options ??= new DataOptions();
        ComponentTypes.Register(game.ComponentAssemblies);
        var data = new DataFolder(root, AssetLibrary.Load(root, new AssetRecipes(game, options.TextureCache)));
        data.ReadBuildList();
        data.FindTemplates();
        data.FindScenes();
        if (!options.OnDemand) data.ReadAll();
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

    private void FindTemplates()
    {
        var dir = Path.Combine(Root, "templates");
        if (!Directory.Exists(dir)) return;
        foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var shown = Path.GetRelativePath(Root, file).Replace('\\', '/');
            var name = Path.GetFileNameWithoutExtension(file);
            if (_templates.ContainsKey(name)) throw new DataException(shown, "", $"a second template named \"{name}\"");
            _templates[name] = new DataFile(file, shown, root =>
                root.ValueKind == JsonValueKind.Object && root.TryGetProperty("root", out var obj)
                    ? obj : throw new DataException(shown, "", "a template holds one object under \"root\""));
        }
    }

    private void FindScenes()
    {
        foreach (var name in _buildList)
        {
            var shown = $"scenes/{name}.json";
            var file = Path.Combine(Root, "scenes", name + ".json");
            if (!File.Exists(file)) throw new DataException("build.json", "scenes", $"scene \"{name}\" has no file {shown}");
            _scenes[name] = new DataFile(file, shown, root =>
                root.TryGetProperty("objects", out var objects) ? objects : throw new DataException(shown, "", "a scene holds its objects under \"objects\""));
        }
    }

    /// <summary>Parses every scene and template file not read yet (templates first, in name order, then the scenes in build order).</summary>
    public void ReadAll()
    {
        foreach (var t in _templates.Values) _ = t.Json;
        foreach (var name in _buildList) _ = _scenes[name].Json;
    }

    /// <summary>
    /// Builds every scene and template once, without running them, to check every field and binding;
    /// <paramref name="first"/> (a scene's name) is built before the rest, so a check running beside
    /// the game has read that scene's files and compiled its code by the time the game loads it.
    /// Each file's objects are dropped as soon as it has been built, and <paramref name="afterEach"/>
    /// hears the file's name ("scenes/Start.json", "templates/menu/Panel.json") before the next one
    /// starts, so a caller can pace the check or give its garbage back between files.
    /// </summary>
    public void ValidateAll(string? first = null, Action<string>? afterEach = null)
    {
        if (first is not null && _scenes.ContainsKey(first))
        {
            CheckScene(first);
            afterEach?.Invoke(_scenes[first].Shown);
        }
        ReadAll();
        foreach (var (name, file) in _templates)
        {
            CheckTemplate(name);
            afterEach?.Invoke(file.Shown);
        }
        foreach (var name in _buildList)
        {
            if (name == first) continue;
            CheckScene(name);
            afterEach?.Invoke(_scenes[name].Shown);
        }
    }

    // Built in a method of their own so that nothing of the built objects outlives the call.
    private void CheckScene(string name) => _ = new ObjectBuilder(this, $"scenes/{name}.json", 0).BuildList(_scenes[name].Json, "objects");

    private void CheckTemplate(string name) => _ = BuildTemplate(name, 0);

    public void Populate(Scene scene)
    {
        if (!_scenes.TryGetValue(scene.Name, out var objects)) throw new DataException($"scenes/{scene.Name}.json", "", "no such scene");
        foreach (var root in new ObjectBuilder(this, $"scenes/{scene.Name}.json", 0).BuildList(objects.Json, "objects"))
            scene.Adopt(root, null);
    }

    public bool Has(string templateName) => _templates.ContainsKey(templateName);
    internal bool HasTemplate(string templateName) => _templates.ContainsKey(templateName);

    internal SceneObject BuildTemplate(string name, int depth) => BuildTemplateWithIds(name, depth).root;

    internal (SceneObject root, IReadOnlyDictionary<string, SceneObject> ids) BuildTemplateWithIds(string name, int depth)
    {
        var template = _templates[name];
        var (root, file) = (template.Json, template.Shown);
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

/// <summary>How a data folder is opened.</summary>
public sealed record DataOptions
{
    /// <summary>Parse scene and template files the first time they are built instead of all at once.</summary>
    public bool OnDemand { get; init; }

    /// <summary>Where generated texture pixels are kept between runs (null: made every run).</summary>
    public TextureCache? TextureCache { get; init; }
}

/// <summary>One scene or template file, parsed once, on first use, from whichever thread asks first.</summary>
internal sealed class DataFile
{
    private readonly Lazy<JsonElement> _json;

    public DataFile(string path, string shown, Func<JsonElement, JsonElement> select)
    {
        Shown = shown;
        // A file that fails keeps failing with the same message; it is never half read.
        _json = new Lazy<JsonElement>(() =>
        {
            using var doc = DataFolder.ParseFile(path, shown);
            return select(doc.RootElement).Clone();
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Shown { get; }
    public JsonElement Json => _json.Value;
    public bool IsRead => _json.IsValueCreated;
}
