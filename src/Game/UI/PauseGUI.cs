using Tarvo.Engine;

/// <summary>The pause overlay's script: a dimmed screen over the game with resume and quit buttons,
/// which act through <see cref="GamePause"/>.</summary>
public sealed class PauseGUI : BaseGUI
{
    public Button? resumeBtn;

    public Button? quitBtn;

    protected override void Start()
    {
        resumeBtn?.OnClick.AddListener(Resume);
        quitBtn?.OnClick.AddListener(Quit);
    }

    public void Resume() => GamePause.Instance?.Resume();

    public void Quit() => GamePause.Instance?.Quit();
}
