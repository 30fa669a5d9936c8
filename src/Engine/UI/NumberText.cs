using System.Globalization;
using Convoy.Engine.Core;

namespace Convoy.Engine.UI;

/// <summary>
/// Whole numbers as label text, each made once per game (-100 to 1000 when the game first asks):
/// a clock or counter that changes its label every second allocates nothing.
/// </summary>
public static class NumberText
{
    private const int Lowest = -1000, Highest = 10000;

    private sealed class Suffixed
    {
        public readonly Dictionary<string, string?[]> Texts = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// The number followed by <paramref name="suffix"/> ("120 m"), made once per game and suffix;
    /// 0 to 1000 are made together the first time a suffix is asked for.
    /// </summary>
    public static string Of(int n, string suffix)
    {
        if (n is < 0 or > Highest || GameContext.CurrentOrNull is not { } game) return n.ToString(CultureInfo.InvariantCulture) + suffix;
        var tables = game.State<Suffixed>().Texts;
        if (!tables.TryGetValue(suffix, out var texts))
        {
            tables[suffix] = texts = new string?[Highest + 1];
            for (var i = 0; i <= 1000; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture) + suffix;
        }
        return texts[n] ??= n.ToString(CultureInfo.InvariantCulture) + suffix;
    }

    private sealed class Table
    {
        public readonly string?[] Texts = new string?[Highest - Lowest + 1];

        // clocks count through these: made up front, so even the first pass allocates nothing
        public Table()
        {
            for (var n = -100; n <= 1000; n++) Texts[n - Lowest] = n.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The number in invariant culture (as <c>n.ToString(CultureInfo.InvariantCulture)</c>).</summary>
    public static string Of(int n)
    {
        if (n is < Lowest or > Highest || GameContext.CurrentOrNull is not { } game) return n.ToString(CultureInfo.InvariantCulture);
        var texts = game.State<Table>().Texts;
        return texts[n - Lowest] ??= n.ToString(CultureInfo.InvariantCulture);
    }
}
