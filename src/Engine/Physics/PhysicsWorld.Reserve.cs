using System.Collections;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tarvo.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Contacts a body keeps room for once <see cref="Reserve"/> ran: a cube in a carried
    /// stack touches its neighbours, the pan and the cubes above and below.</summary>
    internal const int ReservedContactsPerBody = 16;

    /// <summary>Shapes a body keeps room for once <see cref="Reserve"/> ran: a die's box and its six
    /// face triggers, with one to spare.</summary>
    internal const int ReservedShapesPerBody = 8;

    /// <summary>Spare islands kept in Jitter2's pool once <see cref="Reserve"/> ran: every flying die
    /// and falling cube is an island of its own until it lands.</summary>
    internal const int ReservedIslands = 64;

    private const BindingFlags Inside = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    /// <summary>
    /// Makes room, ahead of a scene's busiest moments, in the lists the engine's physics fills each
    /// step and in the sets Jitter2 grows while it steps: each body's shapes, contacts and
    /// connections, the islands' bodies (the largest island of a carried stack holds every cube on a
    /// pan, and a merge of two islands moves the smaller's bodies into the larger's set), the pools of
    /// spare islands and contacts, the world's and the broadphase's own per-step lists and the
    /// scratch Jitter2 makes per thread, so that a step of a scene with up to
    /// <paramref name="bodies"/> bodies allocates nothing. Sets already larger are left as they are;
    /// the order Jitter2 walks its sets in does not depend on their room, so steps repeat as before.
    /// None of these sets is public: this goes through reflection and skips any set it does not find
    /// as it expects (another version of the library). Bodies made after the call get their room as
    /// Jitter2 gives it.
    /// </summary>
    public void Reserve(int bodies)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bodies);
        int contacts = bodies * ReservedContactsPerBody / 2;

        // The engine's own per-step lists: bodies written back, and the bodies riding others.
        liveBodies.EnsureCapacity(bodies);
        pendingBodies.EnsureCapacity(bodies);
        riders.EnsureCapacity(bodies);
        resting.EnsureCapacity(bodies);
        if (pulls.Length < bodies)
        {
            Array.Resize(ref pulls, bodies);
        }

        var bodyContacts = typeof(RigidBody).GetField("InternalContacts", Inside);
        var bodyConnections = typeof(RigidBody).GetField("InternalConnections", Inside);
        var bodyShapes = typeof(RigidBody).GetField("InternalShapes", Inside);
        foreach (var body in world.RigidBodies)
        {
            // What the piles lie on (a pan, the ground: in use, not moved by the solver) may touch
            // every body at once; a spare body is untagged.
            int touching = body.Tag is not null && body.MotionType != MotionType.Dynamic ? bodies : ReservedContactsPerBody;
            Grow(bodyContacts?.GetValue(body), touching);
            Grow(bodyConnections?.GetValue(body), touching);
            // A spare body goes to whichever script is enabled next, a die of seven shapes or a cube of one.
            Grow(bodyShapes?.GetValue(body), ReservedShapesPerBody);
        }

        var islandBodies = typeof(Island).GetField("InternalBodies", Inside);
        foreach (var island in world.Islands)
        {
            Grow(islandBodies?.GetValue(island), bodies);
        }

        var islandPool = typeof(World).GetField("islandPool", Inside)?.GetValue(world) as Stack<Island>;
        if (islandPool is not null && islandBodies is not null)
        {
            foreach (var island in islandPool)
            {
                Grow(islandBodies.GetValue(island), bodies);
            }

            islandPool.EnsureCapacity(bodies);
            while (islandPool.Count < ReservedIslands)
            {
                var spare = new Island();
                Grow(islandBodies.GetValue(spare), bodies);
                islandPool.Push(spare);
            }
        }

        if (typeof(World).GetField("arbiterPool", Inside)?.GetValue(world) is Stack<Arbiter> arbiterPool)
        {
            arbiterPool.EnsureCapacity(contacts);
            while (arbiterPool.Count < contacts)
            {
                arbiterPool.Push(new Arbiter());
            }
        }

        // The world's contact table (split in shards, each a dictionary) and its per-step lists.
        if (typeof(World).GetField("arbiters", Inside)?.GetValue(world) is { } table
            && table.GetType().GetField("dictionaries", Inside)?.GetValue(table) is Array shards)
        {
            foreach (var shard in shards)
            {
                Grow(shard, contacts / shards.Length + 1);
            }
        }

        foreach (var field in typeof(World).GetFields(Inside))
        {
            if (field.FieldType.IsGenericType && field.GetValue(world) is { } set && set.GetType().Namespace is "System.Collections.Generic" or "Jitter2.DataStructures")
            {
                Grow(set, contacts);
            }
        }

        WarmThreadScratch(bodies);

        // The broadphase's lists of the proxies moved in a step and of its free nodes.
        foreach (var field in typeof(DynamicTree).GetFields(Inside))
        {
            if (field.FieldType.IsGenericType && field.GetValue(world.DynamicTree) is { } set && set.GetType().Namespace is "System.Collections.Generic" or "Jitter2.DataStructures")
            {
                Grow(set, bodies);
            }
        }
    }

    /// <summary>
    /// Jitter2 makes some scratch once per thread at its first use: the solver for deep contacts (its
    /// largest, at the first pair of shapes sunk into each other), the queues of the island search and
    /// the tree walk's stack. Made here on the calling thread, the one a step runs on when it repeats
    /// (<see cref="Deterministic"/>); steps on Jitter2's workers make theirs at their first use.
    /// </summary>
    private static void WarmThreadScratch(int bodies)
    {
        var box = new BoxShape(1f);
        var turn = JQuaternion.Identity;
        var origin = JVector.Zero;
        var sunk = new JVector(0.5f, 0.1f, 0f);
        NarrowPhase.MprEpa(in box, in box, in turn, in turn, in origin, in sunk, out _, out _, out _, out _, 1e-4f);
        foreach (var type in new[] { typeof(DynamicTree).Assembly.GetType("Jitter2.Collision.IslandHelper"), typeof(DynamicTree) })
        {
            if (type is null)
            {
                continue;
            }

            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public))
            {
                if (!field.IsDefined(typeof(ThreadStaticAttribute), false))
                {
                    continue;
                }

                if (field.GetValue(null) is { } made)
                {
                    // Made already by an earlier, smaller world stepped on this thread.
                    Grow(made, bodies);
                }
                else if (field.FieldType.GetConstructor([typeof(int)]) is { } make)
                {
                    field.SetValue(null, make.Invoke([bodies]));
                }
            }
        }
    }

    /// <summary>Room for <paramref name="count"/> in a list, set, dictionary or stack; anything else
    /// is left alone.</summary>
    private static void Grow(object? set, int count)
    {
        switch (set)
        {
            case null:
                return;
            case IList list when set.GetType().GetProperty("Capacity") is { } capacity && capacity.PropertyType == typeof(int):
                if ((int)capacity.GetValue(list)! < count)
                {
                    capacity.SetValue(list, count);
                }

                return;
            default:
                if (set.GetType().GetMethod("EnsureCapacity", [typeof(int)]) is { } ensure)
                {
                    ensure.Invoke(set, [count]);
                }
                else if (set.GetType().GetField("array", Inside) is { } field && field.GetValue(set) is Array items
                    && items.Length < count && items.GetType().GetElementType() is { } element)
                {
                    // Jitter2's own bag: an array it doubles when full, its items kept in place.
                    var larger = Array.CreateInstance(element, count);
                    Array.Copy(items, larger, items.Length);
                    field.SetValue(set, larger);
                }

                return;
        }
    }
}
