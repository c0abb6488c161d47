using System.Diagnostics;
using Velmora.Tests.Support;

namespace Velmora.Tests.Aot;

/// <summary>
/// A fact that runs only where the ahead-of-time toolchain is (clang and zlib's headers, as the shipped build
/// needs); elsewhere it is skipped and says why. Under CI the toolchain is installed by run-tests and the fact runs.
/// </summary>
[Xunit.Sdk.TraitDiscoverer("Velmora.Tests.Support.NeedsWindowDiscoverer", "Velmora.Tests")]
public sealed class AotFactAttribute : FactAttribute, Xunit.Sdk.ITraitAttribute
{
    public AotFactAttribute()
    {
        // under CI the toolchain is always there (run-tests installs it): a missing one fails there
        if (Environment.GetEnvironmentVariable("CI") == null && AotBuild.MissingToolchain() is { } why) Skip = $"the NativeAOT toolchain is missing here: {why}";
    }
}

/// <summary>The app published as NativeAOT, once per test run, into a folder of its own.</summary>
public static class AotBuild
{
    private static readonly Lazy<(string? program, string log)> Built = new(Publish, LazyThreadSafetyMode.ExecutionAndPublication);

    public static string? MissingToolchain()
    {
        if (FindOnPath("clang") == null) return "no clang on PATH (Debian package clang)";
        if (!File.Exists("/usr/include/zlib.h")) return "no zlib.h (Debian package zlib1g-dev)";
        return null;
    }

    /// <summary>The published program, or a failure naming the publish's output.</summary>
    public static string Program
    {
        get
        {
            var (program, log) = Built.Value;
            Assert.True(program != null, "the NativeAOT publish failed:\n" + log);
            return program!;
        }
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Velmora.sln"))) return d.FullName;
        throw new InvalidOperationException("the tests run outside the repository");
    }

    private static (string?, string) Publish()
    {
        var root = RepoRoot();
        var outDir = Path.Combine(Path.GetTempPath(), $"velmora-aot-{Guid.NewGuid():N}");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = root };
        foreach (var a in new[] { "publish", Path.Combine(root, "src", "Velmora.Desktop"), "-c", "Release", "-r", "linux-x64",
                     "-p:PublishAot=true", "-p:DebugType=none", "-o", Path.Combine(outDir, "app"), "-nologo",
                     // its own build folders, so that it leaves the test run's build alone
                     "--artifacts-path", Path.Combine(outDir, "build") })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        var log = stdout.Result + stderr.Result;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(outDir, true); } catch (IOException) { } };
        var program = Path.Combine(outDir, "app", "velmora");
        return (p.ExitCode == 0 && File.Exists(program) ? program : null, log);
    }
}

/// <summary>
/// The shipped build is NativeAOT, where reflection the compiler could not see is trimmed away: the real window runs
/// a full scripted flow and random use against that build, so that nothing that only breaks there can land.
/// </summary>
public class AotBuildTests
{
    [AotFact]
    public void The_aot_build_runs_a_full_flow_and_random_use_in_the_real_window()
    {
        var program = AotBuild.Program;
        // a copied row shows its own business and taps reach it: under a trimmed copier every row was the template
        var flow = AppProcess.RunScriptOn(program, """
            wait 4
            expect RESTAURANTES
            tap categoria1
            expect Asadero El Fogón de Doña Rosa
            tap contenedor/0
            expect Cll 5 # 4-23
            key Escape
            expect Asadero El Fogón de Doña Rosa
            key Escape
            expect HELADERÍAS
            key Escape
            expect Pulsa Escape otra vez para salir
            key Escape
            wait 2
            expect this text is nowhere
            """);
        Assert.True(flow.ExitCode == 0, flow.ToString());

        var monkey = AppProcess.Run(program, new[] { "--monkey", "2026", "120" });
        Assert.True(monkey.ExitCode == 0, monkey.ToString());
        Assert.Contains("every invariant held", monkey.Stderr);
    }
}
