namespace Convoy.Engine.UI;

/// <summary>
/// A behaviour that moves its piece of interface on its own for a while (a panel sliding in). A
/// press through the test host waits until nothing above the pressed element is in motion, as a
/// player waits for a panel to arrive before pressing on it.
/// </summary>
public interface IUiMotion
{
    /// <summary>True while the element is still on its way to where it will stay.</summary>
    bool InMotion { get; }
}
