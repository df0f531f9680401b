namespace Tarvo.Engine;

/// <summary>
/// A horizontal slider: a value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole
/// steps with <see cref="WholeNumbers"/>), set by pressing or dragging on the node's rectangle (the
/// track: its left edge is the minimum, its right edge the maximum), and by the Left and Right keys
/// or the gamepad's pad left and right while the slider <see cref="HasFocus"/> (one
/// <see cref="KeyStep"/> per press, repeating while held). Whoever moves the focus between widgets
/// sets <see cref="HasFocus"/>.
/// It shows its value on <see cref="FillImage"/> (a horizontal fill) and by placing
/// <see cref="Handle"/> (its anchors) along the track. <see cref="onValueChanged"/> is raised with the
/// new value whenever the value changes, by the player or by code through <see cref="Value"/>.
/// Key repeats run on unscaled time, so a slider works while the game is paused. Main thread only.
/// </summary>
public class Slider : SceneScript, IPointerDownHandler, IDragHandler
{
    /// <summary>Seconds a key is held before it repeats, and between repeats.</summary>
    private const float RepeatDelay = 0.4f;
    private const float RepeatPeriod = 0.08f;

    public bool Interactable = true;

    public float MinValue;

    public float MaxValue = 1f;

    public bool WholeNumbers;

    /// <summary>How far one key press moves the value (in value units; at least one step with
    /// <see cref="WholeNumbers"/>).</summary>
    public float KeyStep = 0.1f;

    /// <summary>The filled part of the track: its fill amount follows the value's share of the range.</summary>
    public Image? FillImage;

    /// <summary>The knob, placed along the track by its anchors' x.</summary>
    public RectTransform? Handle;

    /// <summary>Raised with the new value after it changed.</summary>
    public SceneEvent<float> onValueChanged = new();

    [SerializeField]
    private float value;

    // -1 while Left (or the pad's left) is held since its press, 1 for right, 0 for neither.
    private int heldDirection;
    private float heldFor;

    /// <summary>Whether Left and Right move the slider now.</summary>
    public bool HasFocus { get; set; }

    /// <summary>The value-change event (<see cref="onValueChanged"/>), for code to add listeners to.</summary>
    public SceneEvent<float> OnValueChanged => onValueChanged ??= new();

    public bool IsInteractable => Interactable && IsActiveAndEnabled;

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value's share of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + (Math.Clamp(value, 0f, 1f) * (MaxValue - MinValue));
    }

    /// <summary>Shows <paramref name="newValue"/> without raising <see cref="onValueChanged"/> (a screen
    /// showing a stored setting).</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    /// <summary>Moves the value by <paramref name="steps"/> key steps (negative: down).</summary>
    public void Step(int steps)
    {
        float step = WholeNumbers ? MathF.Max(1f, MathF.Round(KeyStep)) : KeyStep;
        Value = value + (steps * step);
    }

    public virtual void OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData.Position);

    public virtual void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.Position);

    protected internal override void OnEnable() => ShowValue();

    protected internal override void OnDisable()
    {
        heldDirection = 0;
        HasFocus = false;
    }

    protected internal override void Update()
    {
        if (!HasFocus || !IsInteractable)
        {
            heldDirection = 0;
            return;
        }

        var input = Runtime.Input;
        int pressed = Direction(input.GetKeyDown(Key.Left) || input.GetGamepadButtonDown(GamepadButton.DPadLeft), input.GetKeyDown(Key.Right) || input.GetGamepadButtonDown(GamepadButton.DPadRight));
        if (pressed != 0)
        {
            heldDirection = pressed;
            heldFor = 0f;
            Step(pressed);
            return;
        }

        if (heldDirection == 0)
        {
            return;
        }

        bool still = heldDirection < 0
            ? input.GetKey(Key.Left) || input.GetGamepadButton(GamepadButton.DPadLeft)
            : input.GetKey(Key.Right) || input.GetGamepadButton(GamepadButton.DPadRight);
        if (!still)
        {
            heldDirection = 0;
            return;
        }

        float before = heldFor;
        heldFor += Clock.UnscaledDeltaTime;
        // Repeats fall due at the delay and every period after it; a long frame may owe several.
        int due = Repeats(heldFor) - Repeats(before);
        if (due > 0)
        {
            Step(heldDirection * due);
        }
    }

    /// <summary>-1 for left (the keys' or the gamepad's), 1 for right, 0 for neither; left wins a tie.</summary>
    private static int Direction(bool left, bool right) => left ? -1 : right ? 1 : 0;

    private static int Repeats(float held) => held < RepeatDelay ? 0 : 1 + (int)((held - RepeatDelay) / RepeatPeriod);

    private void SetFromPointer(Vec2 screen)
    {
        if (!IsInteractable || Node.GetScript<RectTransform>() is not { } track)
        {
            return;
        }

        var r = track.ScreenRect;
        if (r.Width <= 0f)
        {
            return;
        }

        NormalizedValue = (screen.X - r.X) / r.Width;
    }

    private void Set(float newValue, bool notify)
    {
        float lo = MathF.Min(MinValue, MaxValue);
        float hi = MathF.Max(MinValue, MaxValue);
        float v = Math.Clamp(float.IsNaN(newValue) ? lo : newValue, lo, hi);
        if (WholeNumbers)
        {
            v = MathF.Round(v);
        }

        if (v == value)
        {
            ShowValue();
            return;
        }

        value = v;
        ShowValue();
        if (notify)
        {
            OnValueChanged.Invoke(this, nameof(OnValueChanged), v);
        }
    }

    private void ShowValue()
    {
        float share = NormalizedValue;
        if (FillImage is not null)
        {
            FillImage.Fill = Image.FillMethod.Horizontal;
            FillImage.FillAmount = share;
        }

        if (Handle is not null)
        {
            Handle.AnchorMin = new Vec2(share, Handle.AnchorMin.Y);
            Handle.AnchorMax = new Vec2(share, Handle.AnchorMax.Y);
        }
    }
}
