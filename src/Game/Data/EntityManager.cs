using System.Text.Json.Nodes;

/// <summary>
/// Creates entities and holds their in-memory property bags. A write of a custom property notifies the
/// listeners of (entity, property) through <see cref="BindPropManager"/>, synchronously and after the
/// new value is stored, when the value changed by <see cref="JsonProp.ValueEquals"/> or the caller asks
/// for it (<c>callAnyway</c>); <c>dontCall</c> silences a write. Main thread only.
/// </summary>
public sealed class EntityManager : Singleton<EntityManager>
{
    /// <summary>Live entities by type.</summary>
    public Dictionary<EntityType, List<Entity>> EntityArray = [];

    /// <summary>Freed entities kept for reuse, by type.</summary>
    public Dictionary<EntityType, List<Entity>> FreeEntityArray = [];

    /// <summary>The player's own entity, created on the first <see cref="GetMe"/>.</summary>
    public Entity? RoleEntity;

    /// <summary>The next identifier to give; only grows.</summary>
    public int EntityID;

    public override void Init()
    {
        EntityArray = [];
        FreeEntityArray = [];
    }

    /// <summary>The player's entity; the player data service asks first at start-up, so it has ID 0.</summary>
    public Entity GetMe() => RoleEntity ??= CreateEntity(EntityType.Role);

    /// <summary>A freed entity of the type (or a new one) with an empty <c>customProp</c>, the next
    /// <see cref="EntityID"/>, its "EntityType" set and listed among the live entities.</summary>
    public Entity CreateEntity(EntityType tagStr)
    {
        var entity = GetFreeEntity(tagStr) ?? new Entity();
        entity.customProp.Clear();
        entity.ID = EntityID++;
        SetCustomProp(entity, "EntityType", (int)tagStr, false, false);
        AddEntity(entity);
        return entity;
    }

    public Entity GetOneEntity(EntityType tag) => CreateEntity(tag);

    /// <summary>Removes and returns the first freed entity of the type, or none.</summary>
    public Entity? GetFreeEntity(EntityType tag)
    {
        if (!FreeEntityArray.TryGetValue(tag, out var free) || free.Count == 0)
        {
            return null;
        }

        var entity = free[0];
        free.RemoveAt(0);
        return entity;
    }

    /// <summary>Lists the entity among the live ones of its "EntityType" (default <see cref="EntityType.Common"/>).</summary>
    public void AddEntity(Entity entity)
    {
        var type = (EntityType)JsonProp.ToInt(GetCustomProp(entity, "EntityType", null), (int)EntityType.Common, "Entity property", "EntityType");
        var live = ListOf(EntityArray, type);
        if (!live.Contains(entity))
        {
            live.Add(entity);
        }
    }

    /// <summary>Moves the entity from the live list of its type to the free list, with new empty
    /// <c>customProp</c> and <c>storeProp</c> (its <c>customPropGeneric</c> is kept).</summary>
    public void SetEntityFree(Entity? entity)
    {
        if (entity is null)
        {
            return;
        }

        var type = GetEntityType(entity);
        if (EntityArray.TryGetValue(type, out var live))
        {
            live.Remove(entity);
        }

        entity.customProp = [];
        entity.storeProp = [];
        ListOf(FreeEntityArray, type).Add(entity);
    }

    public void RemoveEntity(Entity? entity)
    {
        if (entity is not null && EntityArray.TryGetValue(GetEntityType(entity), out var live))
        {
            live.Remove(entity);
        }
    }

    /// <summary>The live list of the type (the table's own list); a new empty list when there is none.</summary>
    public List<Entity> GetEntityByTag(EntityType tagStr) => EntityArray.TryGetValue(tagStr, out var live) ? live : [];

    /// <summary>The first live entity of any type with the identifier; none below 0 or when none has it.</summary>
    public Entity? GetEntityByID(int id)
    {
        if (id < 0)
        {
            return null;
        }

        foreach (var live in EntityArray.Values)
        {
            foreach (var entity in live)
            {
                if (entity.ID == id)
                {
                    return entity;
                }
            }
        }

        return null;
    }

