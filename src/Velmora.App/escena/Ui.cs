using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Escena;

/// <summary>Small builders for the scene's objects, all in the app's theme. Sizes are design points.</summary>
public sealed class Ui
{
    public Ui(Scene scene, Tema tema)
    {
        Scene = scene;
        T = tema;
    }

    public Scene Scene { get; }
    public Tema T { get; }

    public Picture Imagen(string name) => Scene.Platform.Pictures.Load(name);

    public SceneObject Objeto(SceneObject parent, string name, string? tag = null) => parent.Add(new SceneObject(name, tag));

    /// <summary>A filled panel that stretches over its parent with insets (points).</summary>
    public SceneObject Panel(SceneObject parent, string name, Color color, float radius = 0, string? tag = null)
    {
        var o = Objeto(parent, name, tag).Stretch();
        o.AddComponent(new Panel { Color = color, Radius = T.P(radius) });
        return o;
    }

    public Label Texto(SceneObject parent, string name, string text, float size = Tema.Cuerpo, Color? color = null,
        bool bold = false, TextAlign align = TextAlign.Start, TextAlign valign = TextAlign.Start, int maxLines = 0)
    {
        var o = Objeto(parent, name);
        return o.AddComponent(new Label
        {
            Text = text, FontSize = T.F(size), Color = color ?? Tema.Texto, Bold = bold, Align = align,
            VerticalAlign = valign, MaxLines = maxLines,
        });
    }

    public ImageView Imagen(SceneObject parent, string name, string picture, bool cover = false)
    {
        var o = Objeto(parent, name);
        return o.AddComponent(new ImageView { Picture = Imagen(picture), Cover = cover });
    }

    /// <summary>A glyph icon (a white picture) in a colour of the theme, which follows the colour scheme.</summary>
    public ImageView Glifo(SceneObject parent, string name, string picture, Color color)
    {
        var o = Objeto(parent, name);
        return o.AddComponent(new ImageView { Picture = Imagen(picture), Tint = color, TintFollowsScheme = true });
    }

    /// <summary>A filled button with a centred caption (the caption's object is named <paramref name="name"/> + "Texto").</summary>
    public Button Boton(SceneObject parent, string name, string caption, Action? onClick = null, Color? fill = null,
        Color? textColor = null, float size = Tema.Cuerpo, float radius = Tema.Radio)
    {
        var o = Objeto(parent, name);
        var f = fill ?? Tema.Primario;
        var b = o.AddComponent(new Button
        {
            Style = new ControlStyle(f, Oscurecer(f), Color.Hex("#9AA5A9"), T.P(radius), Hover: Oscurecer(f, 0.92f)),
        });
        if (onClick != null) b.OnClick.Add(onClick);
        var l = Texto(o, name + "Texto", caption, size, textColor ?? Color.White, bold: true, align: TextAlign.Center, valign: TextAlign.Center, maxLines: 2);
        l.Owner.Stretch(T.P(8), T.P(2), T.P(8), T.P(2));
        return b;
    }

    /// <summary>A round icon button: a glyph in the text's colour on a transparent button.</summary>
    public Button Icono(SceneObject parent, string name, string picture, Action? onClick = null, float inset = 8)
    {
        var o = Objeto(parent, name);
        var b = o.AddComponent(new Button { Style = new ControlStyle(Color.Transparent, Tema.Presionado, Color.Transparent, T.P(24), Hover: Tema.Encima) });
        if (onClick != null) b.OnClick.Add(onClick);
        var img = Objeto(o, name + "Imagen").Stretch(T.P(inset), T.P(inset), T.P(inset), T.P(inset));
        img.AddComponent(new ImageView { Picture = Imagen(picture), Tint = Tema.Texto, TintFollowsScheme = true });
        return b;
    }

    /// <summary>A toggle with a caption to the right of its box (or inside, for a chip); a switch flips on Enter too.</summary>
    public Toggle Casilla(SceneObject parent, string name, string caption, ToggleLook look = ToggleLook.Check, float size = Tema.Cuerpo)
    {
        var o = Objeto(parent, name);
        var t = o.AddComponent(new Toggle
        {
            Look = look, Radius = T.P(look == ToggleLook.Chip ? 18 : 8), MarkSize = T.P(look == ToggleLook.Switch ? 28 : 24),
            EnterFlips = look == ToggleLook.Switch,
        });
        var l = Texto(o, name + "Texto", caption, size, Tema.Texto, valign: TextAlign.Center, maxLines: 2);
        if (look == ToggleLook.Switch) l.Owner.Stretch(T.P(4), 0, T.P(64), 0);
        else l.Owner.Stretch(T.P(look == ToggleLook.Chip ? 12 : 40), 0, T.P(8), 0);
        return t;
    }

