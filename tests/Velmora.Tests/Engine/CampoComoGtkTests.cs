using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Engine;

/// <summary>A text field as GTK's: undo and redo by word groups, the clipboard only with a selection, the primary
/// selection and the middle click, the context menu from the pointer and the keyboard.</summary>
public class CampoComoGtkTests
{
    private static (HeadlessHost h, InputField f, Label label) Field(string text = "")
    {
        var h = new HeadlessHost(400, 800);
        var o = h.Scene.Root.Add(new SceneObject("campo")).Place(new(0.5f, 0.25f), new(0.5f, 0.5f), Vector2.Zero, new(360, 60));
        var l = o.Add(new SceneObject("texto")).Stretch().AddComponent(new Label { FontSize = 20 });
        var f = o.AddComponent(new InputField { TextComponent = l });
        h.Frame();
        h.Scene.Focus.Set(f);
        if (text.Length > 0) { h.Type(text); h.Frame(); }
        return (h, f, l);
    }

    private static string Show(InputField f) => FieldMarks.Show(f);

    /// <summary>Steps: "keys:TEXT" types TEXT one key at a time, as a person does; "paste:TEXT" pastes it; otherwise a
    /// key with C+ (Ctrl), S+ (Shift) prefixes.</summary>
    private static void Step(HeadlessHost h, string step)
    {
        if (step.StartsWith("keys:")) { foreach (var ch in step[5..].Replace('_', ' ')) h.Type(ch.ToString()); return; }
        if (step.StartsWith("paste:")) { h.Clipboard.Text = step[6..].Replace('_', ' '); h.Key(Key.V, KeyMods.Control); return; }
        FieldMarks.Press(h, step);
    }

    [Theory]
    // typing: a word and the spaces after it undo together
    [InlineData("keys:hola_mundo", "hola mundo|", "hola |", "|")]
    [InlineData("keys:uno,_dos", "uno, dos|", "uno, |", "|")]
    // a word deleted back one letter at a time, or at once with Ctrl, comes back whole
    [InlineData("keys:hola_mundo C+Left End Backspace Backspace Backspace Backspace Backspace", "hola |", "hola mundo|", "hola |")]
    [InlineData("keys:hola_mundo C+Left End C+Backspace", "hola |", "hola mundo|", "hola |")]
    [InlineData("keys:hola_mundo C+Home Delete Delete Delete Delete Delete", "|mundo", "|hola mundo", "hola |")]
    // deleting back across a space starts the next group there
    [InlineData("keys:ab_cd Left End Backspace Backspace Backspace Backspace Backspace", "|", "ab |", "ab cd|")]
    // a paste is a group of its own
    [InlineData("keys:ab paste:XY keys:cd", "abXYcd|", "abXY|", "ab|")]
    // moving the caret ends a group
    [InlineData("keys:ab Left keys:c", "ac|b", "a|b", "|")]
    public void Undo_goes_back_by_word_groups(string steps, string after, string undoneOnce, string undoneTwice)
    {
        var (h, f, _) = Field();
        foreach (var s in steps.Split(' ')) Step(h, s);
        Assert.Equal(after, Show(f));
        h.Key(Key.Z, KeyMods.Control);
        Assert.Equal(undoneOnce, Show(f));
        h.Key(Key.Z, KeyMods.Control);
        Assert.Equal(undoneTwice, Show(f));
        Assert.Empty(h.Scene.Errors);
    }

    [Fact]
    public void Redo_with_Ctrl_Shift_Z_or_Ctrl_Y_until_a_new_edit_drops_it()
    {
        var (h, f, _) = Field();
        Step(h, "keys:pan_con_queso");
        var changes = 0;
        f.OnValueChanged.Add(() => changes++);
        h.Key(Key.Z, KeyMods.Control);
        h.Key(Key.Z, KeyMods.Control);
        Assert.Equal("pan |", Show(f));
        h.Key(Key.Z, KeyMods.Control | KeyMods.Shift);
        Assert.Equal("pan con |", Show(f));
        h.Key(Key.Y, KeyMods.Control);
        Assert.Equal("pan con queso|", Show(f));
        Assert.Equal(4, changes);
        Assert.False(f.CanRedo);
        // nothing more to redo: the key does nothing
        h.Key(Key.Y, KeyMods.Control);
        Assert.Equal("pan con queso|", Show(f));
        h.Key(Key.Z, KeyMods.Control);
        Assert.True(f.CanRedo);
        Step(h, "keys:jamón");
        Assert.False(f.CanRedo);
        h.Key(Key.Z, KeyMods.Control);
        Assert.Equal("pan con |", Show(f));
    }

    [Fact]
    public void The_apps_own_change_of_the_text_can_be_undone_so_nothing_typed_is_lost()
    {
        var (h, f, _) = Field("Helados de paila");
        // a form emptied once sent
        f.Text = "";
        h.Key(Key.Z, KeyMods.Control);
        Assert.Equal("Helados de paila", f.Text);
    }

