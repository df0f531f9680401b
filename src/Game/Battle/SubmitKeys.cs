using Tarvo.Engine;

/// <summary>
/// Desktop play: Space or Enter presses a screen's main button while that button is shown. The press
/// goes the way of a pointer click, so the button's sound, its lock and its interactable state apply.
/// </summary>
internal static class SubmitKeys
{
    public static void PressOnKey(Runtime runtime, Button? button)
    {
        if (button is null || !button.IsInteractable)
        {
            return;
        }

        var input = runtime.Input;
        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter))
        {
            button.OnPointerClick(new PointerEventData(runtime.Events));
        }
    }
}
