/// <summary>
/// Named delayed and repeating callbacks on game time: one <see cref="TimerCount"/> list per
/// <see cref="TimerType"/>, each with its own clock, all advanced once per frame by
/// <see cref="TimerComponent"/> with the engine's scaled frame time. The <see cref="TimerType.NoStop"/>
/// clock is the game clock other services read (<see cref="GetTimeNow"/>). Main thread only.
/// </summary>
public sealed class TimerManager : Singleton<TimerManager>
{
    private static readonly TimerType[] Kinds = [TimerType.Normal, TimerType.NoStop, TimerType.Battle];

    public Dictionary<TimerType, TimerCount> mTimerDic = [];

    /// <summary>Makes the list of each kind that has none (clock 0); a second call changes nothing.</summary>
    public override void Init()
    {
        foreach (var kind in Kinds)
        {
            if (!mTimerDic.ContainsKey(kind))
            {
                mTimerDic[kind] = new TimerCount();
            }
        }
    }

    /// <summary>Ticks every list, in kind order, by <paramref name="dt"/> seconds.</summary>
    public void AddTime(float dt)
    {
        foreach (var kind in Kinds)
        {
            if (mTimerDic.TryGetValue(kind, out var list))
            {
                list.AddTime(dt);
            }
        }
    }

    public void CreateRepeateTimeOne(TimerType timerType, string strTimerName, int count, float interval, RunActionParam? callback, bool atOnce = false, object?[]? param = null) =>
        ListOf(timerType)?.CreateTimeOne(strTimerName, count, interval, callback, atOnce, null, param);

    public void CreateRepeateTimeOneNormal(string strTimerName, int count, float interval, RunActionParam? callback, bool atOnce = false, object?[]? param = null) =>
        CreateRepeateTimeOne(TimerType.Normal, strTimerName, count, interval, callback, atOnce, param);

    public void CreateRepeateTimeOneWithCallback(TimerType timerType, string strTimerName, int count, float interval, RunActionParam? callback, bool atOnce, RunActionParam? lastCallback, object?[]? param = null) =>
        ListOf(timerType)?.CreateTimeOne(strTimerName, count, interval, callback, atOnce, lastCallback, param);

    /// <summary>One firing after <paramref name="interval"/> seconds of that list's clock.</summary>
    public void CreateDelayTimeOne(TimerType timerType, string strTimerName, float interval, RunActionParam? callback, object?[]? param = null) =>
        ListOf(timerType)?.CreateTimeOne(strTimerName, 1, interval, callback, false, null, param);

    public void CreateDelayTimeOneNormal(string strTimerName, float interval, RunActionParam? callback, object?[]? param = null) =>
        CreateDelayTimeOne(TimerType.Normal, strTimerName, interval, callback, param);

    /// <summary>The game clock in seconds: the <see cref="TimerType.NoStop"/> list's clock.</summary>
    public float GetTimeNow() => ListOf(TimerType.NoStop)?.timeNow ?? 0f;

    public void StopTimerNormal() => PauseTimer(TimerType.Normal);

    public void ContinueNormal() => ContinueTimer(TimerType.Normal);

    public void PauseTimer(TimerType timerType) => ListOf(timerType)?.Pause();

    public void ContinueTimer(TimerType timerType) => ListOf(timerType)?.Continue();

    public void RemoveTimer(string key) => RemoveTimer(TimerType.Normal, key);

    public void RemoveTimer(TimerType timerType, string key) => ListOf(timerType)?.RemoveTimer(key);

    public void RemoveTimer(TimerType timerType) => ListOf(timerType)?.RemoveTimer();

    public void PauseOneTimer(TimerType timerType, string strTimerName) => ListOf(timerType)?.PauseOneTimer(strTimerName);

    public void ContinueOneTimer(TimerType timerType, string strTimerName) => ListOf(timerType)?.ContinueOneTimer(strTimerName);

    private TimerCount? ListOf(TimerType timerType) => mTimerDic.GetValueOrDefault(timerType);
}
