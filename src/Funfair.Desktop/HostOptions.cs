/*
 * Turns the command line into a checked HostOptions and works out the paths for settings, log and
 * screenshots. Parse walks the arguments once from left to right, and an option with a value moves
 * the same index on, so a repeated option overwrites its earlier value. Bad input ends in an
 * ArgumentException worded for the user. DataFolders.Resolve stands apart from Parse: it takes a
 * folder or null and a lookup for environment variables, and only builds paths, creating nothing
 * on disk.
 */
namespace Funfair.Desktop;

/// <summary>The command line of the game.</summary>
public sealed class HostOptions
{
    public bool Fullscreen { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>The command line chose the window mode (--windowed or --fullscreen), over the stored setting.</summary>
    public bool WindowModeGiven { get; set; }
    /// <summary>The command line chose the window size (--size), over the stored setting.</summary>
    public bool SizeGiven { get; set; }
    public string? DataDir { get; set; }
    /// <summary>
    /// Null means no level was asked for, which differs from 0, the first level.
    /// </summary>
    public int? Level { get; set; }
    public string? Scene { get; set; }
    public int? Frames { get; set; }
    public string? Screenshot { get; set; }
    public bool Help { get; set; }
    /// <summary>Log what a player sees four times a second (for scripts that play the window by keys).</summary>
    public bool Trace { get; set; }
    /// <summary>A fixed viewpoint (eye, target) that replaces the main camera's, for looking over a part of a scene.</summary>
    public (System.Numerics.Vector3 eye, System.Numerics.Vector3 target)? Look { get; set; }
    /// <summary>The advertising kits: "off" (nothing is ever ready) or "demo" (local ads fill).</summary>
    public string Ads { get; set; } = "off";
    /// <summary>Print frames per second, draw calls and triangles drawn once a second and when the game ends.</summary>
    public bool Stats { get; set; }

    /// <summary>
    /// The sizes and the level range are typed in by hand, so they have to follow Width, Height and
    /// PlayableProgress.LevelCount when those change.
    /// </summary>
    public const string Usage = """
        Usage: Funfair.Desktop [options]
          --windowed            start in a window (the default, unless the settings say fullscreen)
          --fullscreen          start in borderless fullscreen
          --size WxH            window size, e.g. 1600x900 (default: the settings' size, 1280x720)
          --data-dir DIR        keep settings, log and screenshots in DIR
          --level N             start level N (0 to 9) straight away
          --scene NAME          open the scene NAME instead of the first one
          --frames N            run N frames, then exit
          --screenshot FILE     with --frames: save the last frame as a PNG
          --look X,Y,Z,TX,TY,TZ view the scene from X,Y,Z towards TX,TY,TZ (metres)
          --ads MODE            advertising: off (the default, no ads) or demo (local demo ads)
          --stats               print frames per second, draw calls and triangles drawn, once a second and at the end
          --trace               log the scene, the player, the goal and the open panels 4 times a second
          --help                show this text
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a message for the user on a bad one.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the argument after the current option and leaves i on it, so the loop's own
            // i++ steps past it: for --level 3 at i = 0 it returns args[1], and the loop goes on
            // at 2. The value is taken as it stands, even with a leading dash, which --look needs
            // for a negative X.
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--windowed": o.Fullscreen = false; o.WindowModeGiven = true; break;
                case "--fullscreen": o.Fullscreen = true; o.WindowModeGiven = true; break;
                case "--size":
                {
                    var v = Value();
                    var parts = v.Split('x', 'X');
                    // 1600x900 splits in two, while 1600 or 1x2x3 does not and stops at the length
                    // check, before parts[1] is read. Numbers too large for an int fail in
                    // TryParse, and sides over 16384 are refused too.
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 320 || h < 200 || w > 16384 || h > 16384)
                        throw new ArgumentException($"--size wants WIDTHxHEIGHT of at least 320x200, not '{v}'");
                    // SizeGiven tells a typed 1280x720 from the same default.
                    o.Width = w; o.Height = h; o.SizeGiven = true;
                    break;
                }
                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) throw new ArgumentException("--data-dir needs a folder");
                    // Made absolute now, so a later change of the working directory does not move
                    // the folder.
                    o.DataDir = Path.GetFullPath(v);
                    break;
                }
                case "--level":
                {
                    var v = Value();
                    if (!int.TryParse(v, out var n) || !Funfair.Game.PlayableProgress.IsLevel(n))
                        throw new ArgumentException($"--level wants a level number from 0 to {Funfair.Game.PlayableProgress.LevelCount - 1} (levels are numbered from 0), not '{v}'");
                    o.Level = n;
                    break;
                }
                case "--scene":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) throw new ArgumentException("--scene needs a scene name");
                    o.Scene = v;
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (!int.TryParse(v, out var n) || n < 1) throw new ArgumentException($"--frames wants a positive number, not '{v}'");
                    o.Frames = n;
                    break;
                }
                // A relative name is taken from the working directory, not from the data folder.
                case "--screenshot": o.Screenshot = Path.GetFullPath(Value()); break;
                case "--ads":
                {
                    var v = Value();
                    if (v is not ("off" or "demo")) throw new ArgumentException($"--ads wants off or demo, not '{v}'");
                    o.Ads = v;
                    break;
                }
                case "--look":
                {
                    var v = Value();
                    var parts = v.Split(',');
                    var n = new float[6];
                    // The length check comes first, so j stays within n. Each TryParse fills its
                    // slot of n as All pulls the lazy Select along, and the first bad part ends
                    // the run. The invariant culture fixes the point as the decimal sign whatever
                    // the system's language: 0,1.5,-4,0,1,0 gives the eye (0, 1.5, -4) and the
                    // target (0, 1, 0).
                    if (parts.Length != 6 || !parts.Select((t, j) => float.TryParse(t, System.Globalization.NumberStyles.Float,
                            System.Globalization.CultureInfo.InvariantCulture, out n[j])).All(ok => ok))
                        throw new ArgumentException($"--look wants six numbers X,Y,Z,TX,TY,TZ, not '{v}'");
                    var eye = new System.Numerics.Vector3(n[0], n[1], n[2]);
                    var target = new System.Numerics.Vector3(n[3], n[4], n[5]);
                    // A view needs a direction, which two points less than a centimetre apart do
                    // not usefully give.
                    if (System.Numerics.Vector3.Distance(eye, target) < 0.01f) throw new ArgumentException("--look: the eye and the target are the same point");
                    o.Look = (eye, target);
                    break;
                }
                case "--trace": o.Trace = true; break;
                case "--stats": o.Stats = true; break;
                // Help is only noted here; the remaining arguments are still parsed and can still
                // throw.
                case "--help" or "-h": o.Help = true; break;
                default: throw new ArgumentException($"unknown option '{a}'");
            }
        }
        // Checked after the loop, so the two options may come in either order.
        if (o.Screenshot != null && o.Frames == null) throw new ArgumentException("--screenshot needs --frames N");
        return o;
    }
}

/// <summary>Where the game keeps its settings, log and screenshots.</summary>
public sealed record DataFolders(string SettingsFile, string LogFile, string Screenshots)
{
    public static DataFolders Resolve(string? dataDir, Func<string, string?> env)
    {
        // A given folder holds everything directly, and the environment is not consulted.
        if (dataDir != null)
            return new DataFolders(Path.Combine(dataDir, "settings.json"), Path.Combine(dataDir, "funfair.log"), dataDir);
        string home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // XDG folders must be absolute; the base-directory convention says to ignore a relative value.
        string Xdg(string name, string fallback) => env(name) is { Length: > 0 } v && Path.IsPathRooted(v) ? v : Path.Combine(home, fallback);
        // With HOME=/home/me and no XDG variables, the settings go to
        // /home/me/.config/funfair/settings.json and the log to
        // /home/me/.local/state/funfair/funfair.log.
        return new DataFolders(
            Path.Combine(Xdg("XDG_CONFIG_HOME", ".config"), "funfair", "settings.json"),
            Path.Combine(Xdg("XDG_STATE_HOME", Path.Combine(".local", "state")), "funfair", "funfair.log"),
            Path.Combine(Xdg("XDG_DATA_HOME", Path.Combine(".local", "share")), "funfair", "screenshots"));
    }
}
