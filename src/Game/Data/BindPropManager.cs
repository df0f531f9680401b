/// <summary>
/// Listeners of one named property of one entity. Every notifying write of entity properties and
/// player values ends in <see cref="CallBackCustomProp"/>; the advert layer also uses it as an event
/// channel for names that are never stored. The table holds listeners by reference: owners unbind
/// before they go away. Main thread only.
/// </summary>
public sealed class BindPropManager : Singleton<BindPropManager>
{
    /// <summary>Entity ID → property name → listeners in binding order. An entity's entry goes when its
    /// last property entry goes, a property's entry when its last listener goes.</summary>
    public static Dictionary<int, Dictionary<string, List<CustomCallBackDelelage>>> customCallbackTable => GameContext.Current.PropListeners;

    /// <summary>Appends the listener unless an equal one is bound to (entity, property) already; with
    /// <paramref name="FirstCall"/> calls it at once with no value, also when it was bound before.</summary>
    public void BindCustomProp(Entity? mObj, string? prop, CustomCallBackDelelage? callback, bool FirstCall = false)
    {
        if (mObj is null || callback is null || string.IsNullOrEmpty(prop))
        {
            return;
        }

        if (!customCallbackTable.TryGetValue(mObj.ID, out var props))
        {
            props = [];
            customCallbackTable[mObj.ID] = props;
        }

        if (!props.TryGetValue(prop, out var list))
        {
            list = [];
            props[prop] = list;
        }

        if (!list.Contains(callback))
        {
            list.Add(callback);
        }

        if (FirstCall)
        {
            callback(mObj, null);
        }
    }

    public void UnBindCustomProp(Entity player, string prop, CustomCallBackDelelage callback) =>
        UnBindCustomProp(player.ID, prop, callback);

    /// <summary>Removes the first listener equal to <paramref name="callback"/>, then the emptied entries.</summary>
    public void UnBindCustomProp(int ID, string prop, CustomCallBackDelelage callback)
    {
        if (customCallbackTable.TryGetValue(ID, out var props) && props.TryGetValue(prop, out var list) && list.Remove(callback))
        {
            RemoveIfEmpty(ID, props, prop, list);
        }
    }

    public void UnBindAllCustomProp(int ID) => customCallbackTable.Remove(ID);

    public void UnBindAllCustomProp(Entity player) => UnBindAllCustomProp(player.ID);

    public void UnBindAllCustomProp(Entity player, string prop)
    {
        if (customCallbackTable.TryGetValue(player.ID, out var props) && props.Remove(prop) && props.Count == 0)
        {
            customCallbackTable.Remove(player.ID);
        }
    }

    /// <summary>
    /// Calls the listeners of (entity, property) in binding order, on the caller's stack. The walk goes
    /// by index over the live list, reading its length before each step: a listener bound during the
    /// walk is called in the same walk, and when a listener unbinds itself the one behind it moves into
    /// its index and is skipped this time. A listener's failure propagates and stops the walk.
    /// </summary>
    public void CallBackCustomProp(Entity? gobj, string prop, object? value)
    {
        if (gobj is null || !customCallbackTable.TryGetValue(gobj.ID, out var props) || !props.TryGetValue(prop, out var list))
        {
            return;
        }

        for (int i = 0; i < list.Count; i++)
        {
            list[i](gobj, value);
        }
    }

    public static void Clear() => customCallbackTable.Clear();

    private static void RemoveIfEmpty(int id, Dictionary<string, List<CustomCallBackDelelage>> props, string prop, List<CustomCallBackDelelage> list)
    {
        if (list.Count == 0)
        {
            props.Remove(prop);
            if (props.Count == 0)
            {
                customCallbackTable.Remove(id);
            }
        }
    }
}
