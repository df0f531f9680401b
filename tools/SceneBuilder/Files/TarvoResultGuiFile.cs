using Tarvo.Engine;

namespace Tarvo.SceneBuilder.Files;

/// <summary>The win and lose screens: a band with the outcome near the top, over the closing shot, and
/// the restart button above the bottom edge, which the screen shows after its delay.</summary>
internal abstract class TarvoResultGuiFile : NodeAssetFile
{
    protected abstract string ScreenName { get; }

    protected abstract TarvoResultGUI NewScript();

    protected abstract string TitleID { get; }

    protected abstract Color BandColor { get; }

    public override string Path => "assets/Sources/Prefab/GUI/" + ScreenName + ".prefab";

    protected override SceneNode Build(Draft draft)
    {
        var root = draft.Stretched(null, ScreenName);
        var screen = root.Add(NewScript());
        root.Add(new AdaptionGUI());

        // Across the whole window, like the start screen's.
        var band = draft.Rectangle(root, "TitleBand", new Vec2(0.5f), new Vec2(Shapes.WindowWide, 240f), new Vec2(0f, 640f))
            .With(new Image { Color = BandColor, RaycastTarget = false })
            .With(new AdaptionHeight { adaPos = AdaPosHeight.Top });
        draft.Message(band, "Title", new Vec2(0.5f), new Vec2(1000f, 200f), Vec2.Zero, TitleID, 120, new Color(0.98f, 0.96f, 0.9f));

        screen.startBtn = draft.Button(root, "RestartBtn", new Vec2(0.5f, 0f), new Vec2(520f, 160f), new Vec2(0f, 420f),
            "Image/UI/ButtonWide.png", new Color(0.27f, 0.66f, 0.33f), "Restart", 68);
        AddExtras(draft, root, screen);
        return root;
    }

    /// <summary>What one of the two screens has beyond the other.</summary>
    protected virtual void AddExtras(Draft draft, SceneNode root, TarvoResultGUI screen)
    {
    }
}
