namespace Convoy.Engine.Rendering;

/// <summary>One texture layer of a terrain: the texture and how large one repeat of it is on the ground.</summary>
public sealed class TerrainLayer
{
    /// <summary>Ground covered by one repeat of the texture when a layer is made fresh, in metres.</summary>
    public const float DefaultTileSize = 15f;

    /// <summary>The ground texture; empty draws the terrain's plain colour.</summary>
    public Texture? Texture;

    /// <summary>Metres of ground covered by one repeat of the texture.</summary>
    public float TileSize = DefaultTileSize;
}
