/*
 * Checks components that switch other objects on or off at a set moment of their own life:
 * creation, first frame or enabling. Objects are built in the state opposite to the expected one
 * where a change has to be proved, then read with or without a step in between. Whether a test
 * steps the runtime matters, since it separates what happens at load from what waits for a frame.
 * The reactions of LightActivator to trigger volumes are tested in TriggerZoneTests.
 */
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.missions;

public class SceneActivatorTests
{
    [Fact]
    public void Env_activator_shows_its_environment_at_scene_load()
    {
        using var rt = HeadlessRuntime.Start();
        SceneObject? env = null;
        rt.Build(() =>
        {
            env = new SceneObject("night sky");
            env.SetActive(false);
            new SceneObject("activator").AddComponent<EnvActivator>().Env = env;
        });
        // Read without a step: the environment is already on when the scene has loaded, before any
        // frame.
        Assert.True(env!.ActiveSelf);
    }

    [Fact]
    public void Env_activator_saved_inactive_waits_for_its_first_activation()
    {
        using var rt = HeadlessRuntime.Start();
        SceneObject? env = null, holder = null;
        rt.Build(() =>
        {
            env = new SceneObject("props");
            env.SetActive(false);
            holder = new SceneObject("activator");
            holder.AddComponent<EnvActivator>().Env = env;
            // Switched off while the scene is still being built, so the component has not yet done
            // its work when loading ends.
            holder.SetActive(false);
        });
        rt.Step();
        Assert.False(env!.ActiveSelf);
        holder!.SetActive(true);
        Assert.True(env.ActiveSelf);

        // Creation happens once: hiding the environment again stays hidden across re-activation.
        env.SetActive(false);
        holder.SetActive(false);
        holder.SetActive(true);
        Assert.False(env.ActiveSelf);
    }

    /// <summary>
    /// The light is on when built and goes off with the first frame, which leaves it dark until
    /// something enters the zone.
    /// </summary>
    [Fact]
    public void Light_activator_hides_its_light_when_it_starts()
    {
        using var rt = HeadlessRuntime.Start();
        SceneObject? light = null;
        rt.Build(() =>
        {
            light = new SceneObject("lamp");
            new SceneObject("zone").AddComponent<LightActivator>().toActivate = light;
        });
        Assert.True(light!.ActiveSelf); // starting is on the first frame
        rt.Step();
        Assert.False(light.ActiveSelf);
    }

    /// <summary>
    /// Avatar 0 shows the boy and 1 the girl; the other one is hidden in the same pass.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    public void Current_player_active_shows_the_stored_avatar_on_every_enable(int avatar, bool boy, bool girl)
    {
        using var rt = HeadlessRuntime.Start();
        // Stored before the scene is built, because the component reads it as soon as it is
        // enabled.
        ProgressManager.CharacterPref = avatar;
        SceneObject? holder = null, boyObj = null, girlObj = null;
        rt.Build(() =>
        {
            holder = new SceneObject("players");
            boyObj = new SceneObject("boy", holder);
            girlObj = new SceneObject("girl", holder);
            // Both start opposite to the expected state, so the component has to set both.
            boyObj.SetActive(!boy);
            girlObj.SetActive(!girl);
            holder.AddComponent<CurrentPlayerActive>();
        });
        Assert.Equal((boy, girl), (boyObj!.ActiveSelf, girlObj!.ActiveSelf));

        // Something hides the chosen one; the next enabling shows it again.
        boyObj.SetActive(!boy);
        girlObj.SetActive(!girl);
        // Switching the holder off and on enables the component again, and that alone repeats the
        // choice.
        holder!.SetActive(false);
        holder.SetActive(true);
        Assert.Equal((boy, girl), (boyObj.ActiveSelf, girlObj.ActiveSelf));
    }

    /// <summary>
    /// The number 2 belongs to neither object, so both keep the state they were built with: the boy
    /// on by default, the girl off.
    /// </summary>
    [Fact]
    public void Current_player_active_leaves_both_alone_for_another_avatar_number()
    {
        using var rt = HeadlessRuntime.Start();
        ProgressManager.CharacterPref = 2;
        SceneObject? boyObj = null, girlObj = null;
        rt.Build(() =>
        {
            var holder = new SceneObject("players");
            boyObj = new SceneObject("boy", holder);
            girlObj = new SceneObject("girl", holder);
            girlObj.SetActive(false);
            holder.AddComponent<CurrentPlayerActive>();
        });
        Assert.True(boyObj!.ActiveSelf);
        Assert.False(girlObj!.ActiveSelf);
    }
}
