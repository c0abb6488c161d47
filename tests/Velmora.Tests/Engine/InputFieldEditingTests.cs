using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Engine;

/// <summary>Editing a field as in a desktop program: selection, words, the clipboard, the pointer.</summary>
public class InputFieldEditingTests
{
    private static (HeadlessHost h, InputField f, Label label) Field(string text = "", bool multi = false, int limit = 0)
    {
        var h = new HeadlessHost(400, 400);
        var o = h.Scene.Root.Add(new SceneObject("campo")).Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(360, 80));
        var l = o.Add(new SceneObject("texto")).Stretch().AddComponent(new Label { FontSize = 20 });
        var f = o.AddComponent(new InputField { TextComponent = l, MultiLine = multi, CharacterLimit = limit });
        h.Frame();
        h.Scene.Focus.Set(f);
        f.Text = text;
        h.Frame();
        return (h, f, l);
    }

    private static string Show(InputField f) => FieldMarks.Show(f);

    /// <summary>
    /// The marked string must contain one '|' and at most one '^'.
    /// </summary>
    private static void Setup(HeadlessHost h, InputField f, string marked)
    {
        int caret = marked.IndexOf('|');
        int anchor = marked.IndexOf('^');
        var plain = marked.Replace("|", "").Replace("^", "");
        // The mark that comes second was counted with the first one before it, so its index is one
        // too high. "^ab|cd" finds the caret at 3 and lowers it to 2; "ho|la^" lowers the fixed
        // end from 5 to 4. Without '^' both ends coincide and nothing is lowered.
        if (anchor < 0) anchor = caret;
        else if (anchor > caret) anchor--;
        else caret--;
        f.Text = plain;
        // The indices refer to the plain text, so the text has to be in place before the
        // selection.
        f.Select(anchor, caret);
        h.Frame();
    }

    private static void Step(HeadlessHost h, string step)
    {
        if (step.StartsWith("type:")) { h.Type(step[5..]); return; }
        FieldMarks.Press(h, step);
    }

    [Theory]
    [InlineData("hola mundo|", "C+Left", "hola |mundo")]
    [InlineData("¿Dónde está|", "C+Left C+Left", "¿|Dónde está")]
    [InlineData("|hola mundo", "C+Right C+Right", "hola mundo|")]
    [InlineData("a 😀|", "C+Left", "a |😀")]
    [InlineData("hola mundo|", "C+Backspace", "hola |")]
    [InlineData("hola, mundo|", "C+Backspace C+Backspace", "|")]
    [InlineData("|hola mundo", "C+Delete", "| mundo")]
    [InlineData("hola|", "S+Left S+Left", "ho|la^")]
    [InlineData("a😀|", "S+Left", "a|😀^")]
    [InlineData("ab|cd", "S+Home", "|ab^cd")]
    [InlineData("ab|cd", "S+End", "ab^cd|")]
    [InlineData("uno dos|", "C+S+Left", "uno |dos^")]
    [InlineData("^ab|cd", "Left", "|abcd")]
    [InlineData("^ab|cd", "Right", "ab|cd")]
    [InlineData("^hola| mundo", "type:Ñ", "Ñ| mundo")]
    [InlineData("uno dos|", "C+A type:z", "z|")]
    [InlineData("^ab|cd", "Backspace", "|cd")]
    [InlineData("ab^cd|", "Delete", "ab|")]
    [InlineData("ab^cd|", "C+Backspace", "ab|")]
    [InlineData("uno\ndos|", "S+Up", "|uno\ndos^")]
    [InlineData("uno\n|dos", "S+Down", "uno\n^dos|")]
    // a field of several lines: Home and End go to its line's ends (with Ctrl, the text's), Up and Down to the start
    // of the line above or below (at the first or last line, the text's start or end)
    [InlineData("uno\ndo|s\ntres", "Home", "uno\n|dos\ntres")]
    [InlineData("uno\nd|os\ntres", "End", "uno\ndos|\ntres")]
    [InlineData("uno\ndo|s\ntres", "C+Home", "|uno\ndos\ntres")]
    [InlineData("uno\ndo|s\ntres", "C+End", "uno\ndos\ntres|")]
    [InlineData("uno\ndos\ntr|es", "Up", "uno\n|dos\ntres")]
    [InlineData("u|no\ndos", "Up", "|uno\ndos")]
    [InlineData("u|no\ndos\ntres", "Down", "uno\n|dos\ntres")]
    [InlineData("uno\nd|os", "Down", "uno\ndos|")]
    public void Keys_move_select_and_delete_by_character_and_word(string before, string steps, string after)
    {
        var (h, f, _) = Field(multi: true);
        Setup(h, f, before);
        foreach (var s in steps.Split(' ')) Step(h, s);
        Assert.Equal(after, Show(f));
        Assert.Empty(h.Scene.Errors);
    }

    [Fact]
    public void Cut_copy_and_paste_use_the_clipboard_and_replace_the_selection()
    {
        var (h, f, _) = Field();
        Setup(h, f, "^pan| con queso");
        h.Key(Key.X, KeyMods.Control);
        Assert.Equal("pan", h.Clipboard.Text);
        Assert.Equal("| con queso", Show(f));
        h.Key(Key.End);
        h.Key(Key.V, KeyMods.Control);
        Assert.Equal(" con quesopan|", Show(f));
        Setup(h, f, " con ^queso|pan");
        h.Key(Key.C, KeyMods.Control);
        Assert.Equal("queso", h.Clipboard.Text);
        // Replaces the clipboard from outside the field, so the paste must read its current
        // content and not what the field last copied.
        h.Clipboard.Text = "jamón";
        h.Key(Key.V, KeyMods.Control);
        Assert.Equal(" con jamón|pan", Show(f));
        // Ctrl+X with nothing selected leaves text and clipboard alone
        h.Key(Key.X, KeyMods.Control);
        Assert.Equal(" con jamón|pan", Show(f));
        Assert.Equal("jamón", h.Clipboard.Text);
    }

    [Fact]
    public void Typing_over_a_selection_in_a_full_field_replaces_it()
    {
        var (h, f, _) = Field(limit: 5);
        Setup(h, f, "^abcde|");
        h.Type("xyz");
        Assert.Equal("xyz|", Show(f));
        // Replacing two of the five characters leaves room for two, so only "12" of the typed
        // "1234" fits.
        Setup(h, f, "a^bc|de");
        h.Type("1234");
        Assert.Equal("a12|de", Show(f));
    }

    private static Vector2 Gap(HeadlessHost h, Label l, int index, float dx = 0) => FieldMarks.Gap(h, l, index, dx);

    [Fact]
    public void A_press_puts_the_caret_at_the_nearest_gap_and_a_drag_selects()
    {
        var (h, f, l) = Field("uno dos tres");
        // a quarter of a letter past gap 4 is still gap 4; three quarters is gap 5 (letters are 10 px here)
        h.Tap(Gap(h, l, 4, 2.5f));
        Assert.Equal("uno |dos tres", Show(f));
        // The pause keeps the next tap from counting as the second half of a double-click.
        h.RunFor(1);
        h.Tap(Gap(h, l, 4, 7.5f));
        Assert.Equal("uno d|os tres", Show(f));
        h.RunFor(1);
        h.Tap(new Vector2(l.Owner.ScreenRect.Right - 2, Gap(h, l, 0).Y));
        Assert.Equal("uno dos tres|", Show(f));
        h.RunFor(1);
        // The press fixes one end at gap 8 and the caret follows the pointer back to gap 1, so the
        // selection runs backwards.
        h.Drag(Gap(h, l, 8), Gap(h, l, 1));
        Assert.Equal("u|no dos ^tres", Show(f));
    }

    [Fact]
    public void Shift_click_moves_the_caret_and_keeps_the_other_end_of_the_selection()
    {
        var (h, f, l) = Field("uno dos tres");
        h.Tap(Gap(h, l, 4, 2));
        h.RunFor(1);
        h.Tap(Gap(h, l, 7, 2), KeyMods.Shift);
        Assert.Equal("uno ^dos| tres", Show(f));
        // again, past the anchor the other way: the anchor stays, the caret goes
        h.RunFor(1);
        h.Tap(Gap(h, l, 1, 2), KeyMods.Shift);
        Assert.Equal("u|no ^dos tres", Show(f));
        // a quick second Shift+click is not a double-click: it still moves only the caret
        h.Tap(Gap(h, l, 12, 2), KeyMods.Shift);
        Assert.Equal("uno ^dos tres|", Show(f));
        // a plain click afterwards ends the selection
        h.RunFor(1);
        h.Tap(Gap(h, l, 2, 2));
        Assert.Equal("un|o dos tres", Show(f));
        // Typing proves that the selection is really gone: a leftover one would have been replaced
        // by the X.
        h.Type("X");
        Assert.Equal("unX|o dos tres", Show(f));
    }

    [Theory]
    [InlineData(5, 2, "uno ^dos| tres")]   // a double-click selects the word
    [InlineData(3, 2, "uno^ |dos tres")]   // on a space, the run of spaces
    [InlineData(5, 3, "^uno dos tres|")]   // a triple-click selects everything
    public void Double_and_triple_clicks_select_a_word_and_everything(int index, int clicks, string expected)
    {
        var (h, f, l) = Field("uno dos tres");
        // late in the scene's life, as a person's clicks come: the clicks are near each other in time, not near 0
        h.RunFor(30);
        for (int i = 0; i < clicks; i++) h.Tap(Gap(h, l, index, 2));
        Assert.Equal(expected, Show(f));
        // a press after the double-click time is a single click again
        h.RunFor(0.5);
        h.Tap(Gap(h, l, index, 2));
        Assert.Equal("uno dos tres".Insert(index, "|"), Show(f));
    }

    [Fact]
    public void The_same_text_again_keeps_the_caret_and_the_selection()
    {
        var (h, f, _) = Field("uno dos tres");
        f.Select(4, 7);
        f.Text = "uno dos tres";
        h.Frame();
        Assert.Equal("uno ^dos| tres", Show(f));
        // another text ends the selection, the caret kept where the new text allows
        f.Text = "uno";
        Assert.Equal("uno|", Show(f));
    }

    [Fact]
    public void The_selection_is_drawn_under_the_text()
    {
        var (h, f, l) = Field("uno dos");
        var rec = new CountingRenderer();
        h.Renderer = rec;
        f.Select(4, 7);
        h.Frame();
        // The band is recognised by its colour among the frame's fills, and there must be exactly
        // one. Its left edge is gap 4, and three letters of 10 pixels make the width of 30.
        var band = Assert.Single(rec.Fills, x => x.color == f.SelectionColor);
        var from = l.CaretPosition(h.Scene.Measurer, 4);
        Assert.Equal(from.X, band.rect.X, 1);
        Assert.Equal(30, band.rect.Width, 1);
    }
}
