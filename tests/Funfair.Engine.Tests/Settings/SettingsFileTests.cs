/*
 * Tests how StoredSettings and its JSON file back end cope with bad input and failing saves. Each
 * test has a temporary folder of its own, made in the constructor and deleted in Dispose. The
 * usual path is to put bytes on disk or plug in a back end, call UseFile or Use, change values,
 * let frames or Save write them, and load again to see what was kept. StoredSettings is static, so
 * the tests that use it choose their back end after starting the runtime.
 */
using System.Text;
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Engine.Tests.Settings;

/// <summary>Damaged settings files never stop the game and never cost the progress it makes from then on.</summary>
public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// The GUID keeps runs that overlap out of each other's folder.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "funfair-settings-file-" + Guid.NewGuid().ToString("N"));
    string SettingsFile => Path.Combine(dir, "settings.json");

    public SettingsFileTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Each row is a name for the damage and the exact bytes to write. Bytes are used because some
    /// rows are not valid text: 0xFF cannot occur in UTF-8, and 0xC3 needs a continuation byte
    /// where 0x28 follows. 1e39 is past the largest float, about 3.4e38, and 3000000000 is past the
    /// largest int, 2147483647.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "a key twice in a section", Utf8("{\"ints\": {\"Cashpref\": 500, \"Cashpref\": 20}}") },
        { "a string key twice", Utf8("{\"strings\": {\"Name\": \"a\", \"Name\": \"b\"}}") },
        { "a section twice", Utf8("{\"ints\": {\"Activity\": 3}, \"ints\": {\"Cashpref\": 20}}") },
        { "a float too large for a float", Utf8("{\"floats\": {\"Volume\": 1e39}}") },
        { "a float too large, negative", Utf8("{\"floats\": {\"Volume\": -3.5e40}}") },
        { "a section that is a list", Utf8("{\"ints\": [1, 2, 3]}") },
        { "a section that is a string", Utf8("{\"strings\": \"Mia\"}") },
        { "invalid UTF-8 in a value", [.. Utf8("{\"strings\": {\"Name\": \""), 0xFF, 0xFE, .. Utf8("\"}}")] },
        { "invalid UTF-8 in a key", [.. Utf8("{\"ints\": {\"Ca"), 0xC3, 0x28, .. Utf8("sh\": 5}}")] },
        { "half of a character in a string", Utf8("{\"strings\": {\"Name\": \"\\ud800\"}}") },
        { "an integer past 32 bits", Utf8("{\"ints\": {\"Cashpref\": 3000000000}}") },
        { "a null value", Utf8("{\"ints\": {\"Cashpref\": null}}") },
        { "not JSON at all", Utf8("{ not json") },
        { "a list at the top", Utf8("[1, 2, 3]") },
        { "an empty file", [] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_game_plays_on_defaults_and_saves(string damage, byte[] content)
    {
        using var rt = HeadlessRuntime.Start();
        File.WriteAllBytes(SettingsFile, content);

        StoredSettings.UseFile(SettingsFile);

        // None of the three values may come from the damaged file, even where part of it could be
        // read, such as the first Cashpref of 500.
        Assert.Equal(300, StoredSettings.GetInt("Cashpref", 300));
        Assert.Equal(0.5f, StoredSettings.GetFloat("Volume", 0.5f));
        Assert.Equal("", StoredSettings.GetString("Name"));
        var warning = Assert.Single(rt.Logs, l => l.Level == LogLevel.Warning);
        Assert.Contains("unreadable", warning.Text);
        var aside = Assert.Single(Directory.GetFiles(dir, "settings.json.unreadable-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        // The damaged file was moved, not copied, so the path is free for the next save.
        Assert.False(File.Exists(SettingsFile), damage);

        // Play goes on and is kept.
        StoredSettings.SetInt("Cashpref", 350);
        StoredSettings.SetFloat("Volume", 0.25f);
        // One second of frames is enough for the automatic save; Save is not called.
        rt.Run(1f, 0.1f);
        Assert.False(StoredSettings.HasUnsavedChanges);
        // Loading again makes the reads below come from disk rather than from the values in
        // memory.
        StoredSettings.UseFile(SettingsFile);
        Assert.Equal(350, StoredSettings.GetInt("Cashpref"));
        Assert.Equal(0.25f, StoredSettings.GetFloat("Volume"));
        Assert.Empty(rt.Errors);
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_or_an_unknown_section_still_reads()
    {
        using var rt = HeadlessRuntime.Start();
        // EF BB BF is the UTF-8 byte order mark. 3.4e38 is just under the float limit, so it must
        // load where 1e39 fails.
        File.WriteAllBytes(SettingsFile, [0xEF, 0xBB, 0xBF, .. Utf8("{\"ints\": {\"Cashpref\": 120}, \"later\": {\"x\": [1]}, \"floats\": {\"Volume\": 3.4e38}}")]);
        StoredSettings.UseFile(SettingsFile);
        Assert.Equal(120, StoredSettings.GetInt("Cashpref"));
        Assert.Equal(3.4e38f, StoredSettings.GetFloat("Volume"));
        Assert.DoesNotContain(rt.Logs, l => l.Level != LogLevel.Info);
        Assert.Empty(Directory.GetFiles(dir, "settings.json.unreadable-*"));
    }

    [Fact]
    public void Files_set_aside_within_one_second_keep_names_of_their_own()
    {
        using var rt = HeadlessRuntime.Start();
        for (int i = 0; i < 3; i++)
        {
            // The number in the text identifies each copy, so one that was overwritten would be
            // missed below.
            File.WriteAllText(SettingsFile, "{ broken " + i);
            StoredSettings.UseFile(SettingsFile);
        }
        // GetFiles promises no order, so the contents are sorted before they are compared.
        var aside = Directory.GetFiles(dir, "settings.json.unreadable-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["{ broken 0", "{ broken 1", "{ broken 2"], aside);
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void A_float_that_cannot_be_stored_is_refused_and_the_rest_is_still_saved(float value)
    {
        using var rt = HeadlessRuntime.Start();
        StoredSettings.UseFile(SettingsFile);
        StoredSettings.SetFloat("Volume", 0.5f);
        // The refused value leaves the earlier 0.5 in place and logs an error naming the key.
        StoredSettings.SetFloat("Volume", value);
        StoredSettings.SetInt("Cashpref", 350);
        StoredSettings.Save();

        Assert.False(StoredSettings.HasUnsavedChanges);
        Assert.Equal(0.5f, StoredSettings.GetFloat("Volume"));
        Assert.Contains(rt.Errors, e => e.Text.Contains("Volume"));
        StoredSettings.UseFile(SettingsFile);
        Assert.Equal(350, StoredSettings.GetInt("Cashpref"));
        Assert.Equal(0.5f, StoredSettings.GetFloat("Volume"));
    }

    /// <summary>
    /// Loads as empty settings and throws the given exception on each save, counting the tries.
    /// </summary>
    sealed class FailingBackend(Exception failure) : ISettingsBackend
    {
        public int Attempts;
        public SettingsData Load() => new();
        public void Save(SettingsData data) { Attempts++; throw failure; }
    }

    public static TheoryData<Exception> SaveFailures => new()
    {
        new IOException("disk full"),
        new UnauthorizedAccessException("read-only"),
        new ArgumentException("odd value"),
        new InvalidOperationException("odd state"),
    };

    [Theory]
    [MemberData(nameof(SaveFailures))]
    public void A_save_that_fails_never_throws_says_so_once_and_keeps_trying(Exception failure)
    {
        using var rt = HeadlessRuntime.Start();
        var backend = new FailingBackend(failure);
        StoredSettings.Use(backend);
        StoredSettings.SetInt("Cashpref", 350);
        StoredSettings.Save();
        // Five seconds give time for several retries, yet the same failure may be logged only
        // once.
        rt.Run(5f, 0.1f);

        Assert.True(backend.Attempts > 3, "the save is not tried again");
        Assert.Single(rt.Errors);
        Assert.Contains(failure.Message, rt.Errors.Single().Text);
        Assert.True(StoredSettings.HasUnsavedChanges);
        Assert.Equal(350, StoredSettings.GetInt("Cashpref"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_the_saves_not_the_game()
    {
        using var rt = HeadlessRuntime.Start();
        // A plain file where the settings folder should be: nothing can be created under it.
        var blocked = Path.Combine(dir, "blocked");
        File.WriteAllText(blocked, "");
        StoredSettings.UseFile(Path.Combine(blocked, "settings.json"));
        StoredSettings.SetInt("Cashpref", 350);
        rt.Run(3f, 0.1f);
        Assert.Single(rt.Errors);
        Assert.Equal(350, StoredSettings.GetInt("Cashpref"));
    }

    [Fact]
    public void After_the_rename_that_finishes_a_save_the_folder_is_flushed()
    {
        using var rt = HeadlessRuntime.Start();
        var flushed = new List<(string folder, string content, bool tempLeft)>();
        // The callback looks at the disk at the moment of the flush: the new content must already
        // be under the final name and the temporary file gone.
        var backend = new JsonFileSettingsBackend(SettingsFile, folder =>
            flushed.Add((folder, File.ReadAllText(SettingsFile), File.Exists(SettingsFile + ".tmp"))));
        StoredSettings.Use(backend);
        StoredSettings.SetInt("Cashpref", 350);
        StoredSettings.Save();

        var (folder, content, tempLeft) = Assert.Single(flushed);
        Assert.Equal(Path.GetFullPath(dir), Path.GetFullPath(folder));
        Assert.Contains("350", content);
        Assert.False(tempLeft);
    }

    [Fact]
    public void Flushing_a_real_folder_works()
    {
        Assert.True(JsonFileSettingsBackend.FlushFolder(dir));
        // A folder that does not exist gives false, not an exception.
        Assert.False(JsonFileSettingsBackend.FlushFolder(Path.Combine(dir, "missing")));
    }
}
