namespace Convoy.Engine.Input;

/// <summary>
/// Finds the pointer clicks that a once-a-frame poll of the button state missed (press and
/// release both between two polls), from a second source that reports every press and release
/// as it happens (the window system's raw button events). Each poll goes: <see cref="Poll"/> with
/// the state the window read, then that poll's raw events in order, then <see cref="TakeMissed"/>.
/// </summary>
/// <remarks>
/// The two sources are read one after the other, so a raw press may be read one poll before or
/// after the polled state shows it. A raw press is matched to a polled press within one poll
/// either way; a raw press released again without a match is a click the poll never saw. A match
/// is final at the release: by then the poll can no longer see that press.
/// </remarks>
public sealed class MissedClicks
{
    public const int Buttons = 3;
    private const int Never = int.MinValue / 2;

    private readonly bool[] _polledDown = new bool[Buttons];
    private readonly int[] _unmatchedPolledPress = new int[Buttons];
    private readonly bool[] _rawDown = new bool[Buttons];
    private readonly bool[] _rawMatched = new bool[Buttons];
    private readonly int[] _rawPressPoll = new int[Buttons];
    private readonly int[] _missed = new int[Buttons];
    private int _poll;

    public MissedClicks()
    {
        Array.Fill(_unmatchedPolledPress, Never);
        Array.Fill(_rawPressPoll, Never);
    }

    /// <summary>Starts a poll with the button states the window's own poll read.</summary>
    public void Poll(ReadOnlySpan<bool> polledDown)
    {
        _poll++;
        for (var b = 0; b < Buttons && b < polledDown.Length; b++)
        {
            var down = polledDown[b];
            if (down && !_polledDown[b])
            {
                // Seen by the poll: the raw press read one poll early is this one.
                if (_rawDown[b] && !_rawMatched[b] && _rawPressPoll[b] >= _poll - 1) _rawMatched[b] = true;
                else _unmatchedPolledPress[b] = _poll;
            }
            _polledDown[b] = down;
        }
    }

    /// <summary>A raw press of a button (0 primary, 1 secondary, 2 middle), in the order they came.</summary>
    public void RawPress(int button)
    {
        if (button is < 0 or >= Buttons) return;
        _rawDown[button] = true;
        _rawPressPoll[button] = _poll;
        // Read in this poll or one poll late: the poll's press is this one.
        _rawMatched[button] = _unmatchedPolledPress[button] >= _poll - 1;
        if (_rawMatched[button]) _unmatchedPolledPress[button] = Never;
    }

    /// <summary>A raw release of a button.</summary>
    public void RawRelease(int button)
    {
        if (button is < 0 or >= Buttons || !_rawDown[button]) return;
        _rawDown[button] = false;
        if (!_rawMatched[button]) _missed[button]++;
    }

    /// <summary>Clicks of a button that the poll missed since the last call.</summary>
    public int TakeMissed(int button)
    {
        if (button is < 0 or >= Buttons) return 0;
        var n = _missed[button];
        _missed[button] = 0;
        return n;
    }
}
