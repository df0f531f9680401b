using Tarvo.Engine;

namespace Tarvo.SceneBuilder.Files;

/// <summary>The in-game screen: a panel per side at the top (name, cool-down bar, rolled number), the
/// countdown in the middle and the virtual stick at the bottom. The screen itself draws nothing and
/// takes no clicks, so the battle stays in view.</summary>
internal sealed class TarvoGameGuiFile : NodeAssetFile
{
    public override string Path => "assets/Sources/Prefab/GUI/TarvoGameGUI.prefab";

    private static readonly Color Ink = new(0.95f, 0.93f, 0.86f);

    protected override SceneNode Build(Draft draft)
    {
        var root = draft.Stretched(null, "TarvoGameGUI");
        var screen = root.Add(new TarvoGameGUI { iCount = 3 });
        root.Add(new AdaptionGUI());

        // The side panels sit near the top of the design; on taller or shorter screens they keep their
        // distance to the top edge.
        SidePanel(draft, root, "RolePanel", -265f, isRole: true, "You", new Color(0.2f, 0.5f, 0.85f));
        SidePanel(draft, root, "EnemyPanel", 265f, isRole: false, "Enemy", new Color(0.85f, 0.3f, 0.25f));

        var countdown = draft.Rectangle(root, "Countdown", new Vec2(0.5f), new Vec2(500f, 420f), new Vec2(0f, 260f));
        screen.mText = countdown.Add(new Text { FontSize = 320, Alignment = TextAnchor.MiddleCenter, Color = new Color(1f, 0.86f, 0.3f) });
        countdown.Add(new AdaptionHeight { adaPos = AdaPosHeight.Top });

        // The stick keeps its place above the bottom edge through its anchor. The ring takes the
        // presses and drags; the knob only shows where the finger has taken it.
        var stick = draft.Rectangle(root, "Stick", new Vec2(0.5f, 0f), new Vec2(360f, 360f), new Vec2(0f, 300f))
            .With(new Image { Sprite = Shapes.Picture("Image/UI/StickRing.png") });
        var knob = draft.Rectangle(stick, "Knob", new Vec2(0.5f), new Vec2(160f, 160f), Vec2.Zero)
            .With(new Image { Sprite = Shapes.Picture("Image/UI/StickKnob.png"), RaycastTarget = false });
        stick.Add(new TouchControl());
        stick.Add(new StickComponent { stickTrans = knob });
        // The keys and the gamepad drive the same stick.
        stick.Add(new StickKeyControl());
        return root;
    }

    private static void SidePanel(Draft draft, SceneNode root, string name, float x, bool isRole, string textID, Color color)
    {
        var panel = draft.Rectangle(root, name, new Vec2(0.5f), new Vec2(500f, 190f), new Vec2(x, 800f))
            .With(new Image { Color = new Color(0.06f, 0.16f, 0.22f, 0.7f), RaycastTarget = false })
            .With(new AdaptionHeight { adaPos = AdaPosHeight.Top });

        // The player's side reads from the left edge, the enemy's mirrored from the right.
        float side = isRole ? -1f : 1f;
        draft.Message(panel, "Name", new Vec2(0.5f), new Vec2(300f, 70f), new Vec2(side * 70f, 45f), textID, 48, Ink);

        var track = draft.Rectangle(panel, "Bar", new Vec2(0.5f), new Vec2(300f, 30f), new Vec2(side * 70f, -35f))
            .With(new Image { Color = new Color(0.02f, 0.07f, 0.1f, 0.85f), RaycastTarget = false });
        var fillAnchor = new Vec2(isRole ? 0f : 1f, 0.5f);
        var fill = draft.Node("Fill", track)
            .OnLayer(Layers.UI)
            .With(new Image { Color = color, RaycastTarget = false });
        var fillRect = fill.Add(new RectTransform { AnchorMin = fillAnchor, AnchorMax = fillAnchor, Pivot = fillAnchor, SizeDelta = new Vec2(300f, 30f), AnchoredPosition = Vec2.Zero });
        track.Add(new ProgressItemComponent { mImage = fillRect, mIsRool = isRole });

        var face = draft.Rectangle(panel, "NumberFace", new Vec2(0.5f), new Vec2(130f, 130f), new Vec2(-side * 165f, 0f))
            .With(new Image { Sprite = Shapes.Picture("Image/UI/DiceBlank.png"), RaycastTarget = false });
        draft.Rectangle(face, "Number", new Vec2(0.5f), new Vec2(130f, 130f), new Vec2(0f, 4f))
            .With(new Text { Content = "1", FontSize = 96, Alignment = TextAnchor.MiddleCenter, Color = color })
            .Add(new NumberChangeComponent { mIsRole = isRole });
    }
}
