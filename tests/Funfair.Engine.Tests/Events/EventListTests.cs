using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Engine.Tests.Events;

public class EventListTests
{
    [Fact]
    public void BindingsRunInOrderThenHandlersAndArmingKeepsBindings()
    {
        using var rt = HeadlessRuntime.Start();
        var calls = new List<string>();
        var list = new EventList();
        list.Bind(() => calls.Add("scene1"), "A.One").Bind(() => calls.Add("scene2"), "A.Two");
        list.AddListener(() => calls.Add("old"));

        // Arming a shared button: drop what code added, add one handler; scene bindings stay.
        list.RemoveAllListeners();
        list.AddListener(() => calls.Add("armed"));
        list.Invoke();
        Assert.Equal(["scene1", "scene2", "armed"], calls);
    }

    [Fact]
    public void AFailingBindingIsLoggedAndTheRestStillRun()
    {
        using var rt = HeadlessRuntime.Start();
        int after = 0;
        var list = new EventList<int>();
        list.Bind(_ => throw new InvalidOperationException("bad wire"), "Broken.Call(3)");
        list.Bind(v => after += v, "Good.Add");
        list.AddListener(v => after += v * 10);
        list.Invoke(3);
        Assert.Equal(33, after);
        Assert.Contains(rt.Errors, e => e.Text.Contains("Broken.Call(3)") && e.Text.Contains("bad wire"));
    }

    [Fact]
    public void AHandlerThatReArmsTheListDoesNotRunTheNewHandlerTwice()
    {
        using var rt = HeadlessRuntime.Start();
        var list = new EventList();
        int first = 0, second = 0;
        list.AddListener(() => { first++; list.RemoveAllListeners(); list.AddListener(() => second++); });
        list.AddListener(() => first += 10);
        list.Invoke();
        Assert.Equal((11, 0), (first, second));
        list.Invoke();
        Assert.Equal((11, 1), (first, second));
    }
}
