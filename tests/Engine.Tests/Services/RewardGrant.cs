using Convoy.Engine.Core;

namespace Convoy.Engine.Tests.Services;

/// <summary>A menu component with a reward grant operation, as the scene binds it by name.</summary>
public sealed class RewardGrant : Component
{
    public int Granted;

    public void OnEarnedRewardVideo() => Granted++;
}
