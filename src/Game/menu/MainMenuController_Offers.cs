using System.Globalization;
using Convoy.Engine.Core;
using Convoy.Engine.UI;
using Convoy.Game.State;

namespace Convoy.Game.Menu;

// The offers that ask the rewarded-video service for a video, and the captions that say what the
// next video grants. The grant follows VideoRewardType, which the previous button in the garage
// does not change, so every offer label is rewritten from it whenever it changes: the player
// always reads which vehicle (or mode, or coins) the video will give.
public sealed partial class MainMenuController
{
    /// <summary>Vehicle names by garage position − 1, for the garage caption and the offers.</summary>
    public List<string> CarNames = new() { "Army Jeep", "Armoured Car", "Military Truck", "Armoured APC", "Rocket Carrier" };

    /// <summary>Garage caption: the name of the shown vehicle.</summary>
    public Text? CarNameText;

    /// <summary>Labels that say what the next video grants ("Unlock the Military Truck").</summary>
    public List<Text> VideoOfferTexts = new();

    /// <summary>Offer shown when the locked Modern mode button is pressed.</summary>
    public SceneObject? ModernModeOffer;

    /// <summary>Offer shown when the locked Extreme mode button is pressed.</summary>
    public SceneObject? ExtremeModeOffer;

    private string[] _offerTitles = Array.Empty<string>();
    private int _offerShownFor = int.MinValue;
    private int _nameShownFor;

    /// <summary>What a video of <paramref name="rewardType"/> gives, as the offers and the clip say it.</summary>
    public string OfferTitle(int rewardType) =>
        rewardType >= 0 && rewardType < _offerTitles.Length ? _offerTitles[rewardType] : "Sponsor video";

    /// <summary>Plays a rewarded video; watched to the end it grants what <see cref="VideoRewardType"/> says.</summary>
    public void WatchRewardVideo() =>
        Context.RewardedVideo.Show(this, nameof(OnEarnedRewardVideo), OfferTitle(VideoRewardType));

    /// <summary>After a press on a locked mode button (1 Modern, 2 Extreme): the offer to open it with a video.</summary>
    public void OfferLockedMode(int mode)
    {
        switch (mode)
        {
            case GameModes.Modern when Prefs.GetInt(PrefKeys.LevelUnlockMode1) < GameModes.ModeOpensAt:
                ModernModeOffer?.SetActive(true);
                break;
            case GameModes.Extreme when Prefs.GetInt(PrefKeys.LevelUnlockMode2) < GameModes.ModeOpensAt:
                ExtremeModeOffer?.SetActive(true);
                break;
        }
    }

    /// <summary>Shows the stored balance with the count-up (after the daily reward paid out).</summary>
    public void CountCoinBalance()
    {
        if (TotalCoins is null) return;
        TotalCoins.Value = Prefs.GetInt(PrefKeys.TotalCoins).ToString(CultureInfo.InvariantCulture);
        StartCoinCount();
    }

    // The captions change only on a press, so they are compared each frame and rewritten from
    // strings made once here: nothing is allocated in a steady frame.
    private void PrepareOffers()
    {
        _offerTitles = new string[RewardTypes.UnlockVehicle(GameModes.Vehicles) + 1];
        _offerTitles[RewardTypes.Coins] = "+" + RewardTypes.CoinsGrant.ToString(CultureInfo.InvariantCulture) + " coins";
        _offerTitles[RewardTypes.OpenModern] = "Open Modern mode";
        _offerTitles[RewardTypes.OpenExtreme] = "Open Extreme mode";
        for (var position = 2; position <= GameModes.Vehicles; position++)
            _offerTitles[RewardTypes.UnlockVehicle(position)] = "Unlock the " + CarName(position);
        RefreshCaptions();
    }

    private string CarName(int position) =>
        position >= 1 && position <= CarNames.Count && CarNames[position - 1] is { } name ? name : "Vehicle " + position.ToString(CultureInfo.InvariantCulture);

    protected override void OnUpdate()
    {
        RefreshCaptions();
        RefreshGarageOffers();
        AskBeforeQuitOnBack();
    }

    private void RefreshCaptions()
    {
        if (_offerShownFor != VideoRewardType)
        {
            _offerShownFor = VideoRewardType;
            var title = OfferTitle(VideoRewardType);
            for (var i = 0; i < VideoOfferTexts.Count; i++)
                if (VideoOfferTexts[i] is { } label) label.Value = title;
        }
        if (_nameShownFor != Counter)
        {
            _nameShownFor = Counter;
            if (CarNameText is not null) CarNameText.Value = CarName(Counter);
        }
    }
}
