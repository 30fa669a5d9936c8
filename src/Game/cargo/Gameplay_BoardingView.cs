using System.Numerics;

namespace Convoy.Game.Cargo;

// The loading camera keeps the truck and the boarding soldiers in sight (see BoardingView).
public sealed partial class Gameplay
{
    private BoardingView.Pose? _truckCamOwn;

    /// <summary>The spot the loading camera took at the last loading zone (truck frame), for anyone who asks.</summary>
    public BoardingView.Pose? TruckCamPose { get; private set; }

    private void AimTruckCam()
    {
        if (TruckCam is null) return;
        var t = TruckCam.Transform;
        if (_truckCamOwn is null)
        {
            // the spot the truck was built with, and the point on its centre line it looks at
            var p = t.LocalPosition;
            var f = Vector3.Transform(Vector3.UnitZ, t.LocalRotation);
            var along = MathF.Abs(f.X) > 0.1f ? Math.Clamp(-p.X / f.X, 2f, 20f) : 8f;
            _truckCamOwn = new BoardingView.Pose(p, p + f * along);
        }
        TruckCamPose = BoardingView.Place(t, Owner, _truckCamOwn.Value);
    }
}
