using Tarvo.Engine;

/// <summary>
/// Room on the pans: whether a small cube or a die already fills a spot. Dice that land on stacks and
/// cubes made where a die lies use it not to put a body inside another: the physics pushes bodies out
/// of each other so hard that they were thrown out of the pool, at up to 70 m/s.
/// </summary>
public static class BattleSpace
{
    private const int Mask = (1 << GameLayers.CBItem) | (1 << GameLayers.Number);

    private static List<Collider> found => foundScratch ??= [];

    // Scratch of one call at a time: a thread's own, so games stepped on two threads do not share it.
    [ThreadStatic]
    private static List<Collider>? foundScratch;

    /// <summary>True when a collider of a small cube ("CBItem") or a die's face ("Number"), other than
    /// those of <paramref name="self"/>, touches the sphere.</summary>
    public static bool Filled(PhysicsWorld physics, Vec3 center, float radius, Rigidbody? self)
    {
        physics.OverlapSphere(center, radius, Mask, found, includeTriggers: false);
        bool filled = false;
        for (int i = 0; i < found.Count && !filled; i++)
        {
            filled = self is null || !ReferenceEquals(found[i].AttachedRigidbody, self);
        }

        found.Clear();
        return filled;
    }
}
