namespace Tarvo.Engine;

/// <summary>
/// A vertical scroll bar: the node's rectangle is the track and <see cref="HandleRect"/>, a child
/// of it, the handle, which the bar lays out over <see cref="Size"/> of the track's height at
/// <see cref="Value"/> (0 at the bottom, 1 at the top). Dragging the handle moves it with the
/// pointer; a press on the track beside the handle puts the handle's middle there. Every change of
/// the value raises <see cref="OnValueChanged"/>. The track is taken as upright on the screen.
/// </summary>
public class Scrollbar : SceneScript, IPointerDownHandler, IBeginDragHandler, IDragHandler
{
    /// <summary>The handle, a child of the bar's node.</summary>
    public RectTransform? HandleRect;

    [SerializeField]
    private float value;

    [SerializeField]
    private float size = 0.2f;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public SceneEvent<float> onValueChanged = new();

    // Screen pixels from the handle's middle to the pointer when the drag began.
    private float grab;

    /// <summary>The handle's place, 0 (bottom) to 1 (top); values outside are clamped.</summary>
    public float Value
    {
        get => value;
        set
        {
            float v = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            if (v == this.value)
            {
                return;
            }

            this.value = v;
            UpdateHandle();
            OnValueChanged.Invoke(this, nameof(OnValueChanged), v);
        }
    }

    /// <summary>The handle's share of the track, 0 to 1: what a scroll view shows of its content.</summary>
    public float Size
    {
        get => size;
        set
        {
            float s = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            if (s != size)
            {
                size = s;
                UpdateHandle();
            }
        }
    }

    public SceneEvent<float> OnValueChanged => onValueChanged ??= new();

    protected internal override void Awake() => UpdateHandle();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (HandleRect is not null && !HandleRect.Contains(eventData.Position))
        {
            Value = ValueAt(eventData.Position.Y);
        }
    }

    public virtual void OnBeginDrag(PointerEventData eventData) =>
        grab = HandleRect is null ? 0f : eventData.PressPosition.Y - HandleRect.ScreenRect.Center.Y;

    public virtual void OnDrag(PointerEventData eventData) => Value = ValueAt(eventData.Position.Y - grab);

    /// <summary>The value that puts the handle's middle at the screen height <paramref name="y"/>.</summary>
    private float ValueAt(float y)
    {
        var track = Node.GetScript<RectTransform>()?.ScreenRect ?? default;
        float handle = track.Height * size;
        float travel = track.Height - handle;
        return travel <= 0f ? value : (y - (track.YMin + (handle * 0.5f))) / travel;
    }

    /// <summary>Stretches the handle across the track and over its share of the height.</summary>
    private void UpdateHandle()
    {
        if (HandleRect is null)
        {
            return;
        }

        float bottom = value * (1f - size);
        HandleRect.AnchorMin = new Vec2(0f, bottom);
        HandleRect.AnchorMax = new Vec2(1f, bottom + size);
        HandleRect.SizeDelta = Vec2.Zero;
        HandleRect.AnchoredPosition = Vec2.Zero;
    }
}
