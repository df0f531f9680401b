/// <summary>The timer lists, each with its own clock so that one can be paused while the others run.</summary>
public enum TimerType
{
    /// <summary>Ordinary game timers; the list the game pauses.</summary>
    Normal = 0,

    /// <summary>Timers and the game clock that the game never pauses.</summary>
    NoStop = 1,

    Battle = 2,
}
