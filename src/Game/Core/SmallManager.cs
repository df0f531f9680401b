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

    public override void Init()
    {
        InitItem();
        // The game-flow services, in this order.
        SC.InitClass<GameModeManager>();
        SC.InitClass<MapManager>();
        SC.InitClass<LevelManager>();
        SC.InitClass<GuideManager>();
        SC.InitClass<MoveManager>();
        SC.InitClass<RevokeManager>();
        SC.InitClass<UIManager>();
        SC.InitClass<AnimationManager>();
        SC.InitClass<GameSceneManager>();
        SC.InitClass<PosManager>();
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
        if (!configured && !TarvoGame.ForceGM)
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
