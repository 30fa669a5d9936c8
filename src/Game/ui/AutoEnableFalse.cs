using Convoy.Engine.Core;

namespace Convoy.Game.UI;

/// <summary>Deactivates its own object <see cref="DelayTime"/> scaled seconds after each activation (toasts, loading overlays).</summary>
public sealed class AutoEnableFalse : Behaviour
{
    /// <summary>Scaled seconds from activation to self-deactivation.</summary>
    public float DelayTime;

    protected override void OnEnable() => Schedule(nameof(DisableThis), DelayTime);

    public void DisableThis() => Owner.SetActive(false);
}
