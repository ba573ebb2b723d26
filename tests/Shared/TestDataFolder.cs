using System.Reflection;
using System.Runtime.CompilerServices;
using Funfair.Game;

namespace Funfair;

/// <summary>Keeps every test's analytics events in a temporary folder of this test run, never in the user's data folder.</summary>
static class TestDataFolder
{
    public static readonly string Default = Path.Combine(Path.GetTempPath(),
        $"{Assembly.GetExecutingAssembly().GetName().Name!.ToLowerInvariant()}-{Environment.ProcessId}-{Guid.NewGuid():N}");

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
