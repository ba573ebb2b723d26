using Funfair.Engine;

namespace Funfair.Game;

/// <summary>The single facade through which every analytics event goes.</summary>
public class Analytics : Behaviour
{
    /// <summary>The component that started last; never cleared.</summary>
    public static Analytics instance = null!;

    protected override void OnStart()
    {
        instance = this;
        // The check runs on a worker thread; its completion only fetches the default instance.
        AnalyticsClient.CheckAndFixDependenciesAsync().ContinueWith(
            static check => { _ = AnalyticsClient.DefaultInstance; },
            TaskScheduler.Default);
    }

    /// <summary>Logs one event named <paramref name="name"/>, with no parameters; neither waits for nor checks the outcome.</summary>
    public void Firbase(string name) => AnalyticsClient.LogEvent(name);
}
