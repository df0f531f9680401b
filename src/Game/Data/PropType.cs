/// <summary>Where a displayed value lives.</summary>
public enum PropType
{
    /// <summary>A custom property of an entity (in memory only).</summary>
    Temporary = 0,

    /// <summary>A persistent player value, written to the player-data file.</summary>
    Forever = 1,
}
