namespace Tarvo.Engine.Raylib;

/// <summary>
/// Finds the clicks Raylib's input poll cannot show. Raylib keeps only each mouse button's latest
/// state per poll, so a press and release that reach the window within one poll (a quick click, a
/// touchpad tap sent as one pair) leave no edge at all. A second source that sees every button event,
/// <see cref="RawButtons"/>, counts presses and releases; the edges Raylib saw are matched against
/// those counts, and what is left over as a press with its release is a click Raylib lost.
/// A raw event read in one poll is only matched from the next, by when it has surely reached
/// Raylib's own connection too, so a click Raylib does see is never counted twice.
/// </summary>
internal sealed class ClickRecovery
{
    // Raw presses and releases read in earlier polls, and the edges Raylib has seen, since the counts
    // were last cleared.
    private int rawPresses;
    private int rawReleases;
    private int seenPresses;
    private int seenReleases;

    // Read in the latest poll: matched from the next one.
    private int freshPresses;
    private int freshReleases;
    private bool quietBefore = true;

    /// <summary>One poll: the edges Raylib saw (<paramref name="pressed"/>, <paramref name="released"/>),
    /// whether it holds the button down now, and the raw presses and releases read just after it
    /// (only those made over the window). Returns how many clicks were lost and should be queued.</summary>
    public int Poll(bool pressed, bool released, bool held, int newPresses, int newReleases)
    {
        rawPresses += freshPresses;
        rawReleases += freshReleases;
        freshPresses = newPresses;
        freshReleases = newReleases;
        seenPresses += pressed ? 1 : 0;
        seenReleases += released ? 1 : 0;

        int lost = 0;
        if (!held)
        {
            lost = Math.Max(0, Math.Min(rawPresses - seenPresses, rawReleases - seenReleases));
            seenPresses += lost;
            seenReleases += lost;
        }

        // Two polls with nothing new and the button up: whatever is still unmatched (a click made
        // elsewhere, an edge the raw source missed) is dropped, so it can never pair up later.
        bool quiet = !held && !pressed && !released && newPresses == 0 && newReleases == 0;
        if (quiet && quietBefore)
        {
            rawPresses = rawReleases = seenPresses = seenReleases = 0;
        }

        quietBefore = quiet;
        return lost;
    }

    /// <summary>Queues <paramref name="clicks"/> lost clicks as a press and release each at
    /// <paramref name="at"/> (screen pixels), for the next frame.</summary>
    public static void Queue(InputState input, Vec2 at, int clicks)
    {
        for (int i = 0; i < clicks; i++)
        {
            input.QueuePointer(new PointerEvent(PointerPhase.Down, at));
            input.QueuePointer(new PointerEvent(PointerPhase.Up, at));
        }
    }
}
