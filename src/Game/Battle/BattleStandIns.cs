using Tarvo.Engine;

// Stand-ins for the battle scripts that the combatants, the aiming stick and the camera call but that
// are built beside them (the controller, the arc, the thrower and the platforms). They carry only the
// members those callers touch, with the defaults the full scripts give. When the full scripts land,
// this file goes: every name below is theirs.

/// <summary>The battle controller: its live instance and the tuning values the combatants read.</summary>
public sealed class GameComponent : CCBehaviour
{
    public static GameComponent? Instance;

    public ShotComponnent? mShotComponnent;

    public PlatformComponent? mPlatformComponent1;

    public PlatformComponent? mPlatformComponent2;

    public float mThrowHeight = 10f;

    public float mThrowCD = 2f;

    /// <summary>Registers the controller's press, move and release listeners on the stick.</summary>
    public void MakeControl(StickComponent? stick)
    {
    }

    protected override void Awake() => Instance = this;
}

/// <summary>A closed-form ballistic arc from a start to an end point lifted by 0.3.</summary>
public sealed class ParabolaPath : SceneScript
{
    public bool isRole;

    public float mHeight = 10f;

    public Vec3 m_start;

    public Vec3 m_end;

    public float m_gravity = -9.8f;

    public float m_upTime;

    public float m_downTime;

    public float m_totalTime;

    public Vec3 m_velocityStart;

    public void Init(Vec3 start, Vec3 end)
    {
        var e = new Vec3(end.X, end.Y + 0.3f, end.Z);
        float top = MathF.Max(start.Y, e.Y) + mHeight;
        float k = -2f / m_gravity;
        m_upTime = MathF.Sqrt(k * (top - start.Y));
        m_downTime = MathF.Sqrt(k * (top - e.Y));
        m_totalTime = m_upTime + m_downTime;
        m_velocityStart = new Vec3((e.X - start.X) / m_totalTime, -(m_upTime * m_gravity), (e.Z - start.Z) / m_totalTime);
        m_start = start;
        m_end = e;
    }
}

/// <summary>The thrower service: sends a die along a copy of the path onto the platform.</summary>
public sealed class ShotComponnent : SceneScript
{
    public void Shot(ParabolaPath path, PlatformComponent? platform, Color color)
    {
    }
}

/// <summary>One pan of the balance.</summary>
public sealed class PlatformComponent : SceneScript
{
}
