using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Tarvo.App;

/// <summary>A point of the start-up that <c>--quit-at</c> ends the run at, for start-up measurements.</summary>
public enum Milestone
{
    /// <summary>The first frame has run (in the window: drawn and shown).</summary>
    FirstFrame,

    /// <summary>The configuration chain reached <c>StartGame()</c>.</summary>
    StartGame,

    /// <summary>The start screen is shown, the loading screen hidden, and every sound clip and
    /// element and particle template of the tables has arrived.</summary>
    StartScreen,
}

/// <summary>Checks and reports the <see cref="Milestone"/> a run was asked to quit at.</summary>
internal static class Milestones
{
    public static readonly string[] Names = ["first-frame", "start-game", "start-screen"];

    public static string Name(Milestone m) => Names[(int)m];

    /// <summary>True once <paramref name="m"/> is reached after <paramref name="frames"/> frames.</summary>
    public static bool Reached(Milestone m, int frames) => m switch
    {
        Milestone.FirstFrame => frames >= 1,
        Milestone.StartGame => Startup.GameStarted(),
        _ => StartScreenReady(),
    };

    /// <summary>The line a run prints when it quits at <paramref name="m"/>: the time since the
    /// process started (the system keeps it to about 10 ms) and the frames run.</summary>
    public static string Report(Milestone m, int frames)
    {
        using var self = Process.GetCurrentProcess();
        double ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        return $"Tarvo: reached {Name(m)} after {ms:F0} ms since the process started, {frames} frame(s)";
    }

    private static bool StartScreenReady()
    {
        var gui = SC.GetC<GUIManager>();
        return Startup.GameStarted()
            && gui is not null
            && gui.GUIIsShow(GUIString.StartGUI, false)
            && !gui.GUIIsShow(GUIString.LoadingGUI, true)
            && AllArrived(SC.GetC<GameElementManager>())
            && AllArrived(SC.GetC<CParticleManager>())
            && ClipsArrived(SC.GetC<SoundManager>());
    }

    private static bool AllArrived<T>(TemplateService<T>? service)
        where T : TemplateService<T>, new() =>
        service is null || service.AllSettled;

    /// <summary>Every clip entry of the sound table (a list of two or three items) has its clip.</summary>
    private static bool ClipsArrived(SoundManager? sound)
    {
        if (sound is null)
        {
            return true;
        }

        if (sound.config is not JsonObject table)
        {
            return false;
        }

        int clips = 0;
        foreach (var (_, value) in table)
        {
            if (value is JsonArray { Count: 2 or 3 })
            {
                clips++;
            }
        }

        return sound.mSoundDic.Count >= clips;
    }
}
