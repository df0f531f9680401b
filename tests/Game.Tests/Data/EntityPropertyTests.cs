/*
 * Exercises the custom properties EntityManager keeps on entities: which writes count as a change
 * and reach the listeners bound through BindPropManager, what reads give back, and how entities
 * are numbered, freed and reused. The constructor initialises both managers before a test body
 * runs. Many tests take their entity from Watched, which binds Listen to one property; Listen
 * appends to calls, and the assertions count or inspect that list. Where set-up writes would
 * disturb the count, a test clears the list or writes without notifying first.
 */
using System.Text.Json.Nodes;

namespace Tarvo.Game.Tests.Data;

public sealed class EntityPropertyTests : GameFixture
{
    private readonly EntityManager entities;
    private readonly BindPropManager binding;
    /// <summary>
    /// Values in the order the listener got them. xUnit builds a new instance per test case, so the
    /// list starts empty; a removed property shows up as a null entry.
    /// </summary>
    private readonly List<object?> calls = [];

    public EntityPropertyTests()
    {
        SC.InitClass<BindPropManager>();
        SC.InitClass<EntityManager>();
        entities = SC.GetC<EntityManager>()!;
        binding = SC.GetC<BindPropManager>()!;
    }

    private void Listen(Entity e, object? value) => calls.Add(value);

    /// <summary>
    /// The binding is made before the caller's first write, so set-up writes are recorded too. Only
    /// writes to prop are: a test may write other keys on the entity without changing the count.
    /// </summary>
    private Entity Watched(string prop)
    {
        var e = entities.GetMe();
        binding.BindCustomProp(e, prop, Listen);
        return e;
    }

    /// <summary>
    /// Numbers compare by value (3 and 3.0 are equal) and strings by text, but a number never
    /// equals a string. Booleans, and objects or arrays parsed afresh, count as changed even when
    /// their text is the same.
    /// </summary>
    [Theory]
    [InlineData("true", "true", 1)]
    [InlineData("false", "false", 1)]
    [InlineData("3", "3", 0)]
    [InlineData("3", "3.0", 0)]
    [InlineData("3", "4", 1)]
    [InlineData("3", "\"3\"", 1)]
    [InlineData("\"a\"", "\"a\"", 0)]
    [InlineData("\"a\"", "\"b\"", 1)]
    [InlineData("null", "null", 0)]
    [InlineData("null", "0", 1)]
    [InlineData("0", "null", 1)]
    [InlineData("{}", "{}", 1)]
    [InlineData("[1]", "[1]", 1)]
    public void SecondWrite_NotifiesOnlyWhenTheValueChanged(string first, string second, int expected)
    {
        var e = Watched("P");
        // JsonNode.Parse gives a C# null for the text "null", so those rows write no value at all
        // rather than a JSON null node.
        entities.SetCustomProp(e, "P", JsonNode.Parse(first));
        // Whatever the first write recorded is dropped, so the count below belongs to the second
        // write alone.
        calls.Clear();

        entities.SetCustomProp(e, "P", JsonNode.Parse(second));

        Assert.Equal(expected, calls.Count);
    }

    [Fact]
    public void SameObjectWrittenAgain_IsNoChange_AndNumbersMadeInCodeCompareByValue()
    {
        var e = Watched("P");
        var obj = new JsonObject();
        entities.SetCustomProp(e, "P", obj);
        // This is the very node already stored, hence no change; two separately parsed empty
        // objects do count as one, as the theory above shows.
        entities.SetCustomProp(e, "P", obj);
        entities.SetCustomProp(e, "Q", 3);
        entities.SetCustomProp(e, "Q", 3.0f);

        Assert.Single(calls);
    }

