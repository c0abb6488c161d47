using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Mail;

/// <summary>
/// The business suggestion form: six input fields, each shown by its own label, two toggles and the send button.
/// The enabling rule reads the labels; the mail (<see cref="mono_gmail"/>) reads the input fields.
/// </summary>
public sealed class ControlAgregar : Component
{
    public Label? nombret;
    public Label? categoriat;
    public Label? direcciont;
    public Label? numerot;
    public Label? descripciont;
    public Label? webt;
    public InputField? nombretF;
    public InputField? categoriatF;
    public InputField? direcciontF;
    public InputField? numerotF;
    public InputField? descripciontF;
    public InputField? webtF;
    public Toggle? domiciliost;
    public Toggle? whatsappt;
    public Button? agregarbtn;
    /// <summary>Whether this build can send mail; without its settings the send button is never pressable.</summary>
    public bool disponible = true;

    /// <summary>Bound to every change of the form's fields: the send button is pressable only when the name,
    /// category, phone number and description are all filled (address and web page may stay empty).</summary>
    public void textoCambio()
    {
        if (!disponible)
        {
            agregarbtn!.Interactable = false;
            return;
        }
        if (EnBlanco(nombret!.Text) || EnBlanco(categoriat!.Text) || EnBlanco(numerot!.Text))
        {
            agregarbtn!.Interactable = false;
            return;
        }
        if (EnBlanco(descripciont!.Text))
        {
            agregarbtn!.Interactable = false;
            return;
        }
        agregarbtn!.Interactable = true;
    }

    /// <summary>Absent, empty or only white-space characters.</summary>
    public static bool EnBlanco(string? texto) => string.IsNullOrWhiteSpace(texto);
}
