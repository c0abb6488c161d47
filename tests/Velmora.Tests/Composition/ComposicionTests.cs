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

    /// <summary>Every object, component and list the builders' records hold is set and belongs to the scene they
    /// built: a control that a builder made but left out of its record (or handed back before adding it) fails here.</summary>
    [Fact]
    public void Everything_the_builders_records_hold_is_set_and_part_of_the_scene()
    {
        var h = new HeadlessHost(720, 1280);
        var partes = VelmoraApp.ConstruirPartes(h.Scene, new AjustesApp());
        var enEscena = h.Scene.Root.SelfAndDescendants().ToHashSet();
        // a template stays out of the tree: the list copies it
        enEscena.Add(partes.Busqueda.PlantillaAviso);
        var faltan = new List<string>();
        void Ver(string nombre, object? valor)
        {
            switch (valor)
            {
                case null: faltan.Add($"{nombre}: not set"); break;
                case SceneObject o when !enEscena.Contains(o): faltan.Add($"{nombre}: {o.Name} is not in the scene"); break;
                case Component c when c.Owner == null || !enEscena.Contains(c.Owner): faltan.Add($"{nombre}: its object is not in the scene"); break;
                case System.Collections.IEnumerable lista and not string:
                    int i = 0;
                    foreach (var x in lista) Ver($"{nombre}[{i++}]", x);
                    if (i == 0) faltan.Add($"{nombre}: empty");
                    break;
            }
        }
        foreach (var parte in typeof(PartesConstruidas).GetProperties())
        {
            var registro = parte.GetValue(partes);
            if (registro == null) { faltan.Add($"{parte.Name}: not set"); continue; }
            if (parte.PropertyType.Assembly != typeof(VelmoraApp).Assembly || registro is Component || registro is SceneObject) { Ver(parte.Name, registro); continue; }
            foreach (var p in parte.PropertyType.GetProperties())
                if (!p.PropertyType.IsValueType && p.GetIndexParameters().Length == 0 && p.Name != "EqualityContract") Ver($"{parte.Name}.{p.Name}", p.GetValue(registro));
        }
        Assert.True(faltan.Count == 0, string.Join("\n", faltan));
    }

    /// <summary>Both ways to the About dialog open it, with the focus on its close button.</summary>
    [Theory]
    [InlineData("botonMas", "botonAcerca")]
    [InlineData(null, "abrirAcercaAtajos")]
    public void The_About_buttons_open_the_About_dialog(string? antes, string boton)
    {
        var app = new AppHeadless(1366, 768, runUntil: 4);
        if (antes != null) app.Tap(antes);
        else { app.Scene.Input.Enqueue(new KeyDown(Key.F1)); app.Host.Frames(2); }
        var acerca = app.Scene.Root.Find("panelAcerca")!;
        Assert.False(acerca.ActiveSelf);
        app.ScrollToAndTap(boton);
        app.Host.Frames(2);
        Assert.True(acerca.ActiveSelf);
        Assert.Equal("cerrarAcerca", (app.Scene.Focus.Current as Component)?.Owner.Name);
    }
}
