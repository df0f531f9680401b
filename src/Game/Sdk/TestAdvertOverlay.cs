using System.Globalization;
using Tarvo.Engine;

/// <summary>
/// The desktop test advert: a dark full-screen panel with a label under "Canvas", sorted on top of
/// every screen and canvas. It counts down on real time (adverts run while the game is paused) and goes away when
/// the count ends (watched) or on a click (skipped), then tells its adapter which.
/// </summary>
public sealed class TestAdvertOverlay : SceneScript
{
    public const string NodeName = "TestAdvert";

    /// <summary>Above every screen the game sorts.</summary>
    public const int SortingOrder = 30000;

    private Action<bool>? finished;
    private Text? label;
    private string title = "";
    private float remaining;
    private int shownSeconds = -1;

    public float Remaining => remaining;

    /// <summary>Puts the overlay up for <paramref name="seconds"/>; <paramref name="onFinished"/> hears
    /// true when it ran to its end, false when it was clicked away.</summary>
    public static TestAdvertOverlay Show(string title, float seconds, Action<bool> onFinished)
    {
        var runtime = SC.Runtime;
        var canvas = runtime.Find("Canvas", true);
        var panel = new SceneNode(runtime, NodeName, canvas);
        panel.Layer = canvas?.Layer ?? 0;
        panel.AddScript<RectTransform>().SetStretch();
        // A canvas of its own sorted above every other, as an advert covers the whole app.
        var canvasOnTop = panel.AddScript<Canvas>();
        canvasOnTop.OverrideSorting = true;
        canvasOnTop.SortingOrder = SortingOrder;
        panel.AddScript<Image>().Color = new Color(0.05f, 0.05f, 0.08f, 0.96f);
        var button = panel.AddScript<Button>();

        var text = new SceneNode("Label", panel) { Layer = panel.Layer };
        text.AddScript<RectTransform>().SetStretch();
        var label = text.AddScript<Text>();
        label.FontSize = 64;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;

        var overlay = panel.AddScript<TestAdvertOverlay>();
        overlay.finished = onFinished;
        overlay.label = label;
        overlay.title = title;
        overlay.remaining = seconds;
        overlay.RefreshLabel();
        button.OnClick.AddListener(overlay.Skip);
        panel.SetAsLastSibling();
        Log.Info(title + " shown");
        return overlay;
    }

    /// <summary>Closes the advert before its end.</summary>
    public void Skip() => Finish(false);

    protected override void Update()
    {
        remaining -= Clock.UnscaledDeltaTime;
        if (remaining <= 0f)
        {
            Finish(true);
            return;
        }

        RefreshLabel();
    }

    // Screens shown while the advert is up must not cover it.
    protected override void LateUpdate()
    {
        if (Node.Parent is { } parent && Node.SiblingIndex != parent.ChildCount - 1)
        {
            Node.SetAsLastSibling();
        }
    }

    private void RefreshLabel()
    {
        // A new text only when the whole seconds change, not every frame.
        int seconds = (int)MathF.Ceiling(remaining);
        if (seconds == shownSeconds || label is null)
        {
            return;
        }

        shownSeconds = seconds;
        label.Content = title + "\n\nNo advert network is reached on the desktop.\n\n"
            + seconds.ToString(CultureInfo.InvariantCulture) + " s - click to skip";
    }

    private void Finish(bool watched)
    {
        var callback = finished;
        finished = null;
        if (callback is null)
        {
            return;
        }

        Log.Info(title + (watched ? " watched" : " skipped"));
        Node.Destroy();
        callback(watched);
    }
}
