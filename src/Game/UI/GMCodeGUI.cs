using Tarvo.Engine;

/// <summary>
/// The debug ("GM") panel, the script on the root of the screen "GMCodeGUI": one button per panel
/// function on the page "Function", the desktop's battle switches on a page of their own ("Debug"),
/// page buttons that open and close their pages, and the keys L, C and R that simulate the
/// rewarded-ad events the native side would report (the game's debug actions may bind keys of their
/// own, such as W for the battle's win). It lifts itself above every other screen each frame.
/// </summary>
public sealed class GMCodeGUI : SceneScript
{
    public const string ScreenName = "GMCodeGUI";

    /// <summary>Whether the ad buttons are offered; set per screen.</summary>
    public bool mReward = true;

    /// <summary>The page "Function" of <see cref="SeletPanel"/>, holding the function buttons.</summary>
    [NonSerialized]
    public SceneNode? group;

    /// <summary>The first child of <see cref="group"/>: the hidden template of a function button.</summary>
    [NonSerialized]
    public SceneNode? item;

    /// <summary>The functions that get a button, in order.</summary>
    [NonSerialized]
    public List<RunAction> tList = [];

    /// <summary>"SeletPanel": its children are the panel's pages.</summary>
    [NonSerialized]
    public SceneNode? SeletPanel;

    /// <summary>"SeletButton": its children are the page buttons, each named after its page plus "Btn".</summary>
    [NonSerialized]
    public SceneNode? SeletButton;

    /// <summary>"LeftParent/Text": the last function pressed.</summary>
    [NonSerialized]
    public Text? textX;

    /// <summary>The page "Debug" of <see cref="SeletPanel"/>: the battle's debug switches, built like
    /// the function buttons from the page's first child.</summary>
    [NonSerialized]
    public SceneNode? debugGroup;

    /// <summary>The battle's debug switches that get a button on the page "Debug", in order.</summary>
    [NonSerialized]
    public List<RunAction> debugList = [];

    /// <summary>The game's debug actions and the keys they are bound to (<see cref="Key.None"/> for none).</summary>
    private (RunAction Action, Key Key)[] gmActions = [];

    protected override void Start()
    {
        textX = GUIManager.GetControl<Text>(Node, "LeftParent/Text");
        SeletPanel = Node.Find("SeletPanel");
        group = SeletPanel?.Find("Function");
        SeletButton = Node.Find("SeletButton");
        debugGroup = SeletPanel?.Find("Debug");
        group?.SetActive(false);
        item = group is { ChildCount: > 0 } ? group.GetChild(0) : null;
        item?.SetActive(false);

        if (mReward)
        {
            tList.Add(ShowBanner);
            tList.Add(ShowInsert);
            tList.Add(ShowReward);
        }

        tList.Add(Restart);
        AddFunctionButtons(item, tList);

        gmActions = GameHooks.GMActions();
        foreach (var (action, _) in gmActions)
        {
            debugList.Add(action);
        }

        var debugItem = debugGroup is { ChildCount: > 0 } ? debugGroup.GetChild(0) : null;
        debugItem?.SetActive(false);
        AddFunctionButtons(debugItem, debugList);

        for (int i = 0; i < (SeletButton?.ChildCount ?? 0); i++)
        {
            var pageButton = SeletButton!.GetChild(i);
            string page = pageButton.Name.Replace("Btn", string.Empty, StringComparison.Ordinal);
            pageButton.GetScript<Button>()?.OnClick.AddListener(() => TogglePage(page));
        }

        CHelper.HideChildrenButOne(SeletPanel, string.Empty);
    }

    private void AddFunctionButtons(SceneNode? template, List<RunAction> functions)
    {
        if (template is null)
        {
            return;
        }

        for (int i = 0; i < functions.Count; i++)
        {
            AddFunctionButton(template, functions[i], i);
        }
    }

    /// <summary>A button made from <paramref name="template"/>, labelled with the function's name; a
    /// click runs the function and then names it in <see cref="textX"/>. The engine has no layout
    /// group, so the buttons are stacked below the template's place by hand.</summary>
    private void AddFunctionButton(SceneNode template, RunAction function, int index)
    {
        var button = CHelper.CreateItem(template, false);
        string name = function.Method.Name;
        if (button.GetScript<RectTransform>() is { } rect && template.GetScript<RectTransform>() is { } templateRect)
        {
            rect.AnchoredPosition = templateRect.AnchoredPosition - new Vec2(0f, index * (templateRect.SizeDelta.Y + 16f));
        }

        if (GUIManager.GetControl<Text>(button, "Text") is { } label)
        {
            label.Content = name;
        }

        button.GetScript<Button>()?.OnClick.AddListener(() =>
        {
            function();
            if (textX is not null)
            {
                textX.Content = name + " Click";
            }
        });
    }

    /// <summary>A page button: closes its page when it is open, otherwise opens it alone.</summary>
    private void TogglePage(string page)
    {
        var node = SeletPanel?.Find(page);
        if (node is { ActiveSelf: true })
        {
            node.SetActive(false);
        }
        else
        {
            CHelper.HideChildrenButOne(SeletPanel, page);
        }
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.L))
        {
            SendRewardEvent(AdManager.onAdLoaded);
        }
        else if (input.GetKeyDown(Key.C))
        {
            SendRewardEvent(AdManager.onAdClosed);
        }
        else if (input.GetKeyDown(Key.R))
        {
            SendRewardEvent(AdManager.onRewarded);
        }
        else
        {
            for (int i = 0; i < gmActions.Length; i++)
            {
                if (gmActions[i].Key != Key.None && input.GetKeyDown(gmActions[i].Key))
                {
                    gmActions[i].Action();
                    break;
                }
            }
        }

        // Drawn above every other screen, even those shown after it.
        Node.SetAsLastSibling();
    }

    public void ShowBanner() => SC.GetC<AdManager>()?.ShowBannerAd();

    public void ShowInsert() => SC.GetC<AdManager>()?.ShowInsertAd();

    public void ShowReward() => SC.GetC<AdManager>()?.ShowRewardAd(string.Empty);

    /// <summary>Resets the scene's objects: those of the scene bookkeeping (GameSceneManager).</summary>
    public void Restart()
    {
        if (SC.GetC<GameSceneManager>() is { } scene)
        {
            ResetObjects(scene.mAllPlayerObjList, scene.mObstacles);
        }
    }

    /// <summary>Places player object i at world (i, 0, 0); re-enables each obstacle's first collision
    /// shape (on the obstacle or below it) and activates the obstacle and the shape's node.</summary>
    public static void ResetObjects(IReadOnlyList<SceneNode> players, IReadOnlyList<SceneNode> obstacles)
    {
        for (int i = 0; i < players.Count; i++)
        {
            players[i].Position = new Vec3(i, 0f, 0f);
        }

        for (int i = 0; i < obstacles.Count; i++)
        {
            var obstacle = obstacles[i];
            var shape = obstacle.GetScriptInChildren<Collider>(includeInactive: true);
            if (shape is not null)
            {
                shape.Enabled = true;
            }

            obstacle.SetActive(true);
            shape?.Node.SetActive(true);
        }
    }

    public void AdInit()
    {
    }

    public void ShowPanel(string panelName)
    {
    }

    /// <summary>What the native side reports for a rewarded ad.</summary>
    private static void SendRewardEvent(string adEvent) => SC.GetC<AdManager>()?.AdmobCallback(AdManager.Reward, adEvent, string.Empty);
}
