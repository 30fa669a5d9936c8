/*
 * Fills RGBA byte arrays row by row; each shape computes only a strength from 0 to 1, which a
 * shared writer stores as alpha over white.
 */
namespace Convoy.Engine.Backends.Raylib;

/// <summary>White alpha masks for particles: a soft round dot and a thin streak that fades at both ends.</summary>
internal static class ParticleTextures
{
    public static byte[] SoftDot(int size)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Sampling pixel centres keeps the dot symmetric: size 4 gives -0.75, -0.25, 0.25,
            // 0.75.
            var dx = (x + 0.5f) / size * 2 - 1;
            var dy = (y + 0.5f) / size * 2 - 1;
            var r = MathF.Sqrt(dx * dx + dy * dy);
            var a = Math.Clamp(1 - r, 0, 1);
            Write(pixels, (y * size + x) * 4, a * a * (3 - 2 * a));
        }
        return pixels;
    }

    public static byte[] Streak(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var across = 1 - MathF.Abs((x + 0.5f) / width * 2 - 1);
            var along = MathF.Sin(MathF.PI * (y + 0.5f) / height);
            // The 1.6 gain saturates once across reaches 0.625, so the middle 37.5% of the width
            // takes its alpha from along only.
            Write(pixels, (y * width + x) * 4, MathF.Min(1, across * 1.6f) * along);
        }
        return pixels;
    }

    private static void Write(byte[] pixels, int at, float alpha)
    {
        pixels[at] = pixels[at + 1] = pixels[at + 2] = 255;
        // The cast truncates, so adding half rounds to nearest; the clamp brings 255.5 at full
        // alpha down to 255.
        pixels[at + 3] = (byte)Math.Clamp(alpha * 255 + 0.5f, 0, 255);
    }
}
