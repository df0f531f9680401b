using Tarvo.App.Tests.Release;
using Xunit.Sdk;
using Xunit.v3;

[assembly: TestCollectionOrderer(typeof(Tarvo.App.Tests.LongestFirst))]

namespace Tarvo.App.Tests;

/// <summary>
/// Starts the longest chains first: the release archive (made once before its tests) and the tests
/// that take turns with the game booted in this process. Started last, either would run on alone
/// after everything else had finished; started first, the short tests fill the other threads
/// beside them. The rest keep xunit's own shuffled order.
/// </summary>
public sealed class LongestFirst : ITestCollectionOrderer
{
    private static readonly string[] First = [typeof(ReleaseArchiveTests).FullName!, InProcessGameCollection.Name];

    public IReadOnlyCollection<TTestCollection> OrderTestCollections<TTestCollection>(IReadOnlyCollection<TTestCollection> testCollections)
        where TTestCollection : ITestCollection =>
        [.. DefaultTestCollectionOrderer.Instance.OrderTestCollections(testCollections).OrderBy(c => Rank(c))];

    private static int Rank(ITestCollection collection)
    {
        for (int i = 0; i < First.Length; i++)
        {
            if (collection.TestCollectionDisplayName.Contains(First[i], StringComparison.Ordinal))
            {
                return i;
            }
        }

        return First.Length;
    }
}
