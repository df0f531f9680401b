namespace Tarvo.Engine.Raylib;

/// <summary>
/// The render quality the window draws at, and what each level spends. The player's choice
/// (<see cref="DisplaySettings.Quality"/>, or <c>--quality</c>) fixes a level;
/// <see cref="RenderQuality.Auto"/> starts at its <see cref="Ceiling"/> (high, medium on a software
/// renderer) and steps down a level (4× multisampling and a shadow map as fine as the window's
/// pixels, then an edge filter over the finished picture and half the map, then neither and a
/// quarter) when most drawn frames of a second missed the frame cap, and back up to the ceiling
/// when a few seconds of frames left more than half the frame unused; a level it fell from waits
/// <see cref="RetrySeconds"/> before it is tried again, so a machine on the edge does not swing
/// every second. Times are seconds on any steady clock.
/// </summary>
internal sealed class QualityGovernor
{
    /// <summary>A second of drawn frames, most of them late, steps down.</summary>
    public const double DownWindowSeconds = 1.0;

    /// <summary>This long with room to spare steps up.</summary>
    public const double UpWindowSeconds = 3.0;

    /// <summary>The wait before a level fallen from is tried again.</summary>
    public const double RetrySeconds = 10.0;

    /// <summary>A frame busier than this share of the cap's period leaves no room for the next level.</summary>
    private const double RoomShare = 0.5;

    private readonly double[] retryAt = new double[4];
    private RenderQuality auto = RenderQuality.High;
    private RenderQuality ceiling = RenderQuality.High;
    private double windowStart = double.NaN;
    private int frames;
    private int late;
    private int roomy;

    /// <summary>The highest level the automatic choice starts at and climbs to (a fixed choice is not
    /// bound by it). Set once the renderer is known: a software renderer's multisampling costs
    /// more than a frame can spare, and its samples and the shader variants compiled for them stay
    /// in the process's memory once made.</summary>
    public RenderQuality Ceiling
    {
        get => ceiling;
        set
        {
            ceiling = value is RenderQuality.Auto ? RenderQuality.High : value;
            auto = auto > ceiling ? ceiling : auto;
        }
    }

    /// <summary>The level the frames are drawn at, for the player's <paramref name="chosen"/> one.</summary>
    public RenderQuality Level(RenderQuality chosen) => chosen == RenderQuality.Auto ? auto : chosen;

    /// <summary>Notes a drawn frame that took <paramref name="busy"/> seconds (its game frame and its
    /// drawing) against a cap of <paramref name="period"/> seconds, at <paramref name="time"/>; true
    /// when the automatic level changed.</summary>
    public bool Note(double busy, double period, double time)
    {
        if (double.IsNaN(windowStart))
        {
            windowStart = time;
        }

        frames++;
        late += busy > period * 1.05 ? 1 : 0;
        roomy += busy < period * RoomShare ? 1 : 0;
        double span = time - windowStart;
        if (span >= DownWindowSeconds && late * 2 > frames && auto > RenderQuality.Low)
        {
            retryAt[(int)auto] = time + RetrySeconds;
            return Step(auto - 1, time);
        }

        if (span >= UpWindowSeconds)
        {
            if (roomy * 10 >= frames * 9 && auto < ceiling && time >= retryAt[(int)auto + 1])
            {
                return Step(auto + 1, time);
            }

            Restart(time);
        }

        return false;
    }

    /// <summary>Forgets the frames counted (the window was waiting or hidden, or the player fixed a level).</summary>
    public void Restart(double time)
    {
        windowStart = time;
        frames = late = roomy = 0;
    }

    private bool Step(RenderQuality to, double time)
    {
        auto = to;
        Restart(time);
        return true;
    }

    /// <summary>Renderers that draw on the processor (Mesa's llvmpipe and softpipe, SwiftShader,
    /// Windows' and macOS's fallbacks), as their names read in the driver's renderer string.</summary>
    private static readonly string[] SoftwareRenderers =
        ["llvmpipe", "softpipe", "swiftshader", "software rasterizer", "gdi generic", "basic render driver", "apple software renderer"];

    /// <summary>The <see cref="Ceiling"/> for the driver's <paramref name="renderer"/> string: medium
    /// on a software renderer, high elsewhere.</summary>
    public static RenderQuality CeilingFor(string renderer)
    {
        foreach (string name in SoftwareRenderers)
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase))
            {
                return RenderQuality.Medium;
            }
        }

        return RenderQuality.High;
    }

    /// <summary>Samples per pixel of the multisampled picture at <paramref name="level"/>; below 2 none.</summary>
    public static int Samples(RenderQuality level) => level == RenderQuality.High ? 4 : 0;

    /// <summary>True when the picture at <paramref name="level"/> has its edges smoothed by a filter
    /// over the finished picture instead of multisampling (medium).</summary>
    public static bool EdgeFiltered(RenderQuality level) => level == RenderQuality.Medium;

    /// <summary>The shadow map's side at <paramref name="level"/> for a picture of
    /// <paramref name="width"/> × <paramref name="height"/> pixels: the power of two at or above its
    /// longer side when high, half that at medium, a quarter when low.</summary>
    public static int ShadowMapSide(RenderQuality level, int width, int height)
    {
        int side = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, Math.Max(width, height)));
        return level switch
        {
            RenderQuality.Low => side / 4,
            RenderQuality.Medium => side / 2,
            _ => side,
        };
    }
}
