using System.Text.Json.Nodes;

/// <summary>
/// Reads, writes and listener bindings of the battle's properties on the player's entity
/// (<see cref="RoleData.entityMe"/>), which is how the battle's scripts share its state. Without the
/// entity services (a scene shown outside a booted game) reads give their defaults and writes and
/// bindings do nothing.
/// </summary>
internal static class BattleProps
{
    public const string GameOver = "GameOver";

    /// <summary>"GameOver" read as a bool; true (no battle running) when absent.</summary>
    public static bool IsGameOver() => ReadBool(GameOver, true);

    public static bool ReadBool(string name, bool defaultValue) =>
        JsonProp.TryGetBool(Read(name), out bool b) ? b : defaultValue;

    public static float ReadFloat(string name, float defaultValue) =>
        (float)JsonProp.ToDouble(Read(name), defaultValue, "the player's entity", name);

    /// <summary>Writes a number property the battle writes again and again (a side's throw time):
    /// notified on a change, rewritten in place.</summary>
    public static void WriteFloat(string name, float value) =>
        SC.GetC<EntityManager>()?.SetCustomPropNumber(RoleData.entityMe, name, value, false, false);

    public static void Bind(string name, CustomCallBackDelelage listener) =>
        SC.GetC<BindPropManager>()?.BindCustomProp(RoleData.entityMe, name, listener, false);

    private static JsonNode? Read(string name) => SC.GetC<EntityManager>()?.GetCustomProp(RoleData.entityMe, name, null);
}
