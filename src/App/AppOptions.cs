/*
 * Turns the command-line arguments into one immutable record of settings. Parse starts from the
 * defaults and replaces the record with a changed copy for each option it meets, so a repeated
 * option keeps its last value. Bad input leaves through an ArgumentException, and Usage holds the
 * help text that has to be kept in step with the switch by hand.
 */
namespace Convoy.App;

/// <summary>The command line of the game.</summary>
internal sealed record AppOptions
{
    /// <summary>
    /// A flag that is not given stays false, and an option with a value stays null, which is how
    /// absence is told from any given value.
    /// </summary>
    public bool Headless { get; init; }
    public string? Scene { get; init; }
    public string? PrefsPath { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Bench { get; init; }
    public bool BenchFloor { get; init; }
    public string? BenchJson { get; init; }
    /// <summary>
    /// A file path, not a count; the number of frames to run is Frames.
    /// </summary>
    public string? BenchFrames { get; init; }

    /// <summary>Whether frame figures are measured at all.</summary>
    public bool Measures => Bench || BenchFloor || BenchJson is not null || BenchFrames is not null;
    public bool Autopilot { get; init; }
    public string? Assets { get; init; }

    public const string Usage = """
        usage: Convoy [--headless] [--scene NAME] [--prefs PATH] [--frames N] [--screenshot FILE.png] [--bench] [--bench-floor] [--bench-json FILE] [--bench-frames FILE] [--autopilot] [--assets DIR]
          --headless         run without a window, sound or GPU (fixed 1/60 s clock)
          --scene NAME       start in this scene instead of build index 0
          --prefs PATH       keep progress in this file instead of the default place
          --frames N         stop after N frames
          --screenshot FILE  save the last frame as a PNG (real window)
          --bench            print frame-time figures at the end
          --bench-floor      then draw a bare ground plane for as many frames and print the ratio
          --bench-json FILE  write the figures to FILE as JSON
          --bench-frames FILE  write every frame's record to FILE as CSV
          --autopilot        drive the current level along its route
          --assets DIR       use another data folder
        """;

    /// <summary>
    /// An empty array returns the plain defaults. The first bad option throws, so no partly filled
    /// record reaches the caller.
    /// </summary>
    public static AppOptions Parse(string[] args)
    {
        var o = new AppOptions();
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i past the value so the loop does not read it as an option. When the value is
            // missing, i has not moved yet, so the message names the option itself.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            // The option is picked before Value() advances i. "--frames 0" and "--frames abc" both
            // throw, and --help also ends parsing through an ArgumentException rather than a
            // returned record.
            o = args[i] switch
            {
                "--headless" => o with { Headless = true },
                "--scene" => o with { Scene = Value() },
                "--prefs" => o with { PrefsPath = Value() },
                "--frames" => o with { Frames = int.TryParse(Value(), out var n) && n > 0 ? n : throw new ArgumentException("--frames needs a positive whole number") },
                "--screenshot" => o with { Screenshot = Value() },
                "--bench" => o with { Bench = true },
                "--bench-floor" => o with { BenchFloor = true },
                "--bench-json" => o with { BenchJson = Value() },
                "--bench-frames" => o with { BenchFrames = Value() },
                "--autopilot" => o with { Autopilot = true },
                "--assets" => o with { Assets = Value() },
                "--help" or "-h" => throw new ArgumentException(""),
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }
        return o;
    }
}
