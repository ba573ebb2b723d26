/*
 * Checks the game's panels and level changes in a headless runtime stepped at thirty frames a
 * second, and holds the Session helper that other level tests share. Session.StartLevel stores the
 * wanted level, loads the scene through Open and closes the task card, which leaves time running
 * at normal speed. From there DoStep carries out one planned step: it waits for the arrow, walks
 * there with WalkTo and Steer, presses the action button, and deals with a ticket panel or
 * cutscene. A Session is tied to one GameManager, so a test that moves on to another level needs a
 * new Session.
 */
using System.Numerics;
using Funfair.Content;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Content.Tests.Levels;

/// <summary>
/// Plays every level of "Gameplay" the way a player does: close the task card, follow the arrow by walking
/// (the walker's own input), press the action button through the pointer, until the win panel shows.
/// </summary>
public sealed class PlayThroughTests
{
    const float Frame = 1f / 30f;

    // Every level is played through in its own test: level 1 in LevelOnePlayThroughTests, the vehicle levels in
    // VehicleLevelPlayThroughTests and LevelNinePlayThroughTests, the attraction levels in AttractionLevelPlayThroughTests.

    [Fact]
    public void Next_level_button_loads_the_following_level()
    {
        using var rt = HeadlessRuntime.Start();
        // Level indices count from zero, so 4 is the level that PlayLevel5 drives, and the next
        // one is stored as 5.
        var session = Session.StartLevel(rt, 4);
        new PlayerHands(rt, session.Gm).PlayLevel5();
        Assert.True(rt.RunUntil(() => session.Gm.winPanel!.ActiveSelf, 8f, Frame));

        rt.Click(Button(session.Gm.winPanel!, "NextLevelButton"));
        // Both conditions are needed: the old manager still satisfies the null check just after
        // the click, and a null instance would satisfy the inequality while the scene is changing.
        Assert.True(rt.RunUntil(() => GameManager.instance != session.Gm && GameManager.instance != null, 10f, Frame), "the next level did not load");
        Assert.Equal(5, ProgressManager.ActivityPref);
        var next = GameManager.instance!;
        // Level 6 opens with its cutscene; the task card follows it.
        var nextSession = new Session { Rt = rt, Gm = next };
        Assert.True(rt.RunUntil(() => next.leveTaskPanel!.ActiveSelf || nextSession.InCutscene, 5f, Frame));
        nextSession.SkipCutscene();
        Assert.True(rt.RunUntil(() => next.leveTaskPanel!.ActiveSelf, 5f, Frame));
        Assert.Equal(LevelPlans.All[5].Task, next.levelTaskText!.Text);
    }

    [Fact]
    public void Pause_stops_the_level_and_resume_goes_on()
    {
        using var rt = HeadlessRuntime.Start();
        var session = Session.StartLevel(rt, 0);
        var hudPause = Button(null, "PauseButton", global: true);
        rt.Click(hudPause);
        Assert.True(session.Gm.pasuePanel!.ActiveSelf);
        Assert.Equal(0f, GameTime.TimeScale);
        var before = session.Gm.player!.Transform.Position;
        // This input stays set after the pause ends, so the same held direction that must not move
        // the player here must carry it over a metre after resuming.
        session.Walker.MoveInput = new Vector2(0, 1);
        rt.Run(1f, Frame);
        Assert.True(Vector3.Distance(before, session.Gm.player.Transform.Position) < 0.01f, "the player moved while paused");
        rt.Click(Button(session.Gm.pasuePanel, "ResumeButton"));
        Assert.False(session.Gm.pasuePanel.ActiveSelf);
        Assert.Equal(1f, GameTime.TimeScale);
        rt.Run(1f, Frame);
        Assert.True(Vector3.Distance(before, session.Gm.player.Transform.Position) > 1f, "the player did not walk after resuming");
    }

    [Fact]
    public void Objective_panel_opens_and_closes_through_its_animator()
    {
        using var rt = HeadlessRuntime.Start();
        var session = Session.StartLevel(rt, 0);
        var panel = session.Gm.objectivePanel!;
        var animator = panel.GetComponent<Animator>()!;
        // Taken before the panel opens, as the reference for both the slide in and the return to
        // the same X, compared to one decimal place.
        var hidden = panel.GetComponent<UIRect>()!.ScreenRect;
        rt.Click(Button(null, "ObjectiveButton", global: true));
        Assert.True(animator.GetBool("Open"));
        rt.Run(0.6f, Frame);
        var open = panel.GetComponent<UIRect>()!.ScreenRect;
        Assert.True(open.X > hidden.X + 300, $"the panel did not slide in ({hidden.X} -> {open.X})");
        rt.Click(Button(panel, "CloseButton"));
        Assert.False(animator.GetBool("Open"));
        rt.Run(0.6f, Frame);
        Assert.Equal(hidden.X, panel.GetComponent<UIRect>()!.ScreenRect.X, 1);
    }

