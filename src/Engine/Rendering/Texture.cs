namespace Convoy.Engine.Rendering;

/// <summary>An RGBA8 image, made from a recipe or a PNG the first time its pixels are needed.</summary>
public sealed class Texture
{
    private readonly Func<Texture, byte[]>? _make;
    private byte[]? _pixels;

    public Texture(string name, int width, int height, Func<Texture, byte[]> make)
    {
        Name = name;
        Width = width;
        Height = height;
        _make = make;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Width*Height*4 bytes, rows from the top. Generated on first use (headless never asks), once:
    /// the window may make them on worker threads while it opens (see <see cref="MakeAll"/>).
    /// </summary>
    public byte[] Pixels
    {
        get
        {
            if (Volatile.Read(ref _pixels) is { } made) return made;
            lock (_gate) return _pixels ??= _make!(this);
        }
    }

    private readonly object _gate = new();

    /// <summary>
    /// Makes the pixels of these textures on worker threads (half the cores, so the caller keeps going); a
    /// texture asked for meanwhile waits for its own worker instead of being made twice. A recipe
    /// that fails is left for its first real use to report.
    /// </summary>
    public static Task MakeAll(IEnumerable<Texture> textures) => Task.Run(() =>
        Parallel.ForEach(textures, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, t =>
        {
            try { _ = t.Pixels; }
            catch (Exception e) when (e is not OutOfMemoryException) { /* reported when the texture is first drawn */ }
        }));

    /// <summary>Repeat across a surface instead of clamping (ground, road, camouflage).</summary>
    public bool Repeat { get; init; } = true;

    /// <summary>Backend slot (an uploaded GPU texture); owned by the backend.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}

/// <summary>A UI picture: a texture drawn over a rectangle.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture)
    {
        Name = name;
        Texture = texture;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public override string ToString() => Name;
}
