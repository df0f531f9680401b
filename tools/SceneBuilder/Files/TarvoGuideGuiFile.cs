using Tarvo.Engine;

namespace Tarvo.SceneBuilder.Files;

/// <summary>The guide screen of the first battle: a hint above the stick, what to do in one line
/// (throw onto the enemy's orange pan and sink it below the red line) and how (drag to aim, release to
/// throw). It takes no clicks, so the stick below it stays usable.</summary>
internal sealed class TarvoGuideGuiFile : NodeAssetFile
{
    public override string Path => "assets/Sources/Prefab/GUI/TarvoGuideGUI.prefab";

    protected override SceneNode Build(Draft draft)
    {
        var root = draft.Stretched(null, "TarvoGuideGUI");
        root.Add(new TarvoGuideGUI());
        root.Add(new AdaptionGUI());
        var ink = new Color(0.98f, 0.96f, 0.9f);
        var hint = draft.Rectangle(root, "Hint", new Vec2(0.5f, 0f), new Vec2(860f, 190f), new Vec2(0f, 600f))
            .With(new Image { Color = new Color(0.06f, 0.16f, 0.22f, 0.78f), RaycastTarget = false });
        draft.Message(hint, "Goal", new Vec2(0.5f), new Vec2(840f, 110f), new Vec2(0f, 35f), "GuideGoal", 44, ink);
        draft.Message(hint, "How", new Vec2(0.5f), new Vec2(820f, 60f), new Vec2(0f, -55f), "GuideHow", 38, new Color(1f, 0.86f, 0.3f));
        return root;
    }
}
