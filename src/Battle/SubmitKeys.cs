using Tarvo.Engine;

/// <summary>
/// Desktop play: Space or Enter (or the gamepad's A) presses a screen's main button while that button
/// is shown and no button is selected with Tab (the selected one takes the key then). The press goes
/// the way of a pointer click, so the button's sound, its lock and its interactable state apply.
/// </summary>
internal static class SubmitKeys
{
    public static void PressOnKey(Runtime runtime, Button? button)
    {
        if (button is null || !button.IsInteractable || runtime.Events.Selected is not null)
        {
            return;
        }

        var input = runtime.Input;
        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter) || input.GetGamepadButtonDown(GamepadButton.A))
        {
            button.OnPointerClick(new PointerEventData(runtime.Events));
        }
    }
}
