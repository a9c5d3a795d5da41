/*
 * Turns the text of a control script into a list of ScriptAction values ordered by time. Load
 * reads the file and hands its text to Parse, which cuts comments, splits each line into words and
 * passes them to TryRead. TryRead chooses by the verb, with TryOptions and TryNumber checking the
 * values, and a failure comes back as a false result with a problem text. Parse sends that text to
 * the warn callback and goes on, so one bad line does not cost the others.
 */
using System.Globalization;
using System.Numerics;
using Dunmarrow.Game.Scenes.Soldier;

namespace Dunmarrow.Game.Launch;

/// <summary>
/// A text file of timed actions that plays the match controls, one action a line:
/// <c>at 2 move 0 1 for 0.5</c>, <c>at 3 turn 90</c>, <c>at 3.5 fire 1</c>, <c>at 4 reload</c>,
/// <c>at 1 approach Anvil within 1.2 for 20</c>, <c>at 1 face Anvil for 30</c>. "#" starts a comment.
/// A line that cannot be read is reported with its number and skipped.
/// </summary>
public sealed class InputScript
{
    public const float DefaultMove = 1f;
    public const float DefaultTurn = 0.5f;
    public const float DefaultFace = 1f;
    public const float DefaultApproach = 20f;

    /// <summary>
    /// Verbs that stand alone, looked up when no case in TryRead matches. The comparison is
    /// ordinal, so "Reload" is an unknown action.
    /// </summary>
    private static readonly Dictionary<string, string> Presses = new(StringComparer.Ordinal)
    {
        ["reload"] = ControlNames.Reload,
        ["switch"] = ControlNames.Weapon,
        ["aim"] = ControlNames.AimToggle,
        ["loadouts"] = ControlNames.Loadouts,
        ["minimap"] = ControlNames.Minimap,
        ["throw"] = ControlNames.Throw,
        ["switchthrowable"] = ControlNames.SwitchThrowable,
    };

    public IReadOnlyList<ScriptAction> Actions { get; }

    private InputScript(List<ScriptAction> actions) => Actions = actions;

    /// <summary>Reads a script file; an unreadable file is reported and gives an empty script.</summary>
    public static InputScript Load(string path, Action<string> warn)
    {
        try
        {
            return Parse(File.ReadAllText(path), warn);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Other exception types pass through to the caller; these end in a warning and a
            // script with no actions.
            warn($"Script {path} could not be read: {e.Message}");
            return new InputScript([]);
        }
    }

    public static InputScript Parse(string text, Action<string> warn)
    {
        var actions = new List<ScriptAction>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            // The cut is made at the first "#" even inside a word, so "face A#1" would target "A".
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0) line = line[..hash];
            // A null separator splits on white space, which also removes the "\r" left by Windows
            // line endings. A target name is therefore a single word.
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            if (TryRead(i + 1, words, out var action, out var problem)) actions.Add(action!);
            else warn($"Script line {i + 1}: {problem}; the line is skipped: {line.Trim()}");
        }
        // List.Sort is not stable, so the line number breaks ties: two actions at 2 seconds keep
        // their order in the file.
        actions.Sort((a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Line.CompareTo(b.Line));
        return new InputScript(actions);
    }

    private static bool TryRead(int number, string[] w, out ScriptAction? action, out string problem)
    {
        action = null;
        problem = "";
        if (w.Length < 3 || w[0] != "at") return Fail("expected \"at SECONDS ACTION ...\"", out problem);
        if (!TryNumber(w[1], out float at) || at < 0) return Fail($"\"{w[1]}\" is not a time in seconds", out problem);
        string verb = w[2];
        var rest = w.AsSpan(3);
        switch (verb)
        {
            case "move":
                if (rest.Length < 2 || !TryNumber(rest[0], out float x) || !TryNumber(rest[1], out float y))
                    return Fail("move needs two stick deflections, X and Y", out problem);
                if (!TryOptions(rest[2..], allowWithin: false, DefaultMove, out float moveFor, out _, out problem)) return false;
                // Each axis is clamped on its own: "move 3 -0.5" gives (1, -0.5), and "move 1 1"
                // stays a diagonal longer than 1.
                action = new ScriptAction(number, at, ScriptVerb.Move, moveFor) { Value = Vector2.Clamp(new Vector2(x, y), -Vector2.One, Vector2.One) };
                return true;
            case "turn":
                if (rest.Length < 1 || !TryNumber(rest[0], out float degrees)) return Fail("turn needs degrees (clockwise)", out problem);
                if (!TryOptions(rest[1..], allowWithin: false, DefaultTurn, out float turnFor, out _, out problem)) return false;
                // The degrees travel in X and are not clamped; a negative number is accepted.
                action = new ScriptAction(number, at, ScriptVerb.Turn, turnFor) { Value = new Vector2(degrees, 0) };
                return true;
            case "fire" or "aimfire":
                // The hold time is a bare number, so "fire for 1" fails on its word count.
                if (rest.Length != 1 || !TryNumber(rest[0], out float hold) || hold <= 0) return Fail($"{verb} needs the seconds to hold it", out problem);
                action = new ScriptAction(number, at, verb == "fire" ? ScriptVerb.Fire : ScriptVerb.AimedFire, hold);
                return true;
            case "face" or "approach":
                if (rest.Length < 1) return Fail($"{verb} needs a soldier's name", out problem);
                bool approach = verb == "approach";
                // The first word is taken as the name whatever it is: "approach within 2" targets
                // "within", then fails on the unexpected "2".
                if (!TryOptions(rest[1..], allowWithin: approach, approach ? DefaultApproach : DefaultFace, out float span, out float within, out problem)) return false;
                action = new ScriptAction(number, at, approach ? ScriptVerb.Approach : ScriptVerb.Face, span) { Target = rest[0], Within = within };
                return true;
            default:
                if (!Presses.TryGetValue(verb, out var binding)) return Fail($"unknown action \"{verb}\"", out problem);
                if (rest.Length != 0) return Fail($"{verb} takes nothing after it", out problem);
                action = new ScriptAction(number, at, ScriptVerb.Press, 0) { Binding = binding };
                return true;
        }
    }

    /// <summary>Reads the optional "for SECONDS" and (for approach) "within DISTANCE" that may follow an action.</summary>
    private static bool TryOptions(ReadOnlySpan<string> w, bool allowWithin, float defaultFor, out float duration, out float within, out string problem)
    {
        duration = defaultFor;
        within = 1.5f;
        problem = "";
        // Options come in pairs of keyword and number, in either order. A repeated one overwrites
        // the earlier value, so "for 2 for 3" lasts 3 seconds.
        for (int i = 0; i < w.Length; i += 2)
        {
            bool known = w[i] == "for" || (allowWithin && w[i] == "within");
            if (!known) return Fail($"unexpected \"{w[i]}\"", out problem);
            // The length is tested first, so a trailing "for" is reported instead of read past the
            // end.
            if (i + 1 >= w.Length || !TryNumber(w[i + 1], out float value) || value <= 0)
                return Fail($"\"{w[i]}\" needs a number above 0", out problem);
            if (w[i] == "for") duration = value;
            else within = value;
        }
        return true;
    }

    /// <summary>
    /// The invariant culture keeps "0.5" the same under every system locale. The finite check turns
    /// away NaN, which would slip past comparisons such as "at &lt; 0" and upset the sort.
    /// </summary>
    private static bool TryNumber(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>
    /// Returning false lets a caller set the problem and leave in one statement.
    /// </summary>
    private static bool Fail(string text, out string problem)
    {
        problem = text;
        return false;
    }
}
