/*
 * Opens the truck menu in a game host, moves through it with clicks and presses, and checks what
 * the player would then see. Each test starts its own host, and tests that need stored progress or
 * coins write them through the setup callback, before the menu reads them. What is shown comes
 * back through Plate for the name plate and arrows, and through Shown and ShownTrucks for objects
 * on the pad and veils or notices.
 */
using Convoy.Engine.Input;
using Convoy.Engine.Services;
using Convoy.Engine.UI;
using Convoy.Game.Menu;
using Convoy.Game.State;
using Convoy.Game.Tests.Cargo;
using static Convoy.Game.Tests.Menu.TruckMenuPaths;

namespace Convoy.Game.Tests.Menu;

/// <summary>What the truck yard shows around the menu: the truck's name, the arrows at the carousel's ends, the pad, the locked missions.</summary>
public class TruckYardLookTests
{
    private const string Showcase = "Showcase";
    private const string TruckName = Selection + "/NamePlate/Name", TruckPosition = Selection + "/NamePlate/Position";

    /// <summary>
    /// Reads all four values at one moment, so a single tuple comparison covers them. The order is
    /// name, position, previous arrow, next arrow, and the expected tuples must keep it.
    /// </summary>
    private static (string name, string position, bool previous, bool next) Plate(Engine.Hosting.GameHost host) =>
        (host.Get<Text>(TruckName).Value, host.Get<Text>(TruckPosition).Value,
         host.Get<Button>(PreviousTruck).Interactable, host.Get<Button>(NextTruck).Interactable);

    [Fact]
    public void TheSelectionNamesEachTruckAndGreysTheArrowThatHasNowhereToGo()
    {
        using var host = OpenTruckMenu();
        host.ToTrucks();
        Assert.Equal(("Field Truck", "1 / 3", false, true), Plate(host));
        host.Click(NextTruck);
        Assert.Equal(("Supply Truck", "2 / 3", true, true), Plate(host));
        host.Click(NextTruck);
        Assert.Equal(("Heavy Hauler", "3 / 3", true, false), Plate(host));
        // The greyed arrow takes no press: the carousel stays on the last truck.
        host.Click(NextTruck);
        // The name plate alone would not prove that the model stayed, so the trucks standing on
        // the pad are checked too: exactly one, number 3.
        Assert.Equal(new[] { 3 }, host.ShownTrucks());
        Assert.Equal(("Heavy Hauler", "3 / 3", true, false), Plate(host));
        host.Click(PreviousTruck);
        host.Click(PreviousTruck);
        Assert.Equal(("Field Truck", "1 / 3", false, true), Plate(host));
        host.AssertNoErrors();
    }

    /// <summary>
    /// The stored number counts from 1 and also forms the expected position, so 3 must read "3 / 3"
    /// without any arrow being pressed.
    /// </summary>
    [Theory]
    [InlineData(3, "Heavy Hauler", true, false)]
    [InlineData(2, "Supply Truck", true, true)]
    public void ASelectionOpenedOnTheStoredTruckNamesItAtOnce(int taxi, string name, bool previous, bool next)
    {
        using var host = OpenTruckMenu(p => p.SetInt(PrefKeys.Taxi, taxi));
        host.ToTrucks();
        Assert.Equal((name, $"{taxi} / 3", previous, next), Plate(host));
    }

    [Fact]
    public void TheShowcaseTruckStandsOnThePadUntilATruckIsUpForChoosing()
    {
        using var host = OpenTruckMenu();
        Assert.True(host.Shown(Showcase));
        Assert.Empty(host.ShownTrucks());
        host.Press(PlayButton);
        Assert.True(host.Shown(Showcase));
        host.Press(LevelButton(1));
        host.RunFrames(1);
        Assert.False(host.Shown(Showcase));
        // The showcase is gone after one frame, but the chosen truck is checked only once the
        // loading panel has closed, which may take up to 2 seconds.
        Assert.True(host.RunUntil(() => !host.Get(Loading).ActiveSelf, 2f));
        Assert.Equal(new[] { 1 }, host.ShownTrucks());
        host.Click(Selection + "/Back");
        host.RunFrames(1);
        Assert.True(host.Shown(Showcase));
        Assert.Empty(host.ShownTrucks());
    }

    [Fact]
    public void ALockedMissionIsVeiledUntilItsButtonCanBePressed()
    {
        // Mission 3 is opened while 2 stays locked, so the checks below also show that each veil
        // follows its own mission's unlock and not the number of missions reached.
        using var host = OpenTruckMenu(p => p.SetString("LevelThreeUnlock", "T"));
        host.Press(PlayButton);
        host.RunFrames(1);
        bool Veiled(int level) => host.Shown(LevelButton(level) + "/Veil");
        Assert.False(Veiled(1));
        Assert.False(Veiled(3));
        Assert.True(Veiled(2));
        Assert.True(Veiled(4));
        // The hidden unlock makes every button pressable while the padlocks stay: the veils go.
        for (var k = 0; k <= MainMenu.UnlockAfter; k++) host.TruckMenu().UnlockLevelsAndCars();
        // The loop counts from 0 through UnlockAfter, which makes UnlockAfter + 1 calls; the veils
        // are read after one more frame.
        host.RunFrames(1);
        Assert.All(Enumerable.Range(1, 10), level => Assert.False(Veiled(level)));
        Assert.True(host.Shown(LevelButton(4) + "/LockImage"));
    }

    // coins, truck shown (by next presses), owned truck 3, notice shown
    [Theory]
    [InlineData(4999, 2, false, true)]
    [InlineData(5000, 2, false, false)]
    [InlineData(5000, 3, false, true)]
    [InlineData(0, 3, true, false)]
    [InlineData(0, 1, false, false)]
    public void TheTruckOnSaleSaysWhenTheCoinsDoNotCoverIt(int coins, int truck, bool owned3, bool notice)
    {
        // The rows pin the price from both sides: 5000 coins buy truck 2 and leave 0, while 4999
        // are one short. The same 5000 do not cover truck 3, and an owned truck 3 shows no notice
        // even with no coins.
        using var host = OpenTruckMenu(p =>
        {
            p.SetInt(PrefKeys.TotalCoins, coins);
            if (owned3) p.SetString(PrefKeys.Taxi3Buy, "T");
        });
        host.ToTrucks();
        // The carousel opens on truck 1 here, so truck n takes n - 1 presses and truck 1 none.
        for (var k = 1; k < truck; k++) host.Click(NextTruck);
        host.RunFrames(1);
        Assert.Equal(notice, host.Shown(Selection + "/ShortOfCoins"));
        // Buying (where it can be paid) takes the notice away with the buy button.
        if (truck == 2 && !notice)
        {
            // Only the row with 5000 coins and truck 2 gets here.
            host.Click(Buy1);
            host.RunFrames(1);
            Assert.False(host.Shown(Selection + "/ShortOfCoins"));
            Assert.Equal(0, host.Prefs.GetInt(PrefKeys.TotalCoins));
        }
    }
}
