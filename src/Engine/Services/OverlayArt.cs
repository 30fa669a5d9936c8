namespace Convoy.Engine.Services;

/// <summary>
/// Draws a game's vehicle on an overlay: its bounding box (reference units) starts at x, y and is
/// <paramref name="width"/> wide (height about half of it), facing right, wheels turned by
/// <paramref name="wheelTurn"/> radians. Must not allocate: it runs every frame an overlay shows.
/// </summary>
public delegate void OverlayVehicle(in OverlayPainter painter, float x, float y, float width, float wheelTurn);

/// <summary>The sponsor card of the rewarded video: a title, the sponsor's name and a tag line.</summary>
public sealed record SponsorCard(string Title, string Sponsor, string Tagline);
