using Tarvo.Engine;

/// <summary>
/// The one definition of "the battle's state" that recordings store once a second and replays check:
/// the world position and rotation of every active node below every root (the "Scene" root with the
/// battle's dice, cubes, pans and fighters among them; UI below canvases left out), then the custom
/// properties of the player's entity (<see cref="RoleData.entityMe"/>), where the battle keeps its
/// counts and turns. Generic on purpose: anything the game moves or counts shows without being named
/// here. Runs once a second, so the properties' text made here is no per-frame cost.
/// </summary>
public static class BattleStateHash
{
    public static ulong Of(Runtime runtime)
    {
        var hash = new StateHash();
        var roots = runtime.Roots;
        hash.Add(roots.Count);
        for (int i = 0; i < roots.Count; i++)
        {
            hash.AddTree(roots[i]);
        }

        if (RoleData.entityMe is { } me)
        {
            hash.Add(me.customProp.ToJsonString());
        }

        return hash.Value;
    }
}
