using Tarvo.Engine;

/// <summary>
/// What the win and lose screens share: each time the screen shows, its restart button stays hidden
/// for <see cref="ButtonDelay"/> seconds of the closing shot, then appears; a click restarts at once,
/// every time it is clicked.
/// </summary>
public abstract class TarvoResultGUI : SceneScript
{
    /// <summary>Seconds from the screen showing to its restart button appearing.</summary>
    public const float ButtonDelay = 4f;

    /// <summary>The restart button.</summary>
    public Button? startBtn;

    /// <summary>The sound played when the screen shows; empty for none.</summary>
    public string mSound = string.Empty;

    protected override void Start() => startBtn?.OnClick.AddListener(StartClick);

    protected override void OnEnable()
    {
        startBtn?.Node.SetActive(false);
        // A screen shown again before the last delay ran out starts its 4 seconds afresh.
        CancelInvoke(nameof(ShowBtn));
        Invoke(nameof(ShowBtn), ButtonDelay);
        if (mSound.Length > 0)
        {
            SC.GetC<SoundManager>()?.PlaySoundByName(mSound, false);
        }
    }

    protected override void Update() => SubmitKeys.PressOnKey(Runtime, startBtn);

    public void ShowBtn() => startBtn?.Node.SetActive(true);

    public void StartClick() => RestartComponent.Instance?.Restart();
}
