using System.Diagnostics;
using System.Reflection;
using Convoy.Engine.Hosting;

namespace Convoy.Game.Tests.Playthrough;

/// <summary>
/// The playthroughs drive every level headless, so they need the engine and the game as fast as
/// the player's build: compiled optimized in every configuration, unless an unoptimized build for
/// stepping through was asked for (ConvoyDebug=true, recorded in this assembly when it was built).
/// </summary>
public class OptimizedBuildTests
{
    [Theory]
    [InlineData("Convoy.Engine")]
    [InlineData("Convoy.Game")]
    public void TheTestsPlayTheEngineAndTheGameCompiledOptimized(string name)
    {
        var assembly = new[] { typeof(GameHost).Assembly, typeof(ConvoyGame).Assembly }.Single(a => a.GetName().Name == name);
        var debuggable = assembly.GetCustomAttribute<DebuggableAttribute>();
        var askedForDebug = typeof(OptimizedBuildTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Any(m => m.Key == "ConvoyDebug" && string.Equals(m.Value, "true", StringComparison.OrdinalIgnoreCase));
        var optimized = debuggable is null || !debuggable.IsJITOptimizerDisabled;
        Assert.True(optimized != askedForDebug,
            askedForDebug ? $"{name} was built optimized although ConvoyDebug=true asked for a build to step through"
                          : $"{name} was built without optimizations: the playthroughs would run several times slower than the game");
    }
}
