using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Velmora.Tests.Support;

/// <summary>
/// Runs the app as a person's session does, never as root: a test run as root starts it as <c>nobody</c> (through
/// <c>setpriv</c>), any other as the user running the tests.
/// </summary>
public static class UnprivilegedUser
{
    public const string Name = "nobody", Group = "nogroup";

    /// <summary>The command the app is started through (none when the tests are not run as root).</summary>
    public static IReadOnlyList<string>? Wrapper => Environment.IsPrivilegedProcess
        ? new[] { "setpriv", "--reuid", Name, "--regid", Group, "--clear-groups" }
        : null;

    /// <summary>Why the app cannot be run that way here, or null when it can.</summary>
    public static string? Missing()
    {
        if (!Environment.IsPrivilegedProcess) return null;
        if (!File.Exists("/usr/bin/setpriv") && !File.Exists("/bin/setpriv")) return "running the app as another user needs setpriv (util-linux)";
        // the user must reach the app's files and the .NET runtime
        foreach (var path in new[] { AppProcess.Program, Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "System.Private.CoreLib.dll") })
            if (!Readable(path))
                return $"{Name} cannot read {path}: the app runs as {Name} here, so the tree and the .NET runtime must be where other users can read them";
        return null;
    }

    private static bool Readable(string path)
    {
        var psi = new ProcessStartInfo("setpriv") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--reuid", Name, "--regid", Group, "--clear-groups", "test", "-r", path }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }
}

/// <summary>A fact that needs a display and runs the app as an unprivileged user; skipped with the reason when it cannot.</summary>
[Xunit.Sdk.TraitDiscoverer("Velmora.Tests.Support.NeedsWindowDiscoverer", "Velmora.Tests")]
public sealed class FactAsUnprivilegedUserAttribute : FactAttribute, Xunit.Sdk.ITraitAttribute
{
    public FactAsUnprivilegedUserAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Skip = "needs an X display for real input (./run-tests provides one under Xvfb)";
        else if (UnprivilegedUser.Missing() is { } why) Skip = why;
    }
}