    [Fact]
    public void BattleWrites_OfDiceFacesAndFlags_AllocateNothingOnceEachValueWasWritten_AndKeepEachKeysValue()
    {
        // A throw writes -1, a reading the face, a battle's start and end a boolean; each side has its own
        // key, so the same value can sit under two keys at once.
        var e = Watched("RoleNumber");
        binding.BindCustomProp(e, "EnemyNumber", Listen);
        void Round()
        {
            // Four of the writes in a pass go to the two watched keys with callAnyway set, so six
            // faces make 24 calls even where a value repeats. GameOver is not watched and adds
            // none.
            for (int face = 1; face <= 6; face++)
            {
                entities.SetCustomProp(e, "RoleNumber", JsonProp.Int(-1), true, false);
                entities.SetCustomProp(e, "EnemyNumber", JsonProp.Int(-1), true, false);
                entities.SetCustomProp(e, "RoleNumber", JsonProp.Int(face), true, false);
                entities.SetCustomProp(e, "EnemyNumber", JsonProp.Int(face), true, false);
                entities.SetCustomProp(e, "GameOver", JsonProp.Bool(face % 2 == 0), false, false);
                _ = JsonProp.ToInt(entities.GetCustomProp(e, "RoleNumber", null), 0, "test", "RoleNumber");
                Assert.True(JsonProp.TryGetBool(entities.GetCustomProp(e, "GameOver", null), out bool over) && over == (face % 2 == 0));
            }
        }

        // Values shared from earlier tests may still sit in their dropped stores until collected.
        GC.Collect();
        // The unmeasured round stores the values a first time and grows calls to hold 24 entries.
        // Clear keeps that capacity, so the listener's own list does not allocate in the measured
        // round.
        Round();
        calls.Clear();
        // The counter covers the current thread only, so work on other threads does not show in
        // the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(24, calls.Count);
        Assert.Equal(6, JsonProp.ToInt(entities.GetCustomProp(e, "RoleNumber", null), 0, "test", "RoleNumber"));
        Assert.Equal(6, JsonProp.ToInt(entities.GetCustomProp(e, "EnemyNumber", null), 0, "test", "EnemyNumber"));
        // The last pass has face 6, which is even, so GameOver ends true. The keys stand in the
        // order they were first written, after the type.
        Assert.Equal("{\"EntityType\":1,\"RoleNumber\":6,\"EnemyNumber\":6,\"GameOver\":true}", e.customProp.ToJsonString());
    }

    [Fact]
    public void ThrowTimeWrites_NotifyAsNewValuesWould_ReadAsWritten_AndAllocateNothingAfterTheFirst()
    {
        var e = Watched("RoleProgress");
        entities.SetCustomProp(e, "RoleProgress", JsonProp.Int(3));
        calls.Clear();

        // A value another write stored compares by value: 3 again is no change, 12.5 is.
        entities.SetCustomPropNumber(e, "RoleProgress", 3f);
        entities.SetCustomPropNumber(e, "RoleProgress", 12.5f);
        entities.SetCustomPropNumber(e, "RoleProgress", 12.5f);
        entities.SetCustomPropNumber(e, "RoleProgress", 12.5f, callAnyway: true);
        entities.SetCustomPropNumber(e, "RoleProgress", 99f, callAnyway: true, dontCall: true);
        // Two of the five writes reach the listener: the first 12.5, which replaces 3, and the
        // repeat forced by callAnyway. For 99 dontCall wins over callAnyway, so it is stored in
        // silence.
        Assert.Equal(2, calls.Count);
        Assert.Equal("{\"EntityType\":1,\"RoleProgress\":99}", e.customProp.ToJsonString());

        // Times of text lengths not written before: each write a change, read back as written.
        float[] times = [17.25f, 123.45678f, 1f / 3f, 4000.125f, 0.1f, 98765.43f, 1e-7f, 2.5e12f];
        // Created before the counter is read, so that keeping the results costs nothing inside the
        // measured round.
        var read = new float[times.Length];
        void Round(string key)
        {
            for (int i = 0; i < times.Length; i++)
            {
                entities.SetCustomPropNumber(e, key, times[i]);
                read[i] = (float)JsonProp.ToDouble(entities.GetCustomProp(e, key, null), 0, "test", key);
            }
        }

        // The other side's key first, so the numbers' formatting and reading have run once on each form.
        Round("EnemyProgress");
        calls.Clear();
        // EnemyProgress is not watched, so the warm-up round added nothing to calls and the list
        // may still be too small for eight entries. Growing it here keeps that allocation out of
        // the measurement.
        calls.EnsureCapacity(times.Length);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round("RoleProgress");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(times, read);
        // The first time differs from the stored 99 and the others from the one before them, so
        // all eight writes notify.
        Assert.Equal(times.Length, calls.Count);
        Assert.Equal("2.5E+12", entities.GetCustomProp(e, "RoleProgress", null)!.ToJsonString());

        // Another write replaces it as any write does; the next number write is a change from that.
        entities.SetCustomProp(e, "RoleProgress", JsonProp.Bool(true));
        calls.Clear();
        entities.SetCustomPropNumber(e, "RoleProgress", 98765.43f);
        Assert.Single(calls);
        Assert.Equal(98765.43f, (float)JsonProp.ToDouble(calls[0] as JsonNode, 0, "test", "RoleProgress"));
    }