    [Fact]
    public void Skip_question_no_resumes_and_yes_moves_on()
    {
        using var rt = HeadlessRuntime.Start();
        // Unlocking stores level index 2 as the unlocked one too, so the later value of 3 shows
        // that answering yes raises both the current and the unlocked level.
        var session = Session.StartLevel(rt, 2, unlock: true);
        var gm = session.Gm;

        rt.Click(Button(null, "SkipButton", global: true));
        Assert.True(gm.skipPanel!.ActiveSelf);
        Assert.Equal(0f, GameTime.TimeScale);
        rt.Click(Button(gm.skipPanel, "NoButton"));
        Assert.False(gm.skipPanel.ActiveSelf);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal(2, ProgressManager.ActivityPref);

        rt.Click(Button(null, "SkipButton", global: true));
        rt.Click(Button(gm.skipPanel, "YesButton"));
        Assert.True(gm.loading!.ActiveSelf, "the loading panel did not show");
        Assert.Equal(3, ProgressManager.ActivityPref);
        Assert.Equal(3, ProgressManager.UnlockedActivityPref);
        Assert.True(rt.RunUntil(() => GameManager.instance != gm && GameManager.instance != null, 10f, Frame), "the skipped-to level did not load");
        var next = GameManager.instance!;
        // Level 4 opens with its cutscene; the task card follows it.
        var nextSession = new Session { Rt = rt, Gm = next };
        Assert.True(rt.RunUntil(() => next.leveTaskPanel!.ActiveSelf || nextSession.InCutscene, 5f, Frame));
        nextSession.SkipCutscene();
        Assert.True(rt.RunUntil(() => next.leveTaskPanel!.ActiveSelf, 5f, Frame));
        Assert.Equal(LevelPlans.All[3].Task, next.levelTaskText!.Text);
    }

    [Fact]
    public void Action_point_covers_the_screen_with_the_fade_while_it_acts()
    {
        using var rt = HeadlessRuntime.Start();
        var session = Session.StartLevel(rt, 0);
        var gm = session.Gm;
        var step = LevelPlans.All[0].Steps[0];
        Assert.True(rt.RunUntil(() => gm.arrowTargetToFollow != null, 5f, Frame));
        session.WalkTo(new Vector3(step.Goal.X, 0, step.Goal.Y), step.Name);
        rt.Click(gm.ActionButton!);
        Assert.True(gm.fadeInOut!.ActiveSelf);
        // The blinds close within half a second.
        rt.Run(0.5f, Frame);
        var bar = gm.fadeInOut.Transform.Find("Bar7")!;
        Assert.Equal(1f, bar.LocalScale.Y, 2);
        rt.Run(0.7f, Frame);
        Assert.False(gm.fadeInOut.ActiveSelf);
        // Pressing speaks the line after the goal: it types in as the blinds open again.
        var label = gm.GetComponent<DialogueManager>()!.Dialogue!;
        // The label is passed as the expected prefix and the full line as the text searched, so a
        // line still being typed passes as long as its letters so far match.
        Assert.StartsWith(label.Text, step.After);
        Assert.True(rt.RunUntil(() => label.Text == step.After, 3f, Frame), $"the label shows \"{label.Text}\"");
    }

    [Fact]
    public void Restart_loads_the_park_in_steps_and_the_bar_follows()
    {
        using var rt = HeadlessRuntime.Start();
        var session = Session.StartLevel(rt, 4);
        var gm = session.Gm;
        rt.Click(Button(null, "PauseButton", global: true));
        rt.Click(Button(gm.pasuePanel!, "RestartButton"));
        Assert.True(gm.loading!.ActiveSelf);
        var bar = gm.slider!.GetComponent<Slider>()!;
        var values = new List<float>();
        // The value is sampled before each step, so the last entry is the bar just before the
        // manager changes. The cap of 200 samples ends the loop if loading hangs, and the NotSame
        // check then fails.
        while (GameManager.instance == gm && values.Count < 200)
        {
            values.Add(bar.Value);
            rt.Step(Frame);
        }
        Assert.NotSame(gm, GameManager.instance);
        // The build runs over many frames, and the bar only moves forward.
        Assert.True(values.Count > 5, $"the scene loaded in {values.Count} frames");
        Assert.True(values.Distinct().Count() > 5, "the bar hardly moved");
        for (int i = 1; i < values.Count; i++) Assert.True(values[i] >= values[i - 1]);
        // The bar need not reach 1 on the last sampled frame, as the scene may switch before a
        // full bar is seen.
        Assert.InRange(values[^1], 0.7f, 1f);
        // The same level starts again.
        Assert.Equal(4, ProgressManager.ActivityPref);
        Assert.True(rt.RunUntil(() => GameManager.instance!.leveTaskPanel!.ActiveSelf, 5f, Frame));
        Assert.Equal(0f, GameTime.TimeScale);
    }

