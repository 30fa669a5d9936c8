namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// Splits UI text into lines: at every '\n', and at spaces where a line would run wider than its
/// rectangle (only for rectangles at least two glyphs wide, so unsized labels never wrap).
/// </summary>
internal sealed class TextLayout
{
    private readonly List<(int Start, int Length)> _lines = new();

    public List<(int Start, int Length)> Break(ReadOnlySpan<char> text, FontFace face, float size, float width)
    {
        _lines.Clear();
        var wrap = width >= size * 2;
        var start = 0;
        while (true)
        {
            var newline = text[start..].IndexOf('\n');
            var end = newline < 0 ? text.Length : start + newline;
            var lineEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            if (wrap) Wrap(text, start, lineEnd, face, size, width);
            else _lines.Add((start, lineEnd - start));
            if (newline < 0) break;
            start = end + 1;
        }
        return _lines;
    }

    private void Wrap(ReadOnlySpan<char> text, int start, int end, FontFace face, float size, float width)
    {
        while (start < end && face.Measure(text[start..end], size) > width)
        {
            // the last space that still fits; a single long word stays whole
            var cut = -1;
            for (var i = start + 1; i < end; i++)
            {
                if (text[i] != ' ') continue;
                if (face.Measure(text[start..i], size) > width) break;
                cut = i;
            }
            if (cut < 0)
            {
                var next = text[(start + 1)..end].IndexOf(' ');
                if (next < 0) break;
                cut = start + 1 + next;
            }
            _lines.Add((start, cut - start));
            start = cut + 1;
        }
        _lines.Add((start, Math.Max(0, end - start)));
    }
}
