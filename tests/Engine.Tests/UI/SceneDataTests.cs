/*
 * Loads a complete menu from JSON and checks that it behaves like one built in code. The test
 * writes a small data folder to a temporary directory, opens and validates it, loads the scene
 * into a host, then compares rectangles, draws and clicks with the values in the text. Layout,
 * references between objects, bindings and component defaults are thus covered in one pass. The
 * expected positions are worked out from the numbers in the JSON, so the two must be changed
 * together.
 */
using System.Numerics;
using Convoy.Engine.Data;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using static Convoy.Engine.Tests.UI.UiFixture;

namespace Convoy.Engine.Tests.UI;

/// <summary>The UI components as designers write them in scene files: every field bound by its name.</summary>
public class SceneDataTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets a folder of its own,
    /// removed by Dispose afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("convoy-ui-").FullName;

    /// <summary>
    /// Recursive, because the test leaves files and a scenes folder inside and a plain delete fails
    /// on a folder that is not empty.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Objects refer to each other by id, not by name: the fill and the check mark through a ref,
    /// the bindings through their target. Colours appear both as hex text and as number arrays, and
    /// enum values by name. Play's binding passes 5 to Take, while the toggle's has no argument and
    /// calls Count.
    /// </summary>
    private const string Menu = """
    { "objects": [
      { "id": "menu", "name": "Menu", "components": [{ "type": "ClickCounter" }] },
      { "id": "canvas", "name": "Canvas", "components": [{ "type": "Canvas", "fields": { "SortOrder": 2, "MatchWidthOrHeight": 1, "ReferenceResolution": [1280, 720] } }],
        "children": [
          { "id": "panel", "name": "Panel", "components": [
              { "type": "RectTransform", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [-40, -40] } },
              { "type": "CanvasGroup", "fields": { "Alpha": 1, "Interactable": true, "BlocksRaycasts": true } },
              { "type": "Image", "fields": { "Color": "#20304080", "CornerRadius": 16, "RaycastTarget": true } }],
            "children": [
              { "id": "play", "name": "Play", "components": [
                  { "type": "RectTransform", "fields": { "AnchorMin": [0.5, 0], "AnchorMax": [0.5, 0], "Pivot": [0.5, 0], "AnchoredPosition": [0, 40], "SizeDelta": [240, 90] } },
                  { "type": "Image", "fields": { "Color": [1, 0.6, 0.1, 1], "FillMethod": "None", "FillAmount": 1, "PreserveAspect": false } },
                  { "type": "Button", "fields": { "Interactable": true, "TargetGraphic": { "ref": "play" },
                      "NormalColor": "#ffffff", "HighlightedColor": "#eeeeee", "PressedColor": "#bbbbbb", "DisabledColor": "#88888880",
                      "OnClick": [{ "target": "menu", "component": "ClickCounter", "method": "Take", "arg": 5 }] } }],
                "children": [{ "name": "Label", "components": [
                  { "type": "Text", "fields": { "Value": "PLAY", "FontSize": 40, "Color": "#ffffff", "Align": "MiddleCenter", "Bold": true, "OutlineColor": "#000000aa" } }] }] },
              { "id": "bar", "name": "Speed", "components": [
                  { "type": "RectTransform", "fields": { "AnchorMin": [0.5, 1], "AnchorMax": [0.5, 1], "Pivot": [0.5, 1], "AnchoredPosition": [0, -20], "SizeDelta": [400, 30] } },
                  { "type": "Slider", "fields": { "Value": 100, "MinValue": 0, "MaxValue": 160, "WholeNumbers": true, "Direction": "LeftToRight",
                      "Interactable": false, "FillRect": { "ref": "fill" }, "OnValueChanged": [] } }],
                "children": [{ "id": "fill", "name": "Fill", "components": [
                  { "type": "RectTransform", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] } },
                  { "type": "Image", "fields": { "Color": "#40ff40" } }] }] },
              { "id": "night", "name": "Night", "components": [
                  { "type": "RectTransform", "fields": { "AnchorMin": [1, 1], "AnchorMax": [1, 1], "Pivot": [1, 1], "AnchoredPosition": [-20, -20], "SizeDelta": [60, 60] } },
                  { "type": "Image" },
                  { "type": "Toggle", "fields": { "IsOn": false, "Graphic": { "ref": "check" },
                      "OnValueChanged": [{ "target": "menu", "component": "ClickCounter", "method": "Count" }] } }],
                "children": [{ "id": "check", "name": "Check", "components": [{ "type": "Image", "fields": { "Color": "#000000" } }] }] },
              { "id": "levels", "name": "Levels", "components": [
                  { "type": "RectTransform", "fields": { "SizeDelta": [320, 100] } },
                  { "type": "GridLayout", "fields": { "CellSize": [100, 100], "Spacing": [10, 10], "Columns": 3, "Padding": [0, 0, 0, 0], "ChildAlignment": "UpperLeft" } }],
                "children": [
                  { "name": "L1", "components": [{ "type": "Image" }] },
                  { "name": "L2", "components": [{ "type": "Image" }] }] }
            ] }
        ] }
    ] }
    """;

    /// <summary>
    /// The folder must be complete before it is opened: build.json names the scene, and the file of
    /// that name lies in the scenes folder.
    /// </summary>
    [Fact]
    public void AMenuWrittenAsSceneDataLaysOutDrawsAndClicks()
    {
        File.WriteAllText(Path.Combine(_dir, "build.json"), """{ "scenes": ["Menu"] }""");
        Directory.CreateDirectory(Path.Combine(_dir, "scenes"));
        File.WriteAllText(Path.Combine(_dir, "scenes", "Menu.json"), Menu);
        var data = DataFolder.Open(_dir);
        data.ValidateAll();
        using var host = GameHost.ForScenes(data, templates: data).Load("Menu");

        // The panel's bottom edge is at y 700. Play's bottom pivot sits 40 above it, at 660, and a
        // height of 90 puts the top at 570.
        AssertRect(new(520, 570, 240, 90), Rect(host, "Canvas/Panel/Play"));
        // The fill's width shows the slider's value: 100 of 160 is 0.625, so 250 of the bar's 400
        // pixels.
        AssertRect(new(440, 40, 400 * 100 / 160f, 30), Rect(host, "Canvas/Panel/Speed/Fill"));
        AssertRect(new(1180, 40, 60, 60), Rect(host, "Canvas/Panel/Night"));
        // Levels sets only its size, so it is centred: its left edge is at 480, and the second
        // cell starts one step of 110 further, at 590.
        AssertRect(new(590, 310, 100, 100), Rect(host, "Canvas/Panel/Levels/L2"));
        // The label has no RectTransform and therefore fills Play, whose rectangle is where its
        // text draw must be found.
        var label = DrawAt(host, Rect(host, "Canvas/Panel/Play/Label"), UiDrawKind.Text);
        Assert.Equal(("PLAY", 40f, true), (label.Text, label.FontSize, label.Bold));
        Assert.Equal(16f, DrawAt(host, Rect(host, "Canvas/Panel")).CornerRadius);
        // The JSON never deactivates the check mark; the toggle does so itself because IsOn is
        // false.
        Assert.False(host.Get("Canvas/Panel/Night/Check").ActiveSelf);

        var menu = host.Get<ClickCounter>("Menu");
        host.Click("Canvas/Panel/Play");
        Assert.Equal(new[] { 5 }, menu.Args);
        host.Click("Canvas/Panel/Night");
        Assert.True(host.Get<Toggle>("Canvas/Panel/Night").IsOn);
        Assert.True(host.Get("Canvas/Panel/Night/Check").ActiveSelf);
        Assert.Equal(1, menu.Clicks);
        // The tap lands halfway along the bar, which stands for 80 on a scale from 0 to 160, so an
        // unchanged 100 shows that the slider ignored it.
        host.Tap(Rect(host, "Canvas/Panel/Speed").Center); // display only
        Assert.Equal(100f, host.Get<Slider>("Canvas/Panel/Speed").Value);
        // Failures inside handlers are collected instead of thrown, so without this check a broken
        // binding could go unnoticed.
        host.AssertNoErrors();
    }
}
