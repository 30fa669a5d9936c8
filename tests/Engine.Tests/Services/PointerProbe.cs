using Convoy.Engine.Core;

namespace Convoy.Engine.Tests.Services;

/// <summary>Stands for anything under an overlay that reacts to the pointer: counts the presses it sees.</summary>
public sealed class PointerProbe : Behaviour
{
    public int Presses;
    public int Releases;

    protected internal override void OnUpdate()
    {
        if (Input.GetPointerDown(0)) Presses++;
        if (Input.GetPointerUp(0)) Releases++;
    }
}
