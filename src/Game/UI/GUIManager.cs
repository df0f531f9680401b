using Tarvo.Engine;

/// <summary>
/// Owns the game's screens. A screen is a node asset named by its full name (the game-type prefix and
/// the short name); the first show request loads it, clones it under "GUIParent" and shows it, later
/// ones re-activate the same node, and hiding only deactivates it, so a screen keeps its state between
/// showings. Operations whose names end in <c>Base</c> take the full name; their twins prefix the game
/// type. Main thread only; loads complete on later frames.
/// </summary>
public sealed partial class GUIManager : Singleton<GUIManager>
{
    public const string ParentName = "GUIParent";

    /// <summary>The drawing layer reserved for the user interface.</summary>
    private const int UiLayer = 5;

    /// <summary>The live node of each screen, by full name.</summary>
    public Dictionary<string, SceneNode> loadGUINode = null!;

    /// <summary>True once a screen's load was requested or the screen registered itself.</summary>
    public Dictionary<string, bool> loadMarkDic = null!;

    /// <summary>The local position of a newly made "GUIParent".</summary>
    public Vec3 zeroPos = Vec3.Zero;

    /// <summary>The registered adaptation scripts, each once.</summary>
    public List<SceneScript> adaArray = null!;

    /// <summary>The screens shown, each once, in the order they were shown.</summary>
    public List<string> showGUIList = null!;

    /// <summary>Shared nodes by name ("GUIParent").</summary>
    public Dictionary<string, SceneNode> CommonNodeArray = null!;

    /// <summary>The screens requested with a show operation, each once, the most recent last.</summary>
    public List<string> history = null!;

    public float screenHeight = 1920f;

    public float screenWidth = 1080f;

    public Vec2 mDesignSize = new(1080f, 1920f);

    /// <summary>The screens the game cannot go on without (short names): without the start screen no
    /// battle begins, without the in-game screen none runs, and without a result screen none ends in
    /// a restart. Any other screen (pause, guide, GM panel) that fails costs one warning.</summary>
    public static readonly string[] EssentialScreens = [GUIString.StartGUI, GUIString.GameGUI, GUIString.WinGUI, GUIString.LoseGUI];

    /// <summary>Screens (full names) whose asset could not be loaded, each reported once.</summary>
    private HashSet<string> failedScreens = [];

    public override void Init()
    {
        failedScreens = [];
        loadGUINode = [];
        loadMarkDic = [];
        adaArray = [];
        showGUIList = [];
        CommonNodeArray = [];
        history = [];

        var runtime = SC.Runtime;
        var canvas = runtime.Find("Canvas", includeInactive: true)
            ?? throw new InvalidOperationException("the boot scene has no node \"Canvas\"");
        canvas.DontDestroyOnLoad();
        var parent = canvas.Find(ParentName);
        if (parent is null)
        {
            parent = new SceneNode(ParentName, canvas) { Layer = UiLayer };
            parent.LocalPosition = zeroPos;
            parent.LocalScale = Vec3.One;
        }

        CommonNodeArray[ParentName] = parent;
        screenHeight = runtime.Device.ScreenHeight;
        screenWidth = runtime.Device.ScreenWidth;
        runtime.Device.ScreenResized += FollowScreen;
        if (canvas.GetScript<CanvasScaler>() is { } scaler)
        {
            mDesignSize = scaler.ReferenceResolution;
        }
    }

    /// <summary>The full name of a short one: the current game type in front.</summary>
    private static string Full(string name) => (SC.GetC<GameTypeManager>()?.NowGameType ?? string.Empty) + name;

    /// <summary>Where a screen's node asset lies.</summary>
    public static string AssetPath(string fullName) => Path.Combine("Sources", "Prefab/GUI", fullName + ".prefab");

    public void ShowGUI(string name, Action<SceneNode>? callback, BaseGUI? fromGUI) =>
        ShowGUIBase(Full(name), callback, false, false, fromGUI);

