using System.Text.Json.Nodes;

/// <summary>
/// The player's data. Persistent values ("role data") live in <see cref="storeProp"/>, which is
/// written in full to the encrypted player-data file after every change and read back at start-up;
/// temporary values ("role temp data") are the custom properties of the player's own entity and live
/// in memory only. Both notify the listeners of their key on the player's entity, with no change test.
/// Main thread only.
/// </summary>
public sealed class RoleData : Singleton<RoleData>
{
    /// <summary>The player's entity, for scripts that do not go through the registry.</summary>
    public static Entity? entityMe
    {
        get => GameContext.Current.Me;
        set => GameContext.Current.Me = value;
    }

    public Entity? entity;

    /// <summary>The persistent values: the whole content of the player-data file. None only when the
    /// file held no JSON value at all; then writes go to <see cref="tempProp"/> and the file is left alone.</summary>
    public JsonObject? storeProp;

    /// <summary>The temporary values: the very object that is the player entity's <c>customProp</c>.</summary>
    public JsonObject? customProp;

    /// <summary>Persistent values written while <see cref="storeProp"/> is none.</summary>
    public JsonObject tempProp = [];

    /// <summary>Base name of the player-data file.</summary>
    public string path = "";

    /// <summary>Keys of temporary values that belong to one game only.</summary>
    public List<string> OnceGameList = [];

    /// <summary>Takes the player's entity (ID 0, since this is its first request) and reads the
    /// player-data file. Needs <see cref="EntityManager"/>, which the boot creates first.</summary>
    public override void Init()
    {
        var entities = SC.GetC<EntityManager>()
            ?? throw new InvalidOperationException("EntityManager must be created before RoleData");
        entity = entities.GetMe();
        entityMe = entity;
        customProp = entity.customProp;
        path = "kk";
        InitData();
    }

    public void InitData()
    {
        storeProp = CHelper.ReadJson();
        SetStoreDataEnd();
    }

    /// <summary>Moves the values written before the store was read into it and writes the file, so the
    /// file is written at every start-up (an absent one is created holding an empty object).</summary>
    public void SetStoreDataEnd()
    {
        if (storeProp is not null)
        {
            foreach (var (key, value) in tempProp.ToArray())
            {
                JsonProp.Put(storeProp, key, value);
            }
        }

        StoreRoleData();
    }

    /// <summary>Writes the store's compact JSON text, encrypted, over the player-data file.</summary>
    public void StoreRoleData()
    {
        if (storeProp is not null)
        {
            CHelper.StoreJsonStr(ConfigJson.ToText(storeProp));
        }
    }

    /// <summary>Stores the value (none removes the key), writes the whole file and, unless
    /// <paramref name="noCall"/>, notifies; every write notifies. Without a store the value only goes to
    /// <see cref="tempProp"/>. <paramref name="forceStore"/> has no effect.</summary>
    public void SetRoleDataBase(string key, JsonNode? value, bool noCall = false, bool forceStore = false)
    {
        if (storeProp is null)
        {
            JsonProp.Put(tempProp, key, value);
            return;
        }

        var stored = JsonProp.Put(storeProp, key, value);
        StoreRoleData();
        if (!noCall)
        {
            Notify(key, stored);
        }
    }

    public void SetRoleData(string key, JsonNode? value, bool noCall = false, bool forceStore = false) =>
        SetRoleDataBase(key, value, noCall, false);

    public JsonNode? GetRoleDataBase(string key, JsonNode? defaultValue) => JsonProp.Get(storeProp, key, defaultValue);

    public JsonNode? GetRoleData(string key, JsonNode? defaultValue) => GetRoleDataBase(key, defaultValue);

    public void InitRoleData(string key, JsonNode? defaultValue)
    {
        if (GetRoleDataBase(key, null) is null)
        {
            SetRoleDataBase(key, defaultValue, false, false);
        }
    }

    /// <summary>Adds <paramref name="value"/> to the key read as a decimal number (default 0). A sum
    /// beyond the decimal range (the file may hold a number near its edge) leaves the value as it is,
    /// with one warning naming the key.</summary>
    public void AddRoleData(string key, float value, bool nocallback = false, bool forceStore = false)
    {
        decimal stored = JsonProp.ToDecimal(GetRoleDataBase(key, null), 0, PlayerValue, key);
        decimal sum;
        try
        {
            sum = stored + (decimal)value;
        }
        catch (OverflowException)
        {
            WarnOnce.Warn(PlayerValue + " \"" + key + "\"", "sum beyond the decimal range", string.Create(
                System.Globalization.CultureInfo.InvariantCulture, $"{PlayerValue} \"{key}\" plus {value} is beyond the decimal range; it stays {stored}"));
            return;
        }

        SetRoleDataBase(key, sum, nocallback, false);
    }

