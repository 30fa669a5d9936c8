using Convoy.Engine.Services;

namespace Convoy.Game.State;

/// <summary>The coin balance. Gains stop at the largest 32-bit value instead of wrapping to a negative balance.</summary>
public static class Coins
{
    public static int Balance(Prefs prefs) => prefs.GetInt(PrefKeys.TotalCoins);

    /// <summary>Adds coins (a negative amount spends), clamped to 0..int.MaxValue; returns the new balance.</summary>
    public static int Add(Prefs prefs, long amount)
    {
        var total = Math.Clamp(prefs.GetInt(PrefKeys.TotalCoins) + amount, 0L, int.MaxValue);
        prefs.SetInt(PrefKeys.TotalCoins, (int)total);
        return (int)total;
    }

    /// <summary>The sum of a balance and a gain as the balance would show it, clamped the same way.</summary>
    public static int Sum(int balance, long gain) => (int)Math.Clamp(balance + gain, int.MinValue, int.MaxValue);
}
