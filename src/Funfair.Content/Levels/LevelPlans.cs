/*
 * Describes each level as plain records: a start place, ordered steps with a goal and spoken
 * lines, the characters and props to stand in the park, and sometimes a car place. The table in
 * LevelPlans.All is the one list of those records, and the code here only holds and reads it.
 * MissionKit takes a plan to name the level's object and to create its characters, so a change to
 * the table changes what gets built. WalkingLines derives its result from the same table, joining
 * each level's start and goals in step order, so moving a start or a goal moves the lines with it.
 */
using System.Numerics;

namespace Funfair.Content;

/// <summary>Someone standing in the park for a level.</summary>
public sealed record CharacterPlan(string Name, FigureLook Look, Place Place, bool Waves = false);

/// <summary>A prop a level puts in the park (a booth, a buoy, a parked helicopter...).</summary>
public sealed record PropPlan(PropKind Kind, Place Place);

/// <summary>
/// One goal of a level: the arrow points at <see cref="Goal"/>, <see cref="Line"/> shows in the dialogue panel,
/// and an action point there waits for the player; pressing the action button says <see cref="After"/> (when set)
/// and moves the level on.
/// <see cref="Ticket"/> makes the goal a booth selling a ride ticket at that price; <see cref="Cutscene"/> plays
/// that cutscene on the press, and its end moves on.
/// </summary>
public sealed record StepPlan(string Name, Vector2 Goal, string Line, string? After = null, string? Talker = null,
    int Ticket = 0, Funfair.Game.Cutscene? Cutscene = null);

/// <summary>What happens when the last goal is done.</summary>
public enum Finish { Complete, DelayedComplete }

/// <summary>A level: its title and task, where the player starts, who and what stands in the park, and its goals in order.</summary>
public sealed record LevelPlan(int Index, string Title, string Task, Place Start, StepPlan[] Steps,
    CharacterPlan[] Characters, PropPlan[] Props, Finish Finish = Finish.Complete, Place? Car = null, Place? CarLevel5 = null);

