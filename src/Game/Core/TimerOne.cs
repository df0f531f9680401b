/// <summary>One timer of a <see cref="TimerCount"/> list. Times are seconds of that list's clock.</summary>
public sealed class TimerOne
{
    public string mStrTimerName;

    /// <summary>Firings before the timer ends; -1 for no end.</summary>
    public int mCount;

    /// <summary>Called at each firing with <see cref="mParam"/>.</summary>
    public RunActionParam? mCallback;

    /// <summary>Called once when the timer leaves its list, with <see cref="mLastParam"/>.</summary>
    public RunActionParam? mLastCallback;

    public int curCount;

    public float mInterval;

    /// <summary>The overshoot of the last firing, stored negated (interval minus the time elapsed at
    /// that firing), plus the time already elapsed when the timer was paused on its own.</summary>
    public float timeLeft;

    /// <summary>The list clock at creation, at the last firing or at the last resume.</summary>
    public float lastTime;

    public bool mPause;

    public object?[]? mParam;

    /// <summary>Never set by any operation: last callbacks get none.</summary>
    public object?[]? mLastParam;

    public TimerOne(string TimerName, int Count, float Interval)
    {
        mStrTimerName = TimerName;
        mCount = Count;
        mInterval = Interval;
    }
}