    /// <summary>Shows the screen, loading it on first use. A request while its first load is pending, or
    /// for a screen whose load failed, does nothing and calls nothing back.</summary>
    public void ShowGUIBase(string name, Action<SceneNode>? callback, bool common, bool notSendSDKMsg, BaseGUI? fromGUI)
    {
        _ = common;
        _ = notSendSDKMsg;
        _ = fromGUI;
        history.Remove(name);
        history.Add(name);
        if (!loadMarkDic.GetValueOrDefault(name))
        {
            loadMarkDic[name] = true;
            string path = AssetPath(name);
            SC.GetC<ResourceManager>()!.ReadAssetBundle(path, result =>
            {
                if (result.Ok)
                {
                    OnScreenAsset(name, path, result.Value, callback);
                }
                else
                {
                    ScreenFailed(name, result.Fault!);
                }
            });
            return;
        }

        if (!loadGUINode.TryGetValue(name, out var node) || node.IsDestroyed)
        {
            return;
        }

        AfterShowGUI(node, name, false, false, null);
        callback?.Invoke(node);
    }

    private void OnScreenAsset(string name, string path, NodeAsset? asset, Action<SceneNode>? callback)
    {
        if (asset is null)
        {
            ScreenFailed(name, NoAsset(path, name));
            return;
        }

        var clone = asset.Instantiate(SC.Runtime, CommonNodeArray[ParentName]);
        loadGUINode[name] = clone;
        clone.Name = name;
        clone.LocalPosition = Vec3.Zero;
        AfterShowGUI(clone, name, true, false, null);
        callback?.Invoke(clone);
    }

    /// <summary>
    /// Fetches the essential screens not requested yet, once, without showing them, so that a damaged
    /// one stops the start-up now, on the loading screen, rather than the game later, when the player
    /// presses start or a battle ends. Run when the start screen is shown; the game type names them.
    /// </summary>
    public void CheckEssentialScreens()
    {
        var resources = SC.GetC<ResourceManager>()!;
        foreach (string shortName in EssentialScreens)
        {
            string name = Full(shortName);
            if (loadMarkDic.ContainsKey(name))
            {
                continue;
            }

            string path = AssetPath(name);
            resources.ReadAssetBundle(path, result =>
            {
                if (!result.Ok)
                {
                    ScreenFailed(name, result.Fault!);
                }
                else if (result.Value is null)
                {
                    ScreenFailed(name, NoAsset(path, name));
                }
            });
        }
    }

    private static FileFault NoAsset(string path, string name) =>
        new(path, FileProblem.Damaged, "damaged: the archive holds no asset named " + name);

    /// <summary>A screen whose asset cannot be loaded: an essential one stops the start-up on its file,
    /// any other is one warning, and the game goes on without it.</summary>
    private void ScreenFailed(string name, FileFault fault)
    {
        if (!failedScreens.Add(name))
        {
            return;
        }

        string path = fault.File;
        string why = fault.Why;
        string file = ResourceManager.AssetFile(path);
        foreach (string shortName in EssentialScreens)
        {
            if (Full(shortName) == name)
            {
                Log.Error($"GUILoadAssetBundleError {path}: {file} cannot be used ({why}); the game cannot go on without the screen {name}, the start-up stops here");
                SC.GetC<ConfigManager>()?.StopStartUp(fault.For(file));
                return;
            }
        }

        Log.Warning($"GUILoadAssetBundleError {path}: {file} cannot be used ({why}); the game goes on without the screen {name}");
    }

    /// <summary>Marks the screen shown and activates it; an active loading screen stays drawn on top. Once
    /// the start-up has stopped on a file, only the loading screen, which says so, is shown: a screen
    /// whose load was under way then arrives hidden.</summary>
    public void AfterShowGUI(SceneNode node, string name, bool firstShow, bool notSendSDKMsg, BaseGUI? fromGUI)
    {
        _ = firstShow;
        _ = notSendSDKMsg;
        _ = fromGUI;
        if (name != GUIString.LoadingGUI && SC.GetC<ConfigManager>()?.StartUpStop is not null)
        {
            node.SetActive(false);
            return;
        }

        if (!showGUIList.Contains(name) || !node.ActiveSelf)
        {
            Log.Info("Screen shown: " + name);
        }

        if (!showGUIList.Contains(name))
        {
            showGUIList.Add(name);
        }

        node.LocalScale = Vec3.One;
        node.SetActive(true);
        if (GetCommonScriptBase(GUIString.LoadingGUI) is { } loading && loading.Node.ActiveSelf)
        {
            loading.Node.SetAsLastSibling();
        }
    }

