namespace Convoy.Engine.Rendering;

/// <summary>
/// Colour and main texture of a surface. Materials named in the asset list are shared: every
/// renderer that names one draws with the same instance, so a texture swap shows everywhere.
/// </summary>
public sealed class Material
{
    public Material(string name) { Name = name; }

    public string Name { get; }
    public Color Color { get; set; } = Color.White;

    /// <summary>The "_MainTex" slot; null draws plain colour.</summary>
    public Texture? MainTexture { get; set; }

    /// <summary>How often the main texture repeats across one unit of the mesh (1 = once per face).</summary>
    public float Tiling { get; set; } = 1f;

    /// <summary>Unlit surfaces ignore light and fog (sky domes, lamps, fire, markers).</summary>
    public bool Unlit { get; set; }

    /// <summary>Emission added on top of lighting (lamps, fire); black for none.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Texture slots by shader name; "_MainTex" is <see cref="MainTexture"/>.</summary>
    public void SetTexture(string slot, Texture? texture)
    {
        if (slot == "_MainTex") MainTexture = texture;
    }

    public Texture? GetTexture(string slot) => slot == "_MainTex" ? MainTexture : null;

    public Material Clone(string? name = null)
    {
        var copy = new Material(name ?? Name);
        copy.CopyLookFrom(this);
        return copy;
    }

    /// <summary>Takes every part of another material's look (a frame drawn on another thread keeps its own copy).</summary>
    internal void CopyLookFrom(Material other)
    {
        Color = other.Color;
        MainTexture = other.MainTexture;
        Tiling = other.Tiling;
        Unlit = other.Unlit;
        Emission = other.Emission;
    }

    public override string ToString() => Name;
}
