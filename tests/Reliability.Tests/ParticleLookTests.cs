using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Convoy.Reliability.Tests;

/// <summary>
/// Weather and halos drawn as points and laid-out streaks look as they did when every particle
/// was a lit quad: the same moment of a level (the game clock fixed per frame, so both runs see
/// the same flakes in the same places), drawn both ways in the real window, differs in no more
/// than a few pixels at the rounded edges of a point.
/// </summary>
public class ParticleLookTests
{
    [Theory]
    [InlineData(6, 240)]    // rain: streaks
    [InlineData(18, 240)]   // snow: dots, and the ones at the screen's edge or too near to be points
    public void ALevelsWeatherLooksAsItDidWhenEveryParticleWasAQuad(int level, int frames)
    {
        var dir = Directory.CreateTempSubdirectory("convoy-particles-").FullName;
        try
        {
            var quads = Shot(dir, level, frames, "quads");
            var fast = Shot(dir, level, frames, "points");
            Assert.Equal(quads.Length, fast.Length);
            var differ = 0;
            for (var i = 0; i < quads.Length; i += 4)
                for (var c = 0; c < 3; c++)
                    if (Math.Abs(quads[i + c] - fast[i + c]) > 5)
                    {
                        differ++;
                        break;
                    }
            Assert.True(differ <= 60, $"level {level}, frame {frames}: {differ} pixels differ from the quads' picture");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The RGBA bytes of the window at frame <paramref name="frames"/> of a level, particles drawn as <paramref name="how"/>.</summary>
    private static unsafe byte[] Shot(string dir, int level, int frames, string how)
    {
        var prefs = Path.Combine(dir, $"prefs-{how}.json");
        File.WriteAllText(prefs, $$$"""{"version":1,"ints":{"MainLoading":1,"Level":{{{level}}}},"strings":{"Policy":"Y"}}""");
        var png = Path.Combine(dir, $"{how}.png");
        (string, string)[] environment = [("CONVOY_STEP", "0.0166666667"), ("CONVOY_PARTICLES", how)];
        var (exit, output) = WindowTests.RunWindow(dir, environment, "--prefs", prefs, "--scene", "GamePlay", "--autopilot", "--frames", frames.ToString(), "--screenshot", png);
        Assert.True(exit == 0, $"the game exited with {exit}:\n{output}");
        var image = RL.LoadImage(png);
        try
        {
            Assert.True(image.Width == 1280 && image.Height == 720, $"the screenshot is {image.Width}x{image.Height}");
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
