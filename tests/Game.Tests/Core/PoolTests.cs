/*
 * Checks PoolManager's named pools: objects come out in the order they went in, an object already
 * waiting is not added again, and a missing pool yields null or a new object, depending on the
 * method called.
 */
namespace Tarvo.Game.Tests.Core;

public sealed class PoolTests : GameFixture
{
    private readonly PoolManager pool;

    public PoolTests()
    {
        SC.InitClass<PoolManager>();
        pool = SC.GetC<PoolManager>()!;
    }

    [Fact]
    public void Pool_GivesObjectsBackInReturnOrder_EachOnceEvenWhenReturnedTwice()
    {
        CallbackItem a = new(), b = new(), c = new();
        pool.AddItem("CallbackItem", a);
        pool.AddItem("CallbackItem", a);
        // The pool already holds a, so only b and c are added and the order becomes a, b, c.
        pool.AddList("CallbackItem", [b, a, c]);

        Assert.Same(a, pool.GetClass<CallbackItem>("CallbackItem"));
        Assert.Same(b, pool.GetClass<CallbackItem>("CallbackItem"));
        Assert.Same(c, pool.GetClass<CallbackItem>("CallbackItem"));
        Assert.Null(pool.GetClass<CallbackItem>("CallbackItem"));
        Assert.False(pool.HasOne("CallbackItem"));
    }

    [Fact]
    public void CreateClass_WithoutPool_MakesANewObjectAndLeavesTheTableAlone()
    {
        var made = pool.CreateClass<CallbackItem>("CallbackItem");

        Assert.NotNull(made);
        // Creating an object must not add an empty pool under that name.
        Assert.Empty(pool.mPool);
        Assert.False(pool.HasOne("CallbackItem"));
    }

    [Fact]
    public void GetClass_OfAnotherType_IsAProgrammingFault()
    {
        // AddItem accepts any object under any name; the type is checked only by the cast in
        // GetClass.
        pool.AddItem("CallbackItem", "not a record");

        Assert.Throws<InvalidCastException>(() => pool.GetClass<CallbackItem>("CallbackItem"));
    }
}
