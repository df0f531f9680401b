namespace Tarvo.Engine;

/// <summary>
/// The physics world's unordered lists (live bodies, static colliders, carried bodies) remove an
/// item in constant time by moving the last one into its place; each item remembers its own index
/// in its list, so the moved item is handed back for the caller to tell it its new place.
/// </summary>
internal static class SwapRemove
{
    /// <summary>Removes the item at <paramref name="at"/> by moving the last item there, and returns
    /// the item now at <paramref name="at"/> (the removed one itself when it was the last).</summary>
    public static T At<T>(List<T> list, int at)
        where T : class
    {
        int last = list.Count - 1;
        T moved = list[last];
        list[at] = moved;
        list.RemoveAt(last);
        return moved;
    }
}
