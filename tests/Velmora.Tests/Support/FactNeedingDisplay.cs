namespace Velmora.Tests.Support;

/// <summary>
/// A fact that needs an X display to send real input to. Without one (no DISPLAY) it is reported as skipped with
/// the reason, never as passed; under CI (CI set), where a display is always there, it runs and fails instead.
/// </summary>
[Xunit.Sdk.TraitDiscoverer("Velmora.Tests.Support.NeedsWindowDiscoverer", "Velmora.Tests")]
public sealed class FactNeedingDisplayAttribute : FactAttribute, Xunit.Sdk.ITraitAttribute
{
    public FactNeedingDisplayAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Skip = "needs an X display for real input (./run-tests provides one under Xvfb)";
    }
}

/// <summary>A theory that needs an X display, skipped with the reason without one, as <see cref="FactNeedingDisplayAttribute"/>.</summary>
[Xunit.Sdk.TraitDiscoverer("Velmora.Tests.Support.NeedsWindowDiscoverer", "Velmora.Tests")]
public sealed class TheoryNeedingDisplayAttribute : TheoryAttribute, Xunit.Sdk.ITraitAttribute
{
    public TheoryNeedingDisplayAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Skip = "needs an X display to open the window (./run-tests provides one under Xvfb)";
    }
}
