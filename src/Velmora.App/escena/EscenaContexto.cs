using Velmora.App.Articles;
using Velmora.App.Browse;
using Velmora.App.Catalog;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Escena;

/// <summary>What the parts of the scene share while it is built: the theme, the main areas and the controllers.</summary>
public sealed class EscenaContexto
{
    public required Scene Scene { get; init; }
    public required AjustesApp Ajustes { get; init; }
    public required Tema T { get; init; }
    public required Ui U { get; init; }
    public required Canvas Canvas { get; init; }
    /// <summary>The app's root object (everything but the start-up cover).</summary>
    public required SceneObject Raiz { get; init; }
    /// <summary>The area between the header and the bottom bar, where the screens go.</summary>
    public required SceneObject Pantallas { get; init; }
    /// <summary>Over everything but the cover: modal panels and notices go here.</summary>
    public required SceneObject Superposicion { get; init; }
    /// <summary>Holds the objects whose only role is to carry controllers.</summary>
    public required SceneObject Codigos { get; init; }
    /// <summary>The band at the bottom edge, below the bottom bar, that the banner advertisement uses.</summary>
    public required SceneObject ZonaBanner { get; init; }
    /// <summary>The more panel's list of actions, where other parts add their buttons.</summary>
    public required SceneObject AccionesMas { get; init; }
    public required Almacen Almacen { get; init; }
    public required ControlBotones Botones { get; init; }
    public required ControlListaPrincipal Lista { get; init; }
    public required ControlEscala Escala { get; init; }
    public required LecturaGrafico Lectura { get; init; }
    public required Aviso Aviso { get; init; }
    public required SceneObject PanelListaInicio { get; init; }
    /// <summary>The home screen's category menu, where the tip card goes.</summary>
    public required SceneObject MenuCategorias { get; init; }
}
