using System.Globalization;
using Convoy.Engine.Core;
using Convoy.Engine.UI;

namespace Convoy.Game.Flow;

/// <summary>
/// A loading bar that counts its percentage up one step every 0.05 s and, once full, loads the
/// scene at build index <see cref="nextScene"/>. The object also carries the percentage label.
/// While the window is still making the game's textures the bar never shows more than the share
/// already made: it holds its step and goes on counting once they catch up.
/// </summary>
public sealed class LoadingProgress : Behaviour
{
    /// <summary>Last percentage the bar counts to; the switch needs 100 or more (the bar must reach exactly 1).</summary>
    public float PeakValue = 99f;

    /// <summary>Scaled seconds before the first step.</summary>
    public float FunWait;

    /// <summary>The bar, 0 to 1.</summary>
    public Slider? LoadingLine;

    /// <summary>Build index of the scene to load when the bar is full.</summary>
    public int nextScene;

    private int loop;

    protected override void OnCreate() => Schedule(nameof(LoadingProcessCall), FunWait);

    private void LoadingProcessCall()
    {
        if (!(PeakValue >= loop)) return; // past the peak: the bar stays where it is
        if (Context.Assets.Preparing is { } work && loop > work.Fraction * 100f)
        {
            Schedule(nameof(LoadingProcessCall), 0.05f);
            return;
        }
        if (GetComponent<Text>() is { } label) label.Value = loop.ToString(CultureInfo.InvariantCulture) + "%";
        if (LoadingLine is not null) LoadingLine.Value = loop / 100f;
        loop++;
        Schedule(nameof(LoadingProcessCall), 0.05f);
    }

    protected override void OnUpdate()
    {
        if (LoadingLine is null || LoadingLine.Value != 1.0f) return;
        Scenes.Load(nextScene);
        // Removing the component makes sure the load is asked for once.
        Destroy(this);
    }

    // The bar's object goes with it once the bar is done.
    protected override void OnDisable() => Destroy(Owner);
}
