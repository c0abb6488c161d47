using Velmora.App.Catalog;
using Velmora.App.Escena;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Browse;

/// <summary>
/// The business detail panel's controller: the description and its font size, the four optional buttons and their
/// link slots, and the URLs that its buttons open. It never shows or hides the panel itself.
/// </summary>
public sealed class ControlInformacionElemento : Component
{
    public ImageView? imagen;
    public Label? clase;
    public Label? nombre;
    public Label? telefono;
    public Label? direccion;
    public Label? domicilios;
    public Label? descripcion;
    public Canvas? canvas;
    private string facebookt = "";
    private string ubicaciont = "";
    private string whatsappt = "";
    public SceneObject? telefonoboton;
    public SceneObject? whatsappboton;
    public SceneObject? facebookboton;
    public SceneObject? ubicacionboton;
    public SceneObject? instagranbuton;

    /// <summary>Shows a short notice (the scene's toast); optional.</summary>
    public Aviso? aviso;

    /// <summary>The business the panel shows (none before the first opening).</summary>
    public Elemento? mostrado;
    /// <summary>Told each time the panel is filled with a business (the save toggle follows it).</summary>
    public List<Action<Elemento>> alMostrar = new();

    public const string DatosCopiados = "Datos copiados";
    public const string DatosNoCopiados = "No se pudieron copiar los datos";

    public string FacebookT => facebookt;
    public string UbicacionT => ubicaciont;
    public string WhatsappT => whatsappt;

    public const string SaludoWhatsapp = "&text=Hola!%20te%20he%20encontrado%20en%20Velmora%20App";
    public const string CierreWhatsapp2 = "%20ya%20se%20encuentra%20en%20Velmora%20App,%20si%20quieres%20cambiar%20algún%20dato%20puedes%20decirnos%20y%20lo%20haremos.%20Recuerda%20tener%20la%20app%20actualizada(en%20el%20botón%20superior%20izquierdo)%20para%20ver%20los%20últimos%20negocios%20agregados.%20Gracias%20por%20hacer%20parte%20de%20Velmora%20App.";

    public void cambiardescripcion(string texto)
    {
        descripcion!.Text = texto;
        descripcion.FontSize = GetCurrentDynamicFontSize();
    }

    /// <summary>The delivery label's best-fit size from its last layout, divided by the canvas's scale factor; −1 without the label.</summary>
    public int GetCurrentDynamicFontSize() => TamanoDinamico.Calcular(domicilios, canvas);

    public void actualizarBotones(Elemento elemento)
    {
        if (elemento.redes) { facebookboton!.SetActive(true); facebookt = elemento.direccionredes; }
        else facebookboton!.SetActive(false);
        if (elemento.whatsapp) { whatsappboton!.SetActive(true); whatsappt = elemento.telefonowhatsapp; }
        else whatsappboton!.SetActive(false);
        if (elemento.ubicacion) { ubicacionboton!.SetActive(true); ubicaciont = elemento.direccionmaps; }
        else ubicacionboton!.SetActive(false);
        if (elemento.instagram) { instagranbuton!.SetActive(true); facebookt = elemento.direccionredes; }
        else instagranbuton!.SetActive(false);
    }

    public void llamar() => AbrirNumero("tel: // " + telefono!.Text, telefono.Text);
    public void irmaps() => Enlaces.Abrir(Scene, ubicaciont, aviso);
    public void irWhatsapp() => AbrirNumero("whatsapp://send?phone=57" + whatsappt + SaludoWhatsapp, whatsappt, whatsapp: true);
    public void irWhatsapp2() => AbrirNumero("whatsapp://send?phone=57" + whatsappt + "&text=Hola!%20" + nombre!.Text + CierreWhatsapp2, whatsappt, whatsapp: true);
    public void irfacebook() => Enlaces.Abrir(Scene, facebookt, aviso);

    /// <summary>The panel now shows <paramref name="e"/> (its labels filled by the row's tap).</summary>
    public void Mostrado(Elemento e)
    {
        mostrado = e;
        foreach (var a in alMostrar.ToArray()) a(e);
    }

    /// <summary>Bound to "Copiar datos": the business's details, one per line, to the clipboard, with a notice.</summary>
    public void copiardatos()
    {
        if (mostrado is not { } e) return;
        try { Scene.Platform.Clipboard.SetText(DatosNegocio.Texto(e)); }
        catch (Exception)
        {
            aviso?.Mostrar(DatosNoCopiados);
            return;
        }
        aviso?.Mostrar($"{DatosCopiados}: {e.nombre.Trim()}");
    }

