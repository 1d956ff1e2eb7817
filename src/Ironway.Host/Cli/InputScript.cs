/*
 * Turns the text of an input script into a list of typed steps, in file order, doing no file
 * access and playing nothing back. Parse takes each line through the same stages: cut the comment,
 * split into words, check the time against the line before, then let the action word choose how
 * many words are needed and which fields of ScriptStep are filled. Fields an action does not use
 * hold zero, null, false or Key.None, so a reader must look at Action first. The first bad line
 * ends the parse with a UsageException, and no partial list comes back.
 */
using System.Globalization;
using Ironway.Engine.Input;

namespace Ironway.Cli;

/// <summary>
/// Parse matches each action by its lower-case word, so a new member also needs a case in its
/// switch and a place in the unknown-action message.
/// </summary>
public enum ScriptAction { Slider, Down, Up, Click, Key, Drag, Wheel }

/// <summary>One line of an input script: at game time <see cref="Time"/> do an action.</summary>
public sealed record ScriptStep(int Line, double Time, ScriptAction Action, string Name, float Value, Key Key, bool KeyDown, float X1, float Y1, float X2, float Y2, float Seconds);

/// <summary>
/// Scripted input, one action a line: <c>TIME ACTION ARGS</c>, '#' starts a comment.
/// Actions: slider NAME VALUE, down NAME, up NAME, click NAME, key NAME down|up, drag X1 Y1 X2 Y2 SECONDS,
/// wheel NOTCHES (the mouse wheel turned, positive away from the player).
/// Times never go back: each line's time is at or after the one before.
/// </summary>
public static class InputScript
{
    /// <summary>Key names exactly as the keyboard table spells them (any case); nothing else, not "W,A" nor "3".</summary>
    private static readonly Dictionary<string, Key> KeysByName =
        Enum.GetValues<Key>().Where(k => k != Key.None).ToDictionary(k => k.ToString(), StringComparer.OrdinalIgnoreCase);

    public static List<ScriptStep> Parse(string text, string fileName = "input")
    {
        fileName = Quote.Name(fileName);
        var steps = new List<ScriptStep>();
        double previous = 0;
        int previousLine = 0;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            // Counted before blank and comment lines are skipped, so messages and steps carry the
            // line number an editor shows.
            int lineNo = n + 1;
            var line = lines[n];
            // The cut comes before the split, so a '#' inside a word also starts a comment and no
            // name can contain one.
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var w = line.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            UsageException Err(string msg) => new($"{fileName}:{lineNo}: {msg}");
            // NaN passes the t < 0 test, and an exponent such as 1e999 parses to infinity;
            // IsFinite stops both.
            if (!double.TryParse(w[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0 || !double.IsFinite(t))
                throw Err($"'{Quote.Name(w[0])}' is not a time in seconds");
            // Equal times pass, so several actions can share one moment and keep their file order.
            if (t < previous)
                throw Err($"time {Quote.Name(w[0])} is before the time on line {previousLine} (lines go in time order)");
            previous = t; previousLine = lineNo;
            if (w.Length < 2) throw Err("missing action after the time");
            string act = w[1];
            // The count includes the time and the action: "2.5 slider NAME 0.4" is 4 words. It
            // must run before w[2] or Num is used, since neither checks the index.
            void Need(int count, string form) { if (w.Length != count) throw Err($"{act} takes: {form}"); }
            float Num(int i)
            {
                if (!float.TryParse(w[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f)) throw Err($"'{Quote.Name(w[i])}' is not a number");
                return f;
            }
            switch (act)
            {
                case "slider":
                    Need(4, "slider NAME VALUE");
                    steps.Add(new(lineNo, t, ScriptAction.Slider, w[2], Num(3), Key.None, false, 0, 0, 0, 0, 0));
                    break;
                case "down": Need(3, "down NAME"); steps.Add(new(lineNo, t, ScriptAction.Down, w[2], 0, Key.None, false, 0, 0, 0, 0, 0)); break;
                case "up": Need(3, "up NAME"); steps.Add(new(lineNo, t, ScriptAction.Up, w[2], 0, Key.None, false, 0, 0, 0, 0, 0)); break;
                case "click": Need(3, "click NAME"); steps.Add(new(lineNo, t, ScriptAction.Click, w[2], 0, Key.None, false, 0, 0, 0, 0, 0)); break;
                case "key":
                    {
                        Need(4, "key NAME down|up");
                        if (!KeysByName.TryGetValue(w[2], out var k))
                            throw Err($"unknown key '{Quote.Name(w[2])}' (keys: {string.Join(", ", Enum.GetNames<Key>().Skip(1))})");
                        // Unlike the key's name, this word must be in lower case.
                        bool down = w[3] switch { "down" => true, "up" => false, _ => throw Err($"key takes down or up, not '{Quote.Name(w[3])}'") };
                        steps.Add(new(lineNo, t, ScriptAction.Key, w[2], 0, k, down, 0, 0, 0, 0, 0));
                        break;
                    }
                case "drag":
                    {
                        Need(7, "drag X1 Y1 X2 Y2 SECONDS");
                        float secs = Num(6);
                        if (secs <= 0) throw Err("drag needs a duration above 0 seconds");
                        // Zero is allowed, and all four positions are checked before the step is
                        // added.
                        for (int i = 2; i <= 5; i++) if (Num(i) < 0) throw Err($"drag positions are pixels from the top left, not '{Quote.Name(w[i])}'");
                        steps.Add(new(lineNo, t, ScriptAction.Drag, null, 0, Key.None, false, Num(2), Num(3), Num(4), Num(5), secs));
                        break;
                    }
                case "wheel":
                    Need(3, "wheel NOTCHES");
                    // Negative notches are accepted and turn the wheel the other way.
                    steps.Add(new(lineNo, t, ScriptAction.Wheel, null, Num(2), Key.None, false, 0, 0, 0, 0, 0));
                    break;
                default:
                    throw Err($"unknown action '{Quote.Name(act)}' (actions: slider, down, up, click, key, drag, wheel)");
            }
        }
        return steps;
    }
}
