using Tarvo.Engine;

/// <summary>
/// A long session of self-played battles with restarts, counted as it goes: the self-player plays
/// on, and at the start of the first battle and of the battle after every <c>every</c>-th one, once
/// the restart has put every die and cube back in its pool and the countdown is over, a
/// <see cref="BattleCensus"/> is taken. Samples at the same moment of each battle are comparable:
/// anything a battle leaves behind shows as growth from one to the next.
/// </summary>
public static class BattleSoak
{
    /// <summary>Plays <paramref name="battles"/> battles in the runtime (booted, with the battle scene
    /// loaded) and returns the samples, each with the number of battles played before it and the most
    /// pool copies that were out in one frame up to then, summed over the pools: a pool that reuses its copies never holds
    /// more; and the most timers there were at the end of a frame, which the timer lists' free records
    /// never outnumber. A frame's copies out are those shown before it or after it, and those it made: a die
    /// put back late in a frame after a throw earlier in it took a new copy was out at the same time.</summary>
    /// <exception cref="InvalidOperationException">A battle did not end within an hour of game time.</exception>
    public static IReadOnlyList<(int Played, int PeakInUse, int PeakTimers, BattleCensus Census)> Run(
        Runtime runtime, HeadlessRunner runner, int battles, int every, bool heap = true, Action<int, int, BattleCensus>? sampled = null)
    {
        var player = AutoPlayer.Install(runtime, 0, null);
        var samples = new List<(int, int, int, BattleCensus)>();
        int peakTimers = 0;
        (SceneNode Parent, SceneNode Template)[] pools = [];
        var known = new HashSet<SceneNode>();
        var shownBefore = new HashSet<SceneNode>();
        int[] peaks = [0, 0];
        bool wasRunning = false;
        int frames = 0;
        int played = 0;
        while (true)
        {
            shownBefore.Clear();
            foreach (var (parent, template) in pools)
            {
                foreach (var c in parent.Children)
                {
                    if (c != template && c.ActiveSelf)
                    {
                        shownBefore.Add(c);
                    }
                }
            }

            runner.Step();
            if (pools.Length < 2)
            {
                // The templates arrive from the element service in the first frames.
                pools = BattleCensus.Pools();
            }

            for (int p = 0; p < pools.Length; p++)
            {
                int inFrame = 0;
                foreach (var c in pools[p].Parent.Children)
                {
                    if (c != pools[p].Template && (c.ActiveSelf || shownBefore.Contains(c) || known.Add(c)))
                    {
                        inFrame++;
                    }
                }

                peaks[p] = Math.Max(peaks[p], inFrame);
            }

            peakTimers = Math.Max(peakTimers, BattleCensus.TimersNow());
            if (player.Played != played)
            {
                played = player.Played;
                frames = 0;
            }
            else if (++frames > 60 * 60 * 60)
            {
                throw new InvalidOperationException($"battle {played + 1} did not end within an hour of game time");
            }

            bool running = GameComponent.Instance is { mGameOver: false };
            if (running && !wasRunning && played % every == 0)
            {
                var census = BattleCensus.Take(runtime, heap);
                samples.Add((played, peaks[0] + peaks[1], peakTimers, census));
                sampled?.Invoke(played, peaks[0] + peaks[1], census);
                if (played >= battles)
                {
                    return samples;
                }
            }

            wasRunning = running;
        }
    }
}
