/// <summary>
/// One timer list with its own clock (seconds, starting at 0), advanced by <see cref="AddTime"/> once
/// per frame. Creations and removals made between ticks, callbacks included, wait for the next tick:
/// removals are applied first, then additions, then the timers fire, then the frame callbacks run.
/// Records of timers that left the list are reused. Main thread only.
/// </summary>
public sealed class TimerCount
{
    private const string CallbackPool = "CallbackItem";

    /// <summary>Timers created since the last tick, waiting to enter the list.</summary>
    public Dictionary<string, TimerOne> dicAddTeam = [];

    /// <summary>Timers to leave the list at the next tick.</summary>
    public List<string> dicDeleteKey = [];

    public Dictionary<string, TimerOne> dicRunTeam = [];

    /// <summary>Free records of timers that have left the list.</summary>
    public List<TimerOne> dicTimerPool = [];

    /// <summary>Called once per tick, after the timers.</summary>
    public List<CallbackItem> frameCallbackList = [];

    /// <summary>The list's clock in seconds.</summary>
    public float timeNow;

    /// <summary>While set, ticks do nothing at all.</summary>
    public bool pause;

    /// <summary>
    /// One tick: unless paused, the clock advances by <paramref name="dt"/> seconds; pending removals
    /// leave (each running one's record goes to the pool and its last callback runs), pending creations
    /// enter (replacing a running timer of that name, which gets no last callback), each running timer
    /// fires at most once when more than its interval has elapsed since its last firing (the overshoot
    /// carries over, so a backlog is worked off one firing per tick), and the frame callbacks run.
    /// The order among timers firing in one tick is the table's and not to be relied on. A callback's
    /// failure propagates and ends the tick.
    /// </summary>
    public void AddTime(float dt)
    {
        if (pause)
        {
            return;
        }

        timeNow += dt;

        // Walked by index: a last callback that removes another timer has it leave in this same pass.
        for (int i = 0; i < dicDeleteKey.Count; i++)
        {
            if (dicRunTeam.Remove(dicDeleteKey[i], out var gone))
            {
                dicTimerPool.Add(gone);
                gone.mLastCallback?.Invoke(gone.mLastParam);
            }
        }

        dicDeleteKey.Clear();

        foreach (var (name, added) in dicAddTeam)
        {
            dicRunTeam[name] = added;
        }

        dicAddTeam.Clear();

        foreach (var (name, timer) in dicRunTeam)
        {
            if (timer.mPause || dicDeleteKey.Contains(name))
            {
                continue;
            }

            float x = timeNow - timer.lastTime - timer.timeLeft;
            if (x <= timer.mInterval)
            {
                continue;
            }

            timer.curCount++;
            if (timer.mCount != -1 && timer.curCount >= timer.mCount)
            {
                dicDeleteKey.Add(name);
            }

            timer.mCallback?.Invoke(timer.mParam);
            timer.timeLeft = timer.mInterval - x;
            timer.lastTime = timeNow;
        }

        // By index over the live list: a callback may add or remove frame callbacks.
        for (int i = 0; i < frameCallbackList.Count; i++)
        {
            frameCallbackList[i].DoCallback();
        }
    }

    /// <summary>
    /// Creates (or re-creates) the named timer; it enters the list at the next tick. It first fires at
    /// the first tick at which strictly more than <paramref name="interval"/> seconds have passed since
    /// its creation, or, with <paramref name="atOnce"/>, since the list's clock began.
    /// </summary>
    public void CreateTimeOne(string strTimerName, int count, float interval, RunActionParam? callback, bool atOnce, RunActionParam? lastCallback, object?[]? param)
    {
        TimerOne timer;
        // Any free record will do: taking one only when the name is running (as this once did) left
        // every other finished timer's record in the pool for good, so a long session grew it by
        // hundreds of records a battle.
        if (dicTimerPool.Count > 0)
        {
            timer = dicTimerPool[^1];
            dicTimerPool.RemoveAt(dicTimerPool.Count - 1);
        }
        else
        {
            timer = new TimerOne(strTimerName, count, interval);
        }

        timer.timeLeft = 0;
        timer.curCount = 0;
        timer.mPause = false;
        timer.lastTime = atOnce ? 0 : timeNow;
        dicAddTeam[strTimerName] = timer;
        timer.mStrTimerName = strTimerName;
        timer.mCount = count;
        timer.mCallback = callback;
        timer.mInterval = interval;
        timer.mParam = param;
        timer.mLastCallback = lastCallback;
    }

