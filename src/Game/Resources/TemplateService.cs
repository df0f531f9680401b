using System.Text.Json.Nodes;
using Tarvo.Engine;

/// <summary>
/// What the element and particle services share: a list of node-asset templates loaded strictly one
/// after another, copies handed out by template name (hidden copies given back are reused, oldest
/// first), requests for a template that has not arrived kept waiting in pooled records, and copies
/// given back to the pool by a one-shot timer. Main thread only.
/// </summary>
public abstract class TemplateService<T> : Singleton<T>
    where T : TemplateService<T>, new()
{
    /// <summary>The object-pool name of the waiting-request records.</summary>
    public const string CallbackItemPool = "CallbackItem";

    /// <summary>Loaded templates, keyed by the template's own name.</summary>
    public Dictionary<string, NodeAsset> elementBaseArray = [];

    /// <summary>Hidden copies given back, per template name, oldest first.</summary>
    public Dictionary<string, List<SceneNode>> elementPoolArray = [];

    /// <summary>The asset paths of the templates, in loading order.</summary>
    public List<string> elementNameList = [];

    /// <summary>Makes the names of the recycling timers unique.</summary>
    public int index;

    /// <summary>Requests waiting for a template that has not arrived, per name, in arrival order.</summary>
    public Dictionary<string, List<CallbackItem>> workCallback = [];

    /// <summary>Parent of the hidden copies.</summary>
    protected abstract SceneNode PoolParent { get; }

    /// <summary>The class name: the start of the recycling timers' names and of the load-failure line.</summary>
    protected abstract string ServiceName { get; }

    /// <summary>The text of the load-failure line, followed by the asset path.</summary>
    protected abstract string LoadFailText { get; }

    /// <summary>The engine the service lives in: the boot script's.</summary>
    protected static Runtime Engine =>
        SC.GameManager?.Runtime ?? throw new InvalidOperationException(typeof(T).Name + " needs the boot script: SC.Init has not run");

    /// <summary>Parses the path list (a JSON list of objects with a text "Path") into <c>config</c> and
    /// starts loading. An entry of another form is an error naming it; nothing of the list is loaded then.</summary>
    public void ReadPathList(string text)
    {
        config = ConfigJson.Parse(text);
        InitGameElement();
    }

    /// <summary>Appends every entry's "Path" of <c>config</c>, in list order, then loads the first template.</summary>
    public void InitGameElement()
    {
        if (config is not JsonArray list)
        {
            throw new InvalidCastException("the path list is not a JSON list but " + ConfigJson.ToText(config));
        }

        var paths = new List<string>(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not JsonObject entry)
            {
                throw new InvalidCastException($"entry {i} is not an object: {ConfigJson.ToText(list[i])}");
            }

            if (entry["Path"] is not JsonValue path || !path.TryGetValue<string>(out var p))
            {
                throw new InvalidCastException($"entry {i} has no text member \"Path\": {ConfigJson.ToText(entry)}");
            }

            paths.Add(p);
        }

        elementNameList.AddRange(paths);
        LoadBaseNode(0);
    }

    /// <summary>
    /// The development desktop has no path list: every ".prefab" below the data folder's
    /// Sources/Prefab/<paramref name="folder"/>, in ordinal name order, relative to the data folder.
    /// </summary>
    protected void ScanSourceFolder(string folder)
    {
        string dataPath = ResourceManager.GetRightPath(Path.GetFullPath(Engine.Device.DataPath));
        string prefix = dataPath.EndsWith(Path.DirectorySeparatorChar) ? dataPath : dataPath + Path.DirectorySeparatorChar;
        var files = new List<string>();
        ResourceManager.GetAllFiles(Path.Combine(dataPath, "Sources", "Prefab", folder), files);
        foreach (string file in files)
        {
            string path = ResourceManager.GetRightPath(file);
            if (path.EndsWith(".prefab", StringComparison.Ordinal))
            {
                elementNameList.Add(path.StartsWith(prefix, StringComparison.Ordinal) ? path[prefix.Length..] : path);
            }
        }

        LoadBaseNode(0);
    }

    /// <summary>Templates that could not be loaded: template name (the asset's file name) → what is
    /// wrong, named by the asset path.</summary>
    public Dictionary<string, FileFault> failedTemplates = [];

    /// <summary>Loads template number <paramref name="index"/>, then the next one once it has arrived or
    /// failed: one damaged archive does not keep the others from loading.</summary>
    public void LoadBaseNode(int index)
    {
        if (index >= elementNameList.Count)
        {
            return;
        }

        string path = elementNameList[index];
        var resources = SC.GetC<ResourceManager>() ?? throw new InvalidOperationException("ResourceManager is not registered");
        resources.ReadAssetBundle(path, result =>
        {
            if (!result.Ok)
            {
                Failed(result.Fault!);
            }
            else if (result.Value is null)
            {
                Failed(new FileFault(path, FileProblem.Damaged, "damaged: the archive holds no asset named " + TemplateName(path)));
            }
            else
            {
                AddTemplate(result.Value);
            }

            LoadBaseNode(index + 1);
        });
    }

    /// <summary>True once every listed template has arrived or failed.</summary>
    public bool AllSettled => elementBaseArray.Count + failedTemplates.Count >= elementNameList.Count;

    /// <summary>The name a template of <paramref name="path"/> has: its file name, as the archive's asset.</summary>
    protected static string TemplateName(string path) => Path.GetFileNameWithoutExtension(path.Replace('\\', '/'));

    private void Failed(FileFault fault)
    {
        string name = TemplateName(fault.File);
        if (failedTemplates.TryAdd(name, fault))
        {
            OnTemplateFailed(name, fault);
        }
    }

    /// <summary>What a template that cannot be loaded means; by default nothing the game needs: one
    /// warning, and the game goes on without it.</summary>
    protected virtual void OnTemplateFailed(string name, FileFault fault) =>
        Log.Warning($"{LoadFailText}{fault.File}: {ResourceManager.AssetFile(fault.File)} cannot be used ({fault.Why}); the game goes on without it");

    /// <summary>Keeps a template under its own name (a later one of the same name replaces it) and
    /// serves the requests that waited for it, in arrival order, each with a fresh copy.</summary>
    public void AddTemplate(NodeAsset asset)
    {
        elementBaseArray[asset.Name] = asset;
        if (!workCallback.Remove(asset.Name, out var waiting))
        {
            return;
        }

        var pool = SC.GetC<PoolManager>();
        foreach (var item in waiting)
        {
            var copy = asset.Instantiate(Engine);
            item.mCallback?.Invoke([copy, item.param]);
            item.Init(null, null);
            pool?.AddItem(CallbackItemPool, item);
        }
    }

    /// <summary>True once the template <paramref name="name"/> has arrived.</summary>
    public bool HasTemplate(string name) => elementBaseArray.ContainsKey(name);

    /// <summary>Keeps a request for a template that has not arrived, in a pooled record.</summary>
    protected void Wait(string name, RunActionParam? callback, object?[]? param)
    {
        var item = SC.GetC<PoolManager>()?.CreateClass<CallbackItem>(CallbackItemPool) ?? new CallbackItem();
        item.Init(callback, param);
        if (!workCallback.TryGetValue(name, out var waiting))
        {
            waiting = [];
            workCallback[name] = waiting;
        }

        if (!waiting.Contains(item))
        {
            waiting.Add(item);
        }
    }

    /// <summary>The oldest hidden copy of <paramref name="name"/>, out of the pool and active; else a new
    /// active copy of the template (a root node). Asking for a template that has not arrived is a
    /// programming fault.</summary>
    public SceneNode GetOneInstance(string name)
    {
        if (elementPoolArray.TryGetValue(name, out var pool) && pool.Count > 0)
        {
            var reused = pool[0];
            pool.RemoveAt(0);
            reused.SetActive(true);
            return reused;
        }

        if (!elementBaseArray.TryGetValue(name, out var asset))
        {
            throw new InvalidOperationException($"{ServiceName}: no template named '{name}' has been loaded");
        }

        var copy = asset.Instantiate(Engine);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Gives a copy back: filed under <paramref name="name"/> (none: the node's name, without a
    /// trailing "(Clone)", which renames the node), hidden under the pool parent. Its local placement is
    /// kept, so a copy that lay at a spot relative to its parent comes back to that spot.</summary>
    public void ThrowIntoPool(SceneNode? node, string? name)
    {
        if (node is null)
        {
            return;
        }

        name ??= node.Name;
        if (name.EndsWith("(Clone)", StringComparison.Ordinal))
        {
            name = name[..^"(Clone)".Length];
            node.Name = name;
        }

        if (!elementPoolArray.TryGetValue(name, out var pool))
        {
            pool = [];
            elementPoolArray[name] = pool;
        }

        node.SetActive(false);
        node.SetParent(PoolParent, false);
        if (!pool.Contains(node))
        {
            pool.Add(node);
        }
    }

    /// <summary>The recycling timer's call: (name, copy, delay callback).</summary>
    public void DoDelayMeth(object?[]? param)
    {
        if (param is not [_, SceneNode copy, var then])
        {
            return;
        }

        ThrowIntoPool(copy, null);
        (then as RunAction)?.Invoke();
    }

    /// <summary>Gives <paramref name="copy"/> back after <paramref name="delay"/> seconds of the Normal clock.</summary>
    protected void RecycleAfter(SceneNode copy, float delay, RunAction? deleyCallback)
    {
        string timer = ServiceName + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        index++;
        SC.GetC<TimerManager>()?.CreateDelayTimeOneNormal(timer, delay, DoDelayMeth, [copy.Name, copy, deleyCallback]);
    }

    /// <summary>The node <paramref name="name"/> anywhere in the scene (hidden ones too), else a new root
    /// of that name; kept across scene loads, since the service and its pool live for the whole run.</summary>
    protected static SceneNode FindOrCreateRoot(string name)
    {
        var node = Engine.Find(name, includeInactive: true) ?? new SceneNode(Engine, name);
        node.DontDestroyOnLoad();
        return node;
    }
}
