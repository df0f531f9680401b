using System.Text.Json.Nodes;
using Tarvo.Engine;

/// <summary>
/// The in-game screen's script: the countdown before a battle. <see cref="CountDown"/> shows
/// <see cref="iCount"/>, then one less every second (the first 0.1 s after the call); the tick after
/// the last number clears the text and writes "GameOver" = false. The screen also keeps the phone
/// awake while it is up.
/// </summary>
public sealed class TarvoGameGUI : SceneScript
{
    /// <summary>The first number of the countdown.</summary>
    public int iCount = 3;

    /// <summary>The number to show next.</summary>
    public int iDown;

    /// <summary>Where the countdown is shown.</summary>
    public Text? mText;

    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    protected override void Start()
    {
        Runtime.Device.KeepAwake = true;
        SC.GetC<BindPropManager>()?.BindCustomProp(RoleData.entityMe, "GameOver", GameOver, false);
    }

    // The screen only needs to hear the state; the listener keeps it bound for later use.
    private void GameOver(Entity gObj, object? value) => _ = value;

    /// <summary>Starts the countdown; the battle's game mode runs from here, so the countdown can
    /// be paused (and quit) like the battle it leads to.</summary>
    public void CountDown()
    {
        iDown = iCount;
        CancelInvoke(nameof(RealCountDown));
        InvokeRepeating(nameof(RealCountDown), 0.1f, 1f);
        SC.GetC<GameModeManager>()?.StartEvent(GameComponent.ModeName);
    }

    /// <summary>Stops a countdown under way and clears its number.</summary>
    public void StopCountDown()
    {
        CancelInvoke(nameof(RealCountDown));
        if (mText is not null)
        {
            mText.Content = string.Empty;
        }
    }

    public void RealCountDown()
    {
        if (mText is not null)
        {
            mText.Content = iDown >= 0 && iDown < Digits.Length ? Digits[iDown] : iDown.ToString(System.Globalization.CultureInfo.InvariantCulture);
            iDown--;
            if (iDown >= 0)
            {
                SC.GetC<SoundManager>()?.PlaySoundByName("SE_Tick", false);
                return;
            }

            mText.Content = string.Empty;
        }

        if (iDown < 0)
        {
            SC.GetC<EntityManager>()?.SetCustomProp(RoleData.entityMe, "GameOver", JsonProp.Bool(false), false, false);
            CancelInvoke(nameof(RealCountDown));
        }
    }
}
