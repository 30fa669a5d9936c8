using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>One loaded raylib font at one size, with our own glyph lookup so lines can be measured and
/// drawn without turning every string into a native copy.</summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly Dictionary<int, int> _glyphIndex = new();
    private readonly float[] _advance;
    private readonly bool _owned;
    private readonly int _fallback;
    private int[] _buffer = new int[64];

    public FontFace(Font font, bool owned)
    {
        Font = font;
        _owned = owned;
        _advance = new float[font.GlyphCount];
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            _glyphIndex.TryAdd(glyph.Value, i);
            _advance[i] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
        }
        _fallback = _glyphIndex.TryGetValue('?', out var q) ? q : 0;
    }

    public Font Font { get; }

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
