/*
 * Checks a script's grammar and builds the typed command records for a run. Parse cuts the text
 * into lines, ScriptToken.Split cuts a line into tokens, and ParseLine picks a branch by the first
 * token; a branch checks the argument count before it reads the arguments, then converts them
 * through shared helpers. These report a mistake by throwing a ScriptException without a line, and
 * Parse stamps the line on it as it passes. The class keeps no state, but the verbs it accepts
 * also depend on what ScriptVerbs holds at the time of the call.
 */
using System.Globalization;
using System.Numerics;

namespace Kerbside.Engine.Scripting;

/// <summary>
/// Turns script text into commands, one per line; '#' starts a comment and blank lines are skipped.
/// The whole script is parsed before anything runs, so a broken line 40 stops the run before line 1 does anything.
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// Here this text serves only the unknown-command message; ParseLine's switch does not read it,
    /// so a new case there needs its name added here too.
    /// </summary>
    public const string Commands = "scene, pref, wait, frames, until, key, click, press, release, drag, place, set, dump, expect, screenshot, quit";

    /// <summary>
    /// Stops at the first bad line by throwing, so a caller gets the whole list or nothing. Empty
    /// text gives an empty list.
    /// </summary>
    public static List<ScriptCommand> Parse(string text)
    {
        var list = new List<ScriptCommand>();
        if (text.StartsWith('\uFEFF')) text = text[1..]; // a byte-order mark from an editor or a pipe
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int line = i + 1;
            List<ScriptToken> t;
            try { t = ScriptToken.Split(lines[i]); }
            catch (ScriptException e) { throw e.AtLine(line); }
            if (t.Count == 0) continue;
            try { list.Add(ParseLine(line, t)); }
            catch (ScriptException e) { throw e.AtLine(line); }
        }
        return list;
    }

    private static ScriptCommand ParseLine(int line, List<ScriptToken> t)
    {
        // A quoted first word becomes an empty verb, which matches no case and which ParseAdded
        // refuses: "quit" in quotes is an unknown command, not a quit.
        string verb = t[0].Quoted ? "" : t[0].Text;
        var args = t.GetRange(1, t.Count - 1);
        switch (verb)
        {
            case "scene":
                Arity(args, 1, 1, "scene NAME");
                return new SceneCommand(line, args[0].Text);
            case "pref":
                return ParsePref(line, args);
            case "wait":
                Arity(args, 1, 1, "wait SECONDS");
                return new WaitCommand(line, Seconds(args[0], "wait"));
            case "frames":
                return ParseFrames(line, args);
            case "until":
                return ParseUntil(line, args);
            case "key":
                return ParseKey(line, args);
            case "click" or "press" or "release":
                return ParsePointer(line, args, verb);
            case "drag":
                return ParseDrag(line, args);
            case "place":
                return ParsePlace(line, args);
            case "set":
                return ParseSet(line, args);
            case "dump":
            {
                if (args.Count == 0) throw new ScriptException("usage: dump PATH...");
                // ToList parses the paths now, inside Parse's try, so a bad path is reported with
                // its line before the run starts.
                return new DumpCommand(line, args.Select(Path).ToList());
            }
            case "expect":
                Arity(args, 3, 3, "expect PATH OP VALUE");
                // The value stays a ScriptToken instead of plain text, so whether it was quoted is
                // still known when the comparison is made.
                return new ExpectCommand(line, Path(args[0]), Op(args[1]), args[2]);
            case "screenshot":
                Arity(args, 1, 1, "screenshot FILE");
                if (args[0].Text.Length == 0) throw new ScriptException("screenshot needs a file name");
                return new ScreenshotCommand(line, args[0].Text);
            case "quit":
                Arity(args, 0, 0, "quit");
                return new QuitCommand(line);
            default:
                return ParseAdded(line, verb, t, args);
        }
    }

    private static ScriptCommand ParseFrames(int line, List<ScriptToken> args)
    {
        Arity(args, 1, 1, "frames N");
        // NumberStyles.None takes digits only: 0 passes, while -1, +5, 1.5 and anything above
        // 2147483647 get the message below.
        if (!int.TryParse(args[0].Text, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            throw new ScriptException($"frames needs a whole number of frames, got '{args[0].Text}'");
        return new FramesCommand(line, n);
    }

    private static ScriptCommand ParseUntil(int line, List<ScriptToken> args)
    {
        Arity(args, 3, 4, "until PATH OP VALUE [TIMEOUT]");
        double timeout = args.Count == 4 ? Seconds(args[3], "until's timeout") : UntilCommand.DefaultTimeout;
        // Seconds lets 0 through because a wait may be 0, so the stricter rule for a timeout is
        // applied here.
        if (timeout <= 0) throw new ScriptException("until's timeout must be more than 0 seconds");
        return new UntilCommand(line, Path(args[0]), Op(args[1]), args[2], timeout);
    }

    private static ScriptCommand ParseKey(int line, List<ScriptToken> args)
    {
        Arity(args, 2, 2, "key down|up|tap NAME");
        string action = args[0].Text;
        if (action is not ("down" or "up" or "tap")) throw new ScriptException($"key needs down, up or tap, got '{action}'");
        // The key name is resolved while parsing, so a misspelt key stops the script before any
        // command runs.
        if (!Input.Keys.TryParse(args[1].Text, out var key)) throw new ScriptException(Input.Keys.UnknownMessage(args[1].Text));
        return new KeyCommand(line, action, key);
    }

    private static ScriptCommand ParsePointer(int line, List<ScriptToken> args, string verb)
    {
        Arity(args, 1, 1, verb + " PATH");
        // The last arm stands for "release", the one other verb ParseLine sends here; a further
        // verb routed to this method would turn into a Release unless it gets its own arm.
        var action = verb switch { "click" => PointerAction.Click, "press" => PointerAction.Press, _ => PointerAction.Release };
        return new PointerCommand(line, action, ScriptPath.ParseNodePath(args[0].Text), Vector2.Zero, 0);
    }

    private static ScriptCommand ParseDrag(int line, List<ScriptToken> args)
    {
        Arity(args, 4, 4, "drag PATH DX DY SECONDS");
        var delta = new Vector2(Number(args[1], "drag's DX"), Number(args[2], "drag's DY"));
        return new PointerCommand(line, PointerAction.Drag, ScriptPath.ParseNodePath(args[0].Text), delta, Seconds(args[3], "drag"));
    }

    private static ScriptCommand ParsePlace(int line, List<ScriptToken> args)
    {
        // Arity checks a range and would let 3 or 4 arguments through, leaving an offset with
        // missing parts.
        if (args.Count != 2 && args.Count != 5) throw new ScriptException("usage: place PATH TARGET [DX DY DZ]");
        var offset = args.Count == 5
            ? new Vector3(Number(args[2], "place's DX"), Number(args[3], "place's DY"), Number(args[4], "place's DZ"))
            : Vector3.Zero;
        // A bare name is taken as a node: Car is parsed as node:Car, while text with a colon or a
        // dot goes to the path parser unchanged.
        var path = args[0].Text.Contains(':') || args[0].Text.Contains('.') ? Path(args[0]) : Path(new ScriptToken("node:" + args[0].Text, false));
        return new PlaceCommand(line, path, ScriptPath.ParseNodePath(args[1].Text), offset);
    }

    private static ScriptCommand ParseSet(int line, List<ScriptToken> args)
    {
        Arity(args, 2, 2, "set PATH VALUE");
        var path = Path(args[0]);
        if (path.Kind == ScriptPathKind.Pref) throw new ScriptException("set cannot write the store; use pref int|float|string KEY VALUE");
        // Only a Text path can be assigned as it stands; the other kinds left after the check
        // above must name a member.
        if (path.Kind != ScriptPathKind.Text && path.Members.Count == 0) throw new ScriptException($"set needs a member to assign, such as {path.Source}.active");
        return new SetCommand(line, path, args[1]);
    }

    // A verb a host added, or an unknown command.
    private static ScriptCommand ParseAdded(int line, string verb, List<ScriptToken> t, List<ScriptToken> args)
    {
        // Built-in commands are matched first, so an added verb with the same name is never
        // reached from a script. Added verbs must be registered before Parse is called.
        if (verb.Length > 0 && ScriptVerbs.TryGet(verb, out var added))
        {
            var texts = args.Select(a => a.Text).ToList();
            // CheckArgs returns null when the arguments are acceptable, otherwise the problem to
            // show.
            if (added.CheckArgs(texts) is { } problem) throw new ScriptException($"{problem}; usage: {added.Usage}");
            return new VerbCommand(line, verb, texts);
        }
        throw new ScriptException($"unknown command '{t[0].Text}'; commands are: {string.Join(", ", ScriptVerbs.Names.Prepend(Commands))}");
    }

    /// <summary>
    /// The type word decides the type of the boxed value: for VALUE 3, int gives the int 3, float
    /// gives 3f and string gives "3".
    /// </summary>
    private static ScriptCommand ParsePref(int line, List<ScriptToken> args)
    {
        const string usage = "usage: pref int|float|string KEY VALUE, pref delete KEY or pref clear";
        if (args.Count == 0) throw new ScriptException(usage);
        switch (args[0].Text)
        {
            case "clear":
                Arity(args, 1, 1, "pref clear");
                return new PrefClearCommand(line);
            case "delete":
                Arity(args, 2, 2, "pref delete KEY");
                return new PrefDeleteCommand(line, args[1].Text);
            case "int":
            {
                Arity(args, 3, 3, "pref int KEY VALUE");
                if (!int.TryParse(args[2].Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
                    throw new ScriptException($"pref int needs a whole number, got '{args[2].Text}'");
                return new PrefSetCommand(line, args[1].Text, v);
            }
            case "float":
                Arity(args, 3, 3, "pref float KEY VALUE");
                return new PrefSetCommand(line, args[1].Text, Number(args[2], "pref float"));
            case "string":
                Arity(args, 3, 3, "pref string KEY VALUE");
                return new PrefSetCommand(line, args[1].Text, args[2].Text);
            default:
                throw new ScriptException(usage);
        }
    }

    /// <summary>
    /// Both limits are inclusive, and the verb itself is not counted.
    /// </summary>
    private static void Arity(List<ScriptToken> args, int min, int max, string usage)
    {
        if (args.Count < min || args.Count > max) throw new ScriptException("usage: " + usage);
    }

    private static ScriptPath Path(ScriptToken t) => ScriptPath.Parse(t.Text);

    /// <summary>
    /// The invariant culture makes 1.5 read the same on every machine. The finite check refuses NaN
    /// and Infinity, which float.TryParse accepts; when the result is false, value may still hold
    /// one of them.
    /// </summary>
    internal static bool TryNumber(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static float Number(ScriptToken t, string what) =>
        TryNumber(t.Text, out var v) ? v : throw new ScriptException($"{what} needs a number, got '{t.Text}'");

    /// <summary>The longest wait a script may ask for: a day of game time, like the longest monkey run.</summary>
    public const double MaxSeconds = 86400;

    /// <summary>
    /// Both ends are allowed. The message spells out the upper limit, so change it together with
    /// MaxSeconds.
    /// </summary>
    private static double Seconds(ScriptToken t, string what)
    {
        // A wait of years would hold the run for good; a day of game time is the most any script needs.
        if (!double.TryParse(t.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0 || s > MaxSeconds)
            throw new ScriptException($"{what} needs a number of seconds from 0 to 86400, got '{t.Text}'");
        return s;
    }

    private static CompareOp Op(ScriptToken t) => t.Text switch
    {
        "==" => CompareOp.Equal,
        "!=" => CompareOp.NotEqual,
        "<" => CompareOp.Less,
        "<=" => CompareOp.LessOrEqual,
        ">" => CompareOp.Greater,
        ">=" => CompareOp.GreaterOrEqual,
        "contains" => CompareOp.Contains,
        _ => throw new ScriptException($"'{t.Text}' is not a comparison; use ==, !=, <, <=, >, >= or contains"),
    };

    /// <summary>
    /// The reverse of Op, for messages. The last arm covers Contains, and would also print any
    /// operator added to CompareOp without an arm here as "contains".
    /// </summary>
    public static string OpText(CompareOp op) => op switch
    {
        CompareOp.Equal => "==",
        CompareOp.NotEqual => "!=",
        CompareOp.Less => "<",
        CompareOp.LessOrEqual => "<=",
        CompareOp.Greater => ">",
        CompareOp.GreaterOrEqual => ">=",
        _ => "contains",
    };
}
