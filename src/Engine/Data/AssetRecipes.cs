using System.Text.Json;
using Convoy.Engine.Audio;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Data;

/// <summary>Reads a recipe entry ({"recipe": "grass", ...arguments}) and makes the asset; bad recipes name the entry.</summary>
internal sealed class AssetRecipes : IAssetRecipes
{
    private readonly GameDefinition _game;
    private readonly TextureCache? _cache;
    private readonly string _painters;

    /// <summary>Recipes of the engine and of <paramref name="game"/> (its icons and sounds); pixels kept in <paramref name="cache"/> if given.</summary>
    public AssetRecipes(GameDefinition game, TextureCache? cache = null)
    {
        _game = game;
        _cache = cache;
        // The code that paints: any change to it is a new build of one of these assemblies.
        _painters = string.Join(",", game.ComponentAssemblies.Prepend(typeof(TextureRecipes).Assembly).Distinct().Select(a => a.ManifestModule.ModuleVersionId));
    }

    public Texture Texture(string name, JsonElement json, RecipeErrors errors)
    {
        var (recipe, args) = Read(json, errors);
        if (TextureRecipes.Validate(recipe, args) is { } problem) throw errors.Error("", problem);
        return Cached("texture", recipe, args, TextureRecipes.Make(recipe, args, name));
    }

    public Sprite Sprite(string name, JsonElement json, RecipeErrors errors)
    {
        var (recipe, args) = Read(json, errors);
        if (SpriteRecipes.Validate(recipe, args, _game.Sprites) is { } problem) throw errors.Error("", problem);
        var sprite = SpriteRecipes.Make(recipe, args, name, _game.Sprites);
        return _cache is null ? sprite : new Sprite(sprite.Name, Cached("sprite", recipe, args, sprite.Texture));
    }

    // The key is everything that decides the picture: kind, recipe, arguments, size and painter code (not the asset's name).
    private Texture Cached(string kind, string recipe, Dictionary<string, object?> args, Texture made)
    {
        if (_cache is not { } cache) return made;
        var content = new System.Text.StringBuilder().Append(kind).Append('\n').Append(recipe).Append('\n')
            .Append(made.Width).Append('x').Append(made.Height).Append('\n').Append(_painters).Append('\n');
        foreach (var (key, value) in args.OrderBy(a => a.Key, StringComparer.Ordinal))
            content.Append(key).Append('=').Append(JsonSerializer.Serialize(value)).Append('\n');
        var file = TextureCache.KeyOf(content.ToString());
        return made.MadeThrough(make => cache.Get(file, made.Width, made.Height, make));
    }

    public AudioClip Sound(string name, JsonElement json, RecipeErrors errors)
    {
        var (recipe, args) = Read(json, errors);
        if (SoundRecipes.Validate(_game.Sounds, recipe) is { } problem) throw errors.Error("recipe", problem);
        if (args.Count > 0) throw errors.Error(args.Keys.First(), "sound recipes take no arguments");
        return SoundRecipes.Make(_game.Sounds, recipe, name);
    }

    /// <summary>The recipe name and its arguments as plain values (double, string, bool, null, lists).</summary>
    internal static (string recipe, Dictionary<string, object?> args) Read(JsonElement json, RecipeErrors errors)
    {
        if (!json.TryGetProperty("recipe", out var r) || r.ValueKind != JsonValueKind.String)
            throw errors.Error("recipe", "expected \"recipe\": the name of a recipe");
        var args = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var p in json.EnumerateObject())
            if (p.Name is not ("recipe" or "comment")) args[p.Name] = Plain(p.Value);
        return (r.GetString()!, args);
    }

    private static object? Plain(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number => v.GetDouble(),
        JsonValueKind.String => v.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Array => v.EnumerateArray().Select(Plain).ToList(),
        _ => null,
    };
}
