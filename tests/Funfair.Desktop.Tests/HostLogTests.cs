using Funfair.Engine;

namespace Funfair.Desktop.Tests;

/// <summary>
/// The game's log goes to its file; the console shows only warnings and errors. Without a log file that can be
/// opened, everything goes to the console, which says so once, and the game plays on.
/// </summary>
[Collection(nameof(ConsoleCapture))]
public sealed class HostLogTests : IDisposable
{
    readonly DirectoryInfo tmp = Directory.CreateTempSubdirectory("funfair-hostlog-");
    readonly StringWriter output = new(), errors = new();
    readonly TextWriter oldOut = Console.Out, oldError = Console.Error;

    public HostLogTests()
    {
        Console.SetOut(output);
        Console.SetError(errors);
    }

    public void Dispose()
    {
        Console.SetOut(oldOut);
        Console.SetError(oldError);
        Log.ResetSinks();
        tmp.Delete(recursive: true);
    }

    [Fact]
    public void Info_lines_go_to_the_log_file_and_only_warnings_and_errors_to_the_console()
    {
        var file = Path.Combine(tmp.FullName, "state", "funfair.log");
        Assert.True(HostLog.Open(file));
        Log.Info("PlayerPref300");
        Log.Info("s");
        Log.Warning("no sound device");
        Log.Error("broken");

        var lines = File.ReadAllLines(file);
        Assert.Contains(lines, l => l.EndsWith(" PlayerPref300"));
        Assert.Contains(lines, l => l.EndsWith(" s"));
        Assert.Contains(lines, l => l.EndsWith(" no sound device"));
        Assert.Equal("", output.ToString());
        Assert.Equal($"warning: no sound device{Environment.NewLine}error: broken{Environment.NewLine}", errors.ToString());
    }

    public static TheoryData<string> UnopenableLogs => new()
    {
        "folder-is-a-file/funfair.log", // the log's folder is a plain file
        "log-is-a-folder",              // the log file's name is taken by a folder
    };

    [Theory]
    [MemberData(nameof(UnopenableLogs))]
    public void Without_a_log_file_the_console_gets_everything_and_says_so_once(string where)
    {
        File.WriteAllText(Path.Combine(tmp.FullName, "folder-is-a-file"), "");
        Directory.CreateDirectory(Path.Combine(tmp.FullName, "log-is-a-folder"));
        var file = Path.Combine(tmp.FullName, where);

        Assert.False(HostLog.Open(file));
        Log.Info("PlayerPref300");
        Log.Warning("no sound device");

        Assert.Equal($"PlayerPref300{Environment.NewLine}", output.ToString());
        var said = errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, said.Length);
        Assert.Contains(file, said[0]);
        Assert.Contains("console only", said[0]);
        Assert.Equal("warning: no sound device", said[1]);
    }
}

/// <summary>Tests that swap the process's console run one at a time.</summary>
[CollectionDefinition(nameof(ConsoleCapture), DisableParallelization = true)]
public sealed class ConsoleCapture;
