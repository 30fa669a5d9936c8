using Convoy.Engine.Input;

namespace Convoy.Engine.Tests.Input;

/// <summary>
/// Clicks the once-a-frame poll of the pointer missed, found from the raw press and release
/// stream: a click the poll saw is never counted again, even when the raw events are read one
/// poll earlier or later than the poll shows them.
/// </summary>
public class MissedClicksTests
{
    // A poll a word: the primary button as the poll read it ('d' down, 'u' up), then the raw
    // events read right after it, in order ('P' press, 'R' release).
    [Theory]
    [InlineData("u uPR u", 1)]          // pressed and released between two polls
    [InlineData("uP uR u", 1)]          // the same, its press read just after one poll and its release before the next
    [InlineData("u uPRPR u", 2)]        // two such clicks between two polls
    [InlineData("u dP d uR u", 0)]      // a click the poll saw
    [InlineData("u d dP uR u", 0)]      // ... with its raw press read one poll late
    [InlineData("uP d uR u", 0)]        // ... with its raw press read one poll early
    [InlineData("u dP d d d d uR", 0)]  // a long press (a drag)
    [InlineData("u d u u", 0)]          // no raw events at all: nothing is made up
    [InlineData("u d u u u uPR", 1)]    // an old press the poll saw matches no later raw click
    [InlineData("u dP uR uPR u", 1)]    // a seen click, then a missed one
    [InlineData("u uR u", 0)]           // a release whose press came before the stream opened
    public void CountsOnlyTheClicksThePollNeverSaw(string polls, int missed)
    {
        var clicks = new MissedClicks();
        var found = 0;
        foreach (var poll in polls.Split(' '))
        {
            clicks.Poll([poll[0] == 'd', false, false]);
            foreach (var e in poll[1..])
            {
                if (e == 'P') clicks.RawPress(0);
                else clicks.RawRelease(0);
            }
            found += clicks.TakeMissed(0);
            Assert.Equal(0, clicks.TakeMissed(1) + clicks.TakeMissed(2));
        }
        Assert.Equal(missed, found);
    }

    [Fact]
    public void EachButtonIsMatchedOnItsOwnAndBadButtonsAreIgnored()
    {
        var clicks = new MissedClicks();
        // The primary is held down (the poll sees it); a quick secondary click meanwhile is missed.
        clicks.Poll([true, false, false]);
        clicks.RawPress(0);
        clicks.Poll([true, false, false]);
        clicks.RawPress(1);
        clicks.RawRelease(1);
        clicks.RawPress(7);
        clicks.RawRelease(-1);
        clicks.Poll([false, false, false]);
        clicks.RawRelease(0);
        Assert.Equal((0, 1, 0), (clicks.TakeMissed(0), clicks.TakeMissed(1), clicks.TakeMissed(2)));
        Assert.Equal(0, clicks.TakeMissed(5));
    }
}