    public bool CheckEntityType(Entity? entity, EntityType ttype) =>
        entity is not null && JsonProp.ToInt(GetCustomProp(entity, "EntityType", null), -1, "Entity property", "EntityType") == (int)ttype;

    public EntityType GetEntityType(Entity? entity) =>
        (EntityType)JsonProp.ToInt(GetCustomProp(entity, "EntityType", null), (int)EntityType.Default, "Entity property", "EntityType");

    /// <summary>True for none, for an entity without a type and for one that is not among the live
    /// entities of its type (freed or removed).</summary>
    public bool IsEntityInvalid(Entity? entity)
    {
        if (entity is null || GetCustomProp(entity, "EntityType", null) is null)
        {
            return true;
        }

        return !(EntityArray.TryGetValue(GetEntityType(entity), out var live) && live.Contains(entity));
    }

    public void SetEntityDead(Entity? entity, bool dead) => SetCustomProp(entity, "Dead", dead, false, false);

    public JsonNode? GetCustomProp(Entity? entity, string propName, JsonNode? defaultValue) =>
        entity is null ? defaultValue : GetProp(entity.customProp, propName, defaultValue);

    public void SetCustomProp(Entity? entity, string propName, JsonNode? propValue, bool callAnyway = false, bool dontCall = false)
    {
        if (entity is not null)
        {
            SetProp(entity, entity.customProp, propName, propValue, callAnyway, dontCall);
        }
    }

    public void SetCustomPropWithHead(Entity? entity, string propName, JsonNode? propValue, bool callAnyway = false)
    {
        if (entity is not null)
        {
            SetProp(entity, entity.customProp, propName, propValue, callAnyway, false);
        }
    }

    public void SetStoreProp(Entity? entity, string propName, JsonNode? propValue, bool callAnyway = false)
    {
        if (entity is not null)
        {
            SetProp(entity, entity.storeProp, propName, propValue, callAnyway, false);
        }
    }

    public JsonNode? GetStoreProp(Entity? entity, string propName, JsonNode? defaultValue) =>
        entity is null ? defaultValue : GetProp(entity.storeProp, propName, defaultValue);

    /// <summary>Adds to the property read as a number (default 0) and writes the sum back.</summary>
    public void AddCustomProp(Entity? entity, string propName, float addValue)
    {
        float sum = (float)JsonProp.ToDouble(GetCustomProp(entity, propName, null), 0, "Entity property", propName) + addValue;
        SetCustomProp(entity, propName, sum, false, false);
    }

    /// <summary>Appends to the array property (made when absent) and notifies. A non-array there is a
    /// programming fault.</summary>
    public void AddCustomPropArray(Entity? entity, string propName, JsonNode? propValue)
    {
        if (entity is null)
        {
            return;
        }

        var array = ArrayOf(entity, propName);
        int before = array.Count;
        array.Add(JsonProp.Own(propValue));
        SetCustomProp(entity, propName, array, array.Count != before, false);
    }

    /// <summary>Removes the first element equal to <paramref name="propValue"/> from the array property
    /// (made when absent) and notifies when the count changed, or when the property was absent.</summary>
    public void RemoveCustomPropArray(Entity? entity, string propName, JsonNode? propValue)
    {
        if (entity is null)
        {
            return;
        }

        var array = ArrayOf(entity, propName);
        int before = array.Count;
        for (int i = 0; i < array.Count; i++)
        {
            if (JsonProp.ValueEquals(array[i], propValue))
            {
                array.RemoveAt(i);
                break;
            }
        }

        SetCustomProp(entity, propName, array, array.Count != before, false);
    }

    /// <summary><paramref name="defaultValue"/> when the bag is none or the property absent or JSON null.</summary>
    public JsonNode? GetProp(JsonObject? propJson, string propName, JsonNode? defaultValue) =>
        JsonProp.Get(propJson, propName, defaultValue);

