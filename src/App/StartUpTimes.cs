using System.Diagnostics;

namespace Convoy.App;

/// <summary>Milliseconds from the process's start to each step of the start-up (the --bench start-up figures).</summary>
internal sealed class StartUpTimes
{
    private readonly DateTime _start = Process.GetCurrentProcess().StartTime;
    private readonly List<(string Step, double Ms)> _marks = new();

    public IReadOnlyList<(string Step, double Ms)> Marks => _marks;

    public void Mark(string step) => _marks.Add((step, (DateTime.Now - _start).TotalMilliseconds));

    public double At(string step) => _marks.FirstOrDefault(m => m.Step == step).Ms;
}
