using Tarvo.Engine;

/// <summary>
/// The desktop's pause: ESC or P (or the gamepad's Start) while a game mode is running stops game
/// time (time scale 0), pauses the mode and its music and shows the overlay "PauseGUI"; the same key
/// again, the gamepad's B (back) or the overlay's resume button goes on where it stopped, and its quit button ends the game (the mode is interrupted) and raises
/// <see cref="Quitted"/>, on which the battle returns to its start screen. The window losing the
/// focus or being minimised pauses too; only the player's resume ends that pause. Lives on a node of
/// the boot scene; its single live instance is <see cref="Instance"/>.
/// </summary>
public sealed class GamePause : SceneScript
{
    public const string ScreenName = "PauseGUI";

    /// <summary>The time scale from before the pause, put back when it ends.</summary>
    private float scaleBefore = 1f;

    public static GamePause? Instance
    {
        get => instance.Value;
        private set => instance.Value = value;
    }

    private static readonly GameSlot<GamePause> instance = new();

    /// <summary>Raised after the quit button ended the game.</summary>
    public static event Action? Quitted
    {
        add => quitted.Add(value);
        remove => quitted.Remove(value);
    }

    private static readonly GameEvent<Action> quitted = new();

    public bool IsPaused { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    // Whether the window had the focus last frame: only losing it pauses, so a window that never had
    // it (a virtual display without a window manager) plays on.
    private bool hadFocus = true;

    protected override void Update()
    {
        bool focus = Runtime.Device.HasFocus;
        if (hadFocus && !focus)
        {
            Pause();
        }

        hadFocus = focus;
        var input = Runtime.Input;
        // The settings screen, open over the pause, takes Esc and B for going back to the overlay.
        if (TarvoGameSettingGUI.IsOpen)
        {
            return;
        }

        if (IsPaused && input.GetGamepadButtonDown(GamepadButton.B))
        {
            Resume();
            return;
        }

        if (!input.GetKeyDown(Key.Escape) && !input.GetKeyDown(Key.P) && !input.GetGamepadButtonDown(GamepadButton.Start))
        {
            return;
        }

        if (IsPaused)
        {
            Resume();
        }
        else
        {
            Pause();
        }
    }

    /// <summary>Pauses a running game; nothing when no mode is running or it is paused already.</summary>
    public void Pause()
    {
        var modes = SC.GetC<GameModeManager>();
        if (IsPaused || modes is not { IsModeRunning: true })
        {
            return;
        }

        IsPaused = true;
        scaleBefore = Clock.TimeScale;
        Clock.TimeScale = 0f;
        modes.GamePauseEvent();
        SC.GetC<SoundManager>()?.StopBGM();
        Log.Info("Game paused");
        // The first showing loads the screen over later frames; a pause that ended meanwhile hides it.
        SC.GetC<GUIManager>()?.ShowGUIBase(ScreenName, OnOverlayShown, false, false, null);
    }

    /// <summary>Goes on with the paused game: time, the mode and its music.</summary>
    public void Resume()
    {
        if (!EndPause())
        {
            return;
        }

        Log.Info("Game resumed");
        SC.GetC<GameModeManager>()?.ContinueEvent();
    }

    /// <summary>Ends the paused game: time runs again, the mode is interrupted and the game is over.</summary>
    public void Quit()
    {
        if (!EndPause())
        {
            return;
        }

        Log.Info("Game quit from the pause");
        SC.GetC<GameModeManager>()?.GameInterruptEvent();
        quitted.Handlers?.Invoke();
    }

    private bool EndPause()
    {
        if (!IsPaused)
        {
            return false;
        }

        IsPaused = false;
        Clock.TimeScale = scaleBefore;
        SC.GetC<GUIManager>()?.HideGUIBase(ScreenName);
        return true;
    }

    private void OnOverlayShown(SceneNode overlay)
    {
        if (!IsPaused)
        {
            _ = overlay;
            SC.GetC<GUIManager>()?.HideGUIBase(ScreenName);
        }
    }
}
