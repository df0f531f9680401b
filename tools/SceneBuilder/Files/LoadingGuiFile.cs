using Tarvo.Engine;

namespace Tarvo.SceneBuilder.Files;

/// <summary>The loading screen: the logo, the game's line, a turning die, the progress bar and the
/// place where a stopped start-up is explained.</summary>
internal sealed class LoadingGuiFile : NodeAssetFile
{
    public override string Path => "assets/Sources/Prefab/GUI/LoadingGUI.prefab";

    protected override SceneNode Build(Draft draft)
    {
        var root = draft.Stretched(null, "LoadingGUI");
        // A hit target over the whole screen, so nothing behind the loading screen takes clicks,
        // and an opaque backdrop over the whole window.
        root.Add(new Image { Color = new Color(0.09f, 0.27f, 0.35f, 0f) });
        var screen = root.Add(new LoadingGUI());
        root.Add(new AdaptionGUI());
        draft.Backdrop(root, new Color(0.09f, 0.27f, 0.35f));
        var ink = new Color(0.95f, 0.93f, 0.86f);

        draft.Rectangle(root, "Logo", new Vec2(0.5f, 0.64f), new Vec2(900f, 281f), Vec2.Zero)
            .Add(Shapes.Logo());
        draft.Message(root, "Tagline", new Vec2(0.5f, 0.555f), new Vec2(1000f, 90f), Vec2.Zero, "Tagline", 46, ink);
        screen.spinner = draft.Rectangle(root, "Spinner", new Vec2(0.5f, 0.41f), new Vec2(150f, 150f), Vec2.Zero)
            .With(new Image { Sprite = Shapes.Picture("Image/UI/Dice5.png") });

        var bar = draft.Rectangle(root, "Bar", new Vec2(0.5f, 0.3f), new Vec2(720f, 34f), Vec2.Zero)
            .With(new Image { Color = new Color(0.04f, 0.14f, 0.19f) });
        screen.progressBar = draft.Stretched(bar, "Fill")
            .Add(new Image { Color = new Color(0.98f, 0.74f, 0.25f), Fill = Image.FillMethod.Horizontal, FillAmount = 0f });
        screen.loadingLine = draft.Message(root, "Loading", new Vec2(0.5f, 0.255f), new Vec2(720f, 80f), Vec2.Zero, "Loading", 44, ink).Node;

        screen.failureText = draft.Rectangle(root, "Failure", new Vec2(0.5f, 0.3f), new Vec2(940f, 320f), Vec2.Zero)
            .Add(new Text { FontSize = 46, Alignment = TextAnchor.MiddleCenter, Color = new Color(1f, 0.78f, 0.7f) });
        return root;
    }
}
