/*
 * Opens the real menus through MenuPaths.Open and checks what a player sees and hears there: the
 * rotating house ad, the sliding title and mode cards, and the button sounds. Each test disposes
 * the hub it opened, so state passes between openings only through a Prefs object handed in.
 * Settle is called where motion must be over; checks on the motion itself read positions without
 * it.
 */
using Convoy.Engine.Audio;
using Convoy.Engine.Services;
using Convoy.Engine.UI;
using Convoy.Game.State;
using Convoy.Game.Tests.Menu;
using Convoy.Game.UI;

namespace Convoy.Game.Tests.Ui;

/// <summary>The presentation behaviours at work in the real menus.</summary>
public class MenuPresentationTests
{
    private const string HouseAd = "Canvas/MainScreenPanel/HouseAdCard/HouseAd";

    [Fact]
    public void TheHubsHouseAdShowsTheNextModeOnEachOpeningAndOpensItsPage()
    {
        // One Prefs serves all four openings; with a new one per run the ad would start again at
        // the first picture.
        var prefs = new Prefs();
        var shown = new List<string>();
        for (var run = 0; run < 4; run++)
        {
            using var hub = MenuPaths.Open(prefs: prefs);
            shown.Add(hub.Get<Image>(HouseAd).Sprite!.Name);
            // Only the second opening is clicked, while the steering wheel is up, so exactly one
            // address ending in "/modern" is expected.
            if (run == 1)
            {
                hub.Settle();
                hub.Click(HouseAd);
                Assert.Equal(new[] { Convoy.SceneBuilder.Scenes.MainMenuScene.StoreUrl + "/modern" }, hub.Context.Device.OpenedUrls);
            }
        }
        Assert.Equal(new[] { "truck", "steering-wheel", "speedometer", "truck" }, shown);
        // The stored number points at the next picture: four openings over three pictures leave 4
        // mod 3 = 1.
        Assert.Equal(1, prefs.GetInt(PrefKeys.Ad));
    }

    [Fact]
    public void EveryHubButtonClicksOnPressAndTheTitleSlidesDownIntoPlace()
    {
        using var hub = MenuPaths.Open();
        var title = hub.Get<RectTransform>("Canvas/MainScreenPanel/Title");
        var slide = hub.Get<UI_SlideIn>("Canvas/MainScreenPanel/Title");
        Assert.Equal(slide.Target.Y + 720, title.AnchoredPosition.Y);
        var positions = new List<float>();
        for (var f = 0; f < 4; f++)
        {
            hub.RunFrames(1);
            positions.Add(title.AnchoredPosition.Y);
        }
        Assert.True(positions.Zip(positions.Skip(1)).All(p => p.Second < p.First), string.Join(", ", positions));
        hub.Settle();
        Assert.Equal(slide.Target.Y, title.AnchoredPosition.Y, 0.5f);

        var buttons = hub.Scene.AllObjects().Where(o => o.GetComponent<Button>() is not null).ToList();
        Assert.NotEmpty(buttons);
        Assert.All(buttons, b => Assert.NotNull(b.GetComponent<Button_Sound>()));
        hub.Click(MenuPaths.Main + "/PlayButton");
        Assert.Equal(1, ((SilentAudioDevice)hub.Backend.Audio).Started.Count(s => s == "menu-click"));
    }

    [Fact]
    public void TheModeCardsComeUpOneAfterAnotherAndAPressWaitsForTheCardToArrive()
    {
        using var hub = MenuPaths.Open();
        hub.Settle();
        hub.Click(MenuPaths.Main + "/PlayButton");
        var cards = Enumerable.Range(0, 3).Select(m => hub.Get<RectTransform>(MenuPaths.ModeCard(m))).ToArray();
        var targets = Enumerable.Range(0, 3).Select(m => hub.Get<UI_SlideIn>(MenuPaths.ModeCard(m)).Target.Y).ToArray();
        // Still below their places, the later cards further down.
        Assert.All(Enumerable.Range(0, 3), m => Assert.True(cards[m].AnchoredPosition.Y < targets[m] - 1));
        Assert.True(cards[2].AnchoredPosition.Y <= cards[0].AnchoredPosition.Y);

        // No Settle comes first: the card is still below its place when pressed, yet the Classic
        // page must follow.
        hub.Click(MenuPaths.ModeCard(0));
        Assert.True(hub.Shown(MenuPaths.Classic));
        Assert.Equal(0, hub.Prefs.GetInt(PrefKeys.Mode));
    }
}
