using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;

namespace Convoy.Game.Menu;

// Leaving the game from the menu: QUIT and Escape on the first screen ask first. Escape elsewhere
// goes back one panel (the UI presses the shown panel's own Back or Close button).
public sealed partial class MainMenuController
{
    /// <summary>The "leave the game?" question with its yes and no buttons (made here when the scene has none).</summary>
    public SceneObject? QuitConfirm;

    private SceneObject? _quitPanel;

    /// <summary>The "leave the game?" question: the scene's, or one built once on first use.</summary>
    public SceneObject QuitConfirmPanel => _quitPanel ??= QuitConfirm ?? BuildQuitPanel();

    private void AskBeforeQuitOnBack()
    {
        if (!Input.BackPressed) return;
        if (_quitPanel is { ActiveSelf: true }) return;  // its No button is the back button
        if (Context.Ui.FindBackButton() is not null || Context.Ui.InputBlocked) return;
        // Nothing left to go back from: the first screen asks whether to quit.
        Context.Ui.ConsumeBack();
        QuitGame();
    }

    /// <summary>Asks whether to quit; yes quits, no closes the question.</summary>
    public void QuitGame() => QuitConfirmPanel.SetActive(true);

    public void QuitYes() => Context.Device.Quit();

    public void QuitNo() => _quitPanel?.SetActive(false);

    private SceneObject BuildQuitPanel()
    {
        var scene = Owner.Scene!;
        var canvas = MainScreenPanel?.Parent ?? Owner;
        var shade = scene.CreateObject("QuitConfirm", canvas.Transform);
        shade.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        shade.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        var box = Child(scene, shade, "Box", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(560, 300));
        var boxImage = box.AddComponent<Image>();
        boxImage.Color = new Color(0.08f, 0.1f, 0.06f, 0.97f);
        boxImage.CornerRadius = 28;
        var question = Child(scene, box, "Question", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -90), new Vector2(-40, 110));
        var text = question.AddComponent<Text>();
        text.Value = "Leave Convoy?";
        text.FontSize = 40;
        text.Bold = true;
        text.Color = Color.White;
        QuitButton(scene, box, "Yes", "QUIT", new Vector2(-130, 64), new Color(0.7f, 0.22f, 0.16f, 1f), QuitYes);
        QuitButton(scene, box, "No", "STAY", new Vector2(130, 64), new Color(0.88f, 0.54f, 0.12f, 1f), QuitNo);
        shade.SetActive(false);
        return shade;
    }

    private static SceneObject Child(Scene scene, SceneObject parent, string name, Vector2 min, Vector2 max, Vector2 at, Vector2 size)
    {
        var obj = scene.CreateObject(name, parent.Transform);
        obj.AddComponent<RectTransform>().Set(min, max, at, size);
        return obj;
    }

    private static void QuitButton(Scene scene, SceneObject box, string name, string label, Vector2 at, Color colour, Action press)
    {
        var obj = Child(scene, box, name, new Vector2(0.5f, 0), new Vector2(0.5f, 0), at, new Vector2(220, 80));
        var image = obj.AddComponent<Image>();
        image.Color = colour;
        image.CornerRadius = 22;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(press);
        var caption = Child(scene, obj, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var text = caption.AddComponent<Text>();
        text.Value = label;
        text.FontSize = 32;
        text.Bold = true;
        text.Color = Color.White;
    }
}
