using Tarvo.Engine;

namespace Tarvo.SceneBuilder.Files;

/// <summary>The in-game screen: a panel per side at the top (name, cool-down bar with the player's
/// "Ready", rolled number), a height bar per side at the screen's edges, labels that go with the pans,
/// the results popping up over the dice, the landing ring's verdict, the countdown in the middle and the
/// virtual stick at the bottom. The screen itself draws nothing and takes no clicks, so the battle stays
/// in view.</summary>
internal sealed class TarvoGameGuiFile : NodeAssetFile
{
    public override string Path => "assets/Sources/Prefab/GUI/TarvoGameGUI.prefab";

    private static readonly Color Ink = new(0.95f, 0.93f, 0.86f);

    /// <summary>The dark rim of texts drawn over the battle, so they read on sky, grass and wood.</summary>
    private static readonly Color Rim = new(0.05f, 0.07f, 0.1f, 0.95f);

    protected override SceneNode Build(Draft draft)
    {
        var root = draft.Stretched(null, "TarvoGameGUI");
        var screen = root.Add(new TarvoGameGUI { iCount = 3 });
        root.Add(new AdaptionGUI());

        // The side panels sit near the top of the design; on taller or shorter screens they keep their
        // distance to the top edge.
        var rolePanel = SidePanel(draft, root, "RolePanel", -265f, isRole: true, "You", SideColours.Player);
        SidePanel(draft, root, "EnemyPanel", 265f, isRole: false, "Enemy", SideColours.Enemy);

        HeightBar(draft, root, "RoleHeight", isRole: true);
        HeightBar(draft, root, "EnemyHeight", isRole: false);
        PanLabel(draft, root, "RolePanLabel", isRole: true, "You");
        PanLabel(draft, root, "EnemyPanLabel", isRole: false, "Enemy");

        var pops = draft.Stretched(root, "Pops");
        var pop = draft.Rectangle(pops, "Pop", new Vec2(0.5f), new Vec2(260f, 220f), Vec2.Zero)
            .Add(new Text { Content = "6", FontSize = 170, Alignment = TextAnchor.MiddleCenter, OutlineWidth = 10f, OutlineColor = Rim });
        pops.Add(new ResultPopComponent { mTemplate = pop });

        var verdict = draft.Stretched(root, "AimVerdict");
        var verdictText = draft.Message(verdict, "Verdict", new Vec2(0.5f), new Vec2(700f, 80f), Vec2.Zero, "AimPile", 46, new Color(1f, 0.9f, 0.45f));
        verdictText.OutlineWidth = 6f;
        verdictText.OutlineColor = Rim;
        verdict.Add(new LandingVerdictComponent { mText = verdictText });

        var countdown = draft.Rectangle(root, "Countdown", new Vec2(0.5f), new Vec2(500f, 420f), new Vec2(0f, 260f));
        screen.mText = countdown.Add(new Text { FontSize = 320, Alignment = TextAnchor.MiddleCenter, Color = new Color(1f, 0.86f, 0.3f), OutlineWidth = 16f, OutlineColor = Rim });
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

        // Shaken over the stick when a release comes before the cool-down has run out.
        var wait = draft.Rectangle(stick, "Wait", new Vec2(0.5f), new Vec2(300f, 110f), Vec2.Zero)
            .With(new Image { Color = new Color(0.2f, 0.2f, 0.22f, 0.85f), RaycastTarget = false });
        var waitText = draft.Message(wait, "Label", new Vec2(0.5f), new Vec2(300f, 110f), new Vec2(0f, 2f), "Wait", 54, Ink);
        waitText.OutlineWidth = 4f;
        waitText.OutlineColor = Rim;

        var bar = rolePanel.Find("Bar")!;
        var ready = draft.Rectangle(bar, "Ready", new Vec2(0.5f), new Vec2(300f, 44f), Vec2.Zero)
            .With(new Image { Color = SideColours.Player, RaycastTarget = false });
        var readyText = draft.Message(ready, "Label", new Vec2(0.5f), new Vec2(300f, 44f), new Vec2(0f, 1f), "Ready", 34, Color.White);
        readyText.OutlineWidth = 3f;
        readyText.OutlineColor = Rim;
        var flash = draft.Stretched(rolePanel, "Flash").With(new Image { Color = new Color(1f, 1f, 1f, 0f), RaycastTarget = false });
        rolePanel.Add(new CoolDownReadyComponent
        {
            mReady = ready,
            mFlash = flash.GetScript<Image>(),
            mRing = stick.GetScript<Image>(),
            mRefused = wait,
        });
        return root;
    }

    /// <summary>A side's height bar at its edge of the screen (the player's pan is on the left of the
    /// view, the enemy's on the right): it fills from the bottom towards the red line mark at its top as
    /// the side's pan sinks towards the loss marker.</summary>
    private static void HeightBar(Draft draft, SceneNode root, string name, bool isRole, float height = 420f)
    {
        var anchor = new Vec2(isRole ? 0f : 1f, 0.5f);
        var track = draft.Rectangle(root, name, anchor, new Vec2(46f, height), new Vec2((isRole ? 1f : -1f) * 44f, 330f))
            .With(new Image { Color = new Color(0.02f, 0.07f, 0.1f, 0.7f), RaycastTarget = false });
        var fill = draft.Rectangle(track, "Fill", new Vec2(0.5f), new Vec2(34f, height - 12f), Vec2.Zero)
            .Add(new Image { Color = SideColours.Of(isRole), RaycastTarget = false, Fill = Image.FillMethod.Vertical, FillAmount = 0f });
        // The red line the pan must not sink below, as the scene's marker.
        draft.Rectangle(track, "Line", new Vec2(0.5f, 1f), new Vec2(70f, 12f), new Vec2(0f, -6f))
            .With(new Image { Color = new Color(1f, 0.16f, 0.12f), RaycastTarget = false });
        var label = draft.Message(track, "Name", new Vec2(0.5f, 1f), new Vec2(160f, 50f), new Vec2((isRole ? 1f : -1f) * 40f, 40f), isRole ? "You" : "Enemy", 32, SideColours.Of(isRole));
        label.OutlineWidth = 4f;
        label.OutlineColor = Rim;
        track.Add(new PanHeightBarComponent { mIsRole = isRole, mFill = fill, mColor = SideColours.Of(isRole) });
    }

    /// <summary>The label that goes with a side's pan, in its colour, under the pan's front rim.</summary>
    private static void PanLabel(Draft draft, SceneNode root, string name, bool isRole, string textID)
    {
        var tag = draft.Rectangle(root, name, new Vec2(0.5f), new Vec2(190f, 62f), new Vec2(0f, -4000f))
            .With(new Image { Color = SideColours.Of(isRole), RaycastTarget = false });
        var text = draft.Message(tag, "Name", new Vec2(0.5f), new Vec2(190f, 62f), new Vec2(0f, 2f), textID, 40, Color.White);
        text.OutlineWidth = 4f;
        text.OutlineColor = Rim;
        tag.Add(new PanLabelComponent { mIsRole = isRole, mOffset = new Vec2(0f, -50f) });
    }

    private static SceneNode SidePanel(Draft draft, SceneNode root, string name, float x, bool isRole, string textID, Color color)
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
        return panel;
    }
}
