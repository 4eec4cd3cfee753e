using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestCollectionOrderer("E2E.Tests.LongRunsFirst", "E2E.Tests")]

namespace E2E.Tests;

/// <summary>
/// Marks a test class whose run of the program takes minutes: its class starts before the others, so the whole
/// run is not left waiting on it at the end while the other programs have long finished.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class LongRunAttribute : Attribute;

/// <summary>Starts the classes marked <see cref="LongRunAttribute"/> first, the rest in xunit's usual order after them.</summary>
public sealed class LongRunsFirst : ITestCollectionOrderer
{
    private const string PerClassPrefix = "Test collection for ";

    private readonly DefaultTestCollectionOrderer _usual = new();

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        _usual.OrderTestCollections(testCollections).OrderByDescending(IsLong).ToList();

    private static bool IsLong(ITestCollection collection)
    {
        // Each class is a collection of its own, named after the class.
        if (!collection.DisplayName.StartsWith(PerClassPrefix, StringComparison.Ordinal)) return false;
        var type = typeof(LongRunsFirst).Assembly.GetType(collection.DisplayName[PerClassPrefix.Length..]);
        return type != null && type.IsDefined(typeof(LongRunAttribute), inherit: true);
    }
}
