using System.Globalization;
using Ironway.Engine.Input;

namespace Ironway.Cli;

public enum ScriptAction { Slider, Down, Up, Click, Key, Drag }

/// <summary>One line of an input script: at game time <see cref="Time"/> do an action.</summary>
public sealed record ScriptStep(int Line, float Time, ScriptAction Action, string Name, float Value, Key Key, bool KeyDown, float X1, float Y1, float X2, float Y2, float Seconds);

/// <summary>
/// Scripted input, one action a line: <c>TIME ACTION ARGS</c>, '#' starts a comment.
/// Actions: slider NAME VALUE, down NAME, up NAME, click NAME, key NAME down|up, drag X1 Y1 X2 Y2 SECONDS.
/// </summary>
public static class InputScript
{
    public static List<ScriptStep> Parse(string text, string fileName = "input")
    {
        var steps = new List<ScriptStep>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            int lineNo = n + 1;
            var line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var w = line.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            UsageException Err(string msg) => new($"{fileName}:{lineNo}: {msg}");
            if (!float.TryParse(w[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0 || !float.IsFinite(t))
                throw Err($"'{w[0]}' is not a time in seconds");
            if (w.Length < 2) throw Err("missing action after the time");
            string act = w[1];
            void Need(int count, string form) { if (w.Length != count) throw Err($"{act} takes: {form}"); }
            float Num(int i)
            {
                if (!float.TryParse(w[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f)) throw Err($"'{w[i]}' is not a number");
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
                        if (!Enum.TryParse<Key>(w[2], true, out var k) || k == Key.None || int.TryParse(w[2], out _))
                            throw Err($"unknown key '{w[2]}' (keys: {string.Join(", ", Enum.GetNames<Key>().Skip(1))})");
                        bool down = w[3] switch { "down" => true, "up" => false, _ => throw Err($"key takes down or up, not '{w[3]}'") };
                        steps.Add(new(lineNo, t, ScriptAction.Key, w[2], 0, k, down, 0, 0, 0, 0, 0));
                        break;
                    }
                case "drag":
                    {
                        Need(7, "drag X1 Y1 X2 Y2 SECONDS");
                        float secs = Num(6);
                        if (secs <= 0) throw Err("drag needs a duration above 0 seconds");
                        steps.Add(new(lineNo, t, ScriptAction.Drag, null, 0, Key.None, false, Num(2), Num(3), Num(4), Num(5), secs));
                        break;
                    }
                default:
                    throw Err($"unknown action '{act}' (actions: slider, down, up, click, key, drag)");
            }
        }
        steps.Sort((a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Line.CompareTo(b.Line));
        return steps;
    }
}
