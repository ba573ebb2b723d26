using Funfair.Engine;

namespace Funfair.Game;

/// <summary>Turns its object's activation into <see cref="OnTimelineStart"/> and its deactivation into <see cref="OnTimelineEnd"/>.</summary>
public class TimelineEvents : Behaviour
{
    public EventList OnTimelineStart = new();
    public EventList OnTimelineEnd = new();

    protected override void OnEnable() => OnTimelineStart.Invoke();

    protected override void OnDisable() => OnTimelineEnd.Invoke();
}
