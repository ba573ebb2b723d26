/*
 * Checks the helper operations that levels call on the game manager: the guiding arrow, placing
 * characters and cars at marks, choosing the player set, controls and running, the task panel, and
 * objects switched on or off after a delay. Each test builds the gameplay fixture and calls the
 * manager directly, with plain scene objects as targets, marks and props. The tests of timed
 * switches advance game time in small frames and look just before and just after each deadline.
 */
using System.Numerics;
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.core;

public class LevelHelperTests
{
    const float Frame = 0.02f;

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    public void Set_arrow_shows_only_the_chosen_avatars_arrow_and_follows_the_new_target(int avatar, bool boy, bool girl)
    {
        using var rt = HeadlessRuntime.Start();
        ProgressManager.CharacterPref = avatar;
        var f = GameplayFixture.Build(rt);
        var g = f.Game;
        var first = new SceneObject("booth").Transform;
        var second = new SceneObject("parents").Transform;

        g.SetArrow(first);
        Assert.Same(first, g.arrowTargetToFollow);
        Assert.Equal((boy, girl), (g.boyArrow!.ActiveSelf, g.girlArrow!.ActiveSelf));
        // A second call must replace the target and leave the same arrow showing.
        g.SetArrow(second);
        Assert.Same(second, g.arrowTargetToFollow);
        Assert.Equal((boy, girl), (g.boyArrow.ActiveSelf, g.girlArrow.ActiveSelf));

        // Hiding the arrows keeps the last target.
        g.DeactiveArrow();
        Assert.Equal((false, false), (g.boyArrow.ActiveSelf, g.girlArrow.ActiveSelf));
        Assert.Same(second, g.arrowTargetToFollow);
    }

    [Fact]
    public void Set_arrow_with_another_avatar_number_only_moves_the_target()
    {
        using var rt = HeadlessRuntime.Start();
        ProgressManager.CharacterPref = 4;
        var f = GameplayFixture.Build(rt);
        // The girl's arrow is switched on first, so its staying on shows that SetArrow touches
        // neither arrow for avatar 4.
        f.Game.girlArrow!.SetActive(true);
        var target = new SceneObject("goal").Transform;
        f.Game.SetArrow(target);
        Assert.Same(target, f.Game.arrowTargetToFollow);
        Assert.False(f.Game.boyArrow!.ActiveSelf);
        Assert.True(f.Game.girlArrow.ActiveSelf);
    }

