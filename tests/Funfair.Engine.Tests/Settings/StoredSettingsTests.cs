/*
 * Tests the normal life of StoredSettings: values saved to a JSON file come back in a later
 * runtime, reads do not cause writes, and an unreadable file is moved aside. The tests that need a
 * file use a folder with a unique name, which Dispose removes if it was made.
 */
using Funfair.Engine;
using Funfair.Engine.Testing;

namespace Funfair.Engine.Tests.Settings;

public class StoredSettingsTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "funfair-settings-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// This property hides System.IO.File inside the class, which is why the calls below spell out
    /// the namespace.
    /// </summary>
    string File => Path.Combine(dir, "settings.json");

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Values_survive_a_restart_of_the_runtime()
    {
        using (var rt = HeadlessRuntime.Start())
        {
            // The folder does not exist yet, so the save has to create it.
            StoredSettings.UseFile(File);
            StoredSettings.SetInt("Cash", 350);
            StoredSettings.SetFloat("Volume", 0.25f);
            StoredSettings.SetString("Name", "Mia €");
            rt.Run(1f, 0.1f); // written soon after the change, without an explicit save
            Assert.False(StoredSettings.HasUnsavedChanges);
        }
        // The second runtime reads the file anew; the euro sign checks that text beyond ASCII
        // survives.
        using (var rt = HeadlessRuntime.Start())
        {
            StoredSettings.UseFile(File);
            Assert.Equal(350, StoredSettings.GetInt("Cash"));
            Assert.Equal(0.25f, StoredSettings.GetFloat("Volume"));
            Assert.Equal("Mia €", StoredSettings.GetString("Name"));
            Assert.False(System.IO.File.Exists(File + ".tmp"));
        }
    }

    [Fact]
    public void Reads_return_defaults_and_never_write()
    {
        using var rt = HeadlessRuntime.Start();
        var memory = new MemorySettingsBackend();
        StoredSettings.Use(memory);
        Assert.Equal(300, StoredSettings.GetInt("Cash", 300));
        Assert.Equal("x", StoredSettings.GetString("Cash", "x"));
        Assert.False(StoredSettings.HasKey("Cash"));
        rt.Run(2f, 0.1f);
        // Two seconds of frames bring no save, as the reads, defaults included, leave nothing
        // unsaved.
        Assert.Equal(0, memory.SaveCount);
        StoredSettings.SetInt("Cash", 1);
        Assert.Equal(0f, StoredSettings.GetFloat("Cash")); // another kind reads as the default
        rt.Run(1f, 0.1f);
        // One change means one save over ten frames, not one per frame.
        Assert.Equal(1, memory.SaveCount);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"Cash\": \"lots\"}}")]
    public void An_unreadable_file_is_set_aside_and_the_game_starts_with_defaults(string content)
    {
        using var rt = HeadlessRuntime.Start();
        Directory.CreateDirectory(dir);
        System.IO.File.WriteAllText(File, content);
        StoredSettings.UseFile(File);
        Assert.Equal(300, StoredSettings.GetInt("Cash", 300));
        Assert.Contains(rt.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("unreadable"));
        var aside = Directory.GetFiles(dir, "settings.json.unreadable-*");
        Assert.Single(aside);
        Assert.Equal(content, System.IO.File.ReadAllText(aside[0]));
        StoredSettings.SetInt("Cash", 5);
        StoredSettings.Save();
        // Loads again from disk, to show that the newly written file is readable.
        StoredSettings.UseFile(File);
        Assert.Equal(5, StoredSettings.GetInt("Cash"));
    }
}
