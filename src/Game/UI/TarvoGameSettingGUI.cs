using Tarvo.Engine;

/// <summary>
/// The settings screen: a row per setting (<see cref="SettingRow"/>) and the back button. It is
/// opened from another screen (the start screen, the pause overlay), which it stands in for while it
/// is shown: <see cref="Open"/> hides that screen and the back button (or Esc) shows it again. Up and
/// Down select a row (the back button last), Left and Right change the selected row's value, Enter
/// takes its next value (or opens the saves folder, or goes back). Every change is kept in the player
/// data and applied at once (<see cref="PlayerSettings"/>).
/// </summary>
public sealed class TarvoGameSettingGUI : BaseGUI
{
    public List<SettingRow> rows = [];

    public Button? backBtn;

    /// <summary>The full name of the screen this one stands in for; null when none.</summary>
    private string? returnTo;

    private int selectedIndex;

    public static TarvoGameSettingGUI? Instance
    {
        get => instance.Value;
        private set => instance.Value = value;
    }

    private static readonly GameSlot<TarvoGameSettingGUI> instance = new();

    /// <summary>True while the screen is shown: Esc is its own then, not the pause's.</summary>
    public static bool IsOpen => Instance is { IsActiveAndEnabled: true };

    /// <summary>The selected row; the back button when it is past the last row.</summary>
    public int SelectedIndex => selectedIndex;

    /// <summary>Shows the settings screen in place of the screen <paramref name="from"/> (its full name),
    /// which comes back when the settings screen is left.</summary>
    public static void Open(string from)
    {
        var gui = SC.GetC<GUIManager>();
        if (gui is null)
        {
            return;
        }

        // The other screen goes once this one is up (a first showing loads it over later frames; one
        // that never loads leaves the other screen where it was).
        gui.ShowGUI(GUIString.GameSettingGUI, node =>
        {
            if (!gui.GUIIsShow(from, true))
            {
                // That screen went while this one loaded (a pause ended): nothing to stand in for.
                gui.HideGUI(GUIString.GameSettingGUI, null);
                return;
            }

            gui.HideGUIBase(from);
            // Drawn above whatever was cloned after it first showed (the pause overlay, say).
            node.SetAsLastSibling();
            node.GetScript<TarvoGameSettingGUI>()?.Shown(from);
        }, null);
    }

    /// <summary>Leaves the screen for the one it was opened from.</summary>
    public void Back()
    {
        var gui = SC.GetC<GUIManager>();
        gui?.HideGUI(GUIString.GameSettingGUI, null);
        if (returnTo is { } from)
        {
            returnTo = null;
            gui?.ShowGUIBase(from, null, false, false, null);
        }
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Start()
    {
        backBtn?.OnClick.AddListener(Back);
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].Used = Select;
        }

        Select(0);
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.Down) || input.GetGamepadButtonDown(GamepadButton.DPadDown))
        {
            Select((selectedIndex + 1) % (rows.Count + 1));
        }
        else if (input.GetKeyDown(Key.Up) || input.GetGamepadButtonDown(GamepadButton.DPadUp))
        {
            Select((selectedIndex + rows.Count) % (rows.Count + 1));
        }
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButton.A))
        {
            if (selectedIndex < rows.Count)
            {
                rows[selectedIndex].Activate();
            }
            else
            {
                Back();
            }
        }
    }

    /// <summary>Esc (or the gamepad's B or Start) goes back. Late, so the pause (which reads Esc in its
    /// update) still sees this screen open and leaves the key to it.</summary>
    protected override void LateUpdate()
    {
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.B) || input.GetGamepadButtonDown(GamepadButton.Start))
        {
            Back();
        }
    }

    private void Shown(string from)
    {
        returnTo = from;
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].Show();
        }
    }

    private void Select(SettingRow row) => Select(rows.IndexOf(row));

    private void Select(int index)
    {
        selectedIndex = Math.Clamp(index, 0, rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].Selected = i == selectedIndex;
        }

        if (backBtn?.TargetGraphic is { } face)
        {
            face.Color = selectedIndex == rows.Count ? BackChosen : BackNormal;
        }
    }

    private static readonly Color BackNormal = new(0.16f, 0.42f, 0.58f);
    private static readonly Color BackChosen = new(0.95f, 0.66f, 0.2f);
}
