using Xunit.Abstractions;
using Xunit.Sdk;

namespace Velmora.Tests.Support;

/// <summary>
/// Thrown by a test, when it runs, that finds it cannot run here (something it needs is missing or taken): with
/// <see cref="FactCheckedWhenRunAttribute"/> the test is reported as skipped with the reason, never as passed.
/// Under CI (<c>CI</c> set) use <see cref="RunCondition.Require"/>, which fails instead.
/// </summary>
public sealed class CannotRunHereException(string reason) : Exception(reason);

public static class RunCondition
{
    /// <summary>Ends the running test when <paramref name="missing"/> names what it lacks: skipped with that reason,
    /// or, under CI, failed with it (CI has everything a test needs; missing there is a fault of the machine).</summary>
    public static void Require(string? missing)
    {
        if (missing == null) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"))) Assert.Fail($"cannot run under CI: {missing}");
        throw new CannotRunHereException(missing);
    }
}

/// <summary>
/// A fact whose conditions are checked when it runs, not when the tests are found: the test calls
/// <see cref="RunCondition.Require"/>, and a <see cref="CannotRunHereException"/> it ends with is reported as a skip.
/// </summary>
[XunitTestCaseDiscoverer("Velmora.Tests.Support.FactCheckedWhenRunDiscoverer", "Velmora.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public class FactCheckedWhenRunAttribute : FactAttribute;

public sealed class FactCheckedWhenRunDiscoverer(IMessageSink diagnostics) : IXunitTestCaseDiscoverer
{
    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute)
    {
        yield return new CheckedWhenRunTestCase(diagnostics, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method);
    }
}

public sealed class CheckedWhenRunTestCase : XunitTestCase
{
    [Obsolete("for the test runner's deserialization only")]
    public CheckedWhenRunTestCase() { }

    public CheckedWhenRunTestCase(IMessageSink diagnostics, TestMethodDisplay display, TestMethodDisplayOptions options, ITestMethod method)
        : base(diagnostics, display, options, method) { }

    public override async Task<RunSummary> RunAsync(IMessageSink diagnostics, IMessageBus bus, object[] arguments,
        ExceptionAggregator aggregator, CancellationTokenSource cancellation)
    {
        var skips = new SkipsOnCannotRun(bus);
        var summary = await base.RunAsync(diagnostics, skips, arguments, aggregator, cancellation);
        summary.Failed -= skips.Skipped;
        summary.Skipped += skips.Skipped;
        return summary;
    }

    /// <summary>Passes every message on, turning a failure by <see cref="CannotRunHereException"/> into a skip.</summary>
    private sealed class SkipsOnCannotRun(IMessageBus inner) : IMessageBus
    {
        public int Skipped { get; private set; }

        public bool QueueMessage(IMessageSinkMessage message)
        {
            if (message is ITestFailed failed && failed.ExceptionTypes.FirstOrDefault() == typeof(CannotRunHereException).FullName)
            {
                Skipped++;
                return inner.QueueMessage(new TestSkipped(failed.Test, failed.Messages.FirstOrDefault() ?? "cannot run here"));
            }
            return inner.QueueMessage(message);
        }

        public void Dispose() { }
    }
}
