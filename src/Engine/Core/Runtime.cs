namespace Tarvo.Engine;

/// <summary>
/// One running engine: the scene's root nodes, the frame clock, the script tick lists and the
/// engine systems (physics, UI events, audio, URL requests, input, device facts).
/// A host (the desktop window or the headless runner) calls <see cref="Frame"/> once per frame
/// and draws afterwards. Everything runs on the thread that calls <see cref="Frame"/>.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    private readonly List<SceneNode> roots = [];
    private int scriptSequence;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        RethrowScriptFaults = Options.RethrowScriptFaults ?? Options.Headless;
        Rng = new Rng(Options.Seed ?? Environment.TickCount);
        Own();

        Device = new Device(Options);
        Input = new InputState();
        Invokes = new InvokeScheduler(this);
        Routines = new RoutineRunner(this);
        Requests = new UrlRequests(this);
        Physics = new PhysicsWorld(this);
        Events = new EventSystem(this);
        Audio = new AudioSystem(this);
    }

    public RuntimeOptions Options { get; }

    public FrameClock Clock { get; } = new();

    public Device Device { get; }

    public InputState Input { get; }

    public InvokeScheduler Invokes { get; }

    public RoutineRunner Routines { get; }

    public UrlRequests Requests { get; }

    public PhysicsWorld Physics { get; }

    public EventSystem Events { get; }

    public AudioSystem Audio { get; }

    /// <summary>The root nodes in order.</summary>
    public IReadOnlyList<SceneNode> Roots => roots;

    internal List<SceneNode> RootList => roots;

    internal List<Camera> CameraList { get; } = [];

    /// <summary>Every enabled camera, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => CameraList;

    /// <summary>The first enabled camera marked main that draws to the screen (earliest created), or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in CameraList)
            {
                if (c.IsMain && c.TargetTexture is null && (best is null || c.Sequence < best.Sequence))
                {
                    best = c;
                }
            }

            return best;
        }
    }

    internal int NextScriptSequence() => scriptSequence++;

    internal void AddRoot(SceneNode node) => roots.Add(node);

    internal void RemoveRoot(SceneNode node) => roots.Remove(node);

    internal int RootIndex(SceneNode node) => roots.IndexOf(node);

    /// <summary>
    /// Finds a node anywhere: a plain name is searched depth first through every root in order;
    /// a path "A/B/C" starts at the root named A. Inactive nodes only when asked for.
    /// </summary>
    public SceneNode? Find(string nameOrPath, bool includeInactive = false)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            var rootName = nameOrPath[..slash];
            for (int i = 0; i < roots.Count; i++)
            {
                if (roots[i].Name == rootName)
                {
                    var found = roots[i].Find(nameOrPath[(slash + 1)..]);
                    if (found is not null && (includeInactive || found.ActiveInHierarchy))
                    {
                        return found;
                    }
                }
            }

            return null;
        }

        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindIn(roots[i], nameOrPath, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneNode? FindIn(SceneNode node, string name, bool includeInactive)
    {
        if (!includeInactive && !node.ActiveInHierarchy)
        {
            return null;
        }

        if (node.Name == name)
        {
            return node;
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            var found = FindIn(node.GetChild(i), name, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first active, enabled script of the type anywhere in the scene, in hierarchy order.</summary>
    public T? FindScript<T>(bool includeInactive = false)
        where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var s = roots[i].GetScriptInChildren<T>(includeInactive);
            if (s is not null)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>Destroys every root not kept across loads: the step before a new scene is built.</summary>
    public void UnloadScene()
    {
        // A destroy hook may destroy other roots: the index is re-checked each turn.
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            if (i < roots.Count && !roots[i].KeepAcrossLoads)
            {
                roots[i].Destroy();
            }
        }
    }

    public void Dispose()
    {
        using var scope = Enter();
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            if (i < roots.Count)
            {
                roots[i].Destroy();
            }
        }

        Physics.Dispose();
        Audio.Dispose();
    }
}

/// <summary>How a runtime was started (from the command line or a test).</summary>
public sealed class RuntimeOptions
{
    /// <summary>A run without a window, audio device or real clock. The engine itself is the same either
    /// way (it starts with silent audio and is stepped by whatever host drives it); the flag tells game
    /// code how it is being run.</summary>
    public bool Headless { get; init; } = true;

    /// <summary>Whether an exception from a script hook leaves the frame (true) or is logged and the
    /// frame goes on (false); null follows <see cref="Headless"/>, so tests and headless runs fail
    /// loudly and the window keeps running. See <see cref="Runtime.RethrowScriptFaults"/>.</summary>
    public bool? RethrowScriptFaults { get; init; }

    /// <summary>Development mode (plain configuration from the source folder).</summary>
    public bool Dev { get; init; }

    /// <summary>Overrides the per-user persistent data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Seed of the runtime's generator (<see cref="Runtime.Rng"/>); null seeds it from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Physics that repeats exactly (deterministic solver, one thread) or fast physics (regular
    /// solver on worker threads). Null, the default, chooses repeatable physics for headless and seeded
    /// runs (tests included) and fast physics otherwise; see <see cref="PhysicsWorld.Deterministic"/>.</summary>
    public bool? DeterministicPhysics { get; init; }

    /// <summary>The physics mode these options come to.</summary>
    internal bool PhysicsRepeats => DeterministicPhysics ?? (Headless || Seed is not null);

    /// <summary>Screen size in pixels: the portrait design the window opens at and letterboxes, and the
    /// headless screen.</summary>
    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    /// <summary>Folder of the packaged assets ("StreamingAssets"); default beside the executable.</summary>
    public string? StreamingAssetsDir { get; init; }

    /// <summary>The project's asset folder used in development mode; default found by walking up
    /// from the executable to the folder holding "assets/Sources".</summary>
    public string? ProjectAssetsDir { get; init; }

    /// <summary>The system's language as a locale name ("zh_CN.UTF-8", "en-GB"; empty: not known);
    /// null reads it from the system (<see cref="Engine.SystemLanguage.Read()"/>). Tests give one so that the
    /// machine's own does not decide what they see.</summary>
    public string? SystemLanguage { get; init; }
}
