using System.Text.Json.Nodes;
using Tarvo.Engine;

/// <summary>What a <see cref="SettingSwitch"/> switches.</summary>
public enum SwitchKind
{
    /// <summary>The sound effects ("SoundOff").</summary>
    Sound = 0,

    /// <summary>The background music ("MusicOff").</summary>
    Music = 1,

    /// <summary>The display language, between English and Chinese.</summary>
    Language = 2,
}

/// <summary>
/// A button of the start screen that switches a player setting, kept in the player data so that it
/// survives restarts, and shows the setting's state on its label.
/// </summary>
public sealed class SettingSwitch : SceneScript
{
    public SwitchKind kind;

    /// <summary>The label; its message is <see cref="onTextID"/> while the setting is on, else
    /// <see cref="offTextID"/> (the language switch shows <see cref="onTextID"/> always: the name of the
    /// language it switches to, in the current language's table).</summary>
    public MyText? label;

    public string onTextID = string.Empty;

    public string offTextID = string.Empty;

    protected override void Start()
    {
        Node.GetScript<Button>()?.OnClick.AddListener(Toggle);
        ShowState();
    }

    public void Toggle()
    {
        switch (kind)
        {
            case SwitchKind.Sound:
                SC.GetC<SoundManager>()?.SoundChange();
                break;
            case SwitchKind.Music:
                var sound = SC.GetC<SoundManager>();
                // Switching turns it off when it is on now, and on when it is off.
                bool off = IsOn(StoreKey.MusicOff);
                SC.GetC<RoleData>()?.SetRoleData(StoreKey.MusicOff, off);
                if (off)
                {
                    sound?.StopBGM();
                }
                else
                {
                    sound?.PlayBGM();
                }

                break;
            case SwitchKind.Language:
                if (SC.GetC<LanguageManager>() is not null)
                {
                    PlayerSettings.Language = PlayerSettings.Language == global::Language.English ? global::Language.Chinese : global::Language.English;
                }

                break;
        }

        ShowState();
    }

    private void ShowState()
    {
        if (label is null)
        {
            return;
        }

        bool on = kind switch
        {
            SwitchKind.Sound => IsOn(StoreKey.SoundOff),
            SwitchKind.Music => IsOn(StoreKey.MusicOff),
            _ => true,
        };
        label.textID = on ? onTextID : offTextID;
        label.Refresh();
    }

    /// <summary>A setting is on while its "...Off" value is not true.</summary>
    private static bool IsOn(string offKey) =>
        !(JsonProp.TryGetBool(SC.GetC<RoleData>()?.GetRoleData(offKey, null), out bool b) && b);
}
