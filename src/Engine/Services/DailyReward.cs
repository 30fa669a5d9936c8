using System.Globalization;
using Convoy.Engine.Core;
using Convoy.Engine.UI;

namespace Convoy.Engine.Services;

/// <summary>
/// The daily-reward button of the menu: once per calendar day (local date, by the device clock)
/// pressing it adds <see cref="Reward"/> coins to the game's coin balance (the prefs key of
/// <see cref="Hosting.GameDefinition.CoinsKey"/>; capped at the largest balance, never wrapping)
/// and switches it to its "Come back tomorrow" state until the date moves on. The day claimed is
/// kept in prefs under "DailyRewardDate" as "yyyy-MM-dd". Bind the button's click to
/// <see cref="Claim"/>; the menu only shows and hides the object.
/// </summary>
public sealed class DailyReward : Behaviour
{
    public const string DateKey = "DailyRewardDate";
    private const string DateFormat = "yyyy-MM-dd";

    /// <summary>The button's label.</summary>
    public Text? Label;

    /// <summary>The button; it is made non-interactable while today's reward is taken.</summary>
    public Button? Button;

    /// <summary>Coins paid per day.</summary>
    public int Reward = 100;

    /// <summary>Label while the reward waits; "{0}" is the amount.</summary>
    public string ReadyText = "Daily reward +{0}";

    /// <summary>Label once today's reward is taken.</summary>
    public string ClaimedText = "Come back tomorrow";

    private DateOnly _shownFor;

    /// <summary>True when today's reward has not been taken yet.</summary>
    public bool CanClaim => IsClaimable(Today, Prefs.GetString(DateKey));

    private DateOnly Today => DateOnly.FromDateTime(Context.Device.Now);

    /// <summary>The button's press: pays today's reward once; later presses today do nothing.</summary>
    public void Claim()
    {
        var today = Today;
        if (!IsClaimable(today, Prefs.GetString(DateKey)))
        {
            Refresh();
            return;
        }
        var key = Context.Game.CoinsKey;
        if (key.Length == 0)
        {
            Log.Write("DailyReward: the game keeps no coin balance, nothing paid");
            return;
        }
        var coins = (long)Prefs.GetInt(key) + Math.Max(0, Reward);
        Prefs.SetInt(key, (int)Math.Clamp(coins, int.MinValue, int.MaxValue));
        Prefs.SetString(DateKey, today.ToString(DateFormat, CultureInfo.InvariantCulture));
        Log.Write($"DailyReward: +{Math.Max(0, Reward)} coins");
        Refresh();
    }

    protected internal override void OnEnable() => Refresh();

    // Only a change of date (the menu left open past midnight) needs a new look.
    protected internal override void OnUpdate()
    {
        if (Today != _shownFor) Refresh();
    }

    /// <summary>
    /// A day is claimable once it is later than the stored one: putting the clock back does not pay
    /// again. An empty or unreadable stored date counts as never claimed.
    /// </summary>
    internal static bool IsClaimable(DateOnly today, string stored) =>
        !DateOnly.TryParseExact(stored, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var last) || today > last;

    private void Refresh()
    {
        _shownFor = Today;
        var ready = CanClaim;
        if (Label is not null) Label.Value = ready ? ReadyLabel() : ClaimedText;
        if (Button is not null) Button.Interactable = ready;
    }

    private string ReadyLabel()
    {
        try { return string.Format(CultureInfo.InvariantCulture, ReadyText, Math.Max(0, Reward)); }
        catch (FormatException) { return ReadyText; } // a designer's stray brace shows as typed
    }
}
