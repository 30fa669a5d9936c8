/*
 * Plays the mission HUD through real button clicks on a MissionFixture and checks what each click
 * does to the panels, clock, time scale, stored settings and scene. Most tests start with Playing,
 * which loads a level and presses the start button; Finish and FailByMine then bring up the end
 * panels by dropping a trigger zone on the truck, and Press clicks a button that leaves the level
 * and reports the route taken. A frame is one 0.02 s physics step, so the waits are exact frame
 * counts. Some of the flags checked are static and outlive a fixture, so tests that depend on one
 * being set clear it first.
 */
using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using Convoy.Engine.Vehicles;
using Convoy.Game.Cargo;
using Convoy.Game.State;
using Convoy.Game.Ui;

namespace Convoy.Game.Tests.Cargo;

/// <summary>The mission HUD's buttons, pressed as a player would.</summary>
public class MissionHudTests
{
    private const string Hud = MissionFixture.Hud;
    private const string Resume = Hud + "/PausePanel/Card/ResumeBtn";
    /// <summary>
    /// This and Fail end in a slash, so a button's name is appended directly; Resume is already a
    /// full path.
    /// </summary>
    private const string Complete = Hud + "/LevelComplete/Card/";
    private const string Fail = Hud + "/LevelFail/Card/";

    /// <summary>
    /// The setup callback writes its settings before the scene loads, so the level's components see
    /// them from their first frame. The click on the start button closes the briefing; until then
    /// the mission clock stands still.
    /// </summary>
    private static MissionFixture Playing(int level, Action<Engine.Services.Prefs>? setup = null)
    {
        var m = MissionFixture.Start(level, setup);
        m.Host.Click(MissionFixture.StartButton);
        return m;
    }

    /// <summary>
    /// The zone is centred on the truck and reaches 6 m each way, so it overlaps the truck at once,
    /// and the single frame is the physics step that notices it. The truck must not have left the
    /// level yet.
    /// </summary>
    private static void Finish(MissionFixture m)
    {
        m.Zone("EndPoint", m.Truck.Transform.Position, 12f);
        m.Frames(1);
        Assert.True(m.LevelComplete.ActiveSelf);
    }

    /// <summary>
    /// The wait is 2.1 / 0.02 = 105 frames, because the fail panel is only required to be up by
    /// then, not on the step of contact. Game time must be running, so call this after the start
    /// button.
    /// </summary>
    private static void FailByMine(MissionFixture m)
    {
        m.Zone("bomb", m.Truck.Transform.Position, 12f);
        m.Seconds(2.1f);
        Assert.True(m.LevelFail.ActiveSelf);
    }

    /// <summary>Presses a button and reports how the game left the level: "loader:Scene" or "direct:Scene".</summary>
    private static string Press(MissionFixture m, string button)
    {
        // Counting loads before the click is what proves that the level was left: a restart loads
        // GamePlay again, so the scene name alone would not change.
        var loads = m.Host.Context.Scenes.LoadHistory.Count;
        m.Host.Click(button);
        // Checked before any further frame runs, so the button itself must have put the time scale
        // back to 1, even from the pause panel, where it was 0.
        Assert.Equal(1f, m.Host.TimeScale);
        var loader = m.Host.Context.SceneLoader;
        // Read straight after the click, while a load through the loader is still under way; once
        // the new scene is in, the two routes could not be told apart.
        var how = loader.IsLoading ? "loader" : "direct";
        Assert.True(m.Host.RunUntil(() => m.Host.Context.Scenes.LoadHistory.Count > loads, 3f), $"{button} left nothing");
        return $"{how}:{m.Host.SceneName}";
    }

    [Fact]
    public void TheStartButtonHidesTheBriefingAndStartsTheClock()
    {
        using var m = MissionFixture.Start(6);
        Assert.True(m.StartPanel.ActiveSelf);
        Assert.Equal("180", m.TimeText.Value);
        // Three seconds of frames before the start button must leave the level's 180 s untouched;
        // the two seconds after it bring the clock to 178.
        m.Seconds(3);
        Assert.Equal("180", m.TimeText.Value);
        Assert.Equal(PlayUI.FrameRate, m.Host.Context.Application.TargetFrameRate);

        m.Host.Click(MissionFixture.StartButton);
        Assert.False(m.StartPanel.ActiveSelf);
        m.Seconds(2);
        Assert.Equal("178", m.TimeText.Value);
    }

