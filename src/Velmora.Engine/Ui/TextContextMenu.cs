using System.Numerics;

namespace Velmora.Engine.Ui;

/// <summary>The colours of menus; the app sets them from its theme (and again when the desktop's colours change).</summary>
public sealed record MenuLook(Color Card, Color Border, Color Text, Color Disabled, Color Hint, Color Hover, Color Pressed)
{
    /// <summary>The light look (the app sets its theme's colours); a scene's <see cref="IColorScheme"/> maps it to the
    /// palette shown.</summary>
    public static MenuLook Current { get; set; } = new(
        Color.White, Color.Hex("#C9D1D3"), Color.Hex("#1F2A2E"), Color.Hex("#8A9599"), Color.Hex("#5E6B70"),
        Color.Hex("#E4EFEF"), Color.Hex("#D2E4E4"));
}

/// <summary>
/// A text field's context menu, as GTK's: Deshacer, Rehacer, Cortar, Copiar, Pegar, Eliminar and Seleccionar todo, each
/// pressable only when it would do something, with its key beside it. It is a real dialog of the scene (a menu: the
/// back key and a click outside close it, Up and Down move through its items) on a veil over the whole window,
/// opened at the pointer or under the caret and kept inside the window; closing it gives the focus back to the field.
/// Its sizes follow the field's text.
/// </summary>
public static class TextContextMenu
{
    public const string ObjectName = "menuTexto";

    /// <summary>Opens the menu of <paramref name="field"/> with its top left corner at <paramref name="screen"/>
    /// (pixels), or as near as the window allows.</summary>
    public static SceneObject? Open(InputField field, Vector2 screen, bool fromKeyboard = false)
    {
        var scene = field.Owner.Scene;
        if (scene == null) return null;
        Close(scene);
        var canvas = scene.Canvas;
        float scale = canvas?.ScaleFactor ?? 1;
        var offset = canvas?.Offset ?? Vector2.Zero;
        var room = canvas?.ReferenceSize ?? new Vector2(scene.ScreenWidth, scene.ScreenHeight);
        float font = field.TextComponent?.FontSize is > 0 and var f ? f : 16;
        var look = MenuLook.Current;
        var clipboard = scene.Platform.Clipboard;

        var items = new (string caption, string keys, bool enabled, Action act)[]
        {
            ("Deshacer", "Ctrl+Z", field.CanUndo, field.Undo),
            ("Rehacer", "Ctrl+Mayús+Z", field.CanRedo, field.Redo),
            ("Cortar", "Ctrl+X", field.HasSelectedText && field.Interactable, field.CutSelection),
            ("Copiar", "Ctrl+C", field.HasSelectedText, field.CopySelection),
            ("Pegar", "Ctrl+V", !string.IsNullOrEmpty(clipboard.GetText()), () => { if (clipboard.GetText() is { Length: > 0 } t) field.Paste(t); }),
            ("Eliminar", "Supr", field.HasSelectedText, field.DeleteSelection),
            ("Seleccionar todo", "Ctrl+A", field.HasText, field.SelectAllAsked),
        };
        float itemH = font * 2.1f, pad = font * 0.4f, gap = font * 0.5f;
        float width = font * 15;
        float height = items.Length * itemH + 2 * pad + 2 * gap;

        var veil = scene.Root.Add(new SceneObject(ObjectName)).Stretch();
        veil.AddComponent(new Panel { Color = Color.Transparent });
        var card = veil.Add(new SceneObject("menuTextoTarjeta"));
        var at = (screen - offset) / scale;
        float x = Math.Clamp(at.X, 0, Math.Max(0, room.X - width));
        // below the point when it fits, else above it
        float y = at.Y + height <= room.Y ? at.Y : Math.Max(0, at.Y - height);
        card.Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        card.AddComponent(new Panel { Color = look.Card, Radius = font * 0.4f, BorderColor = look.Border, BorderWidth = 1, Shadow = font * 0.25f });
        card.AddComponent(new AccessibleHint { Role = AccessibleRole.Menu, Name = "Menú del texto" });
        var dialog = veil.AddComponent(new Dialog { Card = card, IsMenu = true });
        dialog.OnClose = () =>
        {
            scene.Lifecycle.Destroy(veil);
            if (field.CanFocus) scene.Focus.Set(field);
        };

        float top = pad;
        Button? first = null;
        for (int i = 0; i < items.Length; i++)
        {
            // separators after Rehacer and after Eliminar, as GTK groups them
            if (i is 2 or 6) top += gap;
            var (caption, keys, enabled, act) = items[i];
            var o = card.Add(new SceneObject("menuTexto" + caption.Replace(" ", "")));
            o.Band(top, itemH, pad, pad);
            top += itemH;
            var b = o.AddComponent(new Button
            {
                Interactable = enabled,
                Style = new ControlStyle(Color.Transparent, look.Pressed, Color.Transparent, font * 0.3f, Hover: look.Hover),
            });
            o.AddComponent(new AccessibleHint { Role = AccessibleRole.MenuItem, Name = caption, Description = keys });
            b.OnClick.Add(() =>
            {
                dialog.Close();
                act();
            });
            var name = o.Add(new SceneObject(o.Name + "Texto")).Stretch(font * 0.6f, 0, font * 0.6f, 0);
            name.AddComponent(new Label { Text = caption, FontSize = (int)font, Color = enabled ? look.Text : look.Disabled, VerticalAlign = TextAlign.Center, Wrap = false });
            var hint = o.Add(new SceneObject(o.Name + "Tecla")).Stretch(font * 0.6f, 0, font * 0.6f, 0);
            hint.AddComponent(new Label { Text = keys, FontSize = (int)(font * 0.85f), Color = enabled ? look.Hint : look.Disabled, Align = TextAlign.End, VerticalAlign = TextAlign.Center, Wrap = false });
            if (enabled) first ??= b;
        }
        // built in the light look: in the palette the scene shows now
        if (scene.Root.GetComponent<IColorScheme>() is { } scheme)
            foreach (var d in veil.SelfAndDescendants())
                foreach (var c in d.ComponentList)
                    if (c is IRecolorable r) r.Recolor(scheme.Map);
        scene.Invalidate();
        // opened from the keyboard, its first item shows the focus; from the pointer, the focus waits in it unseen
        if (first != null && fromKeyboard) scene.Focus.Show(first);
        else scene.Focus.Set(first);
        return veil;
    }

    /// <summary>Closes an open text menu without acting.</summary>
    public static void Close(Scene scene)
    {
        foreach (var o in scene.Root.ChildList.ToArray())
            if (o.Name == ObjectName && !o.IsDestroyPending) o.GetComponent<Dialog>()?.OnClose?.Invoke();
    }
}
