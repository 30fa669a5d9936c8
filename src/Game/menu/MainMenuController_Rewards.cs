using System.Globalization;
using Convoy.Game.State;

namespace Convoy.Game.Menu;

// The reward grant: what a rewarded video watched to the end gives, by VideoRewardType.
public sealed partial class MainMenuController
{
    /// <summary>The caption every reward button's comment goes back to after a grant.</summary>
    public const string RewardCaption = "Wacth Video to get this?";

    /// <summary>
    /// Called by the rewarded-video service once a video was watched to the end: applies the reward
    /// of <see cref="VideoRewardType"/>, then readies the reward buttons again and closes the
    /// coins panel, whatever the type (an unknown one grants nothing).
    /// </summary>
    public void OnEarnedRewardVideo()
    {
        switch (VideoRewardType)
        {
            case RewardTypes.Coins:
                // A balance near the 32-bit limit stops there instead of wrapping to a negative one.
                var total = Coins.Add(Prefs, RewardTypes.CoinsGrant);
                if (TotalCoins is not null) TotalCoins.Value = total.ToString(CultureInfo.InvariantCulture);
                break;
            case RewardTypes.OpenModern:
                LockPicture(Mode2Btn)?.SetActive(false);
                Prefs.SetInt(PrefKeys.LevelUnlockMode1, GameModes.ModeOpensAt);
                break;
            case RewardTypes.OpenExtreme:
                LockPicture(Mode3Btn)?.SetActive(false);
                Prefs.SetInt(PrefKeys.LevelUnlockMode2, GameModes.ModeOpensAt);
                break;
            default:
                var position = RewardTypes.VehiclePosition(VideoRewardType);
                if (position == 0) break;
                Prefs.SetInt(PrefKeys.CarFlag(position)!, 1);
                LockOf(position)?.SetActive(false);
                PurchaseButtonOf(position)?.SetActive(false);
                break;
        }
        for (var i = 0; i < BtnReward.Count; i++)
            if (BtnReward[i] is { } button) button.Interactable = true;
        for (var i = 0; i < CommentText.Count; i++)
            if (CommentText[i] is { } caption) caption.Value = RewardCaption;
        WatchVideoToGetCoinsPenal?.SetActive(false);
    }
}
