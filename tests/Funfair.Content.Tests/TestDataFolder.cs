using System.Runtime.CompilerServices;
using Funfair.Game;

namespace Funfair.Content.Tests;

/// <summary>Keeps every test's analytics events in a temporary folder, never in the user's data folder.</summary>
static class TestDataFolder
{
    public static readonly string Default = Path.Combine(Path.GetTempPath(), "funfair-content-tests-" + Environment.ProcessId);

    [ModuleInitializer]
    internal static void Init()
    {
        GamePaths.DataDir = Default;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            AnalyticsClient.Flush(TimeSpan.FromSeconds(2));
            try { Directory.Delete(Default, true); } catch (IOException) { }
        };
    }
}
