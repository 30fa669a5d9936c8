using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// The UI's TrueType faces (regular and bold, found through fontconfig) rasterised at a ladder of
/// pixel sizes about 12% apart, each loaded the first time text needs it. Text is drawn from the
/// nearest size at or above the one asked for, so it is only ever scaled down a little and stays
/// crisp from small captions to big titles. Without a font file raylib's built-in font is used.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private static readonly int[] Sizes = { 11, 12, 14, 16, 18, 20, 22, 25, 28, 32, 36, 40, 45, 50, 56, 63, 71, 80, 90, 100, 112, 126, 142, 160 };
    private static readonly int[] Extra = { 8211, 8212, 8216, 8217, 8220, 8221, 8226, 8230, 8364, 8482, 8592, 8593, 8594, 8595, 9733, 9734, 9834, 10003, 10007 };

    private readonly Task<(string? Regular, string? Bold)> _paths;
    private readonly Dictionary<(bool Bold, int Size), FontFace> _loaded = new();
    private readonly int[] _codepoints;

    private readonly bool _sheets;

    /// <param name="sheets">Whether faces get their own sheet with the outline baked in (the UI shader is there to draw them).</param>
    public FontCache(bool sheets)
    {
        _sheets = sheets;
        // Asking fontconfig starts a few processes: done on a worker while the window and the
        // first scene get ready, waited for only when the first text is drawn.
        _paths = Task.Run(() =>
        {
            var regular = FindFont("DejaVu Sans:style=Book") ?? FindFont("sans-serif");
            var bold = FindFont("DejaVu Sans:style=Bold") ?? FindFont("sans-serif:bold") ?? regular;
            if (regular is null) Console.Error.WriteLine("no TrueType font found through fontconfig; using raylib's built-in font");
            return (regular, bold);
        });
        var codepoints = new List<int>();
        for (var c = 32; c <= 126; c++) codepoints.Add(c);
        for (var c = 160; c <= 255; c++) codepoints.Add(c);
        codepoints.AddRange(Extra);
        _codepoints = codepoints.ToArray();
    }

    /// <summary>The face to draw <paramref name="pixelSize"/> text with.</summary>
    public FontFace Get(float pixelSize, bool bold)
    {
        var (regular, boldPath) = _paths.GetAwaiter().GetResult();
        var path = bold ? boldPath : regular;
        if (path is null) return Fallback();
        var size = Sizes[^1];
        foreach (var s in Sizes)
        {
            if (s < pixelSize * 0.98f) continue;
            size = s;
            break;
        }
        if (_loaded.TryGetValue((bold, size), out var face)) return face;
        var font = RL.LoadFontEx(path, size, _codepoints, _codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0) return Fallback();
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        face = new FontFace(font, owned: true, _sheets ? OutlineTexels(size) : 0);
        ReleaseGlyphImages(font);
        _loaded[(bold, size)] = face;
        return face;
    }

    /// <summary>
    /// The outline's thickness in the face's own texels. Text outlines are a twentieth of the drawn
    /// size, kept between 1 and 3 pixels; a face draws sizes from its own down to about 12% less, so
    /// the thickness is taken at its own size (exact for the sizes between 20 and 60 pixels, where
    /// the twentieth scales with the text).
    /// </summary>
    internal static float OutlineTexels(int faceSize) => Math.Clamp(faceSize / 20f, 1f, 3f);

    /// <summary>
    /// raylib keeps each glyph's picture on the CPU beside the atlas (for drawing text into images,
    /// which the game never does): a few megabytes per large size, let go at once.
    /// </summary>
    private static unsafe void ReleaseGlyphImages(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            RL.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    public void Dispose()
    {
        foreach (var f in _loaded.Values) f.Dispose();
        _loaded.Clear();
    }

    private FontFace Fallback()
    {
        if (_loaded.TryGetValue((false, 0), out var face)) return face;
        var font = RL.GetFontDefault();
        face = new FontFace(font, owned: false);
        _loaded[(false, 0)] = face;
        return face;
    }

    /// <summary>Asks fontconfig for a font file; the pattern goes in as one argument, never through a shell.</summary>
    private static string? FindFont(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            using var process = Process.Start(info);
            if (process is null) return null;
            var path = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(3000)) return null;
            var ext = Path.GetExtension(path).ToLowerInvariant();
            return process.ExitCode == 0 && ext is ".ttf" or ".otf" && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