/// <summary>The ten levels as walking errands through the park.</summary>
public static class LevelPlans
{
    /// <summary>
    /// Entries stand in Index order, and MissionKit.Level names the level's object from Index + 1,
    /// so index 3 becomes "Level4"; an entry that moves needs its Index changed too. Character
    /// names must differ within a level, because MissionKit.Cast stores people by name and a repeat
    /// would replace the earlier one. A step with a talker but no reply must name the Talker
    /// argument, since the fourth positional string is After. Index 3 takes its first goal from the
    /// car's own place, so the two move together; index 4 writes (12, 44) both as goal and as
    /// CarLevel5, so change both.
    /// </summary>
    public static readonly LevelPlan[] All =
    [
        new(0, "Welcome to the park", "Find your parents at the big wheel.",
            ParkLayout.Entrance,
            [
                new("FindParents", new(-70, 10), "Mum and Dad went ahead to the big wheel. Follow the arrow!",
                    "There you are! Let's ride the big wheel together.", "Dad"),
                new("Booth", new(-46, 12.9f), "Get our tickets at the big-wheel booth, please.",
                    "Three tickets for the big wheel. Enjoy the view!", "Attendant"),
                new("Board", new(-60, 11f), "Tickets ready! Board the big wheel at its gate.", "Up we go!"),
            ],
            [
                new("Dad", FigureLook.Father, new Place(-71.5f, 12f, 150), Waves: true),
                new("Mum", FigureLook.Mother, new Place(-68.5f, 12.5f, 200)),
                new("Attendant", FigureLook.Attendant, new Place(-46, 15.7f, 180)),
            ],
            [new(PropKind.TicketBooth, new Place(-46, 15.5f, 180))]),

        new(1, "Splash down", "Ride the water slide.",
            new Place(0, 40, -30),
            [
                new("Lifeguard", new(-27, 77), "The water slide is by the lake. Talk to the lifeguard.",
                    "Welcome! Take the lift up the tower, then slide down.", "Lifeguard"),
                new("Lift", new(-32.1f, 100), "Step into the lift at the foot of the tower."),
                new("Top", new(-36.8f, 98.3f), "Up here! Sit on the mat at the top of the slide.", "Here we go!"),
                new("SlideExit", new(-36, 83), "Wheee!"),
            ],
            [new("Lifeguard", FigureLook.Lifeguard, new Place(-28.6f, 78.6f, 135))],
            []),

        new(2, "Boat race", "Steer the boat through every buoy.",
            ParkBoat.LandingPlace,
            [new("Race", new(2, 62.5f), "Through every buoy, in any order! Hold the boat buttons or the arrow keys. Apples pay 5$.")],
            [new("Boatman", FigureLook.Attendant with { Shirt = Funfair.Engine.Color.FromHex("#0277BD") }, new Place(5.5f, 61, 200))],
            [
                new(PropKind.BuoyRed, new Place(-14, 80, 0)), new(PropKind.BuoyYellow, new Place(-4, 93, 0)),
                new(PropKind.BuoyGreen, new Place(13, 90, 0)), new(PropKind.BuoyBlue, new Place(12, 74, 0)),
            ]),

        new(3, "Service run", "Drive the car through the service gate.",
            new Place(26, -134, 120),
            [
                new("GetIn", new(Level4Plan.CarPlace.Position.X, Level4Plan.CarPlace.Position.Z), "Your car is ready. Walk up to it and press DOOR.", Talker: "Mechanic"),
                new("Course", new(35, -110), "Through the service gate, then follow the arrow round the park road!"),
            ],
            [new("Mechanic", FigureLook.Mechanic, new Place(32, -143.5f, 330))],
            [],
            Car: Level4Plan.CarPlace),

        new(4, "Against the clock", "Reach the water course before time runs out.",
            new Place(6, 36, 20),
            [
                new("GetIn", new(12, 44), "Your car waits by the avenue. Walk up to it and press DOOR. Hurry!", Talker: "Marshal"),
                new("WaterCourse", new(48, 66), "Drive to the water course by the flume!", "Made it in time!"),
            ],
            [new("Marshal", FigureLook.Ranger, new Place(8.5f, 41.5f, 200))],
            [],
            CarLevel5: new Place(12, 44, 0)),

        new(5, "Elephant keeper", "Feed the elephant and bring it home.",
            new Place(-40, 40, -60),
            [
                new("Keeper", new(-78, 51.8f), "The keeper needs a hand with the elephant.",
                    "Ellie is hungry. Hop on and fetch her a banana!", "Keeper"),
                new("Mount", new(-76.2f, 46f), "Climb into Ellie's saddle.", "Up you go! Steer with the stick or W A S D, and RUN or Shift to hurry."),
                new("Bananas", new(-60, 51.5f), "Ride Ellie to the banana stall.", "One big banana! Here comes some hay to go with it."),
                new("Grass", new(-64, 42), "Let Ellie graze on the fresh grass.", "Munch, munch..."),
                new("Enclosure", new(-82, 66), "Bring Ellie home to her enclosure.", "Home sweet home!", "Keeper"),
            ],
            [new("Keeper", FigureLook.Keeper, new Place(-79.8f, 53.6f, 150))],
            []),

        new(6, "Sky tour", "Fly the helicopter through the rings.",
            new Place(88, 40, 40),
            [
                new("Board", new(96, 48.4f), "The pilot is ready. Climb into the helicopter at its door.", "Hold on tight!", "Pilot"),
                new("Rings", new(96, 30), "Tap Space, then W when Engine value shows [ 13 ]: it holds the rings' height. C lowers, Q E turn."),
            ],
            [new("Pilot", FigureLook.Pilot, new Place(91, 47, 150))],
            [new(PropKind.FuelPump, new Place(106, 40, -90))]),

        new(7, "Free fall", "Ride the free-fall tower.",
            new Place(60, 55, 45),
            [
                new("TowerBooth", new(76, 72.9f), "Buy a ticket at the free-fall tower.", "One ticket for the tower. Brave!", "Attendant", Ticket: 100),
                new("Gondola", new(82, 75.6f), "Take your seat in the gondola.", "Up... up... and DOWN!"),
                new("Ride", new(82, 82), "Hold on tight!"),
            ],
            [new("Attendant", FigureLook.Attendant, new Place(76, 75.7f, 180))],
            [new(PropKind.TicketBooth, new Place(76, 75.5f, 180))]),

        new(8, "Motocross", "Finish the motocross lap.",
            new Place(80, -40, 150),
            [
                new("Marshal", new(96, -62), "Sign in with the motocross marshal.", "Pick a bike and ride the lap!", "Marshal"),
                new("Checkpoint1", new(90, -74), "Checkpoint one: the first bend.", "Checkpoint one!"),
                new("Checkpoint2", new(102, -86), "Checkpoint two: over the jumps.", "Checkpoint two!"),
                new("Checkpoint3", new(96, -100), "Checkpoint three: the far turn.", "Checkpoint three!"),
                new("Finish", new(92, -70), "Home straight to the finish!", "Lap complete!", "Marshal"),
            ],
            [new("Marshal", FigureLook.Ranger with { Shirt = Funfair.Engine.Color.FromHex("#F57C00") }, new Place(98, -60, 200))],
            [
                new(PropKind.Motorbike, new Place(101, -63, 90)), new(PropKind.Quad, new Place(104, -66, 90)),
                new(PropKind.Flag, new Place(88, -74, 0)), new(PropKind.Flag, new Place(104, -86, 0)), new(PropKind.Flag, new Place(96, -102, 0)),
                new(PropKind.FinishLine, new Place(92, -68, 0)),
            ]),

        new(9, "Grand finale", "Ride the tube and brave the haunted house.",
            new Place(-40, 70, -20),
            [
                new("Tube", new(-78.5f, 99.2f), "Hop into a tube at the river.", "Down the river we go! Hold on!", "Attendant"),
                new("Landing", new(-27, 87.3f), "Float down to the lake.", "Ha! Soaked!"),
                new("LakePath", new(10, 100), "Round the north of the lake to the wild mouse."),
                new("WildMouse", new(40, 90), "One last coaster: the wild mouse!", "What a rush!", Cutscene: Funfair.Game.Cutscene.Level10RideTimeLine),
                new("HauntedDoor", new(63, 93.4f), "Dare you open the haunted house? Press DOOR.", "BOO! Something opened it from inside!"),
                new("HauntedExit", new(81, 102.5f), "Run through and out of the side door!", "You braved it all!"),
            ],
            [new("Attendant", FigureLook.Attendant, new Place(-80.6f, 97.6f, 30))],
            []),
    ];

