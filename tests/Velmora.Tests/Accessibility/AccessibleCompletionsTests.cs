using Velmora.Accessibility;
using Velmora.App.Search;
using Velmora.Engine;
using Velmora.Tests.Search;
using S = Velmora.Accessibility.Atspi.State;

namespace Velmora.Tests.Accessibility;

/// <summary>The completions as a screen reader reads them: a list attached to the word field (the combo box pattern).</summary>
public class AccessibleCompletionsTests
{
    [Fact]
    public async Task The_field_says_it_has_a_list_open_or_not_and_the_chosen_entry_is_selected()
    {
        var p = new PanelBusqueda(450, 800);
        var c = p.Scene.FindByName("controlcompletado")!.GetComponent<ControlCompletado>()!;
        Assert.Same(c.Preparado, await Task.WhenAny(c.Preparado!, Task.Delay(TimeSpan.FromSeconds(10))));
        var b = new TreeBuilder("Velmora App", "Velmora App");
        AccessibleNode Campo(AccessibleTree t) => t.All().Single(n => n.Role == Atspi.Role.Entry && n.Name == "Palabra de búsqueda");

        p.Escribir("pan");
        p.Host.Frame();
        var antes = b.Build(p.Scene);
        var campo = Campo(antes);
        Assert.True(campo.Has(S.Expandable) && campo.Has(S.Expanded) && campo.Has(S.HasPopup) && campo.Has(S.Focused));
        var lista = antes.All().Single(n => n.Role == Atspi.Role.List && n.Name == "Sugerencias de búsqueda");
        Assert.True(lista.Has(S.Showing));
        var items = lista.Children.Where(n => n.Has(S.Showing)).ToList();
        Assert.All(items, n => Assert.Equal(Atspi.Role.ListItem, n.Role));
        Assert.Equal(("pan", "3 negocios"), (items[0].Name, items[0].Description));
        Assert.All(items, n => Assert.True(n.Has(S.Selectable) && !n.Has(S.Selected) && !n.Has(S.Focusable)));

        p.Host.Key(Key.Down);
        p.Host.Frame();
        var despues = b.Build(p.Scene);
        var elegido = despues.ById[items[0].Id];
        Assert.True(elegido.Has(S.Selected));
        // the focus stays in the field; the change of the chosen entry is told
        Assert.True(Campo(despues).Has(S.Focused));
        Assert.Contains(TreeDiff.Changes(antes, despues), e => e.Path == elegido.Path && e.Detail == "selected" && e.Detail1 == 1);
        // and the field's active descendant is the chosen entry, which screen readers speak (as a web combo box's)
        string? Activo(AccessibleTree a, AccessibleTree d) => TreeDiff.Changes(a, d)
            .Where(e => e.Kind == "object:active-descendant-changed").Select(e => $"{(e.Path == campo.Path ? "field" : e.Path)} -> {((AccessibleNode)e.Any!).Name}")
            .SingleOrDefault();
        Assert.Equal("field -> pan", Activo(antes, despues));

        p.Host.Key(Key.Down);
        p.Host.Frame();
        var segundo = b.Build(p.Scene);
        Assert.Equal("field -> panadería", Activo(despues, segundo));

        p.Host.Key(Key.Escape);
        p.Host.Frame();
        var cerrado = b.Build(p.Scene);
        Assert.True(Campo(cerrado).Has(S.Expandable) && !Campo(cerrado).Has(S.Expanded));
        Assert.Contains(TreeDiff.Changes(segundo, cerrado), e => e.Path == Campo(cerrado).Path && e.Detail == "expanded" && e.Detail1 == 0);
        // none chosen: the field is followed again
        Assert.Equal("field -> Palabra de búsqueda", Activo(segundo, cerrado));
    }
}
