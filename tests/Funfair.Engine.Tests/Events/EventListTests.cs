/*
 * Exercises an event list that holds two kinds of callback, bindings added by Bind and handlers
 * added by AddListener. Each test starts a headless runtime, fills a list with callbacks that
 * write to captured locals, calls Invoke and reads the locals back. The runtime collects logged
 * errors, which is how the failure test sees an exception that Invoke did not pass on.
 */
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Engine.Tests.Events;

public class EventListTests
{
    [Fact]
    public void Bindings_run_in_order_then_handlers_and_arming_keeps_bindings()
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
    public void A_failing_binding_is_logged_and_the_rest_still_run()
    {
        using var rt = HeadlessRuntime.Start();
        int after = 0;
        var list = new EventList<int>();
        list.Bind(_ => throw new InvalidOperationException("bad wire"), "Broken.Call(3)");
        list.Bind(v => after += v, "Good.Add");
        list.AddListener(v => after += v * 10);
        list.Invoke(3);
        // 33 is 3 from the second binding plus 3 * 10 from the handler.
        Assert.Equal(33, after);
        Assert.Contains(rt.Errors, e => e.Text.Contains("Broken.Call(3)") && e.Text.Contains("bad wire"));
    }

    [Fact]
    public void A_handler_that_re_arms_the_list_does_not_run_the_new_handler_twice()
    {
        using var rt = HeadlessRuntime.Start();
        var list = new EventList();
        int first = 0, second = 0;
        list.AddListener(() => { first++; list.RemoveAllListeners(); list.AddListener(() => second++); });
        list.AddListener(() => first += 10);
        list.Invoke();
        // The removed second handler still runs in this round (1 + 10 = 11), while the one just
        // added waits for the next Invoke.
        Assert.Equal((11, 0), (first, second));
        list.Invoke();
        Assert.Equal((11, 1), (first, second));
    }
}
