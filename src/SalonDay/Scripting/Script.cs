/*
 * Defines the script commands and the parser that turns script text into a list of them.
 * ScriptParser.Parse splits the text into lines, and ParseLine takes a verb and its arguments from
 * each line that is neither blank nor a comment, checks them and returns one Command record.
 * Records carry the line number and the raw text, so that an error found while running can still
 * point at its line. Numbers are read and limited here, while object names, scene numbers and file
 * paths are checked when ScriptRunner executes the command. A line that does not fit raises
 * ScriptException and no list is returned.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace SalonDay.Scripting;

/// <summary>Where the pointer goes: an object's centre or a world point.</summary>
public readonly record struct Spot(string Name, Vector2 Point)
{
    /// <summary>
    /// Decides which half of the record counts: with a name, Point is just the default and must not
    /// be used.
    /// </summary>
    public bool IsNamed => Name != null;
    public override string ToString() => IsNamed ? Name : $"({Point.X.ToString(CultureInfo.InvariantCulture)}, {Point.Y.ToString(CultureInfo.InvariantCulture)})";
}

/// <summary>One script line, read and checked.</summary>
public abstract record Command(int Line, string Text);

/// <summary>
/// The parser keeps Seconds finite and between 0 and MaxSeconds; a command built elsewhere has no
/// such check.
/// </summary>
public sealed record WaitCommand(int Line, string Text, float Seconds) : Command(Line, Text);
public sealed record FramesCommand(int Line, string Text, int Count) : Command(Line, Text);
/// <summary>
/// Timeout is in game time, so a slow machine does not make it run out sooner.
/// </summary>
public sealed record UntilSceneCommand(int Line, string Text, int Scene, float Timeout) : Command(Line, Text);
public sealed record TapCommand(int Line, string Text, string Name) : Command(Line, Text);
public sealed record TapOpCommand(int Line, string Text, string Operation) : Command(Line, Text);
public sealed record DownCommand(int Line, string Text, Spot Where) : Command(Line, Text);
public sealed record MoveCommand(int Line, string Text, Spot Where) : Command(Line, Text);
public sealed record UpCommand(int Line, string Text) : Command(Line, Text);
public sealed record CarryCommand(int Line, string Text, string Name) : Command(Line, Text);
public sealed record DragCommand(int Line, string Text, string What, string To, float Seconds) : Command(Line, Text);
public sealed record RubCommand(int Line, string Text, string Tool, string Holder) : Command(Line, Text);
public sealed record StoreCommand(int Line, string Text, string Key, int Value) : Command(Line, Text);
/// <summary>
/// Value is null when the script gave "-".
/// </summary>
public sealed record SessionCommand(int Line, string Text, string Field, string Value) : Command(Line, Text);
public sealed record LoadCommand(int Line, string Text, int Scene) : Command(Line, Text);
public sealed record DumpCommand(int Line, string Text, string Path) : Command(Line, Text);
public sealed record ShotCommand(int Line, string Text, string Path) : Command(Line, Text);
public sealed record LogCommand(int Line, string Text, string Message) : Command(Line, Text);
public sealed record QuitCommand(int Line, string Text) : Command(Line, Text);

/// <summary>A script line that cannot run, or a command that failed while running.</summary>
public sealed class ScriptException : Exception
{
    public readonly int Line;
    public readonly string LineText;
    /// <summary>
    /// Line counts from 1. The message holds the reason alone, because ToString and Program.Where
    /// add the line number and text themselves.
    /// </summary>
    public ScriptException(int line, string lineText, string message) : base(message) { Line = line; LineText = lineText; }
    public override string ToString() => $"script error at line {Line} ({LineText.Trim()}): {Message}";
}

/// <summary>Reads a whole script up front, so a typo near the end fails before anything runs.</summary>
public static class ScriptParser
{
    public const float DefaultDragSeconds = 0.5f, DefaultSceneTimeout = 30f;
    /// <summary>The longest a line may run: a day of game time (a longer wait is a typo, and would
    /// keep the machine busy for days).</summary>
    public const float MaxSeconds = 86_400f;
    /// <summary>
    /// 86,400 s at 60 frames a second: 5,184,000 frames, the same day of game time as MaxSeconds.
    /// </summary>
    public const int MaxFrames = 86_400 * 60;

    public static List<Command> Parse(string text)
    {
        var list = new List<Command>();
        // Windows line ends are reduced first, so both kinds split alike.
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var raw = lines[i];
            var trimmed = raw.Trim();
            // Skipped lines still advance i, so the numbers in messages match those an editor
            // shows.
            if (trimmed.Length == 0 || trimmed.StartsWith('#')) continue;
            list.Add(ParseLine(i + 1, raw));
        }
        return list;
    }

    /// <summary>
    /// Expects a line with a command on it. A blank or comment line would end as an unknown
    /// command, which is why Parse filters them out first.
    /// </summary>
    public static Command ParseLine(int line, string raw)
    {
        var text = raw.Trim();
        int sp = IndexOfSpace(text);
        var verb = sp < 0 ? text : text[..sp];
        // For the line drag "Hair Dryer" Client 2 the verb is drag, rest is what follows it, and
        // args becomes Hair Dryer, Client and 2.
        var rest = sp < 0 ? "" : text[(sp + 1)..].Trim();
        ScriptException Bad(string why) => new(line, raw, why);
        List<string> args;
        // Runs before the verb is looked at, so the quoting rules hold for log and session too,
        // although those take their text from rest: log "hi fails because the quote is not closed.
        try { args = Tokens(rest); }
        catch (FormatException e) { throw Bad(e.Message); }

        void Count(int min, int max, string usage)
        {
            if (args.Count < min || args.Count > max) throw Bad($"usage: {usage}");
        }
        // Accepts decimals and exponents, so 1e2 is 100 s. NaN, infinity and negative numbers are
        // refused, since a wait loop must have an end it can reach.
        float Seconds(string s, string what)
        {
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v < 0)
                throw Bad($"{what} must be a number of seconds of 0 or more, not '{s}'");
            if (v > MaxSeconds) throw Bad($"{what} is {s} seconds, longer than a day of game time (at most {MaxSeconds:0} s)");
            return v;
        }
        // Digits only: a sign, a decimal point or a number beyond int range all give the same
        // message.
        int Whole(string s, string what)
        {
            if (!int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v))
                throw Bad($"{what} must be a whole number of 0 or more, not '{s}'");
            return v;
        }
        // Two arguments that both read as finite numbers are a point; otherwise there must be
        // exactly one, taken as a name. So "down 1.5 -2" is a point, "down 5" is the object named
        // 5, and "down Big Door" is a usage error until the name is quoted.
        Spot Where(string usage)
        {
            if (args.Count == 2 && TryCoord(args[0], out var x) && TryCoord(args[1], out var y)) return new Spot(null, new Vector2(x, y));
            Count(1, 1, usage);
            return new Spot(args[0], default);
        }

        switch (verb)
        {
            case "wait": Count(1, 1, "wait S"); return new WaitCommand(line, raw, Seconds(args[0], "S"));
            case "frames":
            {
                Count(1, 1, "frames N");
                var n = Whole(args[0], "N");
                // Whole limits N just to int range, so the cap of one day is applied here.
                if (n > MaxFrames) throw Bad($"N is {n} frames, longer than a day of game time (at most {MaxFrames})");
                return new FramesCommand(line, raw, n);
            }
            case "until-scene":
                Count(1, 2, "until-scene N [S]");
                return new UntilSceneCommand(line, raw, Whole(args[0], "N"), args.Count > 1 ? Seconds(args[1], "S") : DefaultSceneTimeout);
            case "tap": Count(1, 1, "tap NAME"); return new TapCommand(line, raw, args[0]);
            case "tapop": Count(1, 1, "tapop OPERATION"); return new TapOpCommand(line, raw, args[0]);
            case "down": return new DownCommand(line, raw, Where("down NAME | down X Y"));
            case "move": return new MoveCommand(line, raw, Where("move NAME | move X Y"));
            case "up": Count(0, 0, "up"); return new UpCommand(line, raw);
            case "carry": Count(1, 1, "carry NAME"); return new CarryCommand(line, raw, args[0]);
            case "drag":
                Count(2, 3, "drag NAME1 NAME2 [S]");
                return new DragCommand(line, raw, args[0], args[1], args.Count > 2 ? Seconds(args[2], "S") : DefaultDragSeconds);
            case "rub": Count(2, 2, "rub TOOL HOLDER"); return new RubCommand(line, raw, args[0], args[1]);
            case "store":
                Count(2, 2, "store KEY VALUE");
                // Unlike Whole, this lets a leading sign through, so negative values can be
                // stored.
                if (!int.TryParse(args[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
                    throw Bad($"VALUE must be an integer, not '{args[1]}'");
                return new StoreCommand(line, raw, args[0], value);
            case "session":
            {
                // the value is the rest of the line, so it may hold spaces
                int fs = IndexOfSpace(rest);
                // rest is already trimmed, so a space found in it means there is a value after the
                // field name.
                if (fs < 0) throw Bad("usage: session FIELD VALUE (- for empty)");
                var field = rest[..fs];
                var v = Unquote(rest[(fs + 1)..].Trim());
                // The quotes come off before the test, so "-" in quotes also means null. An empty
                // pair of quotes gives an empty string, which is not null.
                return new SessionCommand(line, raw, field, v == "-" ? null : v);
            }
            case "load": Count(1, 1, "load N"); return new LoadCommand(line, raw, Whole(args[0], "N"));
            case "dump": Count(1, 1, "dump FILE"); return new DumpCommand(line, raw, args[0]);
            case "shot": Count(1, 1, "shot FILE"); return new ShotCommand(line, raw, args[0]);
            case "log":
                if (rest.Length == 0) throw Bad("usage: log TEXT");
                // Takes rest and not args, so quotes and inner runs of spaces reach the log as
                // written.
                return new LogCommand(line, raw, rest);
            case "quit": Count(0, 0, "quit"); return new QuitCommand(line, raw);
            // Verbs are compared by exact case, so "Wait" ends up here.
            default: throw Bad($"unknown command '{verb}'");
        }
    }

    static bool TryCoord(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    /// <summary>
    /// Finds the first white space of any kind, so a tab separates a verb from its arguments as
    /// well as a space does. Returns -1 when there is none.
    /// </summary>
    static int IndexOfSpace(string s)
    {
        for (int i = 0; i < s.Length; i++) if (char.IsWhiteSpace(s[i])) return i;
        return -1;
    }

    static string Unquote(string s) => s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s[1..^1] : s;

    /// <summary>Splits on white space; "double quotes" keep a name with spaces together.</summary>
    public static List<string> Tokens(string s)
    {
        var list = new List<string>();
        int i = 0;
        while (i < s.Length)
        {
            if (char.IsWhiteSpace(s[i])) { i++; continue; }
            var sb = new StringBuilder();
            if (s[i] == '"')
            {
                // There is no escape for a quote inside quotes: the next one closes the word. An
                // empty pair yields an empty word, which still counts as an argument.
                int end = s.IndexOf('"', i + 1);
                if (end < 0) throw new FormatException("a quote is not closed");
                sb.Append(s, i + 1, end - i - 1);
                i = end + 1;
                // Refuses "Hair"Dryer, which could be meant as one word or two. A quote in the
                // middle of an unquoted word is an ordinary character.
                if (i < s.Length && !char.IsWhiteSpace(s[i])) throw new FormatException("a closing quote must end the word");
            }
            else
            {
                while (i < s.Length && !char.IsWhiteSpace(s[i])) sb.Append(s[i++]);
            }
            list.Add(sb.ToString());
        }
        return list;
    }
}
