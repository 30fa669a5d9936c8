/*
 * Tests the rotating ad picture (ChangeAds) and the promotion panel (CustomInter) in a small scene
 * built in code. Open puts one picture object over a Prefs store that the test keeps, so the
 * stored index can be set beforehand, read afterwards or carried into a second game. Each time the
 * object becomes active, the picture at the stored index is shown and the index after it is
 * stored.
 */
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;
using Convoy.Engine.Services;
using Convoy.Engine.UI;
using Convoy.Game.State;
using Convoy.Game.UI;

namespace Convoy.Game.Tests.Ui;

/// <summary>The rotating house-ad picture and the fixed promotion panel.</summary>
public class HouseAdTests
{
    /// <summary>
    /// Kept in step with the pictures by position: "ad1" goes with the second address.
    /// </summary>
    private static readonly string[] Urls = { "https://convoy.example/classic", "https://convoy.example/parking", "https://convoy.example/trucks" };

    /// <summary>
    /// Two by two pixels at four bytes each give the 16 bytes; the tests look only at the name.
    /// </summary>
    private static Sprite Picture(string name) => new(name, new Texture(name, 2, 2, _ => new byte[16]));

    /// <summary>A game whose scene has the ad picture (hidden until <paramref name="shown"/>) over the given store.</summary>
    private static (GameHost host, SceneObject ad) Open(Prefs prefs, int pictures = 3, bool shown = true)
    {
        // Assigned inside the scene callback, which must have run before WithScene returns, since
        // the tuple below hands the object out.
        SceneObject ad = null!;
        var host = GameHost.WithScene(scene =>
        {
            ad = scene.CreateObject("HouseAd");
            ad.AddComponent<Image>();
            var c = ad.AddComponent<ChangeAds>();
            for (var k = 0; k < pictures; k++) c.AdImg.Add(Picture("ad" + k));
            c.Url.AddRange(Urls.Take(pictures));
            ad.SetActive(shown);
        }, prefs);
        return (host, ad);
    }

    private static string Shown(SceneObject ad) => ad.GetComponent<Image>()!.Sprite!.Name;

    [Fact]
    public void EachShowingTakesTheNextPictureAndTheRotationCarriesAcrossRestarts()
    {
        var prefs = new Prefs();
        var seen = new List<string>();
        // Both runs use the same store but separate games, so only the stored index can carry the
        // rotation over.
        for (var run = 0; run < 2; run++)
        {
            var (host, ad) = Open(prefs);
            using (host)
            {
                seen.Add(Shown(ad));
                // Hiding and showing again counts as a new showing and takes effect at once, with
                // no frame run in between.
                ad.SetActive(false);
                ad.SetActive(true);
                seen.Add(Shown(ad));
                ad.SetActive(false);
                ad.SetActive(true);
                seen.Add(Shown(ad));
                Assert.Equal(Urls[2], ad.GetComponent<ChangeAds>()!.CurrentUrl);
            }
            // Stored 3 (the list's length): the next game wraps to the first picture.
            Assert.Equal(3, prefs.GetInt(PrefKeys.Ad));
        }
        Assert.Equal(new[] { "ad0", "ad1", "ad2", "ad0", "ad1", "ad2" }, seen);
    }

    [Theory]
    [InlineData(0, "ad0", 1)]
    [InlineData(3, "ad0", 1)]
    [InlineData(7, "ad0", 1)]
    [InlineData(-4, "ad0", 1)]
    [InlineData(2, "ad2", 3)]
    public void AStoredIndexOutsideTheListStartsAgainAtTheFirstPicture(int stored, string picture, int after)
    {
        // With three pictures the valid indexes are 0 to 2. A stored 2 shows "ad2" and leaves 3,
        // while 3, 7 and -4 fall outside, show "ad0" and leave 1.
        var prefs = new Prefs();
        prefs.SetInt(PrefKeys.Ad, stored);
        var (host, ad) = Open(prefs);
        using (host)
        {
            Assert.Equal(picture, Shown(ad));
            Assert.Equal(after, prefs.GetInt(PrefKeys.Ad));
            host.AssertNoErrors();
        }
    }

    [Fact]
    public void PressingThePictureOpensItsOwnAddressThroughTheSafeOpener()
    {
        var prefs = new Prefs();
        // Showing the picture already moves the stored index on to 2, so the address opened must
        // follow the picture on screen and not the store.
        prefs.SetInt(PrefKeys.Ad, 1);
        var (host, ad) = Open(prefs);
        using (host)
        {
            ad.GetComponent<ChangeAds>()!.OpenURL();
            Assert.Equal(new[] { Urls[1] }, host.Context.Device.OpenedUrls);

            var panel = ad.AddComponent<CustomInter>();
            // The refused address leaves a log line and no entry among the opened ones, and it
            // does not count as an error for AssertNoErrors below.
            panel.OpenURL("file:///etc/passwd");
            panel.OpenURL("https://convoy.example/offroad");
            Assert.Equal(new[] { Urls[1], "https://convoy.example/offroad" }, host.Context.Device.OpenedUrls);
            Assert.Contains(host.Log.Lines, l => l.StartsWith("Open URL refused") && l.Contains("file:///etc/passwd"));

            panel.CloseAd(ad);
            Assert.False(ad.ActiveSelf);
            host.AssertNoErrors();
        }
    }

    [Fact]
    public void AShowingAdvancesTheRotationEvenIfThePictureIsNeverPressedAndAHiddenOneDoesNot()
    {
        var prefs = new Prefs();
        var (host, ad) = Open(prefs, shown: false);
        using (host)
        {
            // Frames alone must not move the index while the object is hidden; activating it does
            // so immediately.
            host.RunFrames(3);
            Assert.Equal(0, prefs.GetInt(PrefKeys.Ad));
            ad.SetActive(true);
            Assert.Equal(1, prefs.GetInt(PrefKeys.Ad));
            Assert.Empty(host.Context.Device.OpenedUrls);
        }
    }
}
