using Tarvo.Engine;

/// <summary>The pause overlay's script: a dimmed screen over the game with resume, settings and quit buttons;
/// resume and quit act through <see cref="GamePause"/>.</summary>
public sealed class PauseGUI : BaseGUI
{
    public Button? resumeBtn;

    public Button? quitBtn;

    public Button? settingsBtn;

    protected override void Start()
    {
        resumeBtn?.OnClick.AddListener(Resume);
        quitBtn?.OnClick.AddListener(Quit);
        settingsBtn?.OnClick.AddListener(Settings);
    }

    public void Resume() => GamePause.Instance?.Resume();

    public void Quit() => GamePause.Instance?.Quit();

    /// <summary>The settings screen, in place of the overlay until it is left; the game stays paused.</summary>
    public void Settings() => TarvoGameSettingGUI.Open(Node.Name);
}