    [Fact]
    public void SharedValue_LeftInADroppedStore_DoesNotKeepTheStoreAlive()
    {
        // A freed entity gets new bags; its old one, holding shared values, must be collectable.
        static WeakReference Dropped()
        {
            // Adding a node to a JsonObject makes the object its parent. A shared node that
            // outlives the bag could therefore keep the bag alive through that link. The bag is
            // built in a function of its own so that no local of the test still refers to it.
            var bag = new JsonObject { ["face"] = JsonProp.Int(5), ["over"] = JsonProp.Bool(true) };
            return new WeakReference(bag);
        }

        var dropped = Dropped();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection takes what was only waiting for its finalizer during the first.
        GC.Collect();

        Assert.False(dropped.IsAlive);
        Assert.Equal(5, JsonProp.ToInt(JsonProp.Int(5), 0, "test", "face"));
    }

    /// <summary>
    /// The rows reach for the edges of float text: thirds, exponents of both signs and the largest
    /// value. 16777217 is 2^24 + 1, which a float cannot hold, so that row really tests 16777216.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(123.45678f)]
    [InlineData(1f / 3f)]
    [InlineData(1e20f)]
    [InlineData(-1.5e-7f)]
    [InlineData(float.MaxValue)]
    [InlineData(16777217f)]
    public void FloatWrite_StoresTheTextAJsonWriterGives_AndReadsBackAsTheSameFloat(float value)
    {
        // A throw's time is parsed from a stack buffer rather than from the writer's text: the stored
        // form (which the state hash and any saved copy see) must be the same.
        var e = entities.GetMe();
        entities.SetCustomProp(e, "RoleProgress", JsonProp.Float(value));
        entities.SetCustomProp(e, "EnemyProgress", value);

        string expected = JsonValue.Create(value).ToJsonString();
        Assert.Equal(expected, entities.GetCustomProp(e, "RoleProgress", null)!.ToJsonString());
        Assert.Equal(expected, entities.GetCustomProp(e, "EnemyProgress", null)!.ToJsonString());
        // NaN is the fallback so that a failed read cannot pass: with 0 as the default, the row
        // for 0 would succeed even if nothing had been read.
        Assert.Equal(value, (float)JsonProp.ToDouble(entities.GetCustomProp(e, "RoleProgress", null), double.NaN, "test", "RoleProgress"));
    }

    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 1)]
    [InlineData(true, true, 0)]
    [InlineData(false, true, 0)]
    public void WriteFlags_DecideNotificationOfAnUnchangedValue(bool callAnyway, bool dontCall, int expected)
    {
        var e = Watched("RoleNumber");
        // Written with dontCall, so calls is still empty and the next write meets an unchanged
        // value.
        entities.SetCustomProp(e, "RoleNumber", 5, false, true);

        // An unchanged value notifies only when forced by callAnyway, and dontCall overrides that
        // force.
        entities.SetCustomProp(e, "RoleNumber", 5, callAnyway, dontCall);

        Assert.Equal(expected, calls.Count);
    }

    [Fact]
    public void Listener_RunsInsideTheWrite_AndSeesTheNewValue()
    {
        var e = entities.GetMe();
        JsonNode? seen = null;
        // The listener reads the store instead of using its argument. Were it called before the
        // value was stored, seen would stay null and the cast below would throw.
        binding.BindCustomProp(e, "GameOver", (who, value) => seen = entities.GetCustomProp(who, "GameOver", null));

        entities.SetCustomProp(e, "GameOver", true);

        Assert.True((bool)seen!);
    }

    [Fact]
    public void WritingNone_RemovesTheProperty_AndReadsGiveTheDefault()
    {
        var e = Watched("P");
        entities.SetCustomProp(e, "P", 1);
        entities.SetCustomProp(e, "P", null);

        Assert.False(e.customProp.ContainsKey("P"));
        Assert.Equal(7, (int)entities.GetCustomProp(e, "P", 7)!);
        // Skipping the call for the value 1 leaves exactly one, made by the removal, whose value
        // is null.
        Assert.Equal([(object?)null], calls.Skip(1));
        // A null entity is accepted on reads and gives the default as well.
        Assert.Equal("d", (string)entities.GetCustomProp(null, "P", "d")!);
    }

    [Fact]
    public void ExistingProperty_KeepsItsPlaceWhenRewritten()
    {
        var e = entities.CreateEntity(EntityType.Enemy);
        entities.SetCustomProp(e, "A", 1);
        entities.SetCustomProp(e, "B", 2);
        entities.SetCustomProp(e, "A", 3);

        // A JsonObject writes its keys in insertion order. Removing and adding A again would move
        // it behind B and change this text.
        Assert.Equal("{\"EntityType\":9,\"A\":3,\"B\":2}", e.customProp.ToJsonString());
    }

    [Fact]
    public void PropertyArrays_AppendNotifies_RemovingFromAbsentStoresEmptyAndNotifies_RemovingMissingIsSilent()
    {
        var e = Watched("Dice");
        entities.RemoveCustomPropArray(e, "Dice", 1);
        Assert.Single(calls);
        Assert.Equal("[]", entities.GetCustomProp(e, "Dice", null)!.ToJsonString());

        entities.AddCustomPropArray(e, "Dice", 4);
        entities.AddCustomPropArray(e, "Dice", 6);
        entities.RemoveCustomPropArray(e, "Dice", 5);
        entities.RemoveCustomPropArray(e, "Dice", 4.0);

        // The calls come from the removal that stored the empty array, the two appends, and the
        // removal of 4. Removing 5 finds nothing and is silent, while 4.0 matches the stored
        // integer 4 by value.
        Assert.Equal(4, calls.Count);
        Assert.Equal("[6]", entities.GetCustomProp(e, "Dice", null)!.ToJsonString());
    }

    [Fact]
    public void PropertyArray_OnANonArray_IsAProgrammingFault()
    {
        var e = entities.GetMe();
        entities.SetCustomProp(e, "Dice", 1);

        Assert.Throws<InvalidOperationException>(() => entities.AddCustomPropArray(e, "Dice", 2));
    }

    [Fact]
    public void AddCustomProp_SumsAsANumberFromZero()
    {
        var e = entities.GetMe();
        // An absent property counts as 0, so the sums run 1.5, then 2.5; binary floats hold both
        // exactly, which allows the plain comparison below.
        entities.AddCustomProp(e, "ReviveTimes", 1.5f);
        entities.AddCustomProp(e, "ReviveTimes", 1f);

        Assert.Equal(2.5f, (float)entities.GetCustomProp(e, "ReviveTimes", null)!);
    }

    [Fact]
    public void Entities_GetIdsInOrder_AndAFreedOneComesBackWithTheNextIdAndEmptyProperties()
    {
        var me = entities.GetMe();
        var enemy = entities.CreateEntity(EntityType.Enemy);
        entities.SetCustomProp(enemy, "Dead", true);
        entities.SetCustomProp(enemy, "Node", new object());
        // The ids are copied now because the freed object is handed out again with a new ID: after
        // that, enemy.ID is 2.
        var ids = (me.ID, enemy.ID);

        entities.SetEntityFree(enemy);
        Assert.Empty(entities.GetEntityByTag(EntityType.Enemy));
        Assert.True(entities.IsEntityInvalid(enemy));
        var again = entities.CreateEntity(EntityType.Enemy);

        Assert.Equal((0, 1), ids);
        Assert.Same(enemy, again);
        Assert.Equal(2, again.ID);
        Assert.Equal("{\"EntityType\":9}", again.customProp.ToJsonString());
        // Reuse resets the JSON properties only: the object written under Node before the entity
        // was freed is still found among the generic ones.
        Assert.NotNull(entities.GetCustomPropGeneric(again, "Node", null));
        Assert.Same(me, entities.GetMe());
        Assert.Same(again, entities.GetEntityByID(2));
        Assert.Null(entities.GetEntityByID(1));
        Assert.Null(entities.GetEntityByID(-1));
        Assert.False(entities.IsEntityInvalid(again));
    }

    [Fact]
    public void EntityTypes_AreReadFromTheTypeProperty()
    {
        var npc = entities.CreateEntity(EntityType.Npc);
        var bare = new Entity();

        Assert.True(entities.CheckEntityType(npc, EntityType.Npc));
        // A missing type matches no check, not even one for Default, although GetEntityType falls
        // back to Default for the same entity.
        Assert.False(entities.CheckEntityType(bare, EntityType.Default));
        Assert.Equal(EntityType.Default, entities.GetEntityType(bare));
        Assert.True(entities.IsEntityInvalid(bare));
        Assert.Empty(entities.GetEntityByTag(EntityType.Chess));

        entities.AddEntity(bare);
        // An entity added without a type property is found under Common; the npc is not listed
        // there.
        Assert.Same(bare, Assert.Single(entities.GetEntityByTag(EntityType.Common)));
    }

    [Fact]
    public void GenericProperty_ChangesWhenTheObjectDiffers()
    {
        var e = Watched("Target");
        var target = new object();
        entities.SetCustomProp(e, "Target", target);
        entities.SetCustomProp(e, "Target", target);
        entities.SetCustomProp(e, "Target", new object());

        Assert.Equal(2, calls.Count);
        // Plain objects are kept apart from the JSON properties, so GetCustomProp does not see
        // them and returns the default; GetCustomPropGeneric reads them.
        Assert.Null(entities.GetCustomProp(e, "Target", null));
    }
}
