using Convoy.Engine.Core;

namespace Convoy.Engine.Services;

/// <summary>The full-screen service overlays (loading screen, sponsor video) as one question for pointer code.</summary>
public static class Overlays
{
    /// <summary>True while an overlay covers the screen and takes every pointer press.</summary>
    public static bool BlockPointer(GameContext context) => context.SceneLoader.IsShowing || context.RewardedVideo.IsShowing;
}
