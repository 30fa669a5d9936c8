namespace Convoy.Game.Parking;

/// <summary>
/// The parking scene's process-wide slots and flags, kept per running game: the instances its
/// components reach each other through, and the HUD's flags. Set at creation or start and never
/// cleared, so they outlive the scene that set them, as the components expect.
/// </summary>
public sealed class ParkingState
{
    public ParkingLevels? Levels;
    public Player_Car_Collider? Car;
    public StartLerpCameraMove? StartCameraMove;
    public LerpCameraMove? CameraMove;
    public bool ScreenOff, IsSplashShow, IsNextLevelButtonClick;
}
