/*
 * Checks that a failing settings save neither stops the frames nor loses the value: the back end
 * throws until Broken is cleared, and a later automatic try writes what was set before.
 */
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Engine.Tests.Scenes;

namespace Funfair.Engine.Tests.Settings;

public class SettingsWriteFailureTests
{
    sealed class BrokenBackend : ISettingsBackend
    {
        public int Attempts;
        public bool Broken = true;
        public SettingsData? Written;
        public SettingsData Load() => new();
        public void Save(SettingsData data)
        {
            Attempts++;
            if (Broken) throw new NotSupportedException("read-only medium");
            // A clone keeps later changes to the settings out of what was written.
            Written = data.Clone();
        }
    }

    [Fact]
    public void A_back_end_that_throws_is_logged_and_tried_again_without_stopping_the_frame()
    {
        using var rt = HeadlessRuntime.Start();
        var backend = new BrokenBackend();
        StoredSettings.Use(backend);
        var p = new SceneObject("o").AddComponent<Probe>();
        StoredSettings.SetInt("Cash", 350);
        rt.Run(0.6f, 0.1f);
        Assert.True(backend.Attempts >= 1);
        Assert.Contains(rt.Errors, e => e.Text.Contains("could not write settings", StringComparison.Ordinal));
        // 0.6 s at 0.1 s a frame gives the probe six updates.
        Assert.True(p.Updates >= 6, "frames went on");

        backend.Broken = false;
        rt.Run(0.6f, 0.1f);
        Assert.Equal(350, backend.Written!.Ints["Cash"]);
        Assert.False(StoredSettings.HasUnsavedChanges);
        // Takes the test's back end out of the static settings.
        StoredSettings.UseMemory();
    }
}
