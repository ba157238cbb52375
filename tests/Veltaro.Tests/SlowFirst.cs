using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestCollectionOrderer("Veltaro.Tests.SlowFirst", "Veltaro.Tests")]

namespace Veltaro.Tests;

/// <summary>Marks a test class that plays the shipped game for long: its tests start before the quick ones.</summary>
[AttributeUsage(AttributeTargets.Class)]
internal sealed class SlowAttribute : Attribute;

/// <summary>
/// Starts the classes marked <see cref="SlowAttribute"/> first, so that the long plays run beside the many short
/// tests instead of after them; the rest keep xunit's order.
/// </summary>
public sealed class SlowFirst : ITestCollectionOrderer
{
    private static readonly HashSet<string> Slow = typeof(SlowFirst).Assembly.GetTypes()
        .Where(static t => t.GetCustomAttribute<SlowAttribute>() != null)
        .Select(static t => t.FullName!)
        .ToHashSet(StringComparer.Ordinal);

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(static c => IsSlow(c) ? 0 : 1);

    // a class's own collection is named after it
    private static bool IsSlow(ITestCollection c) =>
        c.DisplayName.StartsWith("Test collection for ", StringComparison.Ordinal) && Slow.Contains(c.DisplayName["Test collection for ".Length..]);
}
