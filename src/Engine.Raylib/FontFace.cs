using System.Numerics;
using Convoy.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>One loaded raylib font at one size, with our own glyph lookup so lines can be measured and
/// drawn without turning every string into a native copy. A face made with an outline thickness
/// draws from its own sheet, each glyph one quad with its outline (see <see cref="OutlineAtlas"/>),
/// through <see cref="UiShader"/>.</summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly Dictionary<int, int> _glyphIndex = new();
    private readonly float[] _advance;
    private readonly bool _owned;
    private readonly int _fallback;
    private int[] _buffer = new int[64];
    private Texture2D _sheet;
    private OutlineAtlas.Cell[] _cells = Array.Empty<OutlineAtlas.Cell>();
    private int _pad;
    private float _inkReach;
    // the sheet is baked on a worker (tens of milliseconds for a large face); until it is ready
    // the face draws with raylib's atlas and the outline in five passes
    private Task<OutlineAtlas.Packed>? _baking;

    public FontFace(Font font, bool owned, float outlineTexels = 0)
    {
        _owned = owned;
        _advance = new float[font.GlyphCount];
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            _glyphIndex.TryAdd(glyph.Value, i);
            _advance[i] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
        }
        _fallback = _glyphIndex.TryGetValue('?', out var q) ? q : 0;
        // how far glyph boxes reach past the line's box (accents above, descenders below, overhangs)
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            var rec = font.Recs[i];
            _inkReach = MathF.Max(_inkReach, MathF.Max(-glyph.OffsetY, glyph.OffsetY + rec.Height - font.BaseSize));
            _inkReach = MathF.Max(_inkReach, MathF.Max(-glyph.OffsetX, glyph.OffsetX + rec.Width - _advance[i]));
        }
        if (outlineTexels > 0 && GlyphAlpha(font) is { } glyphs)
            _baking = Task.Run(() => OutlineAtlas.Build(glyphs, outlineTexels));
        Font = font;
    }

    public Font Font { get; private set; }

    /// <summary>True when lines are drawn from the face's own sheet, with <see cref="UiShader"/> bound (uploads it once it is baked).</summary>
    public bool HasSheet
    {
        get
        {
            if (_baking is { IsCompleted: true }) Upload();
            return _sheet.Id != 0;
        }
    }

    private void Upload()
    {
        var baking = _baking!;
        _baking = null;
        if (!baking.IsCompletedSuccessfully)
        {
            Console.Error.WriteLine($"font {Font.BaseSize} px: the outline sheet could not be made ({baking.Exception?.GetBaseException().Message}); drawing outlines in five passes");
            return;
        }
        var packed = baking.Result;
        fixed (byte* data = packed.Pixels)
        {
            var image = new Image { Data = data, Width = packed.Width, Height = packed.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _sheet = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(_sheet, TextureFilter.Bilinear);
        RL.SetTextureWrap(_sheet, TextureWrap.Clamp);
        (_cells, _pad) = (packed.Cells, packed.Pad);
        // the sheet holds every glyph, so raylib's own atlas is not needed on the GPU any more
        if (_owned)
        {
            var font = Font;
            RL.UnloadTexture(font.Texture);
            font.Texture = default;
            Font = font;
        }
    }

    /// <summary>
    /// Draws a line from the sheet: with its outline when <paramref name="outline"/> has any alpha,
    /// each glyph one quad. The outline's alpha rides in the texture u, as <see cref="UiShader"/> reads it.
    /// </summary>
    public void DrawFromSheet(ReadOnlySpan<char> line, Vector2 position, float size, Raylib_cs.Color fill, Raylib_cs.Color outline, UiShader shader)
    {
        if (outline.A > 0) shader.UseOutline(outline);
        var scale = size / Font.BaseSize;
        var margin = outline.A > 0 ? _pad : 1;
        float tw = _sheet.Width, th = _sheet.Height;
        var pen = position.X;
        Rlgl.SetTexture(_sheet.Id);
        for (var i = 0; i < line.Length; i++)
        {
            var c = CodepointAt(line, ref i);
            var index = Index(c);
            var glyph = Font.Glyphs[index];
            if (c != ' ' && c != '\t')
            {
                var cell = _cells[index];
                var inset = _pad - margin;
                float u0 = (cell.X + inset) / tw, v0 = (cell.Y + inset) / th;
                float u1 = (cell.X + cell.Width - inset) / tw, v1 = (cell.Y + cell.Height - inset) / th;
                var x0 = pen + (glyph.OffsetX - margin) * scale;
                var y0 = position.Y + (glyph.OffsetY - margin) * scale;
                var x1 = x0 + (cell.Width - 2 * inset) * scale;
                var y1 = y0 + (cell.Height - 2 * inset) * scale;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(0x0007);
                Rlgl.Color4ub(fill.R, fill.G, fill.B, fill.A);
                u0 = UiShader.PackU(u0, outline.A);
                u1 = UiShader.PackU(u1, outline.A);
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
                Rlgl.End();
            }
            pen += _advance[index] * scale;
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>Each glyph's grey levels, one byte a texel, while raylib still holds the glyph images.</summary>
    private static List<(byte[] Alpha, int Width, int Height)>? GlyphAlpha(Font font)
    {
        var list = new List<(byte[], int, int)>(font.GlyphCount);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var image = font.Glyphs[i].Image;
            var bytes = image.Format switch
            {
                PixelFormat.UncompressedGrayscale => 1,
                PixelFormat.UncompressedGrayAlpha => 2,
                _ => 0,
            };
            if (image.Data == null && image.Width * image.Height > 0) return null;
            if (bytes == 0 && image.Width * image.Height > 0) return null;
            var alpha = new byte[Math.Max(0, image.Width * image.Height)];
            var src = (byte*)image.Data;
            // grey-alpha keeps the coverage in its second byte
            for (var t = 0; t < alpha.Length; t++) alpha[t] = src[t * bytes + bytes - 1];
            list.Add((alpha, Math.Max(0, image.Width), Math.Max(0, image.Height)));
        }
        return list;
    }

    /// <summary>
    /// How far past a line's box (its measured width by the drawn size) the line's pixels can reach,
    /// outline included, in pixels at <paramref name="size"/>.
    /// </summary>
    public float InkReach(float size) => (_inkReach + Math.Max(_pad, 4)) * size / Font.BaseSize + 1;

    /// <summary>True while the face's sheet is still being made: what it draws now is not what it will draw.</summary>
    public bool SheetPending => _baking is not null;

    /// <summary>Width in pixels of one line drawn at <paramref name="size"/>.</summary>
    public float Measure(ReadOnlySpan<char> line, float size)
    {
        var scale = size / Font.BaseSize;
        var width = 0f;
        for (var i = 0; i < line.Length; i++) width += _advance[Index(CodepointAt(line, ref i))];
        return width * scale;
    }

    public void Draw(ReadOnlySpan<char> line, Vector2 position, float size, Raylib_cs.Color tint)
    {
        if (_buffer.Length < line.Length) _buffer = new int[Math.Max(line.Length, _buffer.Length * 2)];
        var count = 0;
        for (var i = 0; i < line.Length; i++)
        {
            var c = CodepointAt(line, ref i);
            _buffer[count++] = _glyphIndex.ContainsKey(c) ? c : Font.Glyphs[_fallback].Value;
        }
        fixed (int* codepoints = _buffer) RL.DrawTextCodepoints(Font, codepoints, count, position, size, 0, tint);
    }

    public void Dispose()
    {
        _baking = null;
        if (_sheet.Id != 0) RL.UnloadTexture(_sheet);
        if (_owned) RL.UnloadFont(Font);
    }

    private int Index(int codepoint) => _glyphIndex.TryGetValue(codepoint, out var i) ? i : _fallback;

    private static int CodepointAt(ReadOnlySpan<char> s, ref int i)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            var c = char.ConvertToUtf32(s[i], s[i + 1]);
            i++;
            return c;
        }
        return s[i];
    }
}
