using Tarvo.Engine;

/// <summary>The start screen's script: its start button starts the first battle.</summary>
public sealed class TarvoStartGUI : SceneScript
{
    /// <summary>The start button.</summary>
    public Button? startBtn;

    /// <summary>Raised by the start button; the battle's controller starts the first battle on it.</summary>
    public static event Action? Started;

    protected override void Start() => startBtn?.OnClick.AddListener(StartClick);

    public void StartClick()
    {
        Log.Info("StartClick");
        Started?.Invoke();
    }
}
