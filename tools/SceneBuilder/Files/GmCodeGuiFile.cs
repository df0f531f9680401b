using Tarvo.Engine;

namespace Tarvo.SceneBuilder.Files;

/// <summary>The debug panel, shown by its full name when GameConfig's "GM" is on (or with --gm): the
/// page button "FunctionBtn" top left, its page "Function" below it with the hidden template of a
/// function button, and "LeftParent" with the win control and the line naming the last function.</summary>
internal sealed class GmCodeGuiFile : NodeAssetFile
{
    private static readonly Color Panel = new(0.05f, 0.05f, 0.08f, 0.78f);
    private static readonly Color Face = new(0.55f, 0.2f, 0.62f);
    private static readonly Color Ink = new(1f, 0.95f, 0.6f);

    public override string Path => "assets/Sources/Prefab/GUI/" + GMCodeGUI.ScreenName + ".prefab";

    protected override SceneNode Build(Draft draft)
    {
        // No picture on the root: the panel takes clicks only on its own widgets.
        var root = draft.Stretched(null, GMCodeGUI.ScreenName);
        root.Add(new GMCodeGUI());
        var topLeft = new Vec2(0f, 1f);

        var pageButtons = draft.Rectangle(root, "SeletButton", topLeft, new Vec2(200f, 96f), new Vec2(120f, -130f));
        DebugButton(draft, pageButtons, "FunctionBtn", new Vec2(0.5f), new Vec2(200f, 96f), Vec2.Zero, "GM");

        var pages = draft.Rectangle(root, "SeletPanel", topLeft, new Vec2(440f, 560f), new Vec2(240f, -480f));
        var function = draft.Stretched(pages, "Function").With(new Image { Color = Panel });
        DebugButton(draft, function, "Item", new Vec2(0.5f, 1f), new Vec2(400f, 96f), new Vec2(0f, -68f), "Function");

        var left = draft.Rectangle(root, "LeftParent", topLeft, new Vec2(760f, 96f), new Vec2(640f, -130f));
        DebugButton(draft, left, "WinBtn", new Vec2(0f, 0.5f), new Vec2(180f, 96f), new Vec2(90f, 0f), "Win");
        draft.Rectangle(left, "Text", new Vec2(1f, 0.5f), new Vec2(560f, 96f), new Vec2(-280f, 0f))
            .Add(new Text { FontSize = 36, Alignment = TextAnchor.MiddleLeft, Color = Ink });
        return root;
    }

    /// <summary>A flat button with a plain text child "Text": debug names are not translated.</summary>
    private static void DebugButton(Draft draft, SceneNode parent, string name, Vec2 anchor, Vec2 size, Vec2 offset, string label)
    {
        var node = draft.Rectangle(parent, name, anchor, size, offset);
        var face = node.Add(new Image { Color = Face });
        node.Add(new MyButton { TargetGraphic = face });
        draft.Rectangle(node, "Text", new Vec2(0.5f), size, Vec2.Zero)
            .Add(new Text { Content = label, FontSize = 36, Alignment = TextAnchor.MiddleCenter, Color = Color.White });
    }
}
