using System.Diagnostics;

namespace Convoy.App;

/// <summary>Milliseconds from the process's start to each step of the start-up (the --bench start-up figures); marked from any thread.</summary>
internal sealed class StartUpTimes
{
    private readonly DateTime _start = Process.GetCurrentProcess().StartTime;
    private readonly List<(string Step, double Ms)> _marks = new();

    public IReadOnlyList<(string Step, double Ms)> Marks
    {
        get { lock (_marks) return _marks.OrderBy(m => m.Ms).ToArray(); }
    }

    public void Mark(string step)
    {
        var ms = (DateTime.Now - _start).TotalMilliseconds;
        lock (_marks) _marks.Add((step, ms));
    }

    public double At(string step)
    {
        lock (_marks) return _marks.FirstOrDefault(m => m.Step == step).Ms;
    }
}
