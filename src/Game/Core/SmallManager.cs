using System.Text.Json.Nodes;
using Tarvo.Engine;

/// <summary>Holds the application key and the free-floating UI parent, creates the game-flow services
/// and offers the GM panel once the start screen is up.</summary>
public sealed partial class SmallManager : Singleton<SmallManager>
{
    /// <summary>The AES key of the encrypted files: 32 ASCII characters, used as their UTF-8 bytes.
    /// A build setting (see <see cref="CipherSettings"/>) shared with the packer; never log or show it.</summary>
    public static string sStrKey => CipherSettings.Key;

    /// <summary>"Canvas/UIParent": parent of UI elements that belong to no screen.</summary>
    public SceneNode UIParent = null!;

    /// <summary>The framework's game-flow services, in the order this service creates them; the game
    /// adds its own in their places (<see cref="GameHooks.AddService"/>).</summary>
    internal static readonly (string Name, Action? Create)[] FlowServices =
    [
        ("GameModeManager", SC.InitClass<GameModeManager>),
        ("MapManager", SC.InitClass<MapManager>),
        ("LevelManager", SC.InitClass<LevelManager>),
        ("GuideManager", SC.InitClass<GuideManager>),
        ("MoveManager", SC.InitClass<MoveManager>),
        ("RevokeManager", SC.InitClass<RevokeManager>),
        ("UIManager", SC.InitClass<UIManager>),
        ("AnimationManager", SC.InitClass<AnimationManager>),
        ("GameSceneManager", SC.InitClass<GameSceneManager>),
    ];

    /// <summary>True when this run shows the GM panel whatever GameConfig's "GM" says; set by the
    /// game's boot for the run it starts.</summary>
    public static bool ForceGM
    {
        get => forceGM.Value;
        internal set => forceGM.Value = value;
    }

    private static readonly GameSlot<bool> forceGM = new();

    public override void Init()
    {
        InitItem();
        GameHooks.CreateInOrder(FlowServices);
    }

    /// <summary>Finds or makes "UIParent" and hangs it under "Canvas" at scale 1; the boot scene must
    /// hold "Canvas".</summary>
    public void InitItem()
    {
        var runtime = SC.Runtime;
        var canvas = runtime.Find("Canvas", true) ?? throw new InvalidOperationException("the boot scene has no node \"Canvas\"");
        var node = runtime.Find("Canvas/UIParent", true) ?? new SceneNode(runtime, "UIParent");
        node.SetParent(canvas, false);
        node.LocalScale = Vec3.One;
        UIParent = node;
    }

    /// <summary>Shows the GM panel "GMCodeGUI", by its full name, when GameConfig's "GM" reads as true
    /// or the game was booted with the panel forced on (the command line's --gm).</summary>
    public void ShowGM()
    {
        var configs = SC.GetC<ConfigManager>();
        bool configured = configs is not null && ReadsTrue(configs.GetV("GM", false));
        if (!configured && !ForceGM)
        {
            return;
        }

        Log.Info(configured ? "GM panel enabled" : "GM panel enabled (--gm)");
        SC.GetC<GUIManager>()?.ShowGUIBase(GMCodeGUI.ScreenName, null, false, false, null);
    }

    /// <summary>JSON booleans as they are, a text by its "true"/"false" reading in any letter case,
    /// anything else non-empty as true.</summary>
    internal static bool ReadsTrue(JsonNode? value)
    {
        if (value is not JsonValue v)
        {
            return value is not null;
        }

        if (v.TryGetValue<bool>(out bool b))
        {
            return b;
        }

        if (v.TryGetValue<string>(out var s))
        {
            return bool.TryParse(s, out bool parsed) ? parsed : s.Length > 0;
        }

        return true;
    }
}
