/*
 * Checks how progress is kept in the stored settings through ProgressManager's static properties
 * and the SaveManager component. The tests compare what the properties return with the raw keys,
 * and some look at the in-memory backend to see what was saved. The two classes share the level
 * under one key but keep cash under different keys, with different defaults and different setter
 * behaviour.
 */
using Funfair.Engine;
using Funfair.Engine.Testing;
using Funfair.Game;

namespace Funfair.Game.Tests.core;

public class ProgressStoreTests
{
    [Fact]
    public void Fresh_install_reads_the_defaults_and_stores_nothing()
    {
        using var rt = HeadlessRuntime.Start();
        var backend = (MemorySettingsBackend)StoredSettings.Backend;

        // The second pass would show a first read that had changed what later reads return.
        for (int pass = 0; pass < 2; pass++)
        {
            Assert.Equal(0, ProgressManager.ActivityPref);
            Assert.Equal(0, ProgressManager.UnlockedActivityPref);
            Assert.Equal(300, ProgressManager.CashPref);
            Assert.Equal(0, ProgressManager.CharacterPref);
            Assert.Equal(0, ProgressManager.ScorePref);
            Assert.Equal("", ProgressManager.EnvPref);
            Assert.Equal("", ProgressManager.ModePref);
        }
        rt.Build(() => new SceneObject("save").AddComponent<SaveManager>());
        Assert.Equal(0, SaveManager.Instance!.Activity);
        // SaveManager's cash starts at 0, unlike the 300 that ProgressManager returns for its own
        // key.
        Assert.Equal(0, SaveManager.Instance.Cash);
        // A second of frames gives the running component time to store something on its own, which
        // it must not do.
        rt.Run(1f);

        foreach (var key in new[] { "Activity", "UnlockedLevel", "Cashpref", "CurrentCharacter", "Score", "CurrentEnv", "ModePref", "Cash" })
            Assert.False(StoredSettings.HasKey(key), key);
        Assert.False(StoredSettings.HasUnsavedChanges);
        Assert.Equal(0, backend.SaveCount);
    }

    /// <summary>
    /// Reads and writes are lambdas because they may run only after the test has started its
    /// runtime. Values such as level 12, unlocked -3 and cash -40 show that the setters neither
    /// clamp nor correct.
    /// </summary>
    public static TheoryData<string, Action, Func<object>, object> Writes => new()
    {
        { "Activity", () => ProgressManager.ActivityPref = 12, () => ProgressManager.ActivityPref, 12 },
        { "UnlockedLevel", () => ProgressManager.UnlockedActivityPref = -3, () => ProgressManager.UnlockedActivityPref, -3 },
        { "Cashpref", () => ProgressManager.CashPref = -40, () => ProgressManager.CashPref, -40 },
        { "CurrentCharacter", () => ProgressManager.CharacterPref = 7, () => ProgressManager.CharacterPref, 7 },
        { "Score", () => ProgressManager.ScorePref = 99, () => ProgressManager.ScorePref, 99 },
        { "CurrentEnv", () => ProgressManager.EnvPref = "night", () => ProgressManager.EnvPref, "night" },
        { "ModePref", () => ProgressManager.ModePref = "free", () => ProgressManager.ModePref, "free" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Setters_store_exactly_the_value_under_their_key(string key, Action write, Func<object> read, object expected)
    {
        using var rt = HeadlessRuntime.Start();
        write();
        Assert.Equal(expected, read());
        Assert.True(StoredSettings.HasKey(key));
        // The fallbacks int.MinValue and "?" differ from all expected values, so a value missing
        // under this key can't pass unnoticed.
        if (expected is int i) Assert.Equal(i, StoredSettings.GetInt(key, int.MinValue));
        else Assert.Equal(expected, StoredSettings.GetString(key, "?"));
        // Setting a value changes the settings in memory; Save hands them to the backend, where
        // the key must then appear.
        StoredSettings.Save();
        var saved = ((MemorySettingsBackend)StoredSettings.Backend).Saved;
        Assert.True(saved.Ints.ContainsKey(key) || saved.Strings.ContainsKey(key));
    }

    [Fact]
    public void Save_manager_and_progress_manager_share_the_level()
    {
        using var rt = HeadlessRuntime.Start();
        SaveManager? save = null;
        rt.Build(() => save = new SceneObject("save").AddComponent<SaveManager>());
        // Written through one class and read through the other, in both directions, because both
        // use the "Activity" key.
        save!.Activity = 4;
        Assert.Equal(4, ProgressManager.ActivityPref);
        ProgressManager.ActivityPref = 6;
        Assert.Equal(6, save.Activity);
        Assert.Equal(6, StoredSettings.GetInt("Activity"));
    }

    /// <summary>
    /// Assigning Cash adds to the stored amount instead of replacing it: setting 30, 0 and -45
    /// leaves -15. Code that assigns a total here would count it on top of the old one.
    /// </summary>
    [Theory]
    [InlineData(new int[] { 10, 10 }, 20)]
    [InlineData(new int[] { 0 }, 0)]
    [InlineData(new int[] { 25, 0 }, 25)]
    [InlineData(new int[] { 30, 0, -45 }, -15)]
    [InlineData(new int[] { 5, 5, 5, 5 }, 20)]
    public void Save_manager_cash_adds_every_value_set(int[] sets, int expected)
    {
        using var rt = HeadlessRuntime.Start();
        SaveManager? save = null;
        rt.Build(() => save = new SceneObject("save").AddComponent<SaveManager>());
        foreach (var v in sets) save!.Cash = v;
        Assert.Equal(expected, save!.Cash);
        Assert.Equal(expected, StoredSettings.GetInt("Cash"));
        // The visible cash is a different key and stays untouched.
        Assert.Equal(300, ProgressManager.CashPref);
        Assert.False(StoredSettings.HasKey("Cashpref"));
    }

    [Fact]
    public void The_first_save_manager_registers_and_a_new_scene_takes_over()
    {
        using var rt = HeadlessRuntime.Start();
        SaveManager? first = null, second = null;
        rt.Build(() =>
        {
            first = new SceneObject("save A").AddComponent<SaveManager>();
            second = new SceneObject("save B").AddComponent<SaveManager>();
        });
        // Within one scene the first manager keeps the place, and the second doesn't replace it.
        Assert.Same(first, SaveManager.Instance);

        Scenes.Register("again", () => new SceneObject("save C").AddComponent<SaveManager>());
        Scenes.Load("again");
        // Loading a scene destroys the old manager, and the new scene's manager must be able to
        // register in its place. No frame has to run in between.
        Assert.True(first!.IsDestroyed);
        Assert.NotNull(SaveManager.Instance);
        Assert.NotSame(first, SaveManager.Instance);
        Assert.NotSame(second, SaveManager.Instance);
        Assert.Equal("save C", SaveManager.Instance!.Name);
    }
}