    public void CreateRepeateTimeOne(string strTimerName, int count, float interval, RunActionParam? callback, bool atOnce, object?[]? param) =>
        CreateTimeOne(strTimerName, count, interval, callback, atOnce, null, param);

    public void CreateRepeateTimeOneWithCallback(string strTimerName, int count, float interval, RunActionParam? callback, bool atOnce, RunActionParam? lastCallback, object?[]? param) =>
        CreateTimeOne(strTimerName, count, interval, callback, atOnce, lastCallback, param);

    /// <summary>One firing after <paramref name="interval"/> seconds.</summary>
    public void CreateDelayTimeOne(string strTimerName, float interval, RunActionParam? callback, object?[]? param) =>
        CreateTimeOne(strTimerName, 1, interval, callback, false, null, param);

    /// <summary>The named timer leaves at the next tick.</summary>
    public void RemoveTimer(string key) => dicDeleteKey.Add(key);

    /// <summary>Drops the pending creations; every running timer leaves at the next tick.</summary>
    public void RemoveTimer()
    {
        dicAddTeam.Clear();
        foreach (var name in dicRunTeam.Keys)
        {
            dicDeleteKey.Add(name);
        }
    }

    public void Pause() => pause = true;

    public void Continue() => pause = false;

    /// <summary>Pauses one running timer; it keeps the time already elapsed.</summary>
    public void PauseOneTimer(string strTimerName)
    {
        if (dicRunTeam.TryGetValue(strTimerName, out var timer) && !timer.mPause)
        {
            timer.mPause = true;
            timer.timeLeft += timer.lastTime - timeNow;
        }
    }

    public void ContinueOneTimer(string strTimerName)
    {
        if (dicRunTeam.TryGetValue(strTimerName, out var timer) && timer.mPause)
        {
            timer.mPause = false;
            timer.lastTime = timeNow;
        }
    }

    /// <summary>The running record; none when it is not running or is about to leave.</summary>
    public TimerOne? GetTimeOne(string strTimerName) =>
        dicDeleteKey.Contains(strTimerName) ? null : dicRunTeam.GetValueOrDefault(strTimerName);

    public bool TimeIsRun(string strTimerName) => dicRunTeam.ContainsKey(strTimerName);

    /// <summary>Adds a callback called once per tick, in a record from the pool "CallbackItem".</summary>
    public void AddFrameCallback(RunActionParam callback, object?[]? param)
    {
        var item = SC.GetC<PoolManager>()?.CreateClass<CallbackItem>(CallbackPool) ?? new CallbackItem();
        item.Init(callback, param);
        if (!frameCallbackList.Contains(item))
        {
            frameCallbackList.Add(item);
        }
    }

    /// <summary>Removes the first frame callback equal to <paramref name="callback"/> (same target and
    /// method) and returns its record to the pool.</summary>
    public void RemoveFrameCallback(RunActionParam callback)
    {
        for (int i = 0; i < frameCallbackList.Count; i++)
        {
            var item = frameCallbackList[i];
            if (Equals(item.mCallback, callback))
            {
                SC.GetC<PoolManager>()?.AddItem(CallbackPool, item);
                frameCallbackList.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>A source of distinct numbers for timer names: 1, 2, … up to 25534, then 0 again.</summary>
    public static int GetIndex()
    {
        ref int index = ref GameContext.Current.TimerIndex;
        index++;
        if (index > 25534)
        {
            index = 0;
        }

        return index;
    }
}
