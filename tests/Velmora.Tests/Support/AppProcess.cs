using System.Diagnostics;

namespace Velmora.Tests.Support;

/// <summary>
/// Runs the real program (the window) in its own process, as a person would start it. Uses the display of the test
/// run, or starts a virtual one with xvfb-run when there is none.
/// </summary>
public static class AppProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public override string ToString() => $"exit {ExitCode}\nstdout:\n{Stdout}\nstderr:\n{Stderr}";
    }

    public static string Program => Path.Combine(AppContext.BaseDirectory, "velmora.dll");

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 90, string? screen = null) =>
        Run(Program, args, env, timeoutSeconds, screen);

    /// <summary>Runs the given build of the program: a .dll through dotnet, anything else as a native program.</summary>
    public static Result Run(string program, IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 90, string? screen = null)
    {
        // a state directory of this run's own, removed afterwards (unless the caller gave one)
        string? state = null;
        if (env == null || !env.ContainsKey("XDG_STATE_HOME"))
        {
            state = StateDirectory();
            env = new Dictionary<string, string?>(env ?? new Dictionary<string, string?>()) { ["XDG_STATE_HOME"] = state };
        }
        try
        {
            using var p = Start(program, args, env, screen);
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeoutSeconds * 1000))
            {
                try { p.Kill(true); } catch (InvalidOperationException) { }
                return new Result(-1, stdout.Result, stderr.Result + "\n(timed out)");
            }
            return new Result(p.ExitCode, stdout.Result, stderr.Result);
        }
        finally { if (state != null && Directory.Exists(state)) Directory.Delete(state, true); }
    }

    private static string StateDirectory() => Path.Combine(Path.GetTempPath(), $"velmora-state-{Guid.NewGuid():N}");

    /// <summary>Starts the program and returns its process (its window belongs to that process).</summary>
    /// <remarks>With <paramref name="screen"/> (WxH) the program gets a virtual display of that size of its own.</remarks>
    /// <remarks>With <paramref name="wrapper"/> the program is started through that command (as another user, say).</remarks>
    public static Process Start(IEnumerable<string> args, IDictionary<string, string?>? env = null, string? screen = null, IReadOnlyList<string>? wrapper = null) =>
        Start(Program, args, env, screen, wrapper);

    public static Process Start(string program, IEnumerable<string> args, IDictionary<string, string?>? env = null, string? screen = null, IReadOnlyList<string>? wrapper = null)
    {
        var given = env != null && env.TryGetValue("DISPLAY", out var d) ? d : Environment.GetEnvironmentVariable("DISPLAY");
        bool display = screen == null && !string.IsNullOrEmpty(given);
        bool managed = program.EndsWith(".dll", StringComparison.Ordinal);
        var command = new List<string>(wrapper ?? []) { managed ? "dotnet" : program };
        var first = command[0];
        var psi = new ProcessStartInfo(display ? first : "xvfb-run")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (!display) { psi.ArgumentList.Add("-a"); psi.ArgumentList.Add("-s"); psi.ArgumentList.Add($"-screen 0 {screen ?? "1280x1024"}x24"); psi.ArgumentList.Add(first); }
        foreach (var c in command.Skip(1)) psi.ArgumentList.Add(c);
        if (managed) psi.ArgumentList.Add(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["LP_NUM_THREADS"] = "0";
        psi.Environment["LANG"] = "C.UTF-8";
        // the desktop has no dialler or browser here: links go to a program that only records them
        psi.Environment["VELMORA_URL_OPENER"] = "true";
        // the app's log in full, what is searched included, as the makers' tools have it
        psi.Environment["VELMORA_LOG"] = "1";
        // the window's remembered size and place go to a directory of this run's own, never the user's
        psi.Environment["XDG_STATE_HOME"] = StateDirectory();
        // and the saved businesses too (the directory is made only when something is saved)
        psi.Environment["XDG_DATA_HOME"] = StateDirectory();
        if (env != null) foreach (var (k, v) in env) { if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v; }
        return Process.Start(psi)!;
    }

    /// <summary>Writes a script to a temporary file and runs the program with it (and any extra arguments).</summary>
    public static Result RunScript(string script, params string[] extraArgs) => RunScriptOn(Program, script, extraArgs);

    public static Result RunScriptOn(string program, string script, params string[] extraArgs) => RunScriptOn(program, null, script, extraArgs);

    /// <summary>As <see cref="RunScript(string, string[])"/>, with variables of the environment set (null: removed).</summary>
    public static Result RunScriptOn(string program, IDictionary<string, string?>? env, string script, params string[] extraArgs)
    {
        var file = Path.Combine(Path.GetTempPath(), $"velmora-script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(file, script);
        try { return Run(program, extraArgs.Concat(new[] { "--script", file }), env); }
        finally { File.Delete(file); }
    }

    public static string TempFile(string extension) => Path.Combine(Path.GetTempPath(), $"velmora-{Guid.NewGuid():N}{extension}");
}
