/*
 * Covers what typing does to an input field and how the keyboard moves between controls. The field
 * tests share a helper that builds a field with its label, focuses it with a tap and returns live
 * lists, which the change and submit handlers fill with the field's text at each event. The tests
 * then send text and keys through the headless host and compare the field, its label and those
 * lists. The focus test builds its own scene of buttons and records the order in which they are
 * pressed.
 */
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Engine;

public class InputFieldTests
{
    private static (HeadlessHost h, InputField f, Label label, List<string> changes, List<string> submits) Field(bool multi = false)
    {
        var h = new HeadlessHost(400, 400);
        var o = h.Scene.Root.Add(new SceneObject("campo")).Place(new(0.5f, 0.5f), new(0.5f, 0.5f), System.Numerics.Vector2.Zero, new(300, 80));
        var l = o.Add(new SceneObject("texto")).Stretch().AddComponent(new Label());
        var f = o.AddComponent(new InputField { TextComponent = l, MultiLine = multi });
        var changes = new List<string>();
        var submits = new List<string>();
        f.OnValueChanged.Add(() => changes.Add(f.Text));
        f.OnSubmit.Add(() => submits.Add(f.Text));
        h.Frame();
        // The tap gives the field the focus, without which typed text would not reach it; the
        // frame before it lays the field out so that the tap can hit it.
        h.Tap(o);
        return (h, f, l, changes, submits);
    }

    [Fact]
    public void Typing_Spanish_letters_edits_the_text_and_its_label_with_one_change_per_edit()
    {
        var (h, f, label, changes, _) = Field();
        h.Type("áéíóúñ¿¡");
        h.Key(Key.Backspace);
        h.Key(Key.Left);
        h.Type("Ü");
        Assert.Equal("áéíóúñÜ¿", f.Text);
        Assert.Equal(f.Text, label.Text);
        // Eight letters typed at once make one change, and moving the caret with Left makes none.
        // The caret then stands before "¿", which is why "Ü" lands ahead of it.
        Assert.Equal(new[] { "áéíóúñ¿¡", "áéíóúñ¿", "áéíóúñÜ¿" }, changes);
    }

    [Theory]
    [InlineData("a\u0007b\u001bc", "abc")]           // control characters are dropped
    [InlineData("línea\notra", "línea otra")]        // a single-line field keeps one line
    [InlineData("😀x", "😀x")]                       // characters outside the basic plane are kept whole
    [InlineData("שלום", "שלום")]                     // right-to-left text is kept as typed
    public void Typed_text_is_cleaned_only_of_what_a_field_cannot_hold(string typed, string expected)
    {
        var (h, f, _, _, _) = Field();
        h.Type(typed);
        Assert.Equal(expected, f.Text);
    }

    [Fact]
    public void Backspace_removes_a_whole_surrogate_pair()
    {
        var (h, f, _, _, _) = Field();
        h.Type("a😀");
        h.Key(Key.Backspace);
        // The emoji is stored as two chars; removing only one would leave half a character behind.
        Assert.Equal("a", f.Text);
    }

    [Fact]
    public void Enter_submits_a_single_line_field_and_starts_a_line_in_a_multi_line_one()
    {
        var (h1, f1, _, _, submits) = Field();
        h1.Type("pizza");
        h1.Key(Key.Enter);
        Assert.Equal(new[] { "pizza" }, submits);
        // Submitting leaves the text in the field; clearing it is up to the handler.
        Assert.Equal("pizza", f1.Text);

        var (h2, f2, _, _, submits2) = Field(multi: true);
        h2.Type("uno");
        h2.Key(Key.Enter);
        h2.Type("dos");
        Assert.Equal("uno\ndos", f2.Text);
        Assert.Empty(submits2);
    }

    [Fact]
    public void Ctrl_V_pastes_the_clipboard_even_a_megabyte_of_it()
    {
        var (h, f, label, changes, _) = Field(multi: true);
        // The sentence has 31 characters, so 34000 copies make 1,054,000, just over a megabyte.
        var big = string.Concat(Enumerable.Repeat("Velmora es un pueblo cafetero. ", 34000));
        h.Clipboard.Text = big;
        h.Key(Key.V, KeyMods.Control);
        Assert.Equal(big, f.Text);
        // The paste counts as one edit, however long it is.
        Assert.Single(changes);
        h.Frames(2);
        Assert.Equal(big, label.Text);
        Assert.Empty(h.Scene.Errors);
    }
}

public class FocusTests
{
    /// <summary>
    /// The buttons are added out of order, so the expected sequence can come only from their
    /// positions: top row first, left to right, then the row below. The inactive button is skipped.
    /// The fourth Tab wraps to "first", and Shift+Tab from there wraps back to "third", where Space
    /// presses just as Enter does.
    /// </summary>
    [Fact]
    public void Tab_moves_focus_in_reading_order_and_Enter_presses_the_focused_button()
    {
        var h = new HeadlessHost(400, 400);
        var pressed = new List<string>();
        void Btn(string name, float x, float y)
        {
            var o = h.Scene.Root.Add(new SceneObject(name)).Place(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, new(x, y), new(80, 40));
            o.AddComponent(new Button()).OnClick.Add(() => pressed.Add(name));
        }
        Btn("second", 200, 10);
        Btn("third", 10, 100);
        Btn("first", 10, 10);
        var hidden = h.Scene.Root.Add(new SceneObject("hidden")).Place(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, new(10, 200), new(80, 40));
        hidden.AddComponent(new Button());
        hidden.SetActive(false);
        h.Frame();
        foreach (var _ in Enumerable.Range(0, 4)) { h.Key(Key.Tab); h.Key(Key.Enter); }
        h.Key(Key.Tab, KeyMods.Shift);
        h.Key(Key.Space);
        Assert.Equal(new[] { "first", "second", "third", "first", "third" }, pressed);
    }
}
