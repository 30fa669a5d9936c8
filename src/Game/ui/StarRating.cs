using Convoy.Engine.Core;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using Convoy.Game.Cargo;
using Convoy.Game.Parking;
using Convoy.Game.State;

namespace Convoy.Game.UI;

/// <summary>
/// Lights as many of a result card's stars as the run earned and leaves the others as dim stars:
/// a Classic mission by how much of its clock was left at the end point, a parking level by the
/// hits taken. The card's reveal still brings the stars up one by one; this only colours them.
/// </summary>
public sealed class StarRating : Behaviour
{
    /// <summary>What the stars rate: a Classic mission's clock, or a parking run's hits.</summary>
    public const int ClassicClock = 0, ParkingHits = 1;

    /// <summary>The card's stars, first to last.</summary>
    public List<Image> Stars = new();
    public int Result;
    public Color Earned = new(0.976f, 0.788f, 0.208f, 1f);
    public Color Unearned = new(0.30f, 0.34f, 0.26f, 1f);

    /// <summary>The stars lit now; -1 before the card was first shown.</summary>
    public int Lit { get; private set; } = -1;

    private Gameplay? _mission;

    /// <summary>Three stars with half the clock or more left, two with a quarter, one for any finish.</summary>
    public static int ForClock(int secondsLeft, int timeLimit)
    {
        if (timeLimit <= 0) return 1;
        if (secondsLeft * 2L >= timeLimit) return 3;
        return secondsLeft * 4L >= timeLimit ? 2 : 1;
    }

    /// <summary>Three stars for a clean park, two after one hit, one after more.</summary>
    public static int ForHits(int hits) => hits <= 0 ? 3 : hits == 1 ? 2 : 1;

    protected override void OnEnable() => Apply();

    // The result can land in the frame the card shows: follow it while the card is up.
    protected override void OnLateUpdate() => Apply();

    private int Earn()
    {
        if (Result == ParkingHits)
            return Player_Car_Collider.instance is { } car ? ForHits(car.Hits) : 1;
        _mission ??= FindWithTag("Player")?.GetComponent<Gameplay>();
        var limit = ClassicLevels.Row(Prefs.GetInt(PrefKeys.Level))?.Time ?? 0;
        return _mission is { } g ? ForClock(g.SecondsLeftAtEnd, limit) : 1;
    }

    private void Apply()
    {
        var earned = Earn();
        if (earned == Lit) return;
        Lit = earned;
        for (var k = 0; k < Stars.Count; k++)
            if (Stars[k] is { } star) star.Color = k < earned ? Earned : Unearned;
    }
}