    /// <summary>Opens a call or WhatsApp URL; when nothing on this computer handles it, copies the number instead.</summary>
    private void AbrirNumero(string url, string numero, bool whatsapp = false)
    {
        var scene = Scene;
        Enlaces.Lanzar(scene, url, () => Numeros.Copiar(scene, numero, aviso, whatsapp));
    }
}

/// <summary>A business's details as text, one per line, for the clipboard.</summary>
public static class DatosNegocio
{
    /// <summary>
    /// The name, the category, the phone, the WhatsApp number, the address, the delivery note and the links (maps,
    /// Facebook, Instagram, each only when the business has it), one per line with its caption; blank values are left
    /// out.
    /// </summary>
    public static string Texto(Elemento e)
    {
        var lineas = new List<string>();
        void Linea(string? titulo, string? valor, bool hay = true)
        {
            if (!hay || string.IsNullOrWhiteSpace(valor)) return;
            lineas.Add(titulo == null ? valor.Trim() : $"{titulo}: {valor.Trim()}");
        }
        Linea(null, e.nombre);
        Linea(null, NombreCategoria.Legible(e.clase));
        Linea("Teléfono", e.numerotelefono);
        Linea("WhatsApp", e.telefonowhatsapp, e.whatsapp);
        Linea("Dirección", e.direccion);
        Linea("Domicilios", e.textodomicilio);
        Linea("Ubicación", e.direccionmaps, e.ubicacion);
        Linea("Facebook", e.direccionredes, e.redes);
        Linea("Instagram", e.direccionredes, e.instagram);
        return string.Join("\n", lineas);
    }
}

/// <summary>The dynamic font size shared by the panels: best fit of a reference label's last layout over the canvas's scale.</summary>
public static class TamanoDinamico
{
    public static int Calcular(Label? referencia, Canvas? canvas)
    {
        if (referencia == null || !referencia.IsAlive) return -1;
        float f = 1f;
        if (canvas != null && canvas.IsAlive) f = 1f / canvas.ScaleFactor;
        return (int)(f * referencia.FontSizeUsedForBestFit);
    }
}

/// <summary>Copying a phone number when no dialler or WhatsApp is there to take it.</summary>
public static class Numeros
{
    public const string Copiado = "Número copiado";
    public const string SinWhatsapp = "No se encontró WhatsApp.";

    public static void Copiar(Scene scene, string numero, Aviso? aviso, bool whatsapp = false)
    {
        try { scene.Platform.Clipboard.SetText(numero); }
        catch (Exception) { return; }
        aviso?.Mostrar(whatsapp ? $"{SinWhatsapp} {Copiado}: {numero.Trim()}" : $"{Copiado}: {numero.Trim()}");
    }
}

/// <summary>Opening a maps, social or store link; when nothing on this computer takes it, the link is copied instead.</summary>
public static class Enlaces
{
    public const string NoAbierto = "No se pudo abrir el enlace. Se copió:";

    public static void Abrir(Scene scene, string? url, Aviso? aviso)
    {
        Lanzar(scene, url ?? "", () =>
        {
            if (string.IsNullOrWhiteSpace(url)) return;
            try { scene.Platform.Clipboard.SetText(url); }
            catch (Exception) { return; }
            aviso?.Mostrar($"{NoAbierto} {url.Trim()}");
        });
    }

    // the last link each scene handed over, and when
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Scene, Ultimo> ultimos = new();
    private sealed class Ultimo { public string Url = ""; public double En = double.NegativeInfinity; }

    /// <summary>
    /// Hands a link or a call to the system without waiting for it; <paramref name="noAbierto"/> runs on the main
    /// thread, with a frame, when nothing opened it. The same link again within a double-click's time is the second
    /// click of a double-click: one call, not two.
    /// </summary>
    public static void Lanzar(Scene scene, string url, Action noAbierto)
    {
        var ultimo = ultimos.GetOrCreateValue(scene);
        if (url == ultimo.Url && scene.Time - ultimo.En < InputRouter.DoubleClickSeconds) return;
        ultimo.Url = url;
        ultimo.En = scene.Time;
        var hilo = Environment.CurrentManagedThreadId;
        scene.Platform.Urls.Open(url, () =>
        {
            // told at once (on the main thread) or later from elsewhere: either way on the main thread
            if (Environment.CurrentManagedThreadId == hilo) noAbierto();
            else scene.Post(noAbierto);
        });
    }
}