    /// <summary>Writes the value of <paramref name="key1"/> (none when absent) under <paramref name="key2"/>.</summary>
    public void SetRoleDataByName(string key2, string key1) => SetRoleDataBase(key2, GetRoleDataBase(key1, null), false, false);

    /// <summary>Empties the store and writes the empty object; no notification.</summary>
    public void ClereRoleData()
    {
        if (storeProp is not null)
        {
            storeProp.Clear();
            StoreRoleData();
        }
    }

    public int GetGold() => JsonProp.ToInt(GetRoleDataBase(StoreKey.Gold, null), 0, PlayerValue, StoreKey.Gold);

    public void SetGold(int gold) => SetRoleDataBase(StoreKey.Gold, gold, false, false);

    public void AddGold(int addGold) => SetGold(addGold + GetGold());

    /// <summary>Tells the listeners of "Gold" to refresh, without a value and without changing it.</summary>
    public void DelayAddGold() => Notify(StoreKey.Gold, null);

    public void SetMapIndex(int index) => SetRoleDataBase(StoreKey.MapIndex, index, false, false);

    /// <summary>Stores the temporary value (none removes it) and, unless <paramref name="nocallback"/>,
    /// notifies with no change test; with <paramref name="onceGame"/> the key is dropped again by
    /// <see cref="ClearOnceGameTempData"/>.</summary>
    public void SetRoleTempDataBase(string key, JsonNode? value, bool nocallback = false, bool onceGame = false)
    {
        if (customProp is null)
        {
            Init();
        }

        var stored = JsonProp.Put(customProp!, key, value);
        if (!nocallback)
        {
            Notify(key, stored);
        }

        if (onceGame && !OnceGameList.Contains(key))
        {
            OnceGameList.Add(key);
        }
    }

    public void SetRoleTempData(string key, JsonNode? value, bool nocallback = false, bool onceGame = false) =>
        SetRoleTempDataBase(key, value, nocallback, onceGame);

    public JsonNode? GetRoleTempDataBase(string key, JsonNode? defaultValue) => JsonProp.Get(customProp, key, defaultValue);

    public JsonNode? GetRoleTempData(string key, JsonNode? defaultValue) => GetRoleTempDataBase(key, defaultValue);

    /// <summary>Adds <paramref name="value"/> (any object, by its text) to the key read as a decimal
    /// number (default 0).</summary>
    public void AddRoleTempDataBase(string key, object value, bool nocallback = false, bool onceGame = false)
    {
        string text = value is IFormattable f ? f.ToString(null, System.Globalization.CultureInfo.InvariantCulture) : value.ToString() ?? "";
        decimal sum = JsonProp.ToDecimal(GetRoleTempDataBase(key, null), 0, "Player temporary value", key) + JsonProp.ParseDecimal(text);
        SetRoleTempDataBase(key, sum, nocallback, onceGame);
    }

    public void AddRoleTempData(string key, object value, bool nocallback = false) => AddRoleTempDataBase(key, value, nocallback, false);

    /// <summary>Removes every property of the player's entity, "EntityType" included; no notification.</summary>
    public void ClearRoleTempData() => customProp?.Clear();

    public void ClearOnceGameTempData()
    {
        if (customProp is not null)
        {
            foreach (var key in OnceGameList)
            {
                customProp.Remove(key);
            }
        }

        OnceGameList.Clear();
    }

    public JsonNode? GetSocketData() => GetRoleTempData("SocketData", null);

    public void SetSocketData(JsonNode? json)
    {
        if (json is not null)
        {
            SetRoleTempDataBase("SocketData", json, false, false);
        }
    }

    /// <summary>Sets one member of the object in "SocketData" and writes it back with notification;
    /// only when <paramref name="value"/> is given and <paramref name="store"/> is true.
    /// <paramref name="send"/> has no effect.</summary>
    public void SetSocketDataByKey(string key, JsonNode? value, bool send, bool store)
    {
        if (value is null || !store || GetSocketData() is not JsonObject socket)
        {
            return;
        }

        JsonProp.Put(socket, key, value);
        SetRoleTempDataBase("SocketData", socket, false, false);
    }

    public void SetSocketDataByKeyAndSent(string key, JsonNode? value) => SetSocketDataByKey(key, value, true, false);

    public string GetUUID() => "";

    // The operations below belong to features this game does not have; they keep their callers' shape.
    public void AddTip()
    {
    }

    public void AddRollback()
    {
    }

    public void AddReward(int addCount, int count, int defaultCount, string prop)
    {
    }

    public void BuyGold()
    {
    }

    public void CancelBuyGold()
    {
    }

    /// <summary>How warnings name a persistent value.</summary>
    private const string PlayerValue = "Player value";

    private void Notify(string key, object? value)
    {
        if (entity is not null)
        {
            SC.GetC<BindPropManager>()?.CallBackCustomProp(entity, key, value);
        }
    }
}
