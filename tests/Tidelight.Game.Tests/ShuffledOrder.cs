using Xunit.Abstractions;
using Xunit.Sdk;

namespace Tidelight.Game.Tests;

/// <summary>
/// Runs the test classes, and the cases in each, in an order shuffled by <c>TIDELIGHT_TEST_ORDER_SEED</c>
/// (<c>TIDELIGHT_TEST_ORDER_SEED=7 dotnet test tests/Tidelight.Game.Tests</c>), so a test that only passes after some
/// other test, or fails after one, shows itself. Without the variable the order is xunit's usual one.
/// </summary>
public sealed class ShuffledOrder : ITestCollectionOrderer, ITestCaseOrderer
{
    public const string Name = "Tidelight.Game.Tests.ShuffledOrder";
    public const string Assembly = "Tidelight.Game.Tests";

    private static int? Seed => int.TryParse(Environment.GetEnvironmentVariable("TIDELIGHT_TEST_ORDER_SEED"), out int s) ? s : null;

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        Seed is null ? testCollections : Shuffle(testCollections, c => c.DisplayName);

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase =>
        Shuffle(testCases, c => c.UniqueID);

    private static List<T> Shuffle<T>(IEnumerable<T> items, Func<T, string> key)
    {
        var list = items.OrderBy(key, StringComparer.Ordinal).ToList();
        if (Seed is not { } seed) return list;
        var random = new Random(seed);
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }
}
