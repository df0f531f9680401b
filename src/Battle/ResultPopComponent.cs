using Tarvo.Engine;

/// <summary>
/// Pops each die's result up where the die settles: when a face is read, a large number in the
/// thrower's colour appears over the die, swells, rises and fades out over <see cref="mLife"/>
/// seconds, following the pan as it moves. The numbers are copies of the template text
/// <see cref="mTemplate"/>, reused; a few can be up at once.
/// </summary>
public sealed class ResultPopComponent : SceneScript
{
    /// <summary>The pop's template, a hidden child.</summary>
    public Text? mTemplate;

    /// <summary>Seconds a pop is up.</summary>
    public float mLife = 1.4f;

    /// <summary>How far a pop rises over its life (canvas units).</summary>
    public float mRise = 120f;

    /// <summary>Where the pop starts above the die (canvas units).</summary>
    public float mAbove = 40f;

    private const int Slots = 8;
    private static readonly string[] Faces = ["0", "1", "2", "3", "4", "5", "6"];

    private readonly Text?[] pops = new Text?[Slots];
    private readonly Vec3[] spots = new Vec3[Slots];
    private readonly double[] born = new double[Slots];
    private readonly Color[] colours = new Color[Slots];
    private readonly Action<ParabolaPath, int, Vec3> readListener;

    public ResultPopComponent() => readListener = OnRead;

    protected override void Awake()
    {
        for (int i = 0; i < Slots; i++)
        {
            born[i] = -1;
        }

        mTemplate?.Node.SetActive(false);
        CopyCubeComponent.Read += readListener;
    }

    protected override void OnDestroy() => CopyCubeComponent.Read -= readListener;

    /// <summary>Pops up <paramref name="face"/> over <paramref name="where"/> in the colour of the
    /// path's thrower; the oldest pop makes room when all are up.</summary>
    public void OnRead(ParabolaPath path, int face, Vec3 where)
    {
        if (mTemplate is null || face <= 0)
        {
            return;
        }

        int slot = 0;
        for (int i = 0; i < Slots; i++)
        {
            if (born[i] < 0)
            {
                slot = i;
                break;
            }

            if (born[i] < born[slot])
            {
                slot = i;
            }
        }

        var pop = pops[slot] ??= CHelper.CreateItem(mTemplate.Node, false).GetScript<Text>()!;
        pop.Node.SetActive(true);
        pop.Content = face < Faces.Length ? Faces[face] : face.ToString(System.Globalization.CultureInfo.InvariantCulture);
        colours[slot] = new Color(path.mColor.R, path.mColor.G, path.mColor.B, 1f);
        spots[slot] = where;
        born[slot] = Clock.Time;
        Place(slot, 0f);
    }

    /// <summary>Pops that are up now (tests and the screenshots' checks read it).</summary>
    public int Shown
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Slots; i++)
            {
                n += born[i] >= 0 ? 1 : 0;
            }

            return n;
        }
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < Slots; i++)
        {
            if (born[i] < 0)
            {
                continue;
            }

            float t = (float)((Clock.Time - born[i]) / mLife);
            if (t >= 1f || pops[i] is null)
            {
                born[i] = -1;
                pops[i]?.Node.SetActive(false);
                continue;
            }

            Place(i, t);
        }
    }

    private void Place(int slot, float t)
    {
        var pop = pops[slot]!;
        // Swells in the first tenth of its life, then eases up and fades over the last third.
        float swell = t < 0.1f ? 0.6f + (4f * t) : 1f;
        float fade = t > 0.66f ? (1f - t) / 0.34f : 1f;
        var c = colours[slot];
        pop.Color = new Color(c.R, c.G, c.B, fade);
        pop.Node.LocalScale = new Vec3(swell, swell, 1f);
        float ease = 1f - ((1f - t) * (1f - t));
        HudPlace.AtWorld(pop.Node, spots[slot], new Vec2(0f, mAbove + (mRise * ease)));
    }
}
