namespace Tarvo.Engine;

/// <summary>
/// The scripts ticked for one hook, in creation order. Adds during a walk wait in a pending list and
/// join at the next walk (re-sorted only when something joined); removals clear the slot at once and
/// are compacted at <see cref="Commit"/>, the end of the frame.
/// </summary>
internal sealed class ScriptList(int slot)
{
    private readonly List<SceneScript?> items = [];
    private readonly List<SceneScript> pending = [];
    private bool holes;

    public void Add(SceneScript s)
    {
        if (s.ListSlots[slot] != -1)
        {
            return;
        }

        s.ListSlots[slot] = -2; // pending
        pending.Add(s);
    }

    public void Remove(SceneScript s)
    {
        int at = s.ListSlots[slot];
        if (at == -1)
        {
            return;
        }

        if (at == -2)
        {
            pending.Remove(s);
        }
        else
        {
            items[at] = null;
            holes = true;
        }

        s.ListSlots[slot] = -1;
    }

    public void Run(Runtime runtime, HookKind hook)
    {
        Merge();
        int count = items.Count;
        for (int i = 0; i < count; i++)
        {
            var s = items[i];
            if (s is null || !s.Started)
            {
                continue;
            }

            runtime.Call(s, hook);
        }
    }

    private void Merge()
    {
        if (pending.Count == 0)
        {
            return;
        }

        Compact();
        bool ordered = items.Count == 0 || pending[0].Sequence > items[^1]!.Sequence;
        for (int i = 0; i < pending.Count; i++)
        {
            ordered &= i == 0 || pending[i].Sequence > pending[i - 1].Sequence;
            items.Add(pending[i]);
        }

        pending.Clear();
        if (!ordered)
        {
            items.Sort(static (a, b) => a!.Sequence.CompareTo(b!.Sequence));
        }

        Reindex();
    }

    public void Commit()
    {
        if (holes)
        {
            Compact();
            Reindex();
        }
    }

    private void Compact()
    {
        if (!holes)
        {
            return;
        }

        items.RemoveAll(static s => s is null);
        holes = false;
    }

    private void Reindex()
    {
        for (int i = 0; i < items.Count; i++)
        {
            items[i]!.ListSlots[slot] = i;
        }
    }

    public int Count => items.Count + pending.Count;
}
