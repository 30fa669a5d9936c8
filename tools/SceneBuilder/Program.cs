using System.Diagnostics;
using Convoy.SceneBuilder;

// dotnet run --project tools/SceneBuilder                 rebuild every scene, template and recipe under assets/
// dotnet run --project tools/SceneBuilder -- --check      say what differs from assets/ (exit 1 if anything)
// dotnet run --project tools/SceneBuilder -- --assets DIR  write (or check) another folder
var watch = Stopwatch.StartNew();
bool check = args.Contains("--check");
int at = Array.IndexOf(args, "--assets");
double tolerance = args.Contains("--loose") ? 2e-3 : 1e-9;
var assets = at >= 0 && at + 1 < args.Length ? args[at + 1] : Catalogue.FindAssets();
var built = Catalogue.BuildAll();
if (check)
{
    var problems = Catalogue.Compare(assets, built, tolerance);
    foreach (var (file, difference) in problems) Console.WriteLine($"{file}: {difference}");
    Console.WriteLine($"{built.Count} files checked, {problems.Count} differ ({watch.ElapsedMilliseconds} ms)");
    return problems.Count == 0 ? 0 : 1;
}
Catalogue.Write(assets, built);
Console.WriteLine($"{built.Count} files written to {assets} in {watch.ElapsedMilliseconds} ms");
return 0;
