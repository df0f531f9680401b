/// <summary>
/// Named pools of spare plain objects (not scene nodes), first in, first out. A returned object is
/// not reset: the taker sets every field it uses. Pools only grow by returns. Main thread only.
/// </summary>
public sealed class PoolManager : Singleton<PoolManager>
{
    /// <summary>Pool name → spare objects, oldest first; a pool is made on its first return.</summary>
    public Dictionary<string, List<object>> mPool = [];

    public override void Init() => mPool = [];

    /// <summary>Takes the oldest object out of the pool; none when the pool is absent or empty. An
    /// object of another type there is a programming fault and throws.</summary>
    public T? GetClass<T>(string className)
        where T : class
    {
        if (!mPool.TryGetValue(className, out var pool) || pool.Count == 0)
        {
            return null;
        }

        var item = (T)pool[0];
        pool.RemoveAt(0);
        return item;
    }

    /// <summary>The oldest pooled object, or a new one when the pool has none.</summary>
    public T CreateClass<T>(string className)
        where T : class, new() => GetClass<T>(className) ?? new T();

    /// <summary>Returns an object to the pool unless that very object is in it already.</summary>
    public void AddItem(string className, object item)
    {
        var pool = PoolOf(className);
        if (!Holds(pool, item))
        {
            pool.Add(item);
        }
    }

    public void AddList(string className, IEnumerable<object> cList)
    {
        var pool = PoolOf(className);
        foreach (var item in cList)
        {
            if (!Holds(pool, item))
            {
                pool.Add(item);
            }
        }
    }

    public bool HasOne(string className) => mPool.TryGetValue(className, out var pool) && pool.Count > 0;

    private List<object> PoolOf(string className)
    {
        if (!mPool.TryGetValue(className, out var pool))
        {
            pool = [];
            mPool[className] = pool;
        }

        return pool;
    }

    // Identity, not Equals: two equal records are still two objects to hand out.
    private static bool Holds(List<object> pool, object item)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            if (ReferenceEquals(pool[i], item))
            {
                return true;
            }
        }

        return false;
    }
}