    /// <summary>
    /// The volume after resuming follows the stored sound setting, not the volume before the pause:
    /// the listener is set to 1 in each case, yet stored values 1 and 9 end at 0, while 0 and 2 end
    /// at 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 0f)]
    [InlineData(2, 1f)]
    [InlineData(9, 0f)]
    public void PauseStopsTheWorldAndResumeRestoresTheWheelAndTheSoundSetting(int sound, float volumeAfter)
    {
        using var m = Playing(2, p => p.SetInt(PrefKeys.Sound, sound));
        // The wheel is on before the pause so that there is a mode to remember: pausing turns it
        // off and stores SteerActive = 1, which resuming reads to turn it on again.
        m.Vehicle.SteeringWheelMode = true;
        m.Host.Context.Audio.ListenerVolume = 1f;
        m.Seconds(1);

        m.Host.Click(MissionFixture.PauseButton);
        Assert.True(m.Host.Get(Hud + "/PausePanel").ActiveSelf);
        Assert.False(m.Host.Get(Hud + "/PlayPanel").ActiveSelf);
        Assert.False(m.Vehicle.SteeringWheelMode);
        Assert.False(SteringOff.test);
        Assert.Equal(1, m.Host.Prefs.GetInt(PrefKeys.SteerActive));
        Assert.Equal(0f, m.Host.TimeScale);
        Assert.Equal(0f, m.Host.Context.Audio.ListenerVolume);
        var shown = m.TimeText.Value;
        // These 250 frames still run, but at time scale 0 they must not move the clock.
        m.Seconds(5);
        Assert.Equal(shown, m.TimeText.Value);

        m.Host.Click(Resume);
        Assert.True(m.Vehicle.SteeringWheelMode);
        Assert.True(SteringOff.test);
        Assert.False(m.Host.Get(Hud + "/PausePanel").ActiveSelf);
        Assert.True(m.Host.Get(Hud + "/PlayPanel").ActiveSelf);
        Assert.Equal(1f, m.Host.TimeScale);
        Assert.Equal(volumeAfter, m.Host.Context.Audio.ListenerVolume);
        // Resuming leaves the stored 1 in place, so it also affects later pauses; the next test
        // shows the result.
        Assert.Equal(1, m.Host.Prefs.GetInt(PrefKeys.SteerActive));
    }

    /// <summary>
    /// Pausing with the wheel off does not write 0, so a 1 left in SteerActive survives and
    /// resuming switches the wheel on. The second fixture has nothing stored, reads 0, and its
    /// wheel stays off.
    /// </summary>
    [Fact]
    public void AfterAnEarlierWheelPauseResumeTurnsTheWheelOnEvenIfItWasOff()
    {
        using var m = Playing(4, p => p.SetInt(PrefKeys.SteerActive, 1));
        Assert.False(m.Vehicle.SteeringWheelMode);
        m.Host.Click(MissionFixture.PauseButton);
        m.Host.Click(Resume);
        Assert.True(m.Vehicle.SteeringWheelMode);

        using var never = Playing(4);
        never.Host.Click(MissionFixture.PauseButton);
        Assert.Equal(0, never.Host.Prefs.GetInt(PrefKeys.SteerActive));
        never.Host.Click(Resume);
        Assert.False(never.Vehicle.SteeringWheelMode);
    }

    [Fact]
    public void TheControlButtonCyclesTiltTouchSteerAndTheLightButtonToggles()
    {
        using var m = Playing(1);
        var control = m.Host.Get<Image>(Hud + "/PlayPanel/TiltSteerBtn/Icon");
        var light = m.Host.Get<Image>(Hud + "/PlayPanel/LightBtn/Icon");
        var icons = new List<string?>();
        // Three icons and four clicks, so the last click shows that the cycle wraps round to the
        // first.
        for (var k = 0; k < 4; k++)
        {
            m.Host.Click(Hud + "/PlayPanel/TiltSteerBtn");
            icons.Add(control.Sprite?.Name);
        }
        Assert.Equal(new[] { "tilt", "touch", "steering-wheel", "tilt" }, icons);
        // Icons only: the steering mode is the vehicle's own.
        Assert.False(m.Vehicle.TiltMode);

        var lights = new List<string?>();
        for (var k = 0; k < 3; k++)
        {
            m.Host.Click(Hud + "/PlayPanel/LightBtn");
            lights.Add(light.Sprite?.Name);
        }
        Assert.Equal(new[] { "light-on", "light-off", "light-on" }, lights);
    }

