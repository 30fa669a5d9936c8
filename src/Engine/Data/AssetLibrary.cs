using System.Text.Json;
using Convoy.Engine.Audio;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Data;

/// <summary>
/// Named materials, textures, sprites and sounds from the data folder. Materials are shared: every
/// renderer naming one draws the same instance. Changes the game makes to them (a texture swap)
/// last until the next scene load, which puts them back as the data has them.
/// </summary>
public sealed class AssetLibrary
{
    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material> _materialDefaults = new(StringComparer.Ordinal);

    public static AssetLibrary Empty { get; } = new();

    public IReadOnlyDictionary<string, Texture> Textures => _textures;
    public IReadOnlyDictionary<string, Sprite> Sprites => _sprites;
    public IReadOnlyDictionary<string, AudioClip> Sounds => _sounds;
    public IReadOnlyDictionary<string, Material> Materials => _materials;

    public Texture? FindTexture(string name) => _textures.GetValueOrDefault(name);
    public Sprite? FindSprite(string name) => _sprites.GetValueOrDefault(name);
    public AudioClip? FindSound(string name) => _sounds.GetValueOrDefault(name);
    public Material? FindMaterial(string name) => _materials.GetValueOrDefault(name);

    /// <summary>Textures being made ahead of use by the window (null: nothing is, as headless).</summary>
    public TextureWork? Preparing { get; set; }

    public void AddTexture(Texture t) => _textures[t.Name] = t;
    public void AddSprite(Sprite s) => _sprites[s.Name] = s;
    public void AddSound(AudioClip c) => _sounds[c.Name] = c;

    public void AddMaterial(Material m)
    {
        _materials[m.Name] = m;
        _materialDefaults[m.Name] = m.Clone();
    }

    /// <summary>
    /// The same assets for another game in this process: textures, sprites and sounds are shared
    /// (play never changes them), materials are its own copies, since play changes those.
    /// </summary>
    public AssetLibrary WithOwnMaterials()
    {
        var copy = new AssetLibrary { Preparing = Preparing };
        foreach (var (name, t) in _textures) copy._textures[name] = t;
        foreach (var (name, s) in _sprites) copy._sprites[name] = s;
        foreach (var (name, c) in _sounds) copy._sounds[name] = c;
        foreach (var (name, d) in _materialDefaults) copy.AddMaterial(d.Clone());
        return copy;
    }

    /// <summary>Puts shared materials back as the data has them (a scene load starts from clean materials).</summary>
    public void ResetShared()
    {
        foreach (var (name, m) in _materials)
        {
            var d = _materialDefaults[name];
            m.Color = d.Color;
            m.MainTexture = d.MainTexture;
            m.Tiling = d.Tiling;
            m.Unlit = d.Unlit;
            m.Emission = d.Emission;
        }
    }

    /// <summary>Reads textures.json, sprites.json, sounds.json and materials.json of a data folder.</summary>
    internal static AssetLibrary Load(string root, IAssetRecipes recipes)
    {
        var lib = new AssetLibrary();
        ForEach(root, "textures.json", (name, json, path, file) => lib.AddTexture(recipes.Texture(name, json, new RecipeErrors(file, path))));
        ForEach(root, "sprites.json", (name, json, path, file) =>
        {
            if (json.TryGetProperty("texture", out var tex))
            {
                var t = lib.FindTexture(tex.GetString() ?? "") ?? throw new DataException(file, $"{path}.texture", $"unknown texture \"{tex}\"");
                lib.AddSprite(new Sprite(name, t));
            }
            else lib.AddSprite(recipes.Sprite(name, json, new RecipeErrors(file, path)));
        });
        ForEach(root, "sounds.json", (name, json, path, file) => lib.AddSound(recipes.Sound(name, json, new RecipeErrors(file, path))));
        ForEach(root, "materials.json", (name, json, path, file) => lib.AddMaterial(MaterialFrom(lib, name, json, file, path)));
        return lib;
    }

    private static Material MaterialFrom(AssetLibrary lib, string name, JsonElement json, string file, string path)
    {
        var m = new Material(name);
        foreach (var p in json.EnumerateObject())
        {
            var at = $"{path}.{p.Name}";
            switch (p.Name)
            {
                case "color": m.Color = ColorOf(p.Value, file, at); break;
                case "emission": m.Emission = ColorOf(p.Value, file, at); break;
                case "texture":
                    m.MainTexture = p.Value.ValueKind == JsonValueKind.Null ? null
                        : lib.FindTexture(p.Value.GetString() ?? "") ?? throw new DataException(file, at, $"unknown texture {p.Value.GetRawText()}");
                    break;
                case "tiling":
                    m.Tiling = p.Value.ValueKind == JsonValueKind.Number ? p.Value.GetSingle() : throw new DataException(file, at, "expected a number");
                    break;
                case "unlit":
                    m.Unlit = p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False ? p.Value.GetBoolean() : throw new DataException(file, at, "expected true or false");
                    break;
                case "comment": break;
                default: throw new DataException(file, at, $"unknown material key \"{p.Name}\" (color, texture, tiling, unlit, emission)");
            }
        }
        return m;
    }

    internal static Color ColorOf(JsonElement json, string file, string path)
    {
        if (json.ValueKind == JsonValueKind.String && Color.TryParseHex(json.GetString()!, out var c)) return c;
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() is 3 or 4 && json.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Number))
        {
            var v = json.EnumerateArray().Select(e => e.GetSingle()).ToArray();
            return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1);
        }
        throw new DataException(file, path, $"expected a colour \"#rrggbb\", found {json.GetRawText()}");
    }

    // Each kind may be split over several files ("materials.json", "materials.menu.json", ...),
    // read in name order; a name given twice is an error.
    private static void ForEach(string root, string fileName, Action<string, JsonElement, string, string> add)
    {
        var kind = Path.GetFileNameWithoutExtension(fileName);
        var files = Directory.EnumerateFiles(root, kind + "*.json")
            .Select(Path.GetFileName)
            .Where(f => f == fileName || f!.StartsWith(kind + ".", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            using var doc = DataFolder.ParseFile(Path.Combine(root, file!), file!);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new DataException(file!, "", "expected an object of named entries");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object) throw new DataException(file!, p.Name, "expected an object");
                if (!seen.TryAdd(p.Name, file!)) throw new DataException(file!, p.Name, $"\"{p.Name}\" is already defined in {seen[p.Name]}");
                add(p.Name, p.Value.Clone(), p.Name, file!);
            }
        }
    }
}

/// <summary>Makes textures, sprites and sounds from the recipes named in the asset files.</summary>
internal interface IAssetRecipes
{
    Texture Texture(string name, JsonElement json, RecipeErrors errors);
    Sprite Sprite(string name, JsonElement json, RecipeErrors errors);
    AudioClip Sound(string name, JsonElement json, RecipeErrors errors);
}

/// <summary>Where a recipe entry sits, for messages.</summary>
internal sealed record RecipeErrors(string File, string Path)
{
    public DataException Error(string key, string problem) => new(File, key.Length == 0 ? Path : $"{Path}.{key}", problem);
}
