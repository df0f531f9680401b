using System.Text.Json.Nodes;
using Tarvo.Engine;

/// <summary>What a <see cref="SettingRow"/> of the settings screen shows and changes.</summary>
public enum SettingKind
{
    MasterVolume = 0,
    MusicVolume = 1,
    SoundVolume = 2,
    ScreenShake = 3,
    Fullscreen = 4,
    FrameCap = 5,
    VSync = 6,
    Quality = 7,
    Language = 8,
    SavesFolder = 9,
}

/// <summary>
/// One row of the settings screen: a setting of <see cref="PlayerSettings"/> with its control. Volume
/// rows have a <see cref="slider"/> (whole steps of <see cref="PlayerSettings.VolumeStep"/> percent);
/// the others a <see cref="button"/> whose label shows the value and whose click takes the next one
/// (Left and Right step back and forth while the row is selected); the saves row shows the folder
/// and its button opens it. The value label is a <see cref="MyText"/> bound to the row's temporary
/// property "Setting" + kind on the player's entity, so it follows both the value and the language.
/// </summary>
public sealed class SettingRow : SceneScript
{
    private static readonly Color Normal = new(1f, 1f, 1f, 0.06f);
    private static readonly Color Chosen = new(1f, 0.86f, 0.35f, 0.3f);

    public SettingKind kind;

    public Slider? slider;

    public Button? button;

    /// <summary>The value's label; its message takes the value as its parameter.</summary>
    public MyText? valueText;

    /// <summary>The saves row's folder (a path, not translated).</summary>
    public Text? pathText;

    /// <summary>The row's backdrop, lit while the row is selected.</summary>
    public Image? highlight;

    private bool selected;

    // A volume applied while its slider moves, kept once the pointer and the keys let go; -1: none.
    private int pendingPercent = -1;

    /// <summary>Told when the player used this row's control with the pointer.</summary>
    [NonSerialized]
    public Action<SettingRow>? Used;

    public bool Selected
    {
        get => selected;
        set
        {
            selected = value;
            if (slider is not null)
            {
                slider.HasFocus = value;
            }

            if (highlight is not null)
            {
                highlight.Color = value ? Chosen : Normal;
            }
        }
    }

    private string ValueKey => "Setting" + kind.ToString();

    /// <summary>Shows the setting's current value (the screen calls it each time it is shown).</summary>
    public void Show()
    {
        switch (kind)
        {
            case SettingKind.MasterVolume:
                ShowVolume(PlayerSettings.MasterVolume);
                break;
            case SettingKind.MusicVolume:
                ShowVolume(PlayerSettings.MusicVolume);
                break;
            case SettingKind.SoundVolume:
                ShowVolume(PlayerSettings.SoundVolume);
                break;
            case SettingKind.ScreenShake:
                ShowOnOff(PlayerSettings.ScreenShake);
                break;
            case SettingKind.Fullscreen:
                // The window's own switch (F11) changes it too: show what is in effect.
                ShowOnOff(Runtime.Device.Display.Fullscreen);
                break;
            case SettingKind.FrameCap:
                int cap = Runtime.Device.Display.FrameCap;
                ShowValue(cap == 0 ? "ValueUnlimited" : "ValueFps", JsonProp.Int(cap));
                break;
            case SettingKind.VSync:
                ShowOnOff(Runtime.Device.Display.VSync);
                break;
            case SettingKind.Quality:
                ShowValue("Quality" + PlayerSettings.Quality.ToString(), null);
                break;
            case SettingKind.Language:
                ShowValue("LanguageName", null);
                break;
            case SettingKind.SavesFolder:
                if (pathText is not null)
                {
                    pathText.Content = PlayerSettings.SavesFolder;
                }

                break;
        }
    }

    /// <summary>Left (-1) or Right (+1) on a selected row: the previous or next value. Sliders take
    /// their keys themselves while they have the focus.</summary>
    public void Change(int direction)
    {
        switch (kind)
        {
            case SettingKind.ScreenShake:
                PlayerSettings.ScreenShake = !PlayerSettings.ScreenShake;
                if (PlayerSettings.ScreenShake)
                {
                    // Shows what was switched on.
                    CHelper.Vibration();
                }

                break;
            case SettingKind.Fullscreen:
                PlayerSettings.Fullscreen = !Runtime.Device.Display.Fullscreen;
                break;
            case SettingKind.FrameCap:
                PlayerSettings.FrameCap = NextFrameCap(Runtime.Device.Display.FrameCap, direction);
                break;
            case SettingKind.VSync:
                PlayerSettings.VSync = !Runtime.Device.Display.VSync;
                break;
            case SettingKind.Quality:
                int count = Enum.GetValues<RenderQuality>().Length;
                PlayerSettings.Quality = (RenderQuality)((((int)PlayerSettings.Quality + direction) % count + count) % count);
                break;
            case SettingKind.Language:
                PlayerSettings.Language = PlayerSettings.Language == Language.English ? Language.Chinese : Language.English;
                break;
            default:
                return;
        }

        Show();
    }

