using Convoy.Engine.Data;
using Convoy.Game.Tests.Parking.Building;

namespace Convoy.Game.Tests.Parking;

/// <summary>
/// The parking scene's files under assets/ are the writer's output. Set CONVOY_WRITE_PARKING=1 and
/// run this test to write them after changing the level table or the writer.
/// </summary>
public sealed class ParkingSceneFileTests
{
    [Fact]
    public void TheParkingFilesAreWhatTheWriterWrites()
    {
        var root = DataFolder.Locate();
        var write = Environment.GetEnvironmentVariable("CONVOY_WRITE_PARKING") == "1";
        var stale = new List<string>();
        foreach (var (path, text) in ParkingSceneWriter.Files())
        {
            var file = Path.Combine(root, path);
            if (write)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllText(file, text);
            }
            else if (!File.Exists(file) || File.ReadAllText(file) != text) stale.Add(path);
        }
        Assert.True(stale.Count == 0, "out of date (rerun with CONVOY_WRITE_PARKING=1): " + string.Join(", ", stale));
    }
}
