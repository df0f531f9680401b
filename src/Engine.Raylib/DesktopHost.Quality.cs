using System.Diagnostics;

namespace Tarvo.Engine.Raylib;

/// <summary>The render quality (<see cref="QualityGovernor"/>): read from the player's display
/// settings at every drawn frame, so a change made while running applies at the next one.</summary>
public sealed partial class DesktopHost
{
    /// <summary>The cap the automatic quality aims at when the frame rate is not capped.</summary>
    private const int UncappedAim = 60;

    /// <summary>Under vertical sync, a frame is late past this many periods.</summary>
    private const double VSyncLateShare = 1.5;

    private readonly QualityGovernor governor = new();
    private RenderQuality lastChosen = RenderQuality.Auto;
    private long frameStartTicks;

    /// <summary>Draws the light's shadow map at every frame, as when a caster moves in each (for the
    /// benchmarks: a still scene keeps its map).</summary>
    internal bool RedrawShadowsAlways
    {
        get => scene?.RedrawShadowsAlways ?? false;
        set => scene!.RedrawShadowsAlways = value;
    }

    /// <summary>How many times the shadow map has been drawn.</summary>
    internal long ShadowMapDraws => scene?.ShadowMapDraws ?? 0;

    /// <summary>The level the last frame was drawn at (never <see cref="RenderQuality.Auto"/>).</summary>
    public RenderQuality Quality { get; private set; } = RenderQuality.High;

    /// <summary>Sets the level for the frame about to be drawn into an area of
    /// <paramref name="width"/> × <paramref name="height"/> pixels: the shadow map's side and the
    /// samples per pixel.</summary>
    private int ApplyQuality(int width, int height)
    {
        var chosen = runtime.Device.Display.Quality;
        if (chosen != lastChosen)
        {
            lastChosen = chosen;
            governor.Restart(paceClock.Elapsed.TotalSeconds);
        }

        Quality = governor.Level(chosen);
        if (options.Shadows)
        {
            scene?.ShadowMapSide = QualityGovernor.ShadowMapSide(Quality, width, height);
        }

        scene?.ViewAspect = width / (float)Math.Max(1, height);
        scene?.ViewHeight = height;
        return QualityGovernor.Samples(Quality);
    }

    /// <summary>A drawn frame ended: its time from the start of its game frame counts towards the
    /// automatic level. Frames after an undrawn one are not counted (their start is not known).</summary>
    private void NoteFrameDrawn(bool counted)
    {
        long end = Stopwatch.GetTimestamp();
        if (counted && lastChosen == RenderQuality.Auto)
        {
            int cap = FrameCap > 0 ? FrameCap : UncappedAim;
            // With vertical sync the swap waits for the display, so a frame on time already takes a
            // whole period: only one that missed a refresh (about two periods) counts as late.
            double period = (runtime.Device.Display.VSync ? VSyncLateShare : 1.0) / cap;
            governor.Note(Stopwatch.GetElapsedTime(frameStartTicks, end).TotalSeconds, period, paceClock.Elapsed.TotalSeconds);
        }
    }
}
