using Tarvo.Engine;

namespace Tarvo.SceneBuilder.Files;

/// <summary>
/// The debug panel, shown by its full name when GameConfig's "GM" is on (or with --gm). Everything
/// hangs from the left edge above mid-height, below the screens' title bands and the in-game side
/// panels and above the pans: a column of page buttons ("FunctionBtn", "DebugBtn", "LogBtn"), the line naming the
/// last function below it ("LeftParent/Text"), and the pages beside it: "Function" (the panel's
/// functions, from the hidden template at its top), "Debug" (the battle's debug switches, built the
/// same way) and "Log" (the <see cref="GM"/> script: its advert buttons and its scrolling log).
/// </summary>
internal sealed class GmCodeGuiFile : NodeAssetFile
{
    private static readonly Color Panel = new(0.05f, 0.05f, 0.08f, 0.78f);
    private static readonly Color Face = new(0.55f, 0.2f, 0.62f);
    private static readonly Color Ink = new(1f, 0.95f, 0.6f);
    private static readonly Vec2 LeftMiddle = new(0f, 0.5f);
    private static readonly Vec2 Top = new(0.5f, 1f);

    public override string Path => "assets/Sources/Prefab/GUI/" + GMCodeGUI.ScreenName + ".prefab";

    protected override SceneNode Build(Draft draft)
    {
        // No picture on the root: the panel takes clicks only on its own widgets.
        var root = draft.Stretched(null, GMCodeGUI.ScreenName);
        root.Add(new GMCodeGUI());

        var pageButtons = draft.Rectangle(root, "SeletButton", LeftMiddle, new Vec2(170f, 300f), new Vec2(95f, 290f));
        DebugButton(draft, pageButtons, "FunctionBtn", new Vec2(0.5f), new Vec2(160f, 84f), new Vec2(0f, 100f), "GM");
        DebugButton(draft, pageButtons, "DebugBtn", new Vec2(0.5f), new Vec2(160f, 84f), Vec2.Zero, "Debug");
        DebugButton(draft, pageButtons, "LogBtn", new Vec2(0.5f), new Vec2(160f, 84f), new Vec2(0f, -100f), "Log");

        var left = draft.Rectangle(root, "LeftParent", LeftMiddle, new Vec2(600f, 60f), new Vec2(310f, 100f));
        draft.Stretched(left, "Text").Add(new Text { FontSize = 30, Alignment = TextAnchor.MiddleLeft, Color = Ink, Wrap = false });

        var pages = draft.Rectangle(root, "SeletPanel", LeftMiddle, new Vec2(480f, 720f), new Vec2(435f, 80f));
        ButtonPage(draft, pages, "Function", 4);
        ButtonPage(draft, pages, "Debug", 4);
        LogPage(draft, pages);
        return root;
    }

    /// <summary>A page at the top of the pages' place, tall enough for <paramref name="buttons"/>
    /// buttons, with the hidden button template "Item" as its first child.</summary>
    private static void ButtonPage(Draft draft, SceneNode pages, string name, int buttons)
    {
        var page = draft.Rectangle(pages, name, Top, new Vec2(480f, 40f + (buttons * 112f)), Vec2.Zero)
            .With(new Image { Color = Panel });
        page.GetScript<RectTransform>()!.Pivot = Top;
        DebugButton(draft, page, "Item", Top, new Vec2(400f, 96f), new Vec2(0f, -68f), name);
    }

    /// <summary>The page of the <see cref="GM"/> script: its buttons ("GmPanel/InsertAD",
    /// "GmPanel/BannerAD", "GmPanel/WriteTip") over its log, a text in a scroll view with a scroll bar
    /// on the right.</summary>
    private static void LogPage(Draft draft, SceneNode pages)
    {
        var page = draft.Stretched(pages, "Log").With(new Image { Color = Panel });
        var gm = page.Add(new GM());

        var buttons = draft.Rectangle(page, "GmPanel", Top, new Vec2(460f, 190f), new Vec2(0f, -105f));
        DebugButton(draft, buttons, "InsertAD", Top, new Vec2(220f, 84f), new Vec2(-115f, -42f), "InsertAD");
        DebugButton(draft, buttons, "BannerAD", Top, new Vec2(220f, 84f), new Vec2(115f, -42f), "BannerAD");
        DebugButton(draft, buttons, "WriteTip", Top, new Vec2(450f, 84f), new Vec2(0f, -142f), "WriteTip: off");

        // Below the buttons: the view, and its bar along the right edge.
        var tip = draft.Rectangle(page, "Tip", new Vec2(0.5f, 0f), new Vec2(460f, 500f), new Vec2(0f, 260f));
        var viewport = draft.Rectangle(tip, "Viewport", new Vec2(0f, 0.5f), new Vec2(410f, 500f), new Vec2(205f, 0f))
            .With(new Image { Color = new Color(0f, 0f, 0f, 0.55f) })
            .With(new RectMask());
        var content = draft.Node("Content", viewport).OnLayer(Layers.UI)
            .Add(new RectTransform { AnchorMin = new Vec2(0f, 1f), AnchorMax = Vec2.One, Pivot = Top, SizeDelta = new Vec2(-20f, 500f), AnchoredPosition = Vec2.Zero });
        gm.logText = content.Node.Add(new Text { FontSize = 30, LineSpacing = 1.15f, Alignment = TextAnchor.UpperLeft, Wrap = false, Color = Ink });

        var track = draft.Rectangle(tip, "Scrollbar", new Vec2(1f, 0.5f), new Vec2(40f, 500f), new Vec2(-20f, 0f))
            .With(new Image { Color = new Color(0.15f, 0.12f, 0.2f, 0.9f) });
        var handle = draft.Node("Handle", track).OnLayer(Layers.UI)
            .With(new Image { Color = Face });
        var handleRect = handle.Add(new RectTransform { AnchorMin = Vec2.Zero, AnchorMax = Vec2.One, SizeDelta = Vec2.Zero, AnchoredPosition = Vec2.Zero });
        gm.logBar = track.Add(new Scrollbar { HandleRect = handleRect });
        tip.Add(new ScrollView { Content = content, Viewport = viewport.GetScript<RectTransform>(), VerticalScrollbar = gm.logBar });
    }

    /// <summary>A flat button with a plain text child "Text": debug names are not translated.</summary>
    private static void DebugButton(Draft draft, SceneNode parent, string name, Vec2 anchor, Vec2 size, Vec2 offset, string label)
    {
        var node = draft.Rectangle(parent, name, anchor, size, offset);
        var face = node.Add(new Image { Color = Face });
        node.Add(new MyButton { TargetGraphic = face });
        draft.Rectangle(node, "Text", new Vec2(0.5f), size, Vec2.Zero)
            .Add(new Text { Content = label, FontSize = 32, Alignment = TextAnchor.MiddleCenter, Color = Color.White });
    }
}
