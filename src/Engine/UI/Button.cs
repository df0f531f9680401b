namespace Tarvo.Engine;

/// <summary>
/// A clickable widget: a press released over the same button invokes its click event
/// (<see cref="onClick"/>: the stored calls of its asset, then the listeners code added), unless the button is not <see cref="Interactable"/> or not enabled. While pressed and
/// while not interactable it tints <see cref="TargetGraphic"/> (default: a graphic on its own node).
/// Derived widgets extend the click by overriding <see cref="OnPointerClick"/> and calling
/// <see cref="Press"/> (or the base) to run the listeners.
/// </summary>
public class Button : SceneScript, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, ISubmitHandler
{
    public bool Interactable = true;

    /// <summary>The graphic tinted for the button's states; null takes the first graphic on the node.</summary>
    public Graphic? TargetGraphic;

    public Color NormalColor = Color.White;

    public Color PressedColor = new(0.78f, 0.78f, 0.78f, 1f);

    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Under the pointer or selected with the keyboard: brighter (a tint above one lifts the
    /// face's colour; the drawing clamps it).</summary>
    public Color HighlightedColor = new(1.2f, 1.2f, 1.2f, 1f);

    /// <summary>The click event. Its stored calls come with the asset (an operation of a script of the
    /// same tree); code adds listeners through <see cref="OnClick"/>.</summary>
    public SceneEvent onClick = new();

    private bool pressed;
    private bool hovered;
    private bool selected;

    /// <summary>The click event (<see cref="onClick"/>), for code to add listeners to.</summary>
    public SceneEvent OnClick => onClick ??= new();

    /// <summary>Whether a click now would call the listeners.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        pressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        ApplyTint();
    }

    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    public virtual void OnSubmit(PointerEventData eventData) => Press();

    /// <summary>Calls the click listeners when the button is interactable.</summary>
    protected void Press()
    {
        if (!IsInteractable)
        {
            return;
        }

        OnClick.Invoke(this, nameof(OnClick));
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        pressed = false;
        hovered = false;
        ApplyTint();
    }

    /// <summary>True while the tint shows the hover or the keyboard selection.</summary>
    public bool IsHighlighted => Interactable && !pressed && (hovered || selected);

    internal void SetHovered(bool on)
    {
        hovered = on;
        ApplyTint();
    }

    internal void SetSelected(bool on)
    {
        selected = on;
        ApplyTint();
    }

    protected internal override void LateUpdate() => ApplyTint();

    private void ApplyTint()
    {
        var g = TargetGraphic ?? Node.GetScript<Graphic>();
        if (g is null)
        {
            return;
        }

        g.Tint = !Interactable ? DisabledColor : pressed ? PressedColor : hovered || selected ? HighlightedColor : NormalColor;
    }
}
