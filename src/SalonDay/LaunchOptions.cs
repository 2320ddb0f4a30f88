/*
 * Turns the argument list into one options object and works out the folders a run uses. Parse
 * walks the arguments once from left to right, and an option that takes a value moves the loop
 * index past it through Value. Parse judges form alone: whether the scene exists, the script can
 * be read or the folder is free is settled later in Program.Run. Fields stay null when an option
 * was not given, and the Resolved properties put in the defaults when they are read. Bad input
 * leaves Parse as an OptionsException, which Run turns into exit code 2.
 */
using System.Globalization;

namespace SalonDay;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    public bool Headless;
    public string ScriptPath;
    public string DataDir;
    public string PicturesDir;
    /// <summary>Null when not given: the run then takes a seed from the clock (and logs it).</summary>
    public int? Seed;
    /// <summary>
    /// Stays 0 when not given. Parse refuses a negative number, but the check against the build
    /// list is made in Program.Run.
    /// </summary>
    public int StartScene;
    public bool Offline;
    public bool Help;
    public string FrameLogPath;
    /// <summary>Window: vsync and the frame cap off.</summary>
    public bool Uncapped;

    public const string Usage = """
        Usage: dotnet run --project src/SalonDay -- [options]

          --headless          no window, no GL, no audio device; fixed 1/60 s frames as fast as
                              possible; exits when the script ends (without --script it builds the
                              start scene, runs no frame and exits at once)
          --script FILE       run the commands of FILE, one a line, in game time (with or without
                              --headless; with a window the program also ends when the script does)
          --data-dir DIR      keep the progress store, the log (salonday.log) and, unless
                              --pictures-dir is given, saved pictures in DIR
                              (default: $XDG_DATA_HOME/SalonDay or ~/.local/share/SalonDay)
          --pictures-dir DIR  where the gallery saver writes pictures (default: your Pictures folder)
          --seed N            seed every random draw, so a run can be repeated exactly
                              (default: taken from the clock and written to the log)
          --scene N           start at build index N instead of 0 (100 is the demo scene)
          --offline           internet reachability reports no connection
          --frame-log FILE    write a header line, then one line a frame:
                              frame scene step_ms draw_ms work_ms cpu_ms (space-separated; scene is
                              the build index, work is all before the frame wait, cpu the main thread's)
          --uncapped          window: vsync and the frame cap off, for measuring
          --help              print these options

        Script commands (one a line; blank lines and lines starting with # are ignored):
          wait S | frames N | until-scene N [S] | tap NAME | tapop OPERATION
          down NAME | down X Y | move NAME | move X Y | up | carry NAME
          drag NAME1 NAME2 [S] | rub TOOL HOLDER | store KEY VALUE | session FIELD VALUE (- = empty)
          load N | dump FILE | shot FILE | log TEXT | quit
        Names with spaces go in double quotes. Relative file paths are taken from the working folder.
        dump writes the state as JSON (README, "Driving the game"); session fields that are empty are null.

        Exit codes: 0 the script ran to its end (or the window was closed), 1 a script command
        failed (the message names the line), 2 bad options, 3 the window cannot be opened (no
        display: use --headless, or run under Xvfb), 4 the data folder is in use by another copy.
        """;

    /// <summary>Reads the arguments; throws <see cref="OptionsException"/> with a message for the user.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        // Holds option names, not values: Value moves i past a value, so the loop does not see it.
        // "--seed 1 --seed 2" therefore stops at the second --seed.
        var seen = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a.StartsWith("--") && !seen.Add(a)) throw new OptionsException($"{a} is given twice");
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--offline": o.Offline = true; break;
                case "--uncapped": o.Uncapped = true; break;
                case "--frame-log": o.FrameLogPath = Value(args, ref i); break;
                // Parsing goes on after this, so a bad argument elsewhere on the line is reported
                // instead of the help text.
                case "--help": o.Help = true; break;
                case "--script": o.ScriptPath = Value(args, ref i); break;
                case "--data-dir": o.DataDir = Value(args, ref i); break;
                case "--pictures-dir": o.PicturesDir = Value(args, ref i); break;
                case "--seed": o.Seed = Int(a, Value(args, ref i), allowNegative: true); break;
                case "--scene": o.StartScene = Int(a, Value(args, ref i), allowNegative: false); break;
                // A leading dash picks the wording: "-x" is an unknown option, "x" an unexpected
                // argument.
                default:
                    throw new OptionsException(a.StartsWith("-") ? $"unknown option '{a}'" : $"unexpected argument '{a}'");
            }
        }
        return o;
    }

    /// <summary>
    /// Returns the argument after the option and leaves i on it, so the loop's own i++ goes on to
    /// the next option. Text that begins with two dashes counts as the next option: "--script
    /// --headless" fails with "--script needs a value". A single dash is let through, which is what
    /// makes "--seed -5" work.
    /// </summary>
    static string Value(IReadOnlyList<string> args, ref int i)
    {
        var name = args[i];
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--") || args[i + 1].Length == 0)
            throw new OptionsException($"{name} needs a value");
        return args[++i];
    }

    /// <summary>
    /// Spaces, separators and decimals are refused, and so is a number too large for an int.
    /// Without allowNegative even a plus sign fails, since only digits are accepted.
    /// </summary>
    static int Int(string name, string text, bool allowNegative)
    {
        var style = allowNegative ? NumberStyles.AllowLeadingSign : NumberStyles.None;
        if (!int.TryParse(text, style, CultureInfo.InvariantCulture, out var v))
            throw new OptionsException($"{name} needs {(allowNegative ? "an integer" : "a whole number of 0 or more")}, not '{text}'");
        return v;
    }

    /// <summary>The user's data folder for the game: $XDG_DATA_HOME/SalonDay, else ~/.local/share/SalonDay
    /// (a relative XDG_DATA_HOME is not valid and is ignored).</summary>
    public static string DefaultDataDir(Func<string, string> environment = null, string home = null)
    {
        // Both parameters replace the real environment and home folder when given, so the choice
        // of path can be worked out without touching the process's own settings.
        environment ??= Environment.GetEnvironmentVariable;
        home ??= Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var xdg = environment("XDG_DATA_HOME");
        // With XDG_DATA_HOME=/srv/data the result is /srv/data/SalonDay; with "data", empty or
        // unset it is .local/share/SalonDay under the home folder.
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(root, "SalonDay");
    }

    /// <summary>
    /// A relative path is completed from the working folder at the time of the read, so the working
    /// folder must stay the same between reads.
    /// </summary>
    public string ResolvedDataDir => Path.GetFullPath(DataDir ?? DefaultDataDir());
    /// <summary>
    /// Falls back to the data folder only when --data-dir was given; the default data folder is not
    /// used for pictures.
    /// </summary>
    public string ResolvedPicturesDir => Path.GetFullPath(PicturesDir ?? DataDir ?? SalonDay.Desktop.UserFolders.Pictures());
}

/// <summary>
/// The message is shown to the user as it stands, between "error: " and "(see --help)".
/// </summary>
public sealed class OptionsException : Exception
{
    public OptionsException(string message) : base(message) { }
}
