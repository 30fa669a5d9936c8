/*
 * Checks ByNameCallCheck, which finds calls such as Schedule("Name") whose target the calling
 * behaviour does not have. The small behaviours at the top are its input: most contain one kind of
 * wrong name in a particular code shape, and one holds only calls that must pass. The tests
 * compare the reported messages, then confirm that the same message stops the type from being
 * created, directly or while a scene file loads. The misspellings are intended and must match the
 * expected messages letter for letter.
 */
using System.Collections;
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Convoy.Engine.Tests.Data;

namespace Convoy.Engine.Tests.Core;

// Behaviours whose by-name calls name a method they do not have, each in one of the forms the
// compiler writes: a plain call, a nameof of the wrong kind of method, a delay from a field, a
// call inside a timed sequence and inside a lambda.
#pragma warning disable CS0649 // fields the tests never set
public sealed class StartsAMisspeltSequence : Behaviour
{
    /// <summary>
    /// Two letters are swapped compared with FlashLights below, so only an exact comparison of
    /// names notices it.
    /// </summary>
    public void Go() => StartSequence("FlashLigths");
    private IEnumerator FlashLights() { yield return null; }
}

public sealed class StartsAMethodThatIsNoSequence : Behaviour
{
    /// <summary>
    /// Go exists but returns void. A sequence has to return IEnumerator, so finding a method of
    /// that name is not enough.
    /// </summary>
    public void Go() => StartSequence(nameof(Go));
}

public sealed class SchedulesAMissingMethod : Behaviour
{
    public float Delay = 2;
    /// <summary>
    /// The delay is read from a field between the name and the call, so the name is not the last
    /// value loaded before the call.
    /// </summary>
    public void Go() => Schedule("Explod", Delay);
    private void Explode() { }
}

public sealed class SchedulesFromInsideASequence : Behaviour
{
    /// <summary>
    /// The compiler moves an iterator's body into a nested class, so the check has to look there
    /// and still name the outer behaviour in its message.
    /// </summary>
    private IEnumerator Countdown()
    {
        yield return Wait.Seconds(1);
        Schedule("Finsh", 0.5f);
    }
    private void Finish() { }
}

public sealed class SchedulesFromALambda : Behaviour
{
    public EventList Pressed = new();
    protected internal override void OnCreate()
    {
        var seconds = 3f;
        // Capturing the local puts the lambda's body into a compiler-made closure class, another
        // place outside the behaviour's own methods where a call can sit.
        Pressed.AddListener(() => Schedule("Hnk", seconds));
    }
    private void Honk() { }
}

public sealed class StopsAMisspeltSequence : Behaviour
{
    public void Go() => StopSequence("Blnk");
    private IEnumerator Blink() { yield return null; }
}

public sealed class CancelsAMissingCall : Behaviour
{
    /// <summary>
    /// Holds two wrong calls on purpose: the theory looks only at the first, and a separate test
    /// expects both in code order.
    /// </summary>
    public bool Go() { CancelSchedule("Pnig"); return IsScheduled("Pnig"); }
}

// By-name calls that are fine, or that the check must leave alone.
public sealed class CallsByNameRightly : Behaviour
{
    /// <summary>
    /// Stays null in these tests, so the call through it is inspected by the check but never
    /// carried out.
    /// </summary>
    public Recorder? Other;
    public string Label = "";
    public float Delay = 1;
    public float Speed => Delay * 2;

    public void Go()
    {
        StartSequence(nameof(Blink));
        StartSequence("Blink");
        Schedule(nameof(Honk), Delay);
        // Here the delay comes from a property, so another method call stands between the name and
        // Schedule.
        Schedule(nameof(Honk), Speed);
        Schedule(nameof(Honk), 3);
        // The name belongs to another component: checked when the call is made, not here.
        Other?.Schedule("NotMine", 1f);
        // A string that feeds something else right before a by-name call is no method name.
        Label = "NotAMethod";
        // Repeats a correct call right after the unrelated string, which must not be mistaken for
        // this call's name.
        StartSequence(nameof(Blink));
        // The name is put together at run time, so there is no literal to compare; the check must
        // stay silent.
        StopSequence(Pick("Bl", "ink"));
    }

