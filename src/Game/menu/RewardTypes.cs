namespace Convoy.Game.Menu;

/// <summary>What the menu's next rewarded video grants (the menu's VideoRewardType).</summary>
public static class RewardTypes
{
    /// <summary>+100 coins.</summary>
    public const int Coins = 0;
    /// <summary>Opens Modern mode.</summary>
    public const int OpenModern = 1;
    /// <summary>Opens Extreme mode.</summary>
    public const int OpenExtreme = 2;

    /// <summary>The type that unlocks garage position 2 to 5 (3 to 6).</summary>
    public static int UnlockVehicle(int position) => position + 1;

    /// <summary>The garage position a type unlocks, or 0 when it unlocks no vehicle.</summary>
    public static int VehiclePosition(int rewardType) => rewardType is >= 3 and <= 6 ? rewardType - 1 : 0;

    /// <summary>Coins a type-0 grant pays.</summary>
    public const int CoinsGrant = 100;
}