    /// <summary>Enter on a selected row, or a click on its button: the next value, or for the saves
    /// row the folder opened.</summary>
    public void Activate()
    {
        if (kind == SettingKind.SavesFolder)
        {
            Runtime.Device.OpenFolder(PlayerSettings.SavesFolder);
            return;
        }

        Change(1);
    }

    /// <summary>The cap after (or before) <paramref name="cap"/> in the offered list, round; a cap
    /// the list does not hold (the command line's) steps to the list's first or last.</summary>
    public static int NextFrameCap(int cap, int direction)
    {
        var caps = PlayerSettings.FrameCaps;
        int at = Array.IndexOf(caps, cap);
        if (at < 0)
        {
            return direction > 0 ? caps[0] : caps[^1];
        }

        return caps[(((at + direction) % caps.Length) + caps.Length) % caps.Length];
    }

    protected override void Start()
    {
        slider?.OnValueChanged.AddListener(OnSlider);
        button?.OnClick.AddListener(OnButton);
        Show();
    }

    protected override void Update()
    {
        if (slider is not null)
        {
            KeepVolumeWhenLetGo();
            return;
        }

        if (!selected)
        {
            return;
        }

        var input = Runtime.Input;
        if (input.GetKeyDown(Key.Left) || input.GetGamepadButtonDown(GamepadButton.DPadLeft))
        {
            Change(-1);
        }
        else if (input.GetKeyDown(Key.Right) || input.GetGamepadButtonDown(GamepadButton.DPadRight))
        {
            Change(1);
        }
    }

    private void OnButton()
    {
        Used?.Invoke(this);
        Activate();
    }

    private void OnSlider(float steps)
    {
        if (!selected)
        {
            Used?.Invoke(this);
        }

        int percent = (int)MathF.Round(steps) * PlayerSettings.VolumeStep;
        pendingPercent = percent;
        PlayerSettings.SetVolume(VolumeKey, percent, keep: false);
        if (kind == SettingKind.SoundVolume)
        {
            // How loud the effects are now.
            SC.GetC<SoundManager>()?.PlaySoundByName("SE_Click", false);
        }

        ShowValue("ValuePercent", JsonProp.Int(percent));
        KeepVolumeWhenLetGo();
    }

    protected override void OnDisable() => KeepVolume();

    private string VolumeKey => kind switch
    {
        SettingKind.MasterVolume => StoreKey.MasterVolume,
        SettingKind.MusicVolume => StoreKey.MusicVolume,
        _ => StoreKey.SoundVolume,
    };

    /// <summary>Keeps the moved volume once nothing moves the slider any more: a drag or a held key
    /// keeps one value, not one per step.</summary>
    private void KeepVolumeWhenLetGo()
    {
        var input = Runtime.Input;
        if (pendingPercent >= 0 && !input.PointerHeld && !input.GetKey(Key.Left) && !input.GetKey(Key.Right)
            && !input.GetGamepadButton(GamepadButton.DPadLeft) && !input.GetGamepadButton(GamepadButton.DPadRight))
        {
            KeepVolume();
        }
    }

    private void KeepVolume()
    {
        if (pendingPercent >= 0)
        {
            PlayerSettings.SetVolume(VolumeKey, pendingPercent, keep: true);
            pendingPercent = -1;
        }
    }

    private void ShowVolume(int percent)
    {
        slider?.SetValueWithoutNotify(percent / (float)PlayerSettings.VolumeStep);
        ShowValue("ValuePercent", JsonProp.Int(percent));
    }

    private void ShowOnOff(bool on) => ShowValue(on ? "ValueOn" : "ValueOff", null);

    /// <summary>The label shows message <paramref name="textID"/> filled with <paramref name="value"/>:
    /// the write of the row's property refreshes it, and the language's change does again.</summary>
    private void ShowValue(string textID, JsonNode? value)
    {
        if (valueText is null)
        {
            return;
        }

        valueText.textID = textID;
        valueText.property = ValueKey;
        var role = SC.GetC<RoleData>();
        if (role is null)
        {
            valueText.Content = textID;
            return;
        }

        role.SetRoleTempData(ValueKey, value ?? JsonValue.Create(string.Empty));
        valueText.Refresh();
    }
}
