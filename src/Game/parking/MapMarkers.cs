using Convoy.Engine.Core;

namespace Convoy.Game.Parking;

/// <summary>
/// Sits on the map camera: the markers (objects named "MapMark": the vehicle's arrow, the bay's
/// disc) are shown only while the map is open, so the driving view never sees them.
/// </summary>
public sealed class MapMarkers : Behaviour
{
    public const string MarkerName = "MapMark";

    protected override void OnEnable() => Show(true);

    protected override void OnDisable() => Show(false);

    private void Show(bool on)
    {
        if (Owner.Scene is not { } scene) return;
        foreach (var o in scene.AllObjects())
            if (o.Name == MarkerName && (o.Parent?.ActiveInHierarchy ?? true)) o.SetActive(on);
    }
}
