using System.Numerics;

namespace Velmora.Engine.Ui;

/// <summary>
/// A dialog: the veil object it sits on covers the screens, and its <see cref="Card"/> holds what the dialog shows.
/// Open while its object is shown. The back key closes it (see <see cref="InputRouter"/>), and so does a click on
/// the veil outside the card; while <see cref="IsLocked"/> says so (a send in progress) neither closes it.
/// </summary>
public sealed class Dialog : Component, IDialog, IPointerHandler
{
    private bool pressedOutside;
    private SceneObject? card;

    /// <summary>What the dialog shows; a press on it reaches nothing of the dialog's own (and so shows no hand).</summary>
    public SceneObject? Card
    {
        get => card;
        set
        {
            card = value;
            if (value != null && value.GetComponent<DialogCard>() == null) value.AddComponent(new DialogCard());
        }
    }
    /// <summary>Closes the dialog as its own close button does.</summary>
    public Action? OnClose { get; set; }
    public Func<bool>? IsLocked { get; set; }
    /// <summary>A menu: Up and Down move through its items.</summary>
    public bool IsMenu { get; set; }

    public bool Locked => IsLocked?.Invoke() ?? false;
    public void Close() { if (!Locked) OnClose?.Invoke(); }

    public bool AcceptsPointer => true;
    public void PointerPressed(Vector2 screen) => pressedOutside = Outside(screen);
    public void Click(Vector2 screen)
    {
        if (pressedOutside && Outside(screen)) Close();
        pressedOutside = false;
    }

    private bool Outside(Vector2 screen) => Card == null || !Card.ScreenRect.Contains(screen);
}

/// <summary>The card of a <see cref="Dialog"/>: a press on its background reaches nothing.</summary>
public sealed class DialogCard : Component, IPointerHandler
{
    public bool AcceptsPointer => false;
    public void PointerPressed(Vector2 screen) { }
    public void Click(Vector2 screen) { }
}

/// <summary>Makes the button on its object its screen's default: Enter presses it when the focused control leaves
/// Enter unused (a toggle, a chip, or no focus at all), as long as the button can be pressed.</summary>
public sealed class DefaultButton : Component, IDefaultAction
{
    private Button? Button => Owner.GetComponent<Button>();
    public bool Pressable => Button is { Interactable: true };
    public void PressDefault() => Button?.Press();
}
