namespace Funfair.Engine;

/// <summary>
/// An ordered list of calls. Scene bindings (made by builders with <see cref="Bind"/>) run first and stay;
/// run-time handlers (<see cref="AddListener"/>) run after them and are the only ones code can remove.
/// </summary>
public sealed class EventList
{
    internal readonly List<(Action call, string description)> bindings = new();
    internal readonly List<Action> listeners = new();

    /// <summary>Adds a scene binding; the description names its target, e.g. "GameManager.ControlsOn" or "Activity.ActivityComplete(2)".</summary>
    public EventList Bind(Action call, string description)
    {
        bindings.Add((call, description));
        return this;
    }

    public void AddListener(Action handler) => listeners.Add(handler);
    public void RemoveListener(Action handler) => listeners.Remove(handler);
    public void RemoveAllListeners() => listeners.Clear();

    public int BindingCount => bindings.Count;
    public int ListenerCount => listeners.Count;
    public IEnumerable<string> Descriptions => bindings.Select(b => b.description);

    /// <summary>Runs every binding in order, then every run-time handler; a failing call is logged and the rest still run.</summary>
    public void Invoke()
    {
        int n = bindings.Count;
        for (int i = 0; i < n && i < bindings.Count; i++)
        {
            var (call, description) = bindings[i];
            try { call(); }
            catch (Exception e) { Log.Error($"event binding {description} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
        if (listeners.Count == 0) return;
        RunSnapshot(listeners);
    }

    /// <summary>Runs the handlers present at the start: a handler may re-arm the list while it runs.</summary>
    static void RunSnapshot(List<Action> handlers)
    {
        int n = handlers.Count;
        var snapshot = System.Buffers.ArrayPool<Action>.Shared.Rent(n);
        handlers.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var h = snapshot[i];
                try { h(); }
                catch (Exception e) { Log.Error($"event handler {h.Method.DeclaringType?.Name}.{h.Method.Name} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
            }
        }
        finally { System.Buffers.ArrayPool<Action>.Shared.Return(snapshot, clearArray: true); }
    }

    internal EventList CloneWith(Func<Delegate, Delegate> repoint)
    {
        var copy = new EventList();
        foreach (var (call, d) in bindings) copy.bindings.Add(((Action)repoint(call), d));
        foreach (var l in listeners) copy.listeners.Add((Action)repoint(l));
        return copy;
    }
}

/// <summary>An event list whose calls take one argument.</summary>
public sealed class EventList<T>
{
    internal readonly List<(Action<T> call, string description)> bindings = new();
    internal readonly List<Action<T>> listeners = new();

    public EventList<T> Bind(Action<T> call, string description)
    {
        bindings.Add((call, description));
        return this;
    }

    public void AddListener(Action<T> handler) => listeners.Add(handler);
    public void RemoveListener(Action<T> handler) => listeners.Remove(handler);
    public void RemoveAllListeners() => listeners.Clear();

    public int BindingCount => bindings.Count;
    public int ListenerCount => listeners.Count;

    public void Invoke(T value)
    {
        int n = bindings.Count;
        for (int i = 0; i < n && i < bindings.Count; i++)
        {
            var (call, description) = bindings[i];
            try { call(value); }
            catch (Exception e) { Log.Error($"event binding {description} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
        if (listeners.Count == 0) return;
        int count = listeners.Count;
        var snapshot = System.Buffers.ArrayPool<Action<T>>.Shared.Rent(count);
        listeners.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var h = snapshot[i];
                try { h(value); }
                catch (Exception e) { Log.Error($"event handler {h.Method.DeclaringType?.Name}.{h.Method.Name} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
            }
        }
        finally { System.Buffers.ArrayPool<Action<T>>.Shared.Return(snapshot, clearArray: true); }
    }

    internal EventList<T> CloneWith(Func<Delegate, Delegate> repoint)
    {
        var copy = new EventList<T>();
        foreach (var (call, d) in bindings) copy.bindings.Add(((Action<T>)repoint(call), d));
        foreach (var l in listeners) copy.listeners.Add((Action<T>)repoint(l));
        return copy;
    }
}