    /// <summary>
    /// The operations are listed by name because the delegates can be bound only once a test has
    /// built its own manager.
    /// </summary>
    public static TheoryData<string> Placements => new()
    {
        "SetPlayerPositionAndRotation", "SetRagdollCharacterBoyPositionAndRotation", "SetRagdollCharacterGirlPositionAndRotation",
        "SetCarPositionAndRotation", "SetLevel5CarPositionAndRotation",
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Placement_copies_the_marks_world_pose_and_nothing_else(string operation)
    {
        using var rt = HeadlessRuntime.Start();
        var f = GameplayFixture.Build(rt);
        var g = f.Game;
        // Pairs each operation with the object it should move. The cast gives the tuple's second
        // element its delegate type.
        var (obj, place) = operation switch
        {
            "SetPlayerPositionAndRotation" => (g.player!, (Action<Transform>)g.SetPlayerPositionAndRotation),
            "SetRagdollCharacterBoyPositionAndRotation" => (g.ragDollBoyCharacter!, g.SetRagdollCharacterBoyPositionAndRotation),
            "SetRagdollCharacterGirlPositionAndRotation" => (g.ragDollGirlCharacter!, g.SetRagdollCharacterGirlPositionAndRotation),
            "SetCarPositionAndRotation" => (g.car!, g.SetCarPositionAndRotation),
            _ => (g.carLevel5!, g.SetLevel5CarPositionAndRotation),
        };
        // The object sits under a moved, turned parent; the mark under another one.
        var holder = new SceneObject("holder");
        holder.Transform.Position = new Vector3(5, 1, -3);
        holder.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0.2f);
        // Without keeping the world pose, the object takes on its parent's offset and turn. Local
        // and world pose then differ on both sides, so copying local values would miss the mark.
        obj.Transform.SetParent(holder.Transform, keepWorldPose: false);
        // The object is made inactive so that a placement that switched it on would be noticed.
        obj.SetActive(false);
        var markHolder = new SceneObject("marks");
        markHolder.Transform.Position = new Vector3(-20, 0, 40);
        markHolder.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-1.2f, 0f, 0f);
        var mark = new SceneObject("mark", markHolder).Transform;
        mark.LocalPosition = new Vector3(2, 0.5f, 3);
        mark.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.1f, 0f);

        place(mark);

        Assert.True(Vector3.Distance(mark.Position, obj.Transform.Position) < 1e-4f);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared, and a value near 1 means the same direction.
        Assert.True(Math.Abs(Quaternion.Dot(mark.Rotation, obj.Transform.Rotation)) > 0.99999f);
        Assert.Same(holder.Transform, obj.Transform.Parent);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void Set_player_replaces_the_player_that_placement_moves()
    {
        using var rt = HeadlessRuntime.Start();
        var f = GameplayFixture.Build(rt);
        var rider = new SceneObject("elephant rider");
        // Placement must use the current player field, not the one chosen at creation.
        f.Game.setPlayer(rider);
        var mark = new SceneObject("mark").Transform;
        mark.Position = new Vector3(1, 2, 3);
        f.Game.SetPlayerPositionAndRotation(mark);
        Assert.Same(rider, f.Game.player);
        Assert.Equal(new Vector3(1, 2, 3), rider.Transform.Position);
    }

    [Theory]
    [InlineData(0, "boy")]
    [InlineData(1, "girl")]
    [InlineData(2, "none")]
    public void Set_player_thirdperson_chooses_the_avatars_set(int avatar, string expected)
    {
        using var rt = HeadlessRuntime.Start();
        ProgressManager.CharacterPref = avatar;
        var f = GameplayFixture.Build(rt);
        f.Game.SetPlayerThirdperson();
        var chosen = f.Game.currentThirdPerson;
        // "?" stands for a set that is neither of the two, so a wrong object fails the test
        // instead of passing as "none".
        Assert.Equal(expected, chosen == null ? "none" : chosen == f.Game.boyThirdPersonController ? "boy" : chosen == f.Game.girlThirdPersonController ? "girl" : "?");
    }

    [Fact]
    public void Controls_and_run_switch_what_they_name()
    {
        using var rt = HeadlessRuntime.Start();
        ProgressManager.CharacterPref = 1;
        var f = GameplayFixture.Build(rt);
        f.Game.ControlsOff();
        Assert.False(f.Game.controls!.ActiveSelf);
        f.Game.ControlsOn();
        Assert.True(f.Game.controls.ActiveSelf);

        // Avatar 1 plays the girl, so run must set the flag on her animator and leave the boy's
        // alone.
        var animator = f.Game.playerGirl!.GetComponent<Animator>()!;
        f.Game.run();
        Assert.True(animator.GetBool("Run"));
        Assert.False(f.Game.playerBoy!.GetComponent<Animator>()!.GetBool("Run"));
        f.Game.notRun();
        Assert.False(animator.GetBool("Run"));
    }

    [Fact]
    public void Level_task_show_pauses_shows_the_task_in_both_labels_and_holds_timed_switches()
    {
        using var rt = HeadlessRuntime.Start();
        var f = GameplayFixture.Build(rt);
        rt.Step(Frame);
        var g = f.Game;
        var prop = new SceneObject("prop");
        prop.SetActive(false);
        // The two-second switch is started before the pause, so its countdown has to stand still
        // while the task is shown.
        g.ActiveSceneObject(prop);

        g.LevelTaskShow("Find your parents near the big wheel");
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.True(g.leveTaskPanel!.ActiveSelf);
        Assert.Equal("Find your parents near the big wheel", g.levelTaskText!.Text);
        Assert.Equal("Find your parents near the big wheel", f.Dialogue.Dialogue!.Text);
        // Five seconds with time stopped are far more than the two-second delay, yet the prop must
        // stay off.
        rt.Run(5f, Frame);
        Assert.False(prop.ActiveSelf);

        g.LevelTaskHide();
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.False(g.leveTaskPanel.ActiveSelf);
        // The countdown resumes from zero: 1.96 seconds is still too early, and 2.02 is past the
        // deadline.
        rt.Run(1.96f, Frame);
        Assert.False(prop.ActiveSelf);
        rt.Run(0.06f, Frame);
        Assert.True(prop.ActiveSelf);
    }

    [Fact]
    public void Timed_switches_do_not_cancel_each_other()
    {
        using var rt = HeadlessRuntime.Start();
        var f = GameplayFixture.Build(rt);
        var prop = new SceneObject("prop");
        prop.SetActive(false);
        // The switch-off is due after three seconds and the switch-on after two, both on the same
        // object. Elapsed time at the checks is 1.98 (off), 2.02 (on), 2.96 (still on) and 3.02
        // (off again).
        f.Game.DeActiveSceneObject3S(prop);
        f.Game.ActiveSceneObject(prop);
        rt.Run(1.98f, Frame);
        Assert.False(prop.ActiveSelf);
        rt.Run(0.04f, Frame);
        Assert.True(prop.ActiveSelf);
        rt.Run(0.94f, Frame);
        Assert.True(prop.ActiveSelf);
        rt.Run(0.06f, Frame);
        Assert.False(prop.ActiveSelf);
    }

    [Fact]
    public void Two_second_switch_off()
    {
        using var rt = HeadlessRuntime.Start();
        var f = GameplayFixture.Build(rt);
        var prop = new SceneObject("prop");
        f.Game.DeActiveSceneObject2S(prop);
        // The prop is still on at 1.98 seconds and off at 2.02.
        rt.Run(1.98f, Frame);
        Assert.True(prop.ActiveSelf);
        rt.Run(0.04f, Frame);
        Assert.False(prop.ActiveSelf);
    }
}
