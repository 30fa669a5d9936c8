using Convoy.Engine.Core;
using Convoy.Engine.UI;

namespace Convoy.Game.Flow;

/// <summary>The start-up loading screen's tip line: the game's tips in turn, one every few seconds.</summary>
public sealed class LoadingTip : Behaviour
{
    /// <summary>Seconds (real time) each tip stays up.</summary>
    public float Interval = 2.5f;

    /// <summary>The tip shown now, counted from 0.</summary>
    public int Index { get; private set; }

    private float _shownFor;

    protected override void OnEnable()
    {
        _shownFor = 0f;
        Show();
    }

    protected override void OnUpdate()
    {
        _shownFor += Time.UnscaledDeltaTime;
        if (Interval <= 0f || _shownFor < Interval) return;
        _shownFor = 0f;
        Index++;
        Show();
    }

    private void Show()
    {
        var tips = Context.Game.LoadingTips;
        if (tips.Count == 0 || GetComponent<Text>() is not { } label) return;
        label.Value = tips[Index % tips.Count];
    }
}