    [Fact]
    public void Ctrl_C_and_Ctrl_X_with_nothing_selected_leave_the_clipboard_as_it_was()
    {
        var (h, f, _) = Field("pan con queso");
        h.Clipboard.Text = "antes";
        h.Key(Key.C, KeyMods.Control);
        h.Key(Key.X, KeyMods.Control);
        Assert.Equal("antes", h.Clipboard.Text);
        Assert.Equal("pan con queso|", Show(f));
    }

    private static Vector2 Gap(HeadlessHost h, Label l, int index, float dx = 2) => FieldMarks.Gap(h, l, index, dx);

    [Fact]
    public void Every_selection_becomes_the_primary_selection_and_a_middle_click_pastes_it_where_it_lands()
    {
        var (h, f, l) = Field("uno dos tres");
        // a double click selects a word
        h.Tap(Gap(h, l, 5));
        h.Tap(Gap(h, l, 5));
        Assert.Equal("uno ^dos| tres", Show(f));
        Assert.Equal("dos", h.Clipboard.Primary);
        // Shift with the caret keys
        h.Key(Key.End);
        h.Key(Key.Left, KeyMods.Shift | KeyMods.Control);
        Assert.Equal("tres", h.Clipboard.Primary);
        h.Key(Key.A, KeyMods.Control);
        Assert.Equal("uno dos tres", h.Clipboard.Primary);
        // what another program selected is pasted at the middle click's place, not at the caret
        h.Clipboard.Primary = "cuatro ";
        h.RunFor(1);
        h.Scene.Input.Enqueue(new OtherButtonDown(Gap(h, l, 4, -2), PointerButton.Middle));
        h.Frame();
        Assert.Equal("uno cuatro |dos tres", Show(f));
        Assert.Null(h.Scene.FindByName(TextContextMenu.ObjectName));
    }

    private static string[] Items(HeadlessHost h, bool enabled) =>
        h.Scene.FindByName(TextContextMenu.ObjectName)!.SelfAndDescendants()
            .Select(o => o.GetComponent<Button>()).Where(b => b != null && b.Interactable == enabled)
            .Select(b => b!.Owner.GetComponent<AccessibleHint>()!.Name!).ToArray();

    [Fact]
    public void The_menu_key_opens_the_context_menu_whose_items_can_do_something_and_Escape_gives_the_field_back()
    {
        var (h, f, _) = Field("pan con queso");
        h.Key(Key.Menu);
        Assert.Equal(new[] { "Deshacer", "Seleccionar todo" }, Items(h, enabled: true));
        Assert.Equal(new[] { "Rehacer", "Cortar", "Copiar", "Pegar", "Eliminar" }, Items(h, enabled: false));
        // the focus is in the menu, on its first item, and Down moves it on
        Assert.Equal("menuTextoDeshacer", ((Component)h.Scene.Focus.Current!).Owner.Name);
        h.Key(Key.Down);
        Assert.Equal("menuTextoSeleccionartodo", ((Component)h.Scene.Focus.Current!).Owner.Name);
        h.Key(Key.Escape);
        h.Frame();
        Assert.Null(h.Scene.FindByName(TextContextMenu.ObjectName));
        Assert.Same(f, h.Scene.Focus.Current);
        Assert.Equal("pan con queso|", Show(f));
    }

    [Fact]
    public void A_right_click_opens_the_menu_at_the_pointer_and_its_items_act_on_the_field()
    {
        var (h, f, l) = Field("pan con queso");
        h.Key(Key.Left, KeyMods.Shift | KeyMods.Control);
        h.Clipboard.Text = "jamón";
        h.Key(Key.F10, KeyMods.Shift);
        Assert.Equal(new[] { "Deshacer", "Cortar", "Copiar", "Pegar", "Eliminar", "Seleccionar todo" }, Items(h, enabled: true));
        h.Tap(h.Scene.FindByName("menuTextoCortar")!);
        h.Frame();
        Assert.Equal("queso", h.Clipboard.Text);
        Assert.Equal("pan con |", Show(f));
        Assert.Same(f, h.Scene.Focus.Current);

        // a right click outside the selection moves the caret there first; the menu opens where the pointer is
        var at = Gap(h, l, 3);
        h.RunFor(1);
        h.Scene.Input.Enqueue(new OtherButtonDown(at, PointerButton.Secondary));
        h.Frame();
        h.Frame();
        Assert.Equal("pan| con ", Show(f));
        var card = h.Scene.FindByName("menuTextoTarjeta")!.ScreenRect;
        Assert.Equal((at.X, at.Y), (card.X, card.Y));
        h.Tap(h.Scene.FindByName("menuTextoDeshacer")!);
        h.Frame();
        Assert.Equal("pan con queso", f.Text);
    }
}
