using Tarvo.Engine;

namespace Tarvo.SceneBuilder.Files;

/// <summary>The lose screen (see <see cref="TarvoResultGuiFile"/>), with the rewarded-advert button
/// above the restart button: its face offers the gold while an advert is ready, and says one is on its
/// way while none is.</summary>
internal sealed class TarvoLoseGuiFile : TarvoResultGuiFile
{
    protected override string ScreenName => "TarvoLoseGUI";

    protected override string TitleID => "Lose";

    protected override Color BandColor => new(0.3f, 0.2f, 0.35f, 0.8f);

    protected override TarvoResultGUI NewScript() => new TarvoLoseGUI { mSound = "SE_Lose" };

    protected override void AddExtras(Draft draft, SceneNode root, TarvoResultGUI screen)
    {
        var size = new Vec2(780f, 150f);
        var node = draft.Rectangle(root, "ADButton", new Vec2(0.5f, 0f), size, new Vec2(0f, 640f));
        var ready = draft.Stretched(node, "Ready");
        var face = ready.Add(new Image { Sprite = Shapes.Picture("Image/UI/ButtonWide.png"), Color = new Color(0.95f, 0.68f, 0.18f) });
        // Dark ink on the bright face: white on amber reads poorly.
        draft.Message(ready, "Label", new Vec2(0.5f), size, new Vec2(0f, 4f), "WatchAdGold", 54, new Color(0.22f, 0.11f, 0.02f));
        var notReady = draft.Stretched(node, "UnReady");
        notReady.Add(new Image { Sprite = Shapes.Picture("Image/UI/ButtonWide.png"), Color = new Color(0.45f, 0.45f, 0.5f, 0.85f) });
        draft.Message(notReady, "Label", new Vec2(0.5f), size, new Vec2(0f, 4f), "AdNotReady", 46, new Color(0.9f, 0.9f, 0.9f));

        var button = node.Add(new MyButton { TargetGraphic = face });
        ((TarvoLoseGUI)screen).adButton = node.Add(new ADComponent { ADReadyShow = ready, ADUnReadyShow = notReady, ADBtn = button });
    }
}