    /// <summary>
    /// With global set, the whole scene is searched and the parent is ignored, so it may be null;
    /// otherwise the parent is required. Single throws when no button, or more than one, has the
    /// name.
    /// </summary>
    static Button Button(SceneObject? under, string name, bool global = false)
    {
        if (global)
            return SceneObject.FindAll<Button>().Single(b => b.Name == name);
        return under!.GetComponentsInChildren<Button>().Single(b => b.Name == name);
    }

    /// <summary>One loaded gameplay scene and the player's hands on it.</summary>
    internal sealed class Session
    {
        public required HeadlessRuntime Rt;
        public required GameManager Gm;
        public ThirdPersonWalker Walker => Gm.player!.GetComponent<ThirdPersonWalker>()!;

        public static Session Open(HeadlessRuntime rt)
        {
            GameScenes.RegisterAll();
            Scenes.Load("Gameplay");
            // One frame is stepped before the manager is read, and a manager still missing then
            // fails with the runtime's logged errors in the message.
            rt.Step(Frame);
            var gm = GameManager.instance;
            Assert.True(gm != null, "the gameplay scene did not load: " + string.Join("\n", rt.Errors.Select(e => e.Text)));
            return new Session { Rt = rt, Gm = gm! };
        }

        /// <summary>
        /// Opens "Gameplay" at the given level, stored as the current activity (and as the unlocked one, and with
        /// the given avatar, when asked), and closes the level's task card.
        /// </summary>
        public static Session StartLevel(HeadlessRuntime rt, int level, bool unlock = false, int? avatar = null)
        {
            // The settings must be written before Open loads the scene. Without the optional
            // arguments, the unlocked level and the avatar keep whatever is already stored.
            StoredSettings.SetInt("Activity", level);
            if (unlock)
                StoredSettings.SetInt("UnlockedLevel", level);
            if (avatar is int a)
                StoredSettings.SetInt("CurrentCharacter", a);
            var session = Open(rt);
            session.CloseLevelTask(LevelPlans.All[level].Task);
            return session;
        }

        /// <summary>Boards the level's helicopter, as its door does, and lets a frame pass so its controls show.</summary>
        public HeliRig BoardHelicopter()
        {
            var heli = ParkVehicles.Of(Gm).Helicopter!;
            heli.Seat.Board();
            Rt.Step(Frame);
            return heli;
        }

        public void CloseLevelTask(string task)
        {
            // A level may open with a cutscene or go straight to its card, so the first wait
            // accepts either. After the skip, which does nothing if no cutscene plays, the second
            // wait insists on the card.
            Assert.True(Rt.RunUntil(() => Gm.leveTaskPanel!.ActiveSelf || InCutscene, 5f, Frame), "the level task did not show");
            SkipCutscene();
            Assert.True(Rt.RunUntil(() => Gm.leveTaskPanel!.ActiveSelf, 5f, Frame), "the level task did not show");
            Assert.Equal(task, Gm.levelTaskText!.Text);
            Assert.Equal(0f, GameTime.TimeScale);
            Rt.Click(Button(Gm.leveTaskPanel!, "CloseButton"));
            Assert.False(Gm.leveTaskPanel!.ActiveSelf);
            Assert.Equal(1f, GameTime.TimeScale);
        }

        /// <summary>Waits for the arrow to point at the step's goal, walks there, and presses the action button.</summary>
        public void DoStep(StepPlan step)
        {
            var goal = new Vector3(step.Goal.X, 0, step.Goal.Y);
            // Matching the position to within a centimetre, ignoring height, keeps an arrow still
            // pointing at the previous goal from starting this step early.
            Assert.True(Rt.RunUntil(() => Gm.arrowTargetToFollow != null && Flat(Gm.arrowTargetToFollow.Position - goal) < 0.01f, 8f, Frame),
                $"the arrow never pointed at '{step.Name}'");
            var arrow = ProgressManager.CharacterPref == 0 ? Gm.boyArrow! : Gm.girlArrow!;
            Assert.True(arrow.ActiveInHierarchy);
            WalkTo(goal, step.Name);
            Assert.True(Gm.ActionButton!.SceneObject.ActiveInHierarchy);
            Rt.Click(Gm.ActionButton);
            // The button disappearing is the sign that the press was taken; the ticket panel is
            // then expected to be open already, with no further wait.
            Assert.True(Rt.RunUntil(() => !Gm.ActionButton.SceneObject.ActiveInHierarchy, 3f, Frame), $"'{step.Name}' did not act");
            if (step.Ticket > 0)
            {
                // The booth's panel: the price is paid already; buy to go on.
                Assert.True(Gm.TicketPanel!.ActiveSelf, $"'{step.Name}' opened no ticket panel");
                Assert.Equal(step.Ticket + "$", Gm.priceTicketText!.Text);
                Rt.Click(Gm.buyTicket!);
                Assert.False(Gm.TicketPanel.ActiveSelf);
            }
            if (step.Cutscene is Cutscene c)
            {
                Assert.True(Rt.RunUntil(() => InCutscene, 2f, Frame), $"'{step.Name}' played no cutscene");
                // The enum value doubles as the index into the cutscene list, so the two orders
                // must agree.
                Assert.Same(TimelineManager.Instance!.Custscens[(int)c], TimelineManager.Instance.cutscenePlayer.Asset);
                SkipCutscene();
            }
        }

