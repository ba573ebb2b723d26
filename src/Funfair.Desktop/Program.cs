/*
 * Parses the command line, checks that a window can be opened and runs the game host, whose return
 * value becomes the exit code; help is answered before the display check, so it works without a
 * display.
 */
using Funfair.Desktop;

HostOptions options;
try { options = HostOptions.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine($"funfair: {e.Message}");
    Console.Error.WriteLine(HostOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(HostOptions.Usage);
    return 0;
}
if (!Display.IsAvailable(out var why))
{
    Console.Error.WriteLine($"funfair: cannot open a window: {why}");
    Console.Error.WriteLine("Run it on a desktop session, or under a virtual display: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/Funfair.Desktop");
    return 3;
}
return new GameHost(options, DataFolders.Resolve(options.DataDir, Environment.GetEnvironmentVariable)).Run();
