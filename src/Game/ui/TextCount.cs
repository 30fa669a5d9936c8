using System.Globalization;
using Convoy.Engine.Audio;
using Convoy.Engine.Core;
using Convoy.Engine.UI;

namespace Convoy.Game.UI;

/// <summary>
/// Counts a number label up to the number it already holds, one unit per frame over the last 50,
/// with its object's sound looping meanwhile, then switches itself off. Callers write the final
/// number into the label, enable the label's audio source, then enable this component.
/// </summary>
public sealed class TextCount : Behaviour
{
    private const int Span = 50;

    /// <summary>Counting allowed; when off, each start shows the final number on the next frame.</summary>
    public bool count = true;

    // The final number, read from the label at the start.
    private int Limit;

    // The number to show on the next frame.
    private int counter;

    // Set once the label shows Limit when Limit is int.MaxValue: one more step would wrap the
    // counter round to the smallest integer and the count would never end.
    private bool _atLargest;

    // The label did not hold a decimal integer: leave its text alone.
    private bool _notANumber;

    private string _limitText = "";

    protected override void OnEnable()
    {
        _notANumber = !int.TryParse(GetComponent<Text>()?.Value, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out Limit);
        _limitText = Limit.ToString(CultureInfo.InvariantCulture);
        counter = Limit > Span ? Limit - Span : Limit + Span;
        _atLargest = false;
        if (GetComponent<AudioSource>() is { } sound)
        {
            sound.Loop = true;
            sound.Play();
        }
        Log.Write("Counter Start : " + _limitText);
    }

    protected override void OnLateUpdate()
    {
        var label = GetComponent<Text>();
        if (!count || counter > Limit || _atLargest || _notANumber || label is null)
        {
            if (label is not null && !_notANumber) label.Value = _limitText;
            if (GetComponent<AudioSource>() is { } sound)
            {
                sound.Enabled = true;
                sound.Stop();
                sound.Loop = false;
                sound.Enabled = false;
            }
            Enabled = false;
            return;
        }
        label.Value = counter == Limit ? _limitText : counter.ToString(CultureInfo.InvariantCulture);
        if (counter == int.MaxValue) _atLargest = true;
        else counter++;
    }
}
