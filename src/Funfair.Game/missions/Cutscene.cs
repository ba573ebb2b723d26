namespace Funfair.Game;

/// <summary>The cutscenes of the game; each value is the index into the cutscene list of TimelineManager.</summary>
public enum Cutscene
{
    Level1IntroTimeLine = 0,
    Level1ParentMeetTimeLine = 1,
    BoatFallTimeLine = 2,
    Level4StartTimeLine = 3,
    Level6StartTimeLine = 4,
    Level8FreeFallRide = 5,
    Level10RideTimeLine = 6,
}
