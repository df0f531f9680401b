namespace Tarvo.Engine;

/// <summary>
/// The UI without a touch screen: the button under the pointer is hovered (checked when the pointer
/// moves), Tab moves a keyboard selection through the shown, interactable buttons in drawing order
/// (Shift+Tab backwards), and Enter or Space, or the gamepad's A, submits the selected one the way a
/// pointer click would (its sound and lock apply). Both states show as the button's highlight tint.
/// </summary>
public sealed partial class EventSystem
{
    private readonly List<Button> navigable = [];
    private Button? hovered;
    private PointerEventData? submitData;

    /// <summary>The button the keyboard selection is on, or null.</summary>
    public Button? Selected { get; private set; }

    /// <summary>The button under the pointer, or null.</summary>
    public Button? Hovered => hovered is { IsActiveAndEnabled: true } ? hovered : null;

    /// <summary>Puts the keyboard selection on <paramref name="button"/> (null clears it).</summary>
    public void Select(Button? button)
    {
        if (Selected == button)
        {
            return;
        }

        Selected?.SetSelected(false);
        Selected = button;
        button?.SetSelected(true);
    }

    /// <summary>Hover, Tab and submit for this frame, after its pointer events were dispatched.</summary>
    private void Navigate(InputState input)
    {
        if (input.PointerEvents.Count > 0)
        {
            Hover(FindHandler<IPointerClickHandler>(RaycastFirst(input.PointerPosition).Node)?.GetScript<Button>());
        }

        if (Selected is { IsInteractable: false })
        {
            // Hidden with its screen, switched off or gone.
            Select(null);
        }

        if (input.GetKeyDown(Key.Tab))
        {
            Step(input.GetKey(Key.LeftShift) ? -1 : 1);
        }
        else if (Selected is { } button && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButton.A)))
        {
            submitData ??= new PointerEventData(this);
            button.OnPointerClick(submitData);
        }
    }

    private void Hover(Button? button)
    {
        if (hovered == button)
        {
            return;
        }

        hovered?.SetHovered(false);
        hovered = button;
        button?.SetHovered(true);
    }

    /// <summary>Moves the selection <paramref name="direction"/> buttons on, round the end; from no
    /// selection, to the first (or the last).</summary>
    private void Step(int direction)
    {
        navigable.Clear();
        var collector = new ButtonCollector(navigable);
        Walk(ref collector);
        if (navigable.Count == 0)
        {
            Select(null);
            return;
        }

        int at = Selected is null ? -1 : navigable.IndexOf(Selected);
        int next = at < 0
            ? (direction > 0 ? 0 : navigable.Count - 1)
            : (at + direction + navigable.Count) % navigable.Count;
        Select(navigable[next]);
    }

    private readonly struct ButtonCollector(List<Button> results) : IUiVisitor
    {
        public void Visit(SceneNode node, in UiQuad quad, float pixelsPerUnit, Canvas canvas, int depth, in UiClip clip)
        {
            // A button a mask hides entirely (scrolled out of its view) cannot be selected either.
            if (clip.On && !clip.Rect.Overlaps(quad.Bounds))
            {
                return;
            }

            if (node.GetScript<Button>() is { IsInteractable: true } button && !results.Contains(button))
            {
                results.Add(button);
            }
        }
    }
}
