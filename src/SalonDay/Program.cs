/*
 * Starts the process and takes one run from arguments to exit code. Main makes the process-wide
 * settings and ties Ctrl+C and SIGTERM to a token; Run parses the options, reads the script,
 * checks the scene, takes the data folder, wires the world, then drives a headless or window host.
 * The checks that need no world come before the folder is taken, so those early returns have
 * nothing to release. Once wired, the GameBoot owns the folder lock and releases it when disposed.
 * The signal handlers read _scriptRunning to decide whether the process may end at once.
 */
using SalonDay.Engine;
using SalonDay.Scripting;

namespace SalonDay;

public static class Program
{
    public const int ExitOk = 0, ExitScriptFailed = 1, ExitBadOptions = 2, ExitNoDisplay = 3, ExitDataFolderInUse = 4;
    /// <summary>
    /// Volatile because the signal handlers run on other threads than the script. True just while
    /// ScriptRunner.Run is at work; left true, it would make Ctrl+C and SIGTERM stop ending the
    /// program.
    /// </summary>
    static volatile bool _scriptRunning;

    public static int Main(string[] args)
    {
        // before the runtime and the libraries start more threads: past eight arenas glibc fixes its limit for good
        SalonDay.Desktop.NativeHeap.LimitArenas();
        SalonDay.Desktop.NativeHeap.MapLargeBlocks();
        SalonDay.Desktop.NativeHeap.KeepFreeTop();
        // blocking collections only (see the project file: the background collector is on only for its smaller young generation)
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.Batch;
        var stop = new CancellationTokenSource();
        // Ctrl+C during a script ends it between two frames, so nothing is cut off half way;
        // otherwise it ends the program as usual (the store is never half written anyway)
        Console.CancelKeyPress += (_, e) => { e.Cancel = _scriptRunning; stop.Cancel(); };
        // a polite kill (SIGTERM) ends a script the same way
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = _scriptRunning; stop.Cancel(); });
        return Run(args, Console.Error, Console.Out, stop: stop.Token);
    }

    /// <summary>The whole program: parse, wire a world, run the host (and the script); returns the exit code.</summary>
    /// <param name="window">Makes the window host; null means the real desktop window.</param>
    public static int Run(string[] args, TextWriter err, TextWriter output = null, WindowFactory window = null, CancellationToken stop = default)
    {
        output ??= Console.Out;
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (OptionsException e) { return BadOptions(err, e.Message); }
        // Comes before the script and scene checks, so "--help --scene 999" still prints the usage
        // and returns 0.
        if (options.Help) { output.WriteLine(LaunchOptions.Usage); return ExitOk; }

        List<Command> script = null;
        if (options.ScriptPath != null)
        {
            string text;
            // Tested first because reading a folder as a file would end in an access error that
            // does not tell the user what is wrong.
            if (Directory.Exists(options.ScriptPath)) return BadOptions(err, $"--script {options.ScriptPath}: that is a folder; give the script file itself");
            try { text = File.ReadAllText(options.ScriptPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return BadOptions(err, $"--script {options.ScriptPath}: cannot read it ({e.Message})");
            }
            try { script = ScriptParser.Parse(text); }
            catch (ScriptException e)
            {
                // Written straight to err, since no world and so no log exists yet. A script that
                // does not parse gives code 1, like a command that fails while running.
                err.WriteLine($"error: {Where(options, e)}");
                return ExitScriptFailed;
            }
        }

        if (!SalonDay.Game.GameSetup.BuildIndices.Contains(options.StartScene))
        {
            return BadOptions(err, $"--scene {options.StartScene}: there is no scene with that build index (the build list has {string.Join(", ", SalonDay.Game.GameSetup.BuildIndices.Order())})");
        }
        GameBoot.Folder folder;
        // Taken before a window is opened, so a second copy on the same folder leaves with code 4
        // without showing one.
        try { folder = GameBoot.TakeFolder(options); }
        catch (DataFolderInUseException e)
        {
            err.WriteLine($"error: {e.Message}");
            return ExitDataFolderInUse;
        }
        // Builds the world and loads the start scene in one step, so a host made from it begins
        // with a scene in place. It uses the folder already taken above and does not take it
        // again.
        GameBoot Wire()
        {
            var b = GameBoot.Create(options, err, folder);
            b.World.Scenes.LoadNow(options.StartScene);
            return b;
        }

        GameBoot boot = null;
        IGameHost host;
        // The same object as host when there is a window, null when headless. It is kept apart
        // because Run and Dispose are called on the window host alone.
        IWindowHost windowHost = null;
        if (options.Headless) host = new HeadlessHost((boot = Wire()).World);
        else
        {
            // A given factory receives the finished world as an argument, so wiring must come
            // first. The desktop window instead gets Wire itself and hands the result back through
            // boot.
            if (window != null) boot = Wire();
            try
            {
                if (window != null) host = windowHost = window(boot.World, options, boot.ClipSamples);
                else host = windowHost = DesktopWindow.OpenWhileWiring(options, Wire, out boot);
            }
            catch (WiringFailedException e)
            {
                // No GameBoot took over the lock, so it is released here. The inner exception is
                // then thrown again with its own stack trace; the bare throw after it is not
                // reached, but shows the compiler that host is set beyond this point.
                folder.Lock?.Dispose();
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException!);
                throw;
            }
            catch (Exception e)
            {
                // boot is null if the failure came before wiring was done, hence the separate
                // release of the lock. When boot is set, the lock is disposed twice, so its
                // Dispose has to bear a repeated call.
                boot?.Dispose();
                folder.Lock?.Dispose();
                err.WriteLine($"error: cannot open the window: {e.Message}. The game needs a display (an X server, or Xvfb: "
                    + "xvfb-run -a dotnet run --project src/SalonDay); --headless runs it without one");
                return ExitNoDisplay;
            }
        }
        // Disposed on leaving Run, after the finally block below has disposed the window host, so
        // the world outlives the window that shows it.
        using var game = boot;

        try
        {
            if (script == null)
            {
                if (windowHost != null)
                {
                    try { windowHost.Run(); }
                    catch (Exception e)
                    {
                        game.World.Log.Error($"the window failed: {e}");
                        return ExitScriptFailed;
                    }
                    return ExitOk;
                }
                game.World.Log.Info("headless run without a script: the start scene is built, nothing more to do");
                return ExitOk;
            }

            var runner = new ScriptRunner(host);
            // If the token is already cancelled, Register runs the callback at once, and the
            // script stops before its first frame.
            using var reg = stop.Register(() => runner.StopRequested = true);
            try
            {
                _scriptRunning = true;
                var outcome = runner.Run(script);
                // Stopped gives code 1. The other outcomes (finished, quit, window closed) count
                // as success.
                if (outcome == ScriptRunner.Outcome.Stopped)
                {
                    game.World.Log.Warning("run interrupted");
                    return ExitScriptFailed;
                }
                return ExitOk;
            }
            catch (ScriptException e)
            {
                var msg = Where(options, e);
                game.World.Log.Error(msg);
                err.Flush();
                return ExitScriptFailed;
            }
            catch (Exception e)
            {
                game.World.Log.Error($"the driver failed: {e}");
                return ExitScriptFailed;
            }
            finally { _scriptRunning = false; }
        }
        finally
        {
            windowHost?.Dispose();
        }
    }

    static string Where(LaunchOptions options, ScriptException e)
    {
        var file = options?.ScriptPath;
        return $"{(file != null ? file + ":" : "")}{e.Line}: script error at line {e.Line} ({e.LineText.Trim()}): {e.Message}";
    }

    static int BadOptions(TextWriter err, string message)
    {
        err.WriteLine($"error: {message} (see --help)");
        return ExitBadOptions;
    }
}
