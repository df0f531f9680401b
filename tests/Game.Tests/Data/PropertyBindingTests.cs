/*
 * Checks how BindPropManager keeps listeners and calls them. Listeners are held in a static table
 * by entity ID and then by property name, and CallBackCustomProp walks one property's list in
 * binding order. Entries vanish once their last listener is gone. The tests bind named owners,
 * trigger the walk by hand and compare the names in calls.
 */
namespace Tarvo.Game.Tests.Data;

public sealed class PropertyBindingTests : GameFixture
{
    private readonly BindPropManager binding;
    private readonly Entity me = new() { ID = 0 };
    private readonly List<string> calls = [];

    public PropertyBindingTests()
    {
        SC.InitClass<BindPropManager>();
        binding = SC.GetC<BindPropManager>()!;
    }

    /// <summary>
    /// Delegates are equal when both target and method match, so each instance is a listener of its
    /// own, while binding one instance twice is a duplicate.
    /// </summary>
    private sealed class Owner(List<string> calls, string name)
    {
        public void OnProp(Entity e, object? value) => calls.Add(name);
    }

    [Fact]
    public void BindingTheSameMethodTwice_KeepsOneListener_ButFirstCallRunsEachTime()
    {
        var owner = new Owner(calls, "a");
        binding.BindCustomProp(me, "GameOver", owner.OnProp, true);
        binding.BindCustomProp(me, "GameOver", owner.OnProp, true);
        // The true flag runs the listener at once on each bind, even when the bind adds nothing to
        // the list.
        Assert.Equal(2, calls.Count);

        binding.CallBackCustomProp(me, "GameOver", true);

        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void Listeners_AreCalledInBindingOrder()
    {
        binding.BindCustomProp(me, "P", new Owner(calls, "a").OnProp);
        binding.BindCustomProp(me, "P", new Owner(calls, "b").OnProp);
        binding.BindCustomProp(me, "P", new Owner(calls, "c").OnProp);

        binding.CallBackCustomProp(me, "P", null);

        Assert.Equal(["a", "b", "c"], calls);
    }

    [Fact]
    public void Unbinding_TheLastListener_RemovesTheEntries_AndAnUnboundOneChangesNothing()
    {
        var a = new Owner(calls, "a");
        var stranger = new Owner(calls, "x");
        binding.BindCustomProp(me, "P", a.OnProp);

        // This equals no bound delegate, so the entity's entry has to stay.
        binding.UnBindCustomProp(me, "P", stranger.OnProp);
        Assert.True(BindPropManager.customCallbackTable.ContainsKey(me.ID));
        binding.UnBindCustomProp(me, "P", a.OnProp);

        Assert.False(BindPropManager.customCallbackTable.ContainsKey(me.ID));
        // Calling back for an entity with no entry, or for one never bound, does nothing and does
        // not throw.
        binding.CallBackCustomProp(me, "P", null);
        binding.CallBackCustomProp(new Entity { ID = 42 }, "P", null);
        Assert.Empty(calls);
    }

    [Fact]
    public void UnBindAll_ForAProperty_KeepsTheEntityWhileOtherPropertiesRemain()
    {
        binding.BindCustomProp(me, "P", new Owner(calls, "p").OnProp);
        binding.BindCustomProp(me, "Q", new Owner(calls, "q").OnProp);

        binding.UnBindAllCustomProp(me, "P");
        binding.CallBackCustomProp(me, "P", null);
        binding.CallBackCustomProp(me, "Q", null);
        binding.UnBindAllCustomProp(me, "Q");

        Assert.Equal(["q"], calls);
        Assert.Empty(BindPropManager.customCallbackTable);
    }

    /// <summary>
    /// The walk goes by index over the live list. Leaver at index 0 removes itself, so "behind"
    /// moves to index 0 and "late" is appended at index 1, where the walk goes on: "behind" is
    /// passed over and "late" is called. The second walk finds both in their places.
    /// </summary>
    [Fact]
    public void Walk_CallsListenersBoundDuringIt_AndSkipsTheOneBehindAListenerThatUnbindsItself()
    {
        var late = new Owner(calls, "late");
        var behind = new Owner(calls, "behind");
        void Leaver(Entity e, object? v)
        {
            calls.Add("leaver");
            binding.UnBindCustomProp(me, "P", Leaver);
            binding.BindCustomProp(me, "P", late.OnProp);
        }

        binding.BindCustomProp(me, "P", Leaver);
        binding.BindCustomProp(me, "P", behind.OnProp);

        binding.CallBackCustomProp(me, "P", null);
        Assert.Equal(["leaver", "late"], calls);

        calls.Clear();
        binding.CallBackCustomProp(me, "P", null);
        Assert.Equal(["behind", "late"], calls);
    }

    [Fact]
    public void ListenerFailure_StopsTheWalk()
    {
        binding.BindCustomProp(me, "P", (e, v) => throw new InvalidOperationException("boom"));
        binding.BindCustomProp(me, "P", new Owner(calls, "after").OnProp);

        // The exception reaches the caller and the listeners after the failing one are not called.
        Assert.Throws<InvalidOperationException>(() => binding.CallBackCustomProp(me, "P", null));
        Assert.Empty(calls);
    }
}
