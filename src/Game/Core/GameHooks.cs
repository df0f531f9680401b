using Tarvo.Engine;

/// <summary>
/// Where a game built on this framework plugs its own pieces in: the services it adds to the boot,
/// each created right after the framework service it names (so the boot order the game was made for
/// holds), the switches and actions its GM panel page "Debug" offers, and the screen layout it asks
/// the height adaptation for. The framework never names a game's types; it only calls what was
/// registered here. What is registered is code, the same for every run in the process, so the game's
/// composition root registers it once before its first boot; registering a name again replaces it.
/// </summary>
public static class GameHooks
{
    private static readonly List<(string After, string Name, Action Create)> Services = [];
    private static readonly List<(RunAction Action, Key Key)> GmActions = [];
    private static Func<bool>? layout1024x1280;

    // Boots on several threads (parallel tests, tools) may read while a composition root registers.
    private static readonly Lock Gate = new();

    /// <summary>Adds the service <paramref name="name"/> to the boot: <paramref name="create"/> runs
    /// right after the service <paramref name="after"/> is created, in whichever list creates it.</summary>
    public static void AddService(string after, string name, Action create)
    {
        lock (Gate)
        {
            // Replaced in its place: a boot on another thread reads the list between two registrations.
            int at = Services.FindIndex(s => s.Name == name);
            if (at >= 0)
            {
                Services[at] = (after, name, create);
            }
            else
            {
                Services.Add((after, name, create));
            }
        }
    }

    /// <summary>Adds a button to the GM panel's page "Debug", labelled with the method's name, in
    /// registration order; with a <paramref name="key"/> other than <see cref="Key.None"/> the panel
    /// also runs it on that key.</summary>
    public static void AddGMAction(RunAction action, Key key = Key.None)
    {
        lock (Gate)
        {
            // Replaced in its place, so the panel's order holds while a second boot registers again.
            int at = GmActions.FindIndex(a => a.Action.Method == action.Method);
            if (at >= 0)
            {
                GmActions[at] = (action, key);
            }
            else
            {
                GmActions.Add((action, key));
            }
        }
    }

    /// <summary>True when the game asks for the 1024 × 1280 layout of the height adaptation; the
    /// question is asked when a script starts, so the answer may change during a run.</summary>
    public static Func<bool>? Layout1024x1280
    {
        get
        {
            lock (Gate)
            {
                return layout1024x1280;
            }
        }

        set
        {
            lock (Gate)
            {
                layout1024x1280 = value;
            }
        }
    }

    /// <summary><paramref name="order"/> with the game's services in their places (after the one each
    /// names, in registration order), as the boot creates them.</summary>
    public static List<(string Name, Action? Create)> InOrder(IReadOnlyList<(string Name, Action? Create)> order)
    {
        var all = new List<(string Name, Action? Create)>(order.Count);
        lock (Gate)
        {
            for (int i = 0; i < order.Count; i++)
            {
                all.Add(order[i]);
                foreach (var s in Services)
                {
                    if (s.After == order[i].Name)
                    {
                        all.Add((s.Name, s.Create));
                    }
                }
            }
        }

        return all;
    }

    /// <summary>Creates the services of <paramref name="order"/> and the game's own after each, in order.
    /// A service without a constructor is a named gap and is skipped.</summary>
    internal static void CreateInOrder(IReadOnlyList<(string Name, Action? Create)> order)
    {
        foreach (var (_, create) in InOrder(order))
        {
            create?.Invoke();
        }
    }

    /// <summary>The GM panel's debug actions and their keys, in registration order.</summary>
    internal static (RunAction Action, Key Key)[] GMActions()
    {
        lock (Gate)
        {
            return [.. GmActions];
        }
    }
}