    private static string Pick(string a, string b) => a + b;
    private IEnumerator Blink() { yield return Wait.Frame; }
    private void Honk() { }
}
#pragma warning restore CS0649

public class ByNameCallTests
{
    [Theory]
    [InlineData(typeof(StartsAMisspeltSequence), "StartsAMisspeltSequence calls StartSequence(\"FlashLigths\"), but StartsAMisspeltSequence has no timed sequence FlashLigths()")]
    [InlineData(typeof(StartsAMethodThatIsNoSequence), "StartsAMethodThatIsNoSequence calls StartSequence(\"Go\"), but StartsAMethodThatIsNoSequence has no timed sequence Go()")]
    [InlineData(typeof(SchedulesAMissingMethod), "SchedulesAMissingMethod calls Schedule(\"Explod\"), but SchedulesAMissingMethod has no method Explod()")]
    [InlineData(typeof(SchedulesFromInsideASequence), "SchedulesFromInsideASequence calls Schedule(\"Finsh\"), but SchedulesFromInsideASequence has no method Finsh()")]
    [InlineData(typeof(SchedulesFromALambda), "SchedulesFromALambda calls Schedule(\"Hnk\"), but SchedulesFromALambda has no method Hnk()")]
    [InlineData(typeof(StopsAMisspeltSequence), "StopsAMisspeltSequence calls StopSequence(\"Blnk\"), but StopsAMisspeltSequence has no timed sequence Blnk()")]
    [InlineData(typeof(CancelsAMissingCall), "CancelsAMissingCall calls CancelSchedule(\"Pnig\"), but CancelsAMissingCall has no method Pnig()")]
    public void AByNameCallToAMissingMethodFailsWhenTheTypeIsFirstCreated(Type type, string message)
    {
        // Problems only reports and does not throw, so it can be asked about a type that cannot be
        // created.
        Assert.Equal(message, ByNameCallCheck.Problems(type)[0]);
        // Activator wraps an exception thrown by a constructor, so the MissingMethodException is
        // found one level down.
        var e = Assert.Throws<System.Reflection.TargetInvocationException>(() => Activator.CreateInstance(type));
        Assert.Equal(message, Assert.IsType<MissingMethodException>(e.InnerException).Message);
    }

    [Fact]
    public void EveryMisspeltCallOfATypeIsListed()
    {
        Assert.Equal(new[] { "CancelsAMissingCall calls CancelSchedule(\"Pnig\"), but CancelsAMissingCall has no method Pnig()",
                             "CancelsAMissingCall calls IsScheduled(\"Pnig\"), but CancelsAMissingCall has no method Pnig()" },
            ByNameCallCheck.Problems(typeof(CancelsAMissingCall)));
    }

    [Fact]
    public void RightCallsAndCallsTheCheckCannotJudgeAreLeftAlone()
    {
        Assert.Empty(ByNameCallCheck.Problems(typeof(CallsByNameRightly)));
        Assert.Empty(ByNameCallCheck.Problems(typeof(Recorder)));
        // Creating the component proves that the check lets this type through; running it then
        // proves that the calls work.
        using var host = GameHost.WithScene(s => s.CreateObject("a").AddComponent<CallsByNameRightly>());
        var c = host.FindComponent<CallsByNameRightly>()!;
        c.Go();
        // The scheduled delays are 1, 2 and 3 seconds, so four seconds lets each of them come due.
        host.RunSeconds(4);
        host.AssertNoErrors();
    }

    [Fact]
    public void ASceneNamingSuchATypeFailsToLoadWithTheFileThePathAndTheMethod()
    {
        // Loading from data must add the file and the path inside it to the check's message, so
        // that a data author can find the component.
        using var fixture = new DataFixture();
        Assert.Equal("scenes/Only.json: objects[0].components[0].type: SchedulesAMissingMethod cannot be created: " +
                     "SchedulesAMissingMethod calls Schedule(\"Explod\"), but SchedulesAMissingMethod has no method Explod()",
            fixture.Error("""[{ "name": "a", "components": [{ "type": "SchedulesAMissingMethod" }] }]"""));
    }
}
