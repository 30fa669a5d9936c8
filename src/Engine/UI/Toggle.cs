using Convoy.Engine.Core;

namespace Convoy.Engine.UI;

/// <summary>An on/off switch: a click flips <see cref="IsOn"/>; its <see cref="Graphic"/> (a checkmark) shows while on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn = true;

    /// <summary>The checkmark object, active exactly while the toggle is on.</summary>
    public SceneObject? Graphic;

    /// <summary>Called after <see cref="IsOn"/> changes (by a click or by code), once the scene runs.</summary>
    public EventList OnValueChanged = new();

    /// <summary>The switch's state; setting it to a new value shows or hides the checkmark and calls OnValueChanged.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the state without calling OnValueChanged (restoring a saved setting).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    internal override void Click() => IsOn = !IsOn;

    private protected override void OnControlEnabled() => ShowGraphic();

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (!Live) return;
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(Context);
    }

    private void ShowGraphic()
    {
        if (Graphic is { IsDestroyed: false } g && g != Owner) g.SetActive(_isOn);
    }
}
