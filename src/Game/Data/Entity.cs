using System.Text.Json.Nodes;

/// <summary>An entity: an identifier and its bags of named properties, all in memory only.</summary>
public sealed class Entity
{
    /// <summary>Given at creation; listeners are kept under it.</summary>
    public int ID;

    /// <summary>The custom ("temporary") properties, which notify listeners when written.</summary>
    public JsonObject customProp = [];

    /// <summary>A second, separate bag of JSON properties.</summary>
    public JsonObject storeProp = [];

    /// <summary>Properties that are not JSON values.</summary>
    public Dictionary<string, object> customPropGeneric = [];
}
