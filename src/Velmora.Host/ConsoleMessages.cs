namespace Velmora.Host;

/// <summary>The host's messages to standard error, for the person who started the program: "ID: what happened".</summary>
public static class ConsoleMessages
{
    /// <summary>The program's id that starts each message (the hosted app's, set when the host runs it).</summary>
    public static string Program { get; set; } = "app";

    public static void Write(string message) => Console.Error.WriteLine($"{Program}: {message}");
}