    // "Level" before, the button's caption, where next goes, "Level" after
    [Theory]
    [InlineData(1, "NEXT LEVEL", "loader:GamePlay", 2)]
    [InlineData(18, "NEXT LEVEL", "loader:GamePlay", 19)]
    [InlineData(19, "MISSIONS", "loader:Menu", 19)]
    [InlineData(20, "MISSIONS", "loader:Menu", 20)]
    public void NextLevelPlaysTheFollowingLevelAndAfterNineteenGoesToTheMenu(int level, string caption, string goes, int after)
    {
        using var m = Playing(level);
        // The flag is static, so a value left by an earlier test could satisfy the check at the
        // end without the button doing anything.
        PlayUI.IsNextLevelButtonClicked = false;
        Finish(m);
        // The caption is read before the press, since the press replaces the scene and its HUD.
        Assert.Equal(caption, m.Host.Get<Text>(Complete + "NextBtn/Label").Value);
        Assert.Equal(goes, Press(m, Complete + "NextBtn"));
        Assert.Equal(after, m.Host.Prefs.GetInt(PrefKeys.Level));
        Assert.True(PlayUI.IsNextLevelButtonClicked);
        Assert.Equal(1f, m.Host.TimeScale);
    }

    /// <summary>
    /// Replay lowers the stored level by one, so 7 becomes 6 and 20 becomes 19. Stored values 0, 1
    /// and 23 stay as they are, and GamePlay is loaded in every case.
    /// </summary>
    [Theory]
    [InlineData(7, 6)]
    [InlineData(1, 1)]
    [InlineData(20, 19)]
    [InlineData(0, 0)]
    [InlineData(23, 23)]
    public void ReplayPlaysTheLevelBeforeTheStoredOne(int level, int replayed)
    {
        using var m = Playing(level);
        Finish(m);
        Assert.Equal("loader:GamePlay", Press(m, Complete + "ReplayBtn"));
        Assert.Equal(replayed, m.Host.Prefs.GetInt(PrefKeys.Level));
    }

    /// <summary>
    /// The complete and pause panels leave through the scene loader, while the fail panel loads the
    /// scene directly. None of these buttons may change the stored level, which stays 8.
    /// </summary>
    [Theory]
    [InlineData("complete", "RestartBtn", "loader:GamePlay")]
    [InlineData("complete", "HomeBtn", "loader:Menu")]
    [InlineData("fail", "RestartBtn", "direct:GamePlay")]
    [InlineData("fail", "HomeBtn", "direct:Menu")]
    [InlineData("pause", "RestartBtn", "loader:GamePlay")]
    [InlineData("pause", "HomeBtn", "loader:Menu")]
    public void EveryPanelLeavesTheLevelAsItsButtonSays(string panel, string button, string goes)
    {
        using var m = Playing(8);
        var path = panel switch
        {
            "complete" => Complete,
            "fail" => Fail,
            _ => Hud + "/PausePanel/Card/",
        };
        if (panel == "complete") Finish(m);
        else if (panel == "fail") FailByMine(m);
        else m.Host.Click(MissionFixture.PauseButton);

        Assert.Equal(goes, Press(m, path + button));
        Assert.Equal(8, m.Host.Prefs.GetInt(PrefKeys.Level));
        Assert.Equal(1f, m.Host.TimeScale);
    }

    [Fact]
    public void ARestartedLevelStartsAfreshWithItsBriefing()
    {
        using var m = Playing(3);
        // Play long enough for the clock to fall below 200, so that finding 200 again after the
        // restart means something.
        m.Seconds(5);
        FailByMine(m);
        Press(m, Fail + "RestartBtn");
        // Loading GamePlay builds the scene again and reassigns the fixture's properties, so these
        // checks look at the new HUD and not at the one that was clicked.
        Assert.True(m.StartPanel.ActiveSelf);
        Assert.False(m.LevelFail.ActiveSelf);
        Assert.Equal("200", m.TimeText.Value);
        Assert.Equal(1f, m.Host.TimeScale);
        Assert.False(SteringOff.test);
        m.Host.AssertNoErrors();
    }

