using Tarvo.Engine.Tests.Assets;
using Tarvo.Engine.Tests.Core;

namespace Tarvo.Engine.Tests.Scene;

[Collection(CountedBytesCollection.Name)]
public sealed class SceneEventTests : IDisposable
{
    private readonly Runtime runtime = new();

    static SceneEventTests() => ScriptTypes.Register(typeof(SpinEnd).Assembly);

    public void Dispose() => runtime.Dispose();

    /// <summary>A pooled die: the spin end event calls the die's own CopyMe, bound in the asset.</summary>
    private const string Die = """
        { "name": "Die", "active": false,
          "scripts": [
            { "type": "SpinEnd", "fields": { "myEvent": [ { "node": "", "type": "CallLog", "operation": "CopyMe" } ] } },
            { "type": "CallLog" } ],
          "children": [ { "name": "Cube" } ] }
        """;

    [Fact]
    public void Invoke_StoredCallsThenCodeListeners_ChangesDuringACallApplyFromTheNext()
    {
        var node = new SceneNode(runtime, "Die");
        var log = node.AddScript<CallLog>();
        var e = new SceneEvent();
        var order = new List<string>();
        // Records how many stored calls ran before it.
        void Twice() => order.Add($"twice@{log.Calls.Count}");
        void Late() => order.Add("late");
        e.AddListener(Twice);
        e.AddListener(() =>
        {
            order.Add("adder");
            e.AddListener(Late);
            e.RemoveListener(Twice);
        });
        e.AddListener(Twice);
        // Added after the code listeners, still called first: stored calls are the tree's own wiring.
        e.AddStoredCall(log, "CopyMe");
        e.AddStoredCall(log, "Add", 3);

        e.Invoke();
        e.Invoke();

        Assert.Equal(["twice@2", "adder", "twice@2", "adder", "twice@4", "late"], order);
        Assert.Equal(["CopyMe", "Add int 3", "CopyMe", "Add int 3"], log.Calls);

        e.RemoveAllListeners();
        log.DestroySelf();
        e.Invoke();
        Assert.Equal(4, log.Calls.Count);
        Assert.Equal(2, e.StoredCalls.Count);
        Assert.Throws<ArgumentException>(() => e.AddStoredCall(log, "Add", "three"));
    }

    [Fact]
    public void ListenersTakenOffAndPutBack_ReuseTheSnapshot_ButNotUnderAWalkInProgress()
    {
        // A widget's listeners go off on disable and on again on enable: the same number, so the
        // snapshot is refilled in place; a walk that changes the list and raises the event again from
        // inside must still finish over the listeners it started with.
        var e = new SceneEvent<int>();
        var order = new List<(string, int)>(64);
        Action<int> first = n => order.Add(("first", n));
        Action<int> second = n => order.Add(("second", n));
        Action<int> swapper = null!;
        swapper = n =>
        {
            order.Add(("swapper", n));
            if (n == 1)
            {
                e.RemoveListener(first);
                e.AddListener(second);
                e.Invoke(2);
            }
        };
        e.AddListener(swapper);
        e.AddListener(first);
        e.Invoke(1);
        Assert.Equal([("swapper", 1), ("swapper", 2), ("second", 2), ("first", 1)], order);

        e.RemoveListener(second);
        e.AddListener(first);
        e.Invoke(0);
        order.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        e.RemoveListener(first);
        e.AddListener(second);
        e.Invoke(3);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal([("swapper", 3), ("second", 3)], order);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void PooledCopies_EachCopysEventCallsItsOwnCopyMe()
    {
        var asset = NodeAsset.Parse(Die, "Die");
        var pool = new SceneNode(runtime, "DicePool");
        var template = asset.Instantiate(runtime, pool);
        template.GetScript<SpinEnd>()!.myEvent.AddListener(() => Assert.Fail("code listeners stay with the template"));
        // As the pool does: copies of the live template under its parent, and asset copies beside them.
        SceneNode[] dice = [runtime.Instantiate(template, pool), runtime.Instantiate(template, pool), asset.Instantiate(runtime, pool)];
        var logs = dice.Select(d => d.GetScript<CallLog>()!).Prepend(template.GetScript<CallLog>()!).ToArray();

        for (int i = 0; i < dice.Length; i++)
        {
            dice[i].GetScript<SpinEnd>()!.MyEvent.Invoke();
            Assert.Equal(Enumerable.Range(0, logs.Length).Select(k => k >= 1 && k <= i + 1 ? 1 : 0), logs.Select(l => l.Calls.Count));
        }

        Assert.All(dice, d => Assert.Same(d.GetScript<CallLog>(), Assert.Single(d.GetScript<SpinEnd>()!.myEvent.StoredCalls).Target));
    }

    [Fact]
    public void Copy_StoredCallToAScriptOutsideTheTree_KeepsItsTarget()
    {
        var outside = new SceneNode(runtime, "Manager").AddScript<CallLog>();
        var die = new SceneNode(runtime, "Die");
        die.AddScript<SpinEnd>().myEvent.AddStoredCall(outside, "Say", "landed");

        runtime.Instantiate(die).GetScript<SpinEnd>()!.myEvent.Invoke();

        Assert.Equal(["Say landed"], outside.Calls);
    }
}
