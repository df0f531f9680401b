using Tarvo.Engine;

/// <summary>
/// A button that plays a click sound and can vibrate the phone, and that swallows clicks while the
/// registry's button lock is on. Submit keeps the plain button's handling: no lock, sound or buzz.
/// </summary>
public class MyButton : Button
{
    public bool Vibration;

    public bool Sound = true;

    public string SoundName = "SE_Click";

    public override void OnPointerClick(PointerEventData eventData)
    {
        // A button that cannot be pressed makes no sound either.
        if (SC.BtnIsInteractable || !IsInteractable)
        {
            return;
        }

        if (Sound)
        {
            SC.GetC<SoundManager>()?.PlaySoundByName(SoundName, false);
        }

        if (Vibration)
        {
            CHelper.Vibration();
        }

        base.OnPointerClick(eventData);
    }
}