    /// <summary>
    /// This handler moves MyLevel, which is stored apart from Level: 8 becomes 9 and plays on,
    /// while 9 stays 9 and opens the menu.
    /// </summary>
    [Theory]
    [InlineData(8, 9, "GamePlay")]
    [InlineData(3, 4, "GamePlay")]
    [InlineData(9, 9, "Menu")]
    public void NextParkingLevelAdvancesTheIndexOrGoesToTheMenuAfterTheNinth(int myLevel, int after, string scene)
    {
        using var m = Playing(1, p => p.SetInt(PrefKeys.MyLevel, myLevel));
        PlayUI.IsNextLevelButtonClicked = false;
        var loads = m.Host.Context.Scenes.LoadHistory.Count;
        // Called directly instead of through a click. It bypasses the loader, and the new scene is
        // in place after one more frame.
        m.Host.FindComponent<PlayUI>()!.OnNextParkingLevelBtnClick();
        Assert.False(m.Host.Context.SceneLoader.IsLoading);
        m.Frames(1);
        Assert.Equal(loads + 1, m.Host.Context.Scenes.LoadHistory.Count);
        Assert.Equal(scene, m.Host.SceneName);
        Assert.Equal(after, m.Host.Prefs.GetInt(PrefKeys.MyLevel));
        Assert.True(PlayUI.IsNextLevelButtonClicked);
    }

    [Fact]
    public void TheAdsLoadingWaitRunsInRealTimeThroughAPause()
    {
        using var m = Playing(1);
        var ui = m.Host.FindComponent<PlayUI>()!;
        var ads = m.Host.Get(Hud + "/AdsLoadingPenal");
        m.Host.Context.Time.Scale = 0f;
        // The banner must be up as soon as the sequence starts, before any frame runs. It is still
        // up after 2.4 s and gone by 2.6 s with the time scale at 0, so the wait cannot depend on
        // game time.
        ui.StartSequence(ui.PauseAdLoading());
        Assert.True(ads.ActiveSelf);
        m.Host.RunSeconds(2.4f);
        Assert.True(ads.ActiveSelf);
        m.Host.RunSeconds(0.2f);
        Assert.False(ads.ActiveSelf);
        Assert.True(m.Host.Get(Hud + "/PausePanel").ActiveSelf);
    }

    [Fact]
    public void TheSteeringWheelIsHiddenWhilePanelsCoverTheScreen()
    {
        using var m = MissionFixture.Start(1);
        Assert.False(SteringOff.test);
        Assert.False(VehicleController.ShowSteeringWheel);
        m.Host.Click(MissionFixture.StartButton);
        Assert.True(SteringOff.test);
        Assert.True(VehicleController.ShowSteeringWheel);
        FailByMine(m);
        Assert.False(VehicleController.ShowSteeringWheel);
        // Leaving the scene takes the panel down, so the next scene starts with the wheel allowed.
        m.Host.Context.Scenes.Load(SceneNames.Menu);
        m.Frames(1);
        Assert.True(SteringOff.test);
        Assert.True(VehicleController.ShowSteeringWheel);
    }

    [Fact]
    public void TheHudKeepsTheBottomCornersFreeForTheDrivingControls()
    {
        using var m = MissionFixture.Start(1);
        var ui = m.Host.Context.Ui;
        // Everything a player can press or read, in every panel, shown one at a time.
        foreach (var panel in new[] { "StartPanel", "PausePanel", "LevelComplete", "LevelFail", "StopPanel", "TurnText" })
        {
            // Switches off every listed panel but the one under test, so an overlap is reported
            // for the panel that causes it.
            foreach (var other in new[] { "StartPanel", "PausePanel", "LevelComplete", "LevelFail", "StopPanel", "TurnText" })
                m.Host.Get(Hud + "/" + other).SetActive(other == panel);
            m.Frames(1);
            foreach (var o in m.Scene.AllObjects().Where(o => o.ActiveInHierarchy && o.Path.StartsWith(Hud + "/")))
            {
                if (o.GetComponent<Button>() is null && o.GetComponent<Text>() is null) continue;
                Assert.True(ui.TryGetScreenRect(o, out var r), o.Path);
                // Screen Y grows downwards, so Y + Height is the lower edge. A button at X 300, Y
                // 500 fails when 60 high (lower edge 560) and passes when 40 high (540 is not past
                // the limit). The right corner is tested by the right edge and begins higher up,
                // at 480.
                var inLeftCorner = r.X < 330 && r.Y + r.Height > 540;
                var inRightCorner = r.X + r.Width > 980 && r.Y + r.Height > 480;
                Assert.False(inLeftCorner || inRightCorner, $"{o.Path} at {r} covers the driving controls");
            }
        }
    }

