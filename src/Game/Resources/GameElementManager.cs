using Tarvo.Engine;

/// <summary>
/// The game's element templates (die, cube, aim dot, crocodile, ...): the node assets listed in
/// "Config\GameElementPath", loaded one after another during start-up and kept for the whole run.
/// Copies are handed out by template name through a callback taking [copy, the caller's parameters];
/// a copy can go back to the pool after a fixed delay or after its particle effects have played.
/// Beside it a node pool below "Canvas/TesselPool" serves callers that keep their spare nodes in the
/// scene tree, one group node per kind.
/// </summary>
public sealed class GameElementManager : TemplateService<GameElementManager>
{
    public const string ConfigPath = "Config\\GameElementPath";

    /// <summary>Parent of the hidden copies of the template pool.</summary>
    public SceneNode GameElementPool = null!;

    protected override SceneNode PoolParent => GameElementPool;

    protected override string ServiceName => "GameElementManager";

    protected override string LoadFailText => "GameElementManager load fail ";

    /// <summary>Templates the game cannot go on without.</summary>
    private HashSet<string> required = [];

    /// <summary>Marks the template <paramref name="name"/> as one the game cannot go on without (the
    /// battle's die and cube): when it cannot be loaded, before or after this call, the start-up stops
    /// on its file, on the loading screen. Every other template that fails costs one warning.</summary>
    public void Require(string name)
    {
        if (required.Add(name) && failedTemplates.TryGetValue(name, out var failure))
        {
            Stop(failure);
        }
    }

    protected override void OnTemplateFailed(string name, FileFault fault)
    {
        if (required.Contains(name))
        {
            Stop(fault);
            return;
        }

        base.OnTemplateFailed(name, fault);
    }

    private void Stop(FileFault fault)
    {
        string file = ResourceManager.AssetFile(fault.File);
        Log.Error($"{LoadFailText}{fault.File}: {file} cannot be used ({fault.Why}); the battle cannot be played without it, the start-up stops here");
        SC.GetC<ConfigManager>()?.StopStartUp(fault.For(file));
    }

    /// <summary>Packaged: queues the path list in the configuration chain (which goes on at once; the
    /// templates load in the background). Development desktop: scans Sources/Prefab/GameElement.</summary>
    public override void Init()
    {
        elementBaseArray = [];
        failedTemplates = [];
        required = [];
        elementPoolArray = [];
        elementNameList = [];
        workCallback = [];
        GameElementPool = Engine.Find("Canvas/GameElementPool", includeInactive: true) ?? FindOrCreateRoot("GameElementPool");
        if (ResourceManager.IsInWindowsEditor())
        {
            ScanSourceFolder("GameElement");
            return;
        }

        SC.GetC<ConfigManager>()?.AddLoadArray(ConfigPath, ReadPathList);
    }

    public void CreateObj(string name, float time, RunActionParam? callback, object?[]? param) =>
        CreateObjBase(name, time, callback, null, param);

    /// <summary>A copy that is never given back by a timer.</summary>
    public void CreateObjNoRecover(string name, RunActionParam? callback, object?[]? param) =>
        CreateObjBase(name, -1f, callback, null, param);

    /// <summary>
    /// Hands a copy to <paramref name="callback"/>. <paramref name="recoverTime"/> below 0 keeps it with
    /// the caller; above 0 gives it back after that many seconds of the Normal clock; exactly 0 after its
    /// particle effects have played (never, when it has none). A request for a template that has not
    /// arrived waits for it, and its copy is then never given back by a timer.
    /// </summary>
    public void CreateObjBase(string name, float recoverTime, RunActionParam? callback, RunAction? deleyCallback, object?[]? param)
    {
        if (!HasTemplate(name))
        {
            Wait(name, callback, param);
            return;
        }

        var copy = GetOneInstance(name);
        callback?.Invoke([copy, param]);
        if (recoverTime < 0f)
        {
            return;
        }

        float delay = recoverTime > 0f ? recoverTime : CHelper.AllParticleSystemLength(copy);
        if (delay <= 0f)
        {
            return;
        }

        RecycleAfter(copy, delay, deleyCallback);
    }

    /// <summary>Templates carry their effects as emitters; nothing to prepare.</summary>
    public void LoadParticleBaseNode(NodeAsset? template)
    {
    }

    public void DelayHidePlayEffect(SceneNode? instance)
    {
    }

    public bool HasEffectInPool(string name) => false;

    // The node pool below "Canvas/TesselPool".

    /// <summary>True when the group <paramref name="name"/> of the node pool holds a node.</summary>
    public bool DoPoolHasOne(string name) => Group(name) is { ChildCount: > 0 };

    /// <summary>The first node of the group (activated, left under its group for the caller to move),
    /// else a new active copy of <paramref name="node"/>.</summary>
    public SceneNode? GetObjectFromPool(SceneNode? node, string? name)
    {
        if (node is null)
        {
            return null;
        }

        if (Group(name ?? node.Name) is { ChildCount: > 0 } group)
        {
            var spare = group.GetChild(0);
            spare.SetActive(true);
            return spare;
        }

        var copy = node.Runtime.Instantiate(node);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>
    /// The group's first node or a new copy of <paramref name="node"/>, active. A node that does not
    /// bear <paramref name="name"/> yet (a new copy) is renamed and passed to <paramref name="callback"/>
    /// with [node, <paramref name="param"/>], so the caller sets up each node once.
    /// </summary>
    public SceneNode? GetObjectFromPoolByNode(SceneNode? node, string? name, RunActionParam? callback, object?[]? param)
    {
        if (node is null)
        {
            return null;
        }

        name ??= node.Name;
        var found = Group(name) is { ChildCount: > 0 } group ? group.GetChild(0) : node.Runtime.Instantiate(node);
        found.SetActive(true);
        if (found.Name != name)
        {
            found.Name = name;
            callback?.Invoke([found, param]);
        }

        return found;
    }

    /// <summary>The first node of the group <paramref name="name"/>, activated; none when there is none.</summary>
    public SceneNode? GetObjectFromPoolByName(string name)
    {
        if (Group(name) is not { ChildCount: > 0 } group)
        {
            return null;
        }

        var spare = group.GetChild(0);
        spare.SetActive(true);
        return spare;
    }

    /// <summary>Hides <paramref name="node"/> in the group <paramref name="name"/> (none: the node's
    /// name), making "Canvas/TesselPool" and the group when missing.</summary>
    public void ThrowObjectIntoPool(SceneNode? node, string? name)
    {
        if (node is null)
        {
            return;
        }

        name ??= node.Name;
        var runtime = node.Runtime;
        var pool = runtime.Find("Canvas/TesselPool", includeInactive: true);
        if (pool is null)
        {
            var canvas = runtime.Find("Canvas", includeInactive: true) ?? throw new InvalidOperationException("the scene has no node \"Canvas\" for the node pool");
            pool = new SceneNode(runtime, "TesselPool", canvas);
        }

        var group = pool.Find(name) ?? new SceneNode(runtime, name, pool);
        node.SetParent(group, true);
        node.SetActive(false);
    }

    private static SceneNode? Group(string name) =>
        SC.GameManager?.Runtime.Find("Canvas/TesselPool", includeInactive: true)?.Find(name);
}
