/*
 * Turns automation script text into checked steps, and answers questions about a live scene by
 * name, label text or tree dump. ScriptParser.Parse works on text alone and returns its list once
 * the whole script has passed, so a malformed line yields an exception and no steps. It does not
 * check that a target exists; SceneQueries.FindTarget resolves a name or label against the scene
 * as it stands at the call. The two halves share no state, and the queries keep none between
 * calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Velmora.Engine.Ui;

namespace Velmora.Engine.Hosting;

public enum StepKind { Wait, Tap, Key, Type, Scroll, Shot, Dump, Expect, Quit, Resize, Minimize, Restore }

/// <summary>
/// Number carries the seconds of a Wait and the amount of a Scroll; other kinds leave it 0. Line
/// counts from 1, for messages.
/// </summary>
public sealed record ScriptStep(int Line, StepKind Kind, string Argument, double Number = 0)
{
    public override string ToString() => $"line {Line}: {Kind.ToString().ToLowerInvariant()} {Argument}".TrimEnd();
}

/// <summary>Automation scripts: one step a line; blank lines and lines starting with # are skipped.</summary>
public static class ScriptParser
{
    /// <summary>
    /// Names match in any case. Parse checks a name here but stores it as written, so look the
    /// step's Argument up through this table, not by exact comparison.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Key> Keys = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase)
    {
        ["Escape"] = Key.Escape, ["Enter"] = Key.Enter, ["Tab"] = Key.Tab, ["Backspace"] = Key.Backspace,
        ["Delete"] = Key.Delete, ["Left"] = Key.Left, ["Right"] = Key.Right, ["Up"] = Key.Up, ["Down"] = Key.Down,
        ["Home"] = Key.Home, ["End"] = Key.End, ["PageUp"] = Key.PageUp, ["PageDown"] = Key.PageDown, ["Space"] = Key.Space,
    };

    /// <summary>Parses a whole script; a malformed line throws <see cref="FormatException"/> naming its line number.</summary>
    public static List<ScriptStep> Parse(string script)
    {
        var steps = new List<ScriptStep>();
        // CRLF is folded first because "type" reads the untrimmed line, and would otherwise take a
        // trailing carriage return as text.
        var lines = script.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int n = i + 1;
            var raw = lines[i];
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Just the first space ends the verb, so a target may contain spaces; a tab there
            // becomes part of the verb and the step is unknown.
            int sp = line.IndexOf(' ');
            var verb = (sp < 0 ? line : line[..sp]).ToLowerInvariant();
            var rest = sp < 0 ? "" : line[(sp + 1)..];
            switch (verb)
            {
                case "wait":
                    // Invariant culture makes "0.5" mean half a second whatever the machine's
                    // locale.
                    if (!double.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0)
                        throw new FormatException($"line {n}: wait needs a number of seconds");
                    steps.Add(new ScriptStep(n, StepKind.Wait, rest, s));
                    break;
                case "tap":
                    if (rest.Length == 0) throw new FormatException($"line {n}: tap needs a target");
                    steps.Add(new ScriptStep(n, StepKind.Tap, rest));
                    break;
                case "key":
                    if (!Keys.ContainsKey(rest)) throw new FormatException($"line {n}: unknown key '{rest}'");
                    steps.Add(new ScriptStep(n, StepKind.Key, rest));
                    break;
                case "type":
                    // the rest of the raw line, after "type ", exactly as written
                    int at = raw.IndexOf("type", StringComparison.OrdinalIgnoreCase) + 4;
                    // Skips exactly one separator, so further spaces count as text: "type  hi "
                    // types " hi " with both outer spaces. A bare "type" gives an empty string and
                    // is refused below.
                    var typed = at < raw.Length ? raw[(at + 1 <= raw.Length ? at + 1 : at)..] : "";
                    if (typed.Length == 0) throw new FormatException($"line {n}: type needs text");
                    steps.Add(new ScriptStep(n, StepKind.Type, typed));
                    break;
                case "scroll":
                {
                    // The last space splits target from amount: "scroll Level List -3" gives
                    // "Level List" and -3. An index of 0 or less means the target is missing.
                    int last = rest.LastIndexOf(' ');
                    if (last <= 0 || !double.TryParse(rest[(last + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var amount))
                        throw new FormatException($"line {n}: scroll needs a target and an amount");
                    steps.Add(new ScriptStep(n, StepKind.Scroll, rest[..last], amount));
                    break;
                }
                case "shot":
                case "dump":
                    if (rest.Length == 0) throw new FormatException($"line {n}: {verb} needs a file name");
                    steps.Add(new ScriptStep(n, verb == "shot" ? StepKind.Shot : StepKind.Dump, rest));
                    break;
                case "expect":
                    if (rest.Length == 0) throw new FormatException($"line {n}: expect needs a text");
                    steps.Add(new ScriptStep(n, StepKind.Expect, rest));
                    break;
                case "quit":
                    steps.Add(new ScriptStep(n, StepKind.Quit, ""));
                    break;
                case "resize":
                {
                    var p = rest.ToLowerInvariant().Split('x');
                    // The numbers are checked but not kept: the step stores the text, such as
                    // "450x800", so whoever runs it has to split it again, accepting a capital X
                    // too.
                    if (p.Length != 2 || !int.TryParse(p[0], out var w) || !int.TryParse(p[1], out var h) || w < 1 || h < 1)
                        throw new FormatException($"line {n}: resize needs a size such as 450x800");
                    steps.Add(new ScriptStep(n, StepKind.Resize, rest));
                    break;
                }
                case "minimize":
                    steps.Add(new ScriptStep(n, StepKind.Minimize, ""));
                    break;
                case "restore":
                    steps.Add(new ScriptStep(n, StepKind.Restore, ""));
                    break;
                default:
                    throw new FormatException($"line {n}: unknown step '{verb}'");
            }
        }
        return steps;
    }
}

/// <summary>What scripts and tests ask of a scene: targets by name or text, visible texts, a JSON dump.</summary>
public static class SceneQueries
{
    /// <summary>
    /// The first visible object, topmost first in drawing order, whose name or label text equals
    /// <paramref name="target"/>; "NAME/INDEX" is the INDEX-th child of the first visible object named NAME.
    /// </summary>
    public static SceneObject? FindTarget(Scene scene, string target)
    {
        // visible: shown, and its centre on screen inside its clip (scrolled-away rows do not count)
        var screen = new RectF(0, 0, scene.ScreenWidth, scene.ScreenHeight);
        // Reversing the drawing order puts what is drawn last, and so lies on top, first.
        var visible = scene.VisibleObjects().Reverse()
            .Where(o => o.ClipRect.Intersect(screen).Contains(o.ScreenRect.Center)).ToList();
        int slash = target.LastIndexOf('/');
        // "Row/2" is the third child of Row, as the index counts from 0. If the tail is no integer
        // or no such parent is visible, the whole target is tried as a name or text below, so a
        // label "1/2" can still match.
        if (slash > 0 && int.TryParse(target[(slash + 1)..], out var index))
        {
            var name = target[..slash];
            // Searches without the on-screen filter, so a long list whose centre is off screen
            // still serves as parent. The child returned is not tested for visibility either.
            var parent = scene.VisibleObjects().Reverse().FirstOrDefault(o => o.Name == name);
            if (parent != null)
            {
                // Children about to be destroyed are left out, so they do not shift the index.
                var kids = parent.Children.Where(c => !c.IsDestroyPending).ToList();
                return index >= 0 && index < kids.Count ? kids[index] : null;
            }
        }
        return visible.FirstOrDefault(o => o.Name == target || o.GetComponent<Label>()?.Text == target);
    }

    /// <summary>A visible object named <paramref name="name"/> that its scroll view has scrolled out of sight, or null.</summary>
    public static SceneObject? FindScrolledAway(Scene scene, string name) =>
        scene.VisibleObjects().Reverse().FirstOrDefault(o => o.Name == name && o.Parent != null && InScrollView(o));

    /// <summary>
    /// Starts at the parent, so a scroll view does not count as inside itself.
    /// </summary>
    private static bool InScrollView(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.GetComponent<ScrollView>() != null) return true;
        return false;
    }

    /// <summary>
    /// Compares the whole text, case included. Unlike FindTarget it does not ask for the centre to
    /// be on screen, so a scrolled-away label can count.
    /// </summary>
    public static bool ShowsText(Scene scene, string text) =>
        scene.VisibleObjects().Any(o => o.GetComponent<Label>() is { } l && l.Text == text);

    public static string Dump(Scene scene)
    {
        using var ms = new MemoryStream();
        // The writer must be disposed before ms is read, since that flushes its buffer; the
        // relaxed encoder keeps accented letters readable instead of escaping them.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            Write(w, scene.Root);
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Writes one object and recurses into its children, inactive ones included. A missing
    /// component gives null rather than a missing key, so every object has the same keys.
    /// </summary>
    private static void Write(Utf8JsonWriter w, SceneObject o)
    {
        w.WriteStartObject();
        w.WriteString("name", o.Name);
        if (o.Tag == null) w.WriteNull("tag"); else w.WriteString("tag", o.Tag);
        w.WriteBoolean("active", o.ActiveSelf);
        w.WriteBoolean("visible", o.Visible);
        w.WriteStartArray("scale");
        w.WriteNumberValue(o.LocalScale.X); w.WriteNumberValue(o.LocalScale.Y); w.WriteNumberValue(o.LocalScale.Z);
        w.WriteEndArray();
        var r = o.ScreenRect;
        w.WriteStartArray("rect");
        // Two decimals keep tiny layout differences out of the dump: 33.3333 is written as 33.33.
        w.WriteNumberValue(Math.Round(r.X, 2)); w.WriteNumberValue(Math.Round(r.Y, 2));
        w.WriteNumberValue(Math.Round(r.Width, 2)); w.WriteNumberValue(Math.Round(r.Height, 2));
        w.WriteEndArray();
        var label = o.GetComponent<Label>();
        if (label == null) w.WriteNull("text"); else w.WriteString("text", label.Text);
        var button = o.GetComponent<Button>();
        if (button == null) w.WriteNull("pressable"); else w.WriteBoolean("pressable", button.Interactable);
        var toggle = o.GetComponent<Toggle>();
        if (toggle == null) w.WriteNull("toggle"); else w.WriteBoolean("toggle", toggle.IsOn);
        var field = o.GetComponent<InputField>();
        if (field == null) w.WriteNull("input"); else w.WriteString("input", field.Text);
        // True on the object that owns the focused component, not on its ancestors.
        w.WriteBoolean("focused", o.Scene?.Focus.Current is Component f && f.Owner == o);
        w.WriteStartArray("children");
        // Skips the same children as FindTarget, so a position in this array is the INDEX to use
        // in "NAME/INDEX".
        foreach (var c in o.Children) if (!c.IsDestroyPending) Write(w, c);
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