        /// <summary>
        /// Judged by the cutscene camera being switched on; without a TimelineManager the answer is
        /// false.
        /// </summary>
        public bool InCutscene => TimelineManager.Instance is { } tm && tm.CutsceneCamera.SceneObject.ActiveSelf;

        /// <summary>A cutscene on screen: press its skip button, as a player would, and wait for the game to come back.</summary>
        public void SkipCutscene()
        {
            if (!InCutscene) return;
            var skip = TimelineManager.Instance!.SkipButton;
            Assert.True(skip.SceneObject.ActiveInHierarchy, "the skip button is not on screen during the cutscene");
            Rt.Click(skip);
            Assert.True(Rt.RunUntil(() => !InCutscene, 2f, Frame), "the skipped cutscene did not end");
        }

        /// <summary>
        /// Arrival means the action button shows, not that the goal's centre is reached, so a
        /// button already showing ends the walk before a single frame runs.
        /// </summary>
        public void WalkTo(Vector3 goal, string what)
        {
            var walker = Walker;
            walker.RunInput = true;
            var player = Gm.player!.Transform;
            float t = 0, stuckClock = 0, detour = 0;
            var lastCheck = player.Position;
            while (!Gm.ActionButton!.SceneObject.ActiveInHierarchy)
            {
                var to = goal - player.Position;
                to.Y = 0;
                // Within a centimetre of the goal the vector is left unnormalised, since dividing
                // by a length near zero would give a useless direction.
                if (to.LengthSquared() > 1e-4f) to = Vector3.Normalize(to);
                // Blocked: go round the obstacle for a moment.
                if (detour > 0)
                {
                    // Turns the heading by 1.2 radians, about 69 degrees, the same way each time,
                    // for the 0.8 seconds of the detour.
                    to = Vector3.Transform(to, Quaternion.CreateFromYawPitchRoll(1.2f, 0, 0));
                    detour -= Frame;
                }
                walker.MoveInput = Steer(player, to);
                Rt.Step(Frame);
                t += Frame;
                stuckClock += Frame;
                if (stuckClock >= 1f)
                {
                    // Less than 0.8 metres covered in a second counts as blocked. The detour is
                    // shorter than the one-second check, so it ends before progress is judged
                    // again.
                    if (Flat(player.Position - lastCheck) < 0.8f) detour = 0.8f;
                    lastCheck = player.Position;
                    stuckClock = 0;
                }
                // The limit is simulated time, about 2700 frames, not time on the clock.
                Assert.True(t < 90f, $"could not reach '{what}' at {goal} (the player is at {player.Position})");
            }
            walker.MoveInput = Vector2.Zero;
            walker.RunInput = null;
        }

        /// <summary>The keys a player holds to head for <paramref name="direction"/>: turn towards it, and walk on once it is roughly ahead.</summary>
        public static Vector2 Steer(Transform player, Vector3 direction)
        {
            // The heading is flattened and its right-hand vector built from it: facing +Z gives +X
            // as right, so positive angles lie to the right. A direction 10 degrees right gives
            // (0.5, 1), walking while turning at half strength; 90 degrees gives (1, 0), turning
            // without walking. Turning reaches full strength at 20 degrees and walking stops at
            // 60.
            var f = player.Forward;
            f.Y = 0;
            f = Vector3.Normalize(f);
            var r = new Vector3(f.Z, 0, -f.X);
            float angle = MathF.Atan2(Vector3.Dot(direction, r), Vector3.Dot(direction, f)) * 180f / MathF.PI;
            return new Vector2(Math.Clamp(angle / 20f, -1f, 1f), MathF.Abs(angle) < 60f ? 1f : 0f);
        }

        /// <summary>
        /// Goals are built with a height of zero, so distances leave Y out.
        /// </summary>
        static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
    }
}
