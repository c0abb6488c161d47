using System.Reflection;
using Velmora.App;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;
using Velmora.Tests.Support;

namespace Velmora.Tests.Composition;

/// <summary>The scene as the composition wires it: what each controller refers to is there once it is built.</summary>
public class ComposicionTests
{
    /// <summary>Fields that are state, not wiring: empty until the person does something (the business shown, the
    /// row pressed), or set only on some builds; each with the reason it may be empty once the scene is built.</summary>
    private static readonly Dictionary<string, string> Vacios = new(StringComparer.Ordinal)
    {
        ["Almacen.listaClases"] = "the catalog is read when the store starts, with the first frame",
        ["Controlnicio.claseElegida"] = "the category the person chose: none until a tile is pressed",
        ["ControlBusqueda.listaDeClasesSelecionadas"] = "the categories chosen for a search, made when the search starts",
        ["ControlInformacionElemento.mostrado"] = "the business the detail shows: none until one is opened",
        ["ControlGuardados.archivo"] = "the file of saved businesses: none where there is no data directory (random use, these tests)",
    };

    /// <summary>Every public reference field of the app's components, in the scene as built (before its first
    /// frame): a controller whose panel, label or neighbour was not handed to it fails only when that path runs.</summary>
    [Fact]
    public void Every_reference_a_controller_needs_is_set_once_the_scene_is_built()
    {
        var app = new AppHeadless(runUntil: 0);
        var faltan = new List<string>();
        foreach (var o in app.Scene.Root.SelfAndDescendants())
            foreach (var c in o.Components)
            {
                var tipo = c.GetType();
                if (tipo.Assembly != typeof(VelmoraApp).Assembly) continue;
                foreach (var f in tipo.GetFields(BindingFlags.Instance | BindingFlags.Public))
                {
                    if (f.FieldType.IsValueType || f.IsInitOnly) continue;
                    var nombre = $"{tipo.Name}.{f.Name}";
                    if (f.GetValue(c) == null && !Vacios.ContainsKey(nombre)) faltan.Add($"{nombre} (on {o.Name})");
                }
            }
        Assert.True(faltan.Count == 0, "not set once the scene is built:\n" + string.Join("\n", faltan.Distinct()));
    }

    /// <summary>The cards that the composition bounds to a card's width and height come from the builders' records:
    /// they are the cards of every dialog over the screens, none missing and none other.</summary>
    [Fact]
    public void The_cards_the_builders_return_are_the_cards_of_every_dialog_over_the_screens()
    {
        var h = new HeadlessHost(720, 1280);
        var partes = VelmoraApp.ConstruirPartes(h.Scene, new AjustesApp());
        var dialogos = partes.Contexto.Superposicion.Children.Select(o => o.GetComponent<Dialog>()?.Card).OfType<SceneObject>();
        var devueltas = partes.Navegacion.Tarjetas.Concat(partes.Correo.Tarjetas).Concat(partes.Escritorio.Tarjetas);
        Assert.Equal(dialogos.Select(t => t.Name).Order(), devueltas.Select(t => t.Name).Order());
    }
}
