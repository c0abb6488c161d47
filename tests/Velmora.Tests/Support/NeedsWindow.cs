using Xunit.Abstractions;
using Xunit.Sdk;

namespace Velmora.Tests.Support;

/// <summary>
/// Marks a test that needs the real program or a real window (a display, the accessibility stack, a build of the
/// program): the trait <c>Needs=Window</c>. The rest run headless, in process, in seconds:
/// <c>dotnet test --filter "Needs!=Window"</c>. The facts that need a display carry the trait by themselves.
/// </summary>
[TraitDiscoverer("Velmora.Tests.Support.NeedsWindowDiscoverer", "Velmora.Tests")]
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method)]
public sealed class NeedsWindowAttribute : Attribute, ITraitAttribute;

public sealed class NeedsWindowDiscoverer : ITraitDiscoverer
{
    public const string Name = "Needs", Value = "Window";

    public IEnumerable<KeyValuePair<string, string>> GetTraits(IAttributeInfo traitAttribute)
    {
        yield return new KeyValuePair<string, string>(Name, Value);
    }
}
