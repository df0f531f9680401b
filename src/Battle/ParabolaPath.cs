using Tarvo.Engine;

/// <summary>
/// A closed-form ballistic arc from a start point to an end point lifted 0.3 above the point it is
/// given, with its apex <see cref="mHeight"/> above the higher end and constant gravity
/// <see cref="m_gravity"/>. It serves as the player's aiming arc, as each side's throwing arc and as a
/// flying die's own arc; on a die it follows its target node's height each physics step while not
/// stopped, so the landing point rises and sinks with the platform.
/// </summary>
public sealed class ParabolaPath : SceneScript
{
    /// <summary>When true, times past the end give the end point and the time setter clamps.</summary>
    public bool isClampStartEnd;

    /// <summary>While true the path does not follow its target node.</summary>
    public bool mStop = true;

    /// <summary>Which side threw along this path: true for the player.</summary>
    public bool isRole;

    /// <summary>Apex height above the higher of the two ends.</summary>
    public float mHeight = 10f;

    /// <summary>The platform a die on this path is aimed at.</summary>
    public PlatformComponent? mPlatformComponent;

    public Vec3 m_start;

    /// <summary>End point of the current solution, 0.3 above the point given.</summary>
    public Vec3 m_end;

    public float m_height;

    /// <summary>Vertical acceleration, negative downwards.</summary>
    public float m_gravity;

    public float m_upTime;

    public float m_downTime;

    public float m_totalTime;

    public Vec3 m_velocityStart;

    public Vec3 m_position;

    public float m_time;

    /// <summary>Number of arc samples for the aim dots.</summary>
    public int mShowCount = 5;

    /// <summary>Node whose height the end point follows while the path is not stopped.</summary>
    public SceneNode? mTarget;

    /// <summary>Colour of the die flying on this path.</summary>
    public Color mColor = new(0f, 0f, 0f, 0f);

    /// <summary>How far above the given end the solved end lies.</summary>
    public const float EndLift = 0.3f;

    public Vec3 start => m_start;

    public Vec3 end => m_end;

    public float upTime => m_upTime;

    public float downTime => m_downTime;

    public float totalTime => m_totalTime;

    /// <summary>The apex.</summary>
    public Vec3 top => GetPosition(m_upTime);

    public Vec3 velocityStart => m_velocityStart;

    public Vec3 position => m_position;

    public Vec3 velocity => GetVelocity(m_time);

    /// <summary>The current time along the path; setting it also sets <see cref="position"/>.</summary>
    public float theTime
    {
        get => m_time;
        set
        {
            if (isClampStartEnd)
            {
                value = Math.Clamp(value, 0f, m_totalTime);
            }

            m_time = value;
            m_position = GetPosition(m_time);
        }
    }

    protected override void Start()
    {
        m_gravity = GameComponent.Current.mGravity;
        // A line per die made: detail for developers, not the player's log.
        Log.Debug("m_gravity " + m_gravity.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Solves the arc from <paramref name="start"/> to 0.3 above <paramref name="end"/> and
    /// resets the time to 0. Gravity must be negative and <see cref="mHeight"/> not negative, or the
    /// times are not numbers.</summary>
    public void Init(Vec3 start, Vec3 end)
    {
        var e = new Vec3(end.X, end.Y + EndLift, end.Z);
        float g = m_gravity;
        float h = mHeight;
        float topY = MathF.Max(start.Y, e.Y) + h;
        float k = -2f / g;
        m_upTime = MathF.Sqrt(k * (topY - start.Y));
        m_downTime = MathF.Sqrt(k * (topY - e.Y));
        m_totalTime = m_upTime + m_downTime;
        m_velocityStart = new Vec3((e.X - start.X) / m_totalTime, -(m_upTime * g), (e.Z - start.Z) / m_totalTime);
        m_start = start;
        m_end = e;
        m_position = start;
        m_time = 0f;
        m_height = h;
    }

    public void Init(Vec3 start, Vec3 end, SceneNode? target)
    {
        mTarget = target;
        Init(start, end);
    }

    /// <summary>Re-solves for the height of <paramref name="end"/> only, keeping the start, the end's x
    /// and z and the current time. The end is lifted again, so it lands 0.6 above the given height.</summary>
    public void ReInit(Vec3 end)
    {
        float time = m_time;
        Init(m_start, new Vec3(m_end.X, end.Y + EndLift, m_end.Z));
        m_time = time;
    }

    public Vec3 GetPosition(float time)
    {
        if (time < 0f)
        {
            return m_start;
        }

        if (time > m_totalTime && isClampStartEnd)
        {
            return m_end;
        }

        var v = m_velocityStart;
        return new Vec3(
            m_start.X + (v.X * time),
            m_start.Y + (v.Y * time) + (0.5f * m_gravity * time * time),
            m_start.Z + (v.Z * time));
    }

    public Vec3 GetVelocity(float time) =>
        time == 0f ? m_velocityStart : new Vec3(m_velocityStart.X, m_velocityStart.Y + (m_gravity * time), m_velocityStart.Z);

    /// <summary>A new list of <paramref name="count"/> points at equal times from the start; the end
    /// point itself is not among them.</summary>
    public List<Vec3> GetShowPos(int count)
    {
        var points = new List<Vec3>(Math.Max(count, 0));
        for (int i = 0; i < count; i++)
        {
            points.Add(GetPosition(CHelper.Lerp(0f, m_totalTime, i / (float)count)));
        }

        return points;
    }

    /// <summary>Starts the flight of the node this path sits on: it spins and is carried from the start.</summary>
    public void Fly()
    {
        mStop = false;
        m_time = 0f;
        if (Node.GetScript<CCRotateComponent>() is { } spin)
        {
            spin.Enabled = true;
        }

        Node.GetScript<MoveSupportComponent>()?.Fly();
    }

    public void Stop() => mStop = true;

    protected override void FixedUpdate()
    {
        if (!mStop && mTarget is not null)
        {
            ReInit(mTarget.Position);
        }
    }
}
