using System.Collections.Concurrent;

namespace Convoy.Engine.Rendering;

/// <summary>
/// An RGBA8 image, made from a recipe or a PNG the first time its pixels are needed. Once the
/// backend holds its own copy it may let go of the pixels (<see cref="ReleasePixels"/>); asked again,
/// they are made again.
/// </summary>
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

    /// <summary>The same picture made another way (from a cache, say); <paramref name="make"/> gets this texture's own maker.</summary>
    public Texture MadeThrough(Func<Func<byte[]>, byte[]> make)
    {
        var own = _make ?? throw new InvalidOperationException($"texture {Name} has no maker");
        return new Texture(Name, Width, Height, t => make(() => own(t))) { Repeat = Repeat };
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

    /// <summary>Whether the pixels are made and held now.</summary>
    public bool HasPixels => Volatile.Read(ref _pixels) is not null;

    /// <summary>Lets go of the pixels (the backend has its own copy); the next use makes them again.</summary>
    public void ReleasePixels()
    {
        lock (_gate) _pixels = null;
    }

    /// <summary>
    /// Makes the pixels of these textures on worker threads (half the cores, so the caller keeps
    /// going), in the order given; a texture asked for meanwhile waits for its own worker instead
    /// of being made twice. A recipe that fails is left for its first real use to report.
    /// </summary>
    public static TextureWork MakeAll(IReadOnlyList<Texture> textures)
    {
        var work = new TextureWork(textures.Count);
        work.Task = Task.Run(() =>
            Parallel.ForEach(Partitioner.Create(textures, EnumerablePartitionerOptions.NoBuffering),
                new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, t =>
                {
                    try { _ = t.Pixels; }
                    catch (Exception e) when (e is not OutOfMemoryException) { /* reported when the texture is first drawn */ }
                    finally { work.OneDone(); }
                }));
        return work;
    }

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

/// <summary>Textures being made ahead of their first use: how far along it is.</summary>
public sealed class TextureWork
{
    private int _done;

    public TextureWork(int total) { Total = total; }

    public int Total { get; }
    public int Done => Volatile.Read(ref _done);

    /// <summary>0 to 1; 1 when there was nothing to make.</summary>
    public float Fraction => Total == 0 ? 1f : Math.Min(1f, Done / (float)Total);
    public Task Task { get; internal set; } = Task.CompletedTask;

    internal void OneDone() => Interlocked.Increment(ref _done);
}