    /// <summary>Hides the screen; the callback is never called.</summary>
    public void HideGUI(string name, Action? callback) => HideGUIBase(Full(name), false, callback);

    public void HideGUIBase(string name, bool notSendSDKMsg = false, Action? callback = null)
    {
        _ = notSendSDKMsg;
        _ = callback;
        if (loadGUINode.TryGetValue(name, out var node) && !node.IsDestroyed)
        {
            showGUIList.Remove(name);
            if (node.ActiveSelf)
            {
                Log.Info("Screen hidden: " + name);
            }

            node.SetActive(false);
        }
    }

    public void HideAllGUI()
    {
        // Hiding changes showGUIList, not loadGUINode, so the keys can be walked directly.
        foreach (string name in loadGUINode.Keys)
        {
            HideGUIBase(name);
        }
    }

    public void HideNode(SceneNode? node) => node?.SetActive(false);

    public void StopLoadingGUI()
    {
        if (GetNodeBase(GUIString.LoadingGUI) is { ActiveSelf: true } loading)
        {
            Log.Info("Screen hidden: " + GUIString.LoadingGUI);
            loading.SetActive(false);
        }
    }

    /// <summary>The descendant at <paramref name="path"/> ("/" between levels) and its script of kind T.</summary>
    public static T? GetControl<T>(SceneNode? node, string path)
        where T : SceneScript =>
        node?.Find(path)?.GetScript<T>();

    public static T? GetControl<T>(SceneScript? placement, string path)
        where T : SceneScript =>
        GetControl<T>(placement?.Node, path);

    public SceneScript? GetCommonScript(string name) => GetCommonScriptBase(Full(name));

    /// <summary>The screen's script: the one on its node whose type is named like the screen.</summary>
    public SceneScript? GetCommonScriptBase(string name) =>
        loadGUINode.TryGetValue(name, out var node) && !node.IsDestroyed ? node.GetScript(name) : null;

    public SceneScript? GameGUI() => GetCommonScript(GUIString.GameGUI);

    public SceneNode? GetNode(string name) => GetNodeBase(Full(name));

    public SceneNode? GetNodeBase(string name) =>
        loadGUINode.TryGetValue(name, out var node) && !node.IsDestroyed ? node : null;

    public SceneNode? GetCommonNode(string name) => GetCommonNodeBase(Full(name));

    public SceneNode? GetCommonNodeBase(string name) => CommonNodeArray.GetValueOrDefault(name);

    public void AddGUI(string name, SceneNode node) => AddGUIBase(Full(name), node);

    /// <summary>Registers an existing node as the screen's, so showing it never loads an asset.</summary>
    public void AddGUIBase(string name, SceneNode node)
    {
        loadGUINode[name] = node;
        loadMarkDic[name] = true;
    }

    /// <summary>Forgets the screen and destroys its node; the next show loads the asset again.</summary>
    public void Destroy(string name)
    {
        var node = GetNode(name);
        if (node is null)
        {
            return;
        }

        string full = Full(name);
        loadMarkDic.Remove(full);
        loadGUINode.Remove(full);
        showGUIList.Remove(full);
        node.Destroy();
    }

    public bool IsGUIShow(string name, bool isBase) => showGUIList.Contains(isBase ? name : Full(name));

    public bool IsGUIHide(string name, bool isBase) => !IsGUIShow(name, isBase);

    public bool GUIIsShow(string name, bool isBase) => (isBase ? GetNodeBase(name) : GetNode(name))?.ActiveSelf ?? false;

    public static bool IsShow(SceneNode node)
    {
        var p = node.Position;
        return p.X == CHelper.zeroVec.X && p.Y == CHelper.zeroVec.Y;
    }

    /// <summary>The screen requested just before the most recent one; none with fewer than two.</summary>
    public string? GetLastGUI() => history.Count < 2 ? null : history[^2];

    public static void SetEffectPos(SceneNode node, SceneNode parent, Vec3 position)
    {
        node.SetParent(parent);
        node.Position = position;
    }
}
