using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Engine;

/// <summary>What the text field tests share: a field's text with its caret and selection marked, a key written as
/// text, and a point in a gap between letters.</summary>
internal static class FieldMarks
{
    /// <summary>The text with the caret as '|' and, when there is a selection, its other end as '^'.</summary>
    public static string Show(InputField f)
    {
        int a = f.Caret == f.SelectionStart ? f.SelectionEnd : f.SelectionStart;
        var s = f.Text;
        if (a == f.Caret) return s.Insert(f.Caret, "|");
        return a > f.Caret ? s.Insert(a, "^").Insert(f.Caret, "|") : s.Insert(f.Caret, "|").Insert(a, "^");
    }

    /// <summary>Presses a key named as in <see cref="Key"/>, after C+ (Ctrl), S+ (Shift) or A+ (Alt) prefixes.</summary>
    public static void Press(HeadlessHost h, string step)
    {
        var mods = KeyMods.None;
        while (step.Length > 2 && step[1] == '+')
        {
            mods |= step[0] switch { 'S' => KeyMods.Shift, 'C' => KeyMods.Control, _ => KeyMods.Alt };
            step = step[2..];
        }
        h.Key(Enum.Parse<Key>(step), mods);
    }

    /// <summary>A point <paramref name="dx"/> pixels right of the gap before character <paramref name="index"/>, halfway down its line.</summary>
    public static Vector2 Gap(HeadlessHost h, Label l, int index, float dx)
    {
        var p = l.CaretPosition(h.Scene.Measurer, index);
        return new Vector2(p.X + dx, p.Y + l.LinePixels / 2);
    }
}