    /// <summary>An input field with its text label (named <paramref name="labelName"/>) and a placeholder.</summary>
    public InputField Campo(SceneObject parent, string name, string labelName, string placeholder, bool multiLine = false)
    {
        var o = Objeto(parent, name);
        var f = o.AddComponent(new InputField
        {
            MultiLine = multiLine,
            Style = new ControlStyle(Tema.Tarjeta, Tema.Tarjeta, Color.Hex("#ECEFF0"), T.P(10), Tema.BordeFuerte, 1.5f),
            FocusBorder = Tema.Primario,
        });
        var clip = Objeto(o, name + "Area").Stretch(T.P(12), T.P(multiLine ? 10 : 4), T.P(12), T.P(multiLine ? 10 : 4));
        clip.AddComponent(new ClipArea());
        // a one-line field's hint ends in an ellipsis when the field is narrower than it (a large text)
        var ph = Texto(clip, name + "Ayuda", placeholder, Tema.Cuerpo, Tema.TextoSuave, valign: multiLine ? TextAlign.Start : TextAlign.Center, maxLines: multiLine ? 0 : 1);
        ph.Owner.Stretch();
        ph.Wrap = multiLine;
        var label = Texto(clip, labelName, "", Tema.Cuerpo, Tema.Texto, valign: multiLine ? TextAlign.Start : TextAlign.Center);
        label.Owner.Stretch();
        label.Wrap = multiLine;
        // what is being typed keeps its size; a long word breaks
        label.ShrinkLimit = 1;
        f.TextComponent = label;
        f.PlaceholderComponent = ph;
        // a text longer than the field slides so that the caret and what is typed stay in sight
        o.AddComponent(new CaretFollower { Field = f });
        return f;
    }

    /// <summary>A vertical scroll view filling <paramref name="parent"/> (with insets); returns its content object.</summary>
    public (ScrollView vista, SceneObject contenido) Desplazable(SceneObject parent, string name, string contentName,
        float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        var v = Objeto(parent, name).Stretch(T.P(left), T.P(top), T.P(right), T.P(bottom));
        // the bar's grip stays within the rows' outer margin (12 points), so that no row loses a tap to it
        var sv = v.AddComponent(new ScrollView { WheelStep = T.P(56), BarGrip = T.P(10) });
        var content = Objeto(v, contentName);
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = new Vector2(0.5f, 0);
        content.SizeOffset = new Vector2(0, 0);
        sv.Content = content;
        return (sv, content);
    }

    /// <summary>The look of a tappable card (rows, category buttons, action buttons).</summary>
    public ControlStyle EstiloTarjeta(bool borde = true) =>
        new(Tema.Tarjeta, Color.Hex("#E4EFEF"), Color.Hex("#EEEEEE"), T.P(Tema.Radio), borde ? Tema.Borde : null, borde ? 1 : 0, Tema.TarjetaEncima);

    /// <summary>
    /// A bar across the top of a panel with a back arrow (named <paramref name="nombreAtras"/>) at its left and a
    /// title area after it; returns the bar and the title's label.
    /// </summary>
    public (SceneObject barra, Label titulo) BarraAtras(SceneObject panel, string nombre, string nombreAtras, Action atras,
        string nombreTitulo, string titulo, float alto = 52, float tamano = Tema.Subtitulo, Color? color = null, int lineas = 1)
    {
        var barra = Objeto(panel, nombre).Band(0, T.P(alto));
        barra.AddComponent(new Panel { Color = Tema.Tarjeta, BorderColor = Tema.Borde, BorderWidth = 1 });
        var b = Icono(barra, nombreAtras, "icono_atras", atras, 12);
        b.Owner.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(T.P(4), 0), new Vector2(T.P(48), T.P(48)));
        var l = Texto(barra, nombreTitulo, titulo, tamano, color ?? Tema.Texto, bold: true, valign: TextAlign.Center, maxLines: lineas);
        // clear of the back button's focus ring
        l.Owner.Stretch(T.P(64), 0, T.P(12), 0);
        return (barra, l);
    }

    public static Color Oscurecer(Color c, float f = 0.82f) =>
        new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);
}

/// <summary>Clips its children to its rectangle (the text area of a field).</summary>
public sealed class ClipArea : Component, IClipper { }