    /// <summary>
    /// The write: reads the old value, stores the new one (none removes the property; an existing one
    /// keeps its place), then, unless <paramref name="dontCall"/>, notifies the listeners of (entity,
    /// property) with the stored value when <paramref name="callAnyway"/> or the value changed.
    /// </summary>
    public void SetProp(Entity? entity, JsonObject propJson, string propName, JsonNode? propValue, bool callAnyway, bool dontCall)
    {
        if (entity is null)
        {
            return;
        }

        var old = GetProp(propJson, propName, null);
        var stored = JsonProp.Put(propJson, propName, propValue);
        if (!dontCall && (callAnyway || !JsonProp.ValueEquals(old, stored)))
        {
            SC.GetC<BindPropManager>()?.CallBackCustomProp(entity, propName, stored);
        }
    }

    /// <summary>
    /// The write of a number property written over and over, such as a throw's time: the same
    /// change test and notification as <see cref="SetCustomProp(Entity?, string, JsonNode?, bool, bool)"/>
    /// with the number as a new stored value, but the key keeps one value rewritten in place (see
    /// <see cref="JsonProp.NumberSlot"/>), so a write allocates nothing once the number's text length
    /// has been met. A value another write put under the key is replaced as any write replaces it.
    /// </summary>
    public void SetCustomPropNumber(Entity? entity, string propName, float propValue, bool callAnyway = false, bool dontCall = false)
    {
        if (entity is null)
        {
            return;
        }

        var bag = entity.customProp;
        var old = GetProp(bag, propName, null);
        if (!numberSlots.TryGetValue((entity, propName), out var slot))
        {
            slot = new JsonProp.NumberSlot();
            numberSlots.Add((entity, propName), slot);
        }

        // Read before the slot is rewritten: the old value may be the very node the write changes.
        bool ours = slot.Owns(old);
        float before = slot.Value;
        var stored = slot.Write(propValue);
        if (stored.Parent is not null && stored.Parent != bag)
        {
            // Left in a bag the entity no longer uses (freed and made again): a slot of its own now.
            slot = new JsonProp.NumberSlot();
            numberSlots[(entity, propName)] = slot;
            stored = slot.Write(propValue);
        }

        if (!ReferenceEquals(old, stored))
        {
            bag[propName] = stored;
        }

        bool changed = ours ? before != propValue : !JsonProp.ValueEquals(old, stored);
        if (!dontCall && (callAnyway || changed))
        {
            SC.GetC<BindPropManager>()?.CallBackCustomProp(entity, propName, stored);
        }
    }

    // The in-place number values of SetCustomPropNumber, by entity and property.
    private readonly Dictionary<(Entity, string), JsonProp.NumberSlot> numberSlots = [];

    /// <summary>The same write on <c>customPropGeneric</c>, for values that are not JSON; there a change
    /// is a different object. None removes the property.</summary>
    public void SetCustomProp(Entity? entity, string propName, object? propValue, bool callAnyway = false, bool dontCall = false)
    {
        if (entity is null)
        {
            return;
        }

        entity.customPropGeneric.TryGetValue(propName, out var old);
        if (propValue is null)
        {
            entity.customPropGeneric.Remove(propName);
        }
        else
        {
            entity.customPropGeneric[propName] = propValue;
        }

        if (!dontCall && (callAnyway || !ReferenceEquals(old, propValue)))
        {
            SC.GetC<BindPropManager>()?.CallBackCustomProp(entity, propName, propValue);
        }
    }

    public object? GetCustomPropGeneric(Entity? entity, string propName, object? defaultValue) =>
        entity is not null && entity.customPropGeneric.TryGetValue(propName, out var v) ? v : defaultValue;

    private JsonArray ArrayOf(Entity entity, string propName) =>
        GetCustomProp(entity, propName, null) switch
        {
            null => [],
            JsonArray a => a,
            _ => throw new InvalidOperationException($"property \"{propName}\" of entity {entity.ID} is not an array"),
        };

    private static List<Entity> ListOf(Dictionary<EntityType, List<Entity>> table, EntityType type)
    {
        if (!table.TryGetValue(type, out var list))
        {
            list = [];
            table[type] = list;
        }

        return list;
    }
}
