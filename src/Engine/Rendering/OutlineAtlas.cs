namespace Convoy.Engine.Rendering;

/// <summary>
/// A face's glyphs packed with their outline baked in beside them, so an outlined glyph is drawn as
/// one quad by a shader. Per texel: red and green describe the dark outline, eight copies of the glyph set
/// round it at the outline's thickness, as a count of copies <c>m</c> (green, eighths) each of
/// coverage <c>q</c> (red); drawn in an outline colour of alpha <c>a</c> those copies cover
/// 1 − (1 − a·q)^m, which is what laying the eight copies over each other gives wherever they are
/// solid or absent, and at any alpha where only the glyph's soft edge reaches (a = 1 and a → 0 both
/// exactly). Alpha is the glyph itself, texel for texel as the font made it.
/// </summary>
public static class OutlineAtlas
{
    /// <summary>A glyph's place in the sheet, its outline margin included.</summary>
    public readonly record struct Cell(int X, int Y, int Width, int Height);

    /// <summary>The sheet (RGBA bytes, rows from the top), each glyph's cell, and the margin round every glyph.</summary>
    public readonly record struct Packed(byte[] Pixels, int Width, int Height, Cell[] Cells, int Pad);

    /// <summary>Packs the glyph images (grey levels, one byte each) with <paramref name="thickness"/> texels of outline.</summary>
    public static Packed Build(IReadOnlyList<(byte[] Alpha, int Width, int Height)> glyphs, float thickness)
    {
        var pad = (int)MathF.Ceiling(thickness) + 2;
        var cells = new Cell[glyphs.Count];
        // shelves of glyphs, tallest first, in a square-ish sheet
        var order = Enumerable.Range(0, glyphs.Count).OrderByDescending(i => glyphs[i].Height).ToArray();
        long area = 0;
        foreach (var g in glyphs) area += (long)(g.Width + 2 * pad) * (g.Height + 2 * pad);
        var width = Math.Max(64, (int)MathF.Ceiling(MathF.Sqrt(area) * 1.1f));
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            int w = glyphs[i].Width + 2 * pad, h = glyphs[i].Height + 2 * pad;
            if (x + w > width) { x = 0; y += shelf; shelf = 0; }
            cells[i] = new Cell(x, y, w, h);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        var height = y + shelf;
        var pixels = new byte[width * height * 4];
        Parallel.For(0, glyphs.Count, i => Bake(glyphs[i], cells[i], pad, thickness, pixels, width));
        return new Packed(pixels, width, height, cells, pad);
    }

    private static void Bake((byte[] Alpha, int Width, int Height) glyph, Cell cell, int pad, float thickness, byte[] pixels, int stride)
    {
        Span<float> dx = stackalloc float[8], dy = stackalloc float[8];
        for (var k = 0; k < 8; k++)
        {
            var (sin, cos) = MathF.SinCos(k * MathF.PI / 4);
            dx[k] = cos * thickness;
            dy[k] = sin * thickness;
        }
        var (cx0, cy0, cw, ch) = cell;
        for (var cy = 0; cy < ch; cy++)
        for (var cx = 0; cx < cw; cx++)
        {
            // texel centre in the glyph's own texels
            float gx = cx - pad, gy = cy - pad;
            float covered = 1, sum = 0;
            for (var k = 0; k < 8; k++)
            {
                var a = Sample(glyph, gx - dx[k], gy - dy[k]);
                covered *= 1 - a;
                sum += a;
            }
            var o = ((cy0 + cy) * stride + cx0 + cx) * 4;
            var (q, m) = Fit(1 - covered, sum);
            pixels[o] = ToByte(q);
            pixels[o + 1] = ToByte(m / 8);
            pixels[o + 2] = 0;
            pixels[o + 3] = gx >= 0 && gy >= 0 && gx < glyph.Width && gy < glyph.Height ? glyph.Alpha[(int)gy * glyph.Width + (int)gx] : (byte)0;
        }
    }

    /// <summary>
    /// The copy count m and coverage q with m·q = <paramref name="sum"/> and 1 − (1 − q)^m =
    /// <paramref name="union"/>: the second falls as q grows, and lies between its values at q = sum/8
    /// and q = 1, so halving the interval finds it.
    /// </summary>
    public static (float Q, float M) Fit(float union, float sum)
    {
        if (sum <= 1e-4f) return (0, 0);
        var rest = 1 - union;
        if (rest <= 1e-5f) return (1, sum);
        float lo = MathF.Min(1, sum / 8), hi = 1;
        for (var step = 0; step < 14; step++)
        {
            var q = (lo + hi) / 2;
            if (MathF.Pow(1 - q, sum / q) > rest) lo = q;
            else hi = q;
        }
        var fit = (lo + hi) / 2;
        return (fit, MathF.Min(8, sum / fit));
    }

    // bilinear, with texel centres at whole numbers and nothing outside the glyph
    private static float Sample((byte[] Alpha, int Width, int Height) g, float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float At(int px, int py) => px < 0 || py < 0 || px >= g.Width || py >= g.Height ? 0 : g.Alpha[py * g.Width + px] / 255f;
        var top = At(x0, y0) * (1 - fx) + At(x0 + 1, y0) * fx;
        var bottom = At(x0, y0 + 1) * (1 - fx) + At(x0 + 1, y0 + 1) * fx;
        return top * (1 - fy) + bottom * fy;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255 + 0.5f), 0, 255);
}
