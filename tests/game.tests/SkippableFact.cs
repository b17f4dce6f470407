using Xunit.Abstractions;
using Xunit.Sdk;

namespace Tankbattle.Game.Tests;

/// <summary>
/// A fact that may decide while it runs that it cannot run here: throwing <see cref="SkipException"/>
/// (<c>SkipException.ForSkip(reason)</c>) reports it as skipped with that reason instead of failed.
/// The test framework of this version has no dynamic skip of its own.
/// </summary>
[XunitTestCaseDiscoverer("Tankbattle.Game.Tests.SkippableFactDiscoverer", "Tankbattle.Game.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class SkippableFactAttribute : FactAttribute
{
}

public sealed class SkippableFactDiscoverer(IMessageSink diagnosticMessageSink) : IXunitTestCaseDiscoverer
{
    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        yield return new SkippableTestCase(diagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod);
    }
}

public sealed class SkippableTestCase : XunitTestCase
{
    [Obsolete("For the test framework's de-serialisation only.", error: true)]
    public SkippableTestCase()
    {
    }

    public SkippableTestCase(IMessageSink diagnosticMessageSink, TestMethodDisplay display, TestMethodDisplayOptions displayOptions, ITestMethod testMethod)
        : base(diagnosticMessageSink, display, displayOptions, testMethod)
    {
    }

    public override async Task<RunSummary> RunAsync(IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments,
        ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
    {
        var bus = new SkippingMessageBus(messageBus);
        var summary = await base.RunAsync(diagnosticMessageSink, bus, constructorArguments, aggregator, cancellationTokenSource);
        summary.Failed -= bus.Skipped;
        summary.Skipped += bus.Skipped;
        return summary;
    }

    /// <summary>Passes every message on, turning a failure by <see cref="SkipException"/> into a skip with its reason.</summary>
    private sealed class SkippingMessageBus(IMessageBus inner) : IMessageBus
    {
        private const string Token = "$XunitDynamicSkip$";

        public int Skipped { get; private set; }

        public bool QueueMessage(IMessageSinkMessage message)
        {
            if (message is ITestFailed failed && failed.ExceptionTypes.Length > 0 && failed.ExceptionTypes[0] == typeof(SkipException).FullName)
            {
                Skipped++;
                var reason = failed.Messages[0];
                if (reason.StartsWith(Token, StringComparison.Ordinal)) reason = reason[Token.Length..];
                return inner.QueueMessage(new TestSkipped(failed.Test, reason));
            }
            return inner.QueueMessage(message);
        }

        public void Dispose()
        {
        }
    }
}
