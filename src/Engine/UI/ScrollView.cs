namespace Tarvo.Engine;

/// <summary>
/// Shows a part of a tall <see cref="Content"/> through a <see cref="Viewport"/> (which should carry
/// a <see cref="RectMask"/> so the rest is cut away) and moves it with a vertical
/// <see cref="Scrollbar"/> and the mouse wheel. The content hangs from the viewport's top edge
/// (anchored and pivoted at its top); at the position 1 its top shows, at 0 its bottom. The scroll
/// bar's handle is sized to the share of the content that shows. Whoever fills the content sets its
/// height. Without a scroll bar the view keeps the position itself.
/// </summary>
public class ScrollView : SceneScript, IScrollHandler
{
    public RectTransform? Content;

    /// <summary>The visible window; none takes the view's own rectangle.</summary>
    public RectTransform? Viewport;

    public Scrollbar? VerticalScrollbar;

    /// <summary>Canvas units the content moves per notch of the wheel.</summary>
    public float ScrollSensitivity = 60f;

    [SerializeField]
    private float position = 1f;

    /// <summary>Where the view is, 0 (the content's bottom shows) to 1 (its top shows): the scroll
    /// bar's value when there is one.</summary>
    public float VerticalNormalizedPosition
    {
        get => VerticalScrollbar?.Value ?? position;
        set
        {
            float v = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            if (VerticalScrollbar is { } bar)
            {
                bar.Value = v;
            }
            else
            {
                position = v;
            }

            Sync();
        }
    }

    /// <summary>How far the content can move: its height beyond the viewport's, canvas units.</summary>
    public float ScrollRange
    {
        get
        {
            if (Content is null)
            {
                return 0f;
            }

            var view = Viewport ?? Node.GetScript<RectTransform>();
            return MathF.Max(0f, Content.Rect.Height - (view?.Rect.Height ?? 0f));
        }
    }

    /// <summary>The wheel: a notch away from the user moves towards the content's top.</summary>
    public virtual void OnScroll(PointerEventData eventData)
    {
        float range = ScrollRange;
        if (range > 0f)
        {
            VerticalNormalizedPosition += eventData.ScrollDelta * ScrollSensitivity / range;
        }

        eventData.Use();
    }

    protected internal override void LateUpdate() => Sync();

    /// <summary>Places the content for the position and sizes the scroll bar's handle.</summary>
    public void Sync()
    {
        if (Content is null)
        {
            return;
        }

        var view = Viewport ?? Node.GetScript<RectTransform>();
        float viewHeight = view?.Rect.Height ?? 0f;
        float contentHeight = Content.Rect.Height;
        float range = MathF.Max(0f, contentHeight - viewHeight);
        if (VerticalScrollbar is { } bar)
        {
            bar.Size = contentHeight > 0f ? Math.Clamp(viewHeight / contentHeight, 0f, 1f) : 1f;
        }

        var at = Content.AnchoredPosition;
        float y = (1f - VerticalNormalizedPosition) * range;
        if (at.Y != y)
        {
            Content.AnchoredPosition = new Vec2(at.X, y);
        }
    }
}