    /// <summary>The straight lines players walk in each level, kept clear of trees.</summary>
    public static IEnumerable<(Vector2 from, Vector2 to)> WalkingLines()
    {
        // Runs lazily: nothing is computed until a caller enumerates, and each enumeration walks
        // the table again. A level gives one line per step, so the three steps of index 0 give
        // three lines, and a level without steps would give none. How the player covers a leg is
        // not looked at, so driven, ridden and flown legs come out as straight lines too. Props
        // and characters add nothing: the buoys of index 2 lie on no line unless one happens to
        // pass them.
        foreach (var level in All)
        {
            // Begins again at each level's own start, so no line joins the last goal of one level
            // to the start of the next. Goals are ground points whose second number is the world
            // Z, as the car goal of index 3 shows, so the start's Z has to go into the vector's Y.
            // Using Position.Y instead would put a height where a ground coordinate belongs and
            // send the first line of the level to the wrong spot.
            var at = new Vector2(level.Start.Position.X, level.Start.Position.Z);
            foreach (var step in level.Steps)
            {
                // For index 7 this gives (60, 55) to (76, 72.9), then (76, 72.9) to (82, 75.6),
                // then (82, 75.6) to (82, 82). Vector2 is a struct, so each pair holds its own
                // copies and moving the current point later does not alter a pair already handed
                // out. Swapping two steps in the table changes the lines as well as the order of
                // the errands.
                yield return (at, step.Goal);
                // Has to come after the yield: placed before it, each line would run from a goal
                // to that same goal and cover no ground. It runs only when the caller asks for the
                // next pair, and the value left after a level's last step is dropped.
                at = step.Goal;
            }
        }
    }
}
