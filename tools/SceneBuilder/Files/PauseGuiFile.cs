using Tarvo.Engine;

namespace Tarvo.SceneBuilder.Files;

/// <summary>The desktop's pause overlay: the game dimmed behind a title and the resume, settings and
/// quit buttons.</summary>
internal sealed class PauseGuiFile : NodeAssetFile
{
    public override string Path => "assets/Sources/Prefab/GUI/" + GamePause.ScreenName + ".prefab";

    protected override SceneNode Build(Draft draft)
    {
        var root = draft.Stretched(null, GamePause.ScreenName);
        // A hit target over the whole screen (nothing of the paused game takes clicks), and the
        // game dimmed over the whole window.
        root.Add(new Image { Color = new Color(0.02f, 0.06f, 0.09f, 0f) });
        var screen = root.Add(new PauseGUI());
        root.Add(new AdaptionGUI());
        draft.Backdrop(root, new Color(0.02f, 0.06f, 0.09f, 0.7f));
        draft.Message(root, "Title", new Vec2(0.5f, 0.62f), new Vec2(900f, 160f), Vec2.Zero, "Paused", 96, new Color(0.95f, 0.93f, 0.86f));
        screen.resumeBtn = draft.Button(root, "ResumeBtn", new Vec2(0.5f, 0.48f), new Vec2(520f, 160f), Vec2.Zero,
            "Image/UI/ButtonWide.png", new Color(0.27f, 0.66f, 0.33f), "Resume", 64);
        screen.settingsBtn = draft.Button(root, "SettingsBtn", new Vec2(0.5f, 0.36f), new Vec2(520f, 160f), Vec2.Zero,
            "Image/UI/ButtonWide.png", new Color(0.16f, 0.42f, 0.58f), "Settings", 64);
        screen.quitBtn = draft.Button(root, "QuitBtn", new Vec2(0.5f, 0.24f), new Vec2(520f, 160f), Vec2.Zero,
            "Image/UI/ButtonWide.png", new Color(0.72f, 0.3f, 0.25f), "Quit", 64);
        return root;
    }
}
