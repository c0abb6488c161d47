using Velmora.App;

// velmora-ajustes FILE OUT: checks the makers' settings file; when it is sound, writes the checked settings to OUT
// (readable by its owner only) for the build to carry. Problems go to standard error as "file:line: what", never
// with a value; standard output names the settings given, never their values.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: velmora-ajustes SETTINGS-FILE OUTPUT-FILE");
    return 2;
}
var lectura = ArchivoAjustes.LeerArchivo(args[0]);
foreach (var p in lectura.Problemas) Console.Error.WriteLine(p);
if (!lectura.Valida)
{
    Console.Error.WriteLine($"{args[0]}: {lectura.Problemas.Count} problem(s); nothing was built");
    return 1;
}
var faltan = ArchivoAjustes.Nombres.Where(n => !lectura.Valores.ContainsKey(n)).ToList();
var opciones = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
if (!OperatingSystem.IsWindows()) opciones.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
using (var salida = new FileStream(args[1], opciones))
using (var w = new StreamWriter(salida, new System.Text.UTF8Encoding(false)))
    w.Write(ArchivoAjustes.Escribir(lectura.Valores));
Console.Out.WriteLine($"settings: {lectura.Valores.Count} given ({string.Join(", ", ArchivoAjustes.Nombres.Where(lectura.Valores.ContainsKey))})");
if (faltan.Count > 0) Console.Out.WriteLine($"settings: not given, the built-in default or nothing: {string.Join(", ", faltan)}");
var correo = AjustesApp.DesdeEntorno(n => lectura.Valores.GetValueOrDefault(n)).Correo;
if (!correo.Configurado) Console.Out.WriteLine("settings: no mail account: the forms will say that sending is not available");
return 0;