    /// <summary>
    /// Rimmed HUD panels (the clock, the loading banner, the cards) blend two layers where they used
    /// to blend three: the panel's own image only catches clicks. Drawn over any background the two
    /// layers must give the colour the three did, and the panel must still take the click.
    /// </summary>
    [Theory]
    [InlineData("PlayPanel/Timer", "#141a10d8", "#e08a1eaa", "#141a10ee", "Edge", "Back")]
    [InlineData("StopPanel", "#141a10e6", "#e08a1ebb", "#141a10f0", "Edge", "Back")]
    [InlineData("StartPanel/Card", "#141a10f2", "#c9d3a340", "#141a10f6", "Border", "Body")]
    public void ARimmedPanelDrawsTwoLayersThatLookLikeThreeAndStillTakesTheClick(string panel, string under, string rim, string face, string rimName, string faceName)
    {
        // The briefing card is on screen only before the start button is pressed, so that case
        // must not go through Playing.
        using var m = panel.StartsWith("StartPanel") ? MissionFixture.Start(1) : Playing(1);
        var obj = m.Host.Get(Hud + "/" + panel);
        obj.SetActive(true);
        m.Seconds(1);   // past any slide-in
        var ui = m.Host.Context.Ui;
        Assert.True(ui.TryGetScreenRect(obj, out var rect));
        Assert.True(ui.TryGetScreenRect(m.Host.Get(Hud + "/" + panel + "/" + faceName), out var faceRect));
        var draws = m.Host.Context.Rendering.LastFrame.Ui;
        // Matches a draw to an object by its rectangle, within 0.01 on each side, and counts plain
        // rectangles only, so text drawn on the panel is left out.
        bool Same(UiDraw d, ScreenRect r) => d.Kind == UiDrawKind.Rect && MathF.Abs(d.X - r.X) < 0.01f && MathF.Abs(d.Y - r.Y) < 0.01f
            && MathF.Abs(d.Width - r.Width) < 0.01f && MathF.Abs(d.Height - r.Height) < 0.01f;
        Assert.True(ui.TryGetScreenRect(m.Host.Get(Hud + "/" + panel + "/" + rimName), out var rimRect));
        // the panel's own rectangle is drawn once (its face), the rim once, just outside it
        var onPanel = draws.Where(d => Same(d, rect)).ToList();
        var onRim = draws.Where(d => Same(d, rimRect)).ToList();
        Assert.Equal(faceRect, rect);
        // The face fills exactly the panel's rectangle, so a single draw there means that the
        // panel's own image adds no layer of its own.
        Assert.Single(onPanel);
        Assert.Single(onRim);

        static Color Hex(string h) => Color.TryParseHex(h, out var c) ? c : throw new FormatException(h);
        // Blends a colour onto an opaque one: white at alpha 0.5 over black gives 0.5 in each
        // channel. The result has alpha 1, so calls can be nested from the bottom layer up.
        static Color Over(Color top, Color below) => new(top.R * top.A + below.R * (1 - top.A), top.G * top.A + below.G * (1 - top.A), top.B * top.A + below.B * (1 - top.A), 1);
        // Each blend is linear in the background, so the largest difference lies at black or
        // white; if both pass, the shades between them do too.
        foreach (var background in new[] { new Color(0, 0, 0, 1), new Color(1, 1, 1, 1), new Color(0.3f, 0.6f, 0.9f, 1) })
        {
            var before = Over(Hex(face), Over(Hex(rim), Over(Hex(under), background)));
            var now = Over(onPanel[0].Color, Over(onRim[0].Color, background));
            // The tolerance is one and a half steps of an 8-bit channel, which leaves room for the
            // rounding of the two-digit hex colours.
            foreach (var (a, b) in new[] { (before.R, now.R), (before.G, now.G), (before.B, now.B) })
                Assert.True(MathF.Abs(a - b) < 1.5f / 255, $"{panel} over {background}: {before} before, {now} now");
        }

        if (panel == "StopPanel") return;   // a banner, not a cover: clicks go through it
        // A point 3 units inside the left edge at half height lies on the face layer, yet the hit
        // must be the panel object itself and not its face or rim child.
        var inside = new Vector2(rect.X + 3, rect.Y + rect.Height / 2);
        var hit = ui.HitTest(inside);
        Assert.True(hit == obj, $"{hit?.Path ?? "nothing"} took the click");
    }
}

