using Tarvo.Engine;

/// <summary>
/// Moves one crocodile: in mode 1 round its circle at <see cref="mSpeed"/> radians per second, looking
/// a little ahead along it; in mode 2 straight at <see cref="mTarget"/> at <see cref="mRunSpeed"/>
/// (keeping its own height) until it is closer than 3, when it bites ("Attack" on its own controller,
/// "Dead" on the target's) and stays still. A target beyond the pool's walls (<see cref="mPoolHalfSize"/>)
/// is bitten from the wall, where the jaws still clear it. Any other mode does nothing.
/// </summary>
public sealed class RotateMoveComponent : SceneScript
{
    public const int Circling = 1;
    public const int Attacking = 2;
    public const string AttackTrigger = "Attack";

    private const float BiteReach = 3f;

    // How far ahead on the circle, in radians, a circling crocodile looks.
    private const float LookAhead = 0.3f;

    public float mAngle;

    public Vec3 mMiddle;

    public float mRadius = 3f;

    /// <summary>Angular speed, radians per second.</summary>
    public float mSpeed = 1f;

    /// <summary>1 circling, 2 attacking, any other value still.</summary>
    public int iStep = 1;

    public SceneNode? mTarget;

    /// <summary>Attack speed, units per second.</summary>
    public float mRunSpeed = 1f;

    public bool mStop;

    /// <summary>The point it looks at.</summary>
    public Vec3 nextPos;

    /// <summary>Half the pool's inner width (x) and depth (z) about <see cref="mMiddle"/>; zero for a
    /// pool without walls. An attack stops where the open jaws, <see cref="mNoseReach"/> ahead, still
    /// clear the walls, and bites from there.</summary>
    public Vec2 mPoolHalfSize;

    /// <summary>How far ahead of the node the jaws reach in the bite, lunge included.</summary>
    public float mNoseReach;

    /// <summary>The point of the circle at <paramref name="angle"/> radians: 0 towards +z, π/2 towards +x.</summary>
    public Vec3 CirclePoint(float angle) =>
        new(mMiddle.X + (mRadius * MathF.Sin(angle)), mMiddle.Y, mMiddle.Z + (mRadius * MathF.Cos(angle)));

    protected override void Update()
    {
        if (mStop)
        {
            return;
        }

        float dt = Clock.DeltaTime;
        if (iStep == Circling)
        {
            mAngle += mSpeed * dt;
            Node.Position = CirclePoint(mAngle);
            nextPos = CirclePoint(mAngle + LookAhead);
            Node.LookAt(nextPos);
        }
        else if (iStep == Attacking && mTarget is not null)
        {
            Chase(mTarget, dt);
        }
    }

    /// <summary>Where an attack on <paramref name="target"/> goes: its place, drawn in from the walls
    /// so the jaws stay inside the pool; the target's own place without walls.</summary>
    public Vec3 AttackPoint(Vec3 target)
    {
        if (mPoolHalfSize.X <= 0f || mPoolHalfSize.Y <= 0f)
        {
            return target;
        }

        float hx = MathF.Max(0f, mPoolHalfSize.X - mNoseReach);
        float hz = MathF.Max(0f, mPoolHalfSize.Y - mNoseReach);
        return new Vec3(Math.Clamp(target.X, mMiddle.X - hx, mMiddle.X + hx), target.Y, Math.Clamp(target.Z, mMiddle.Z - hz, mMiddle.Z + hz));
    }

    private void Chase(SceneNode target, float dt)
    {
        var p = Node.Position;
        var q = target.Position;
        var goal = AttackPoint(q);
        float step = mRunSpeed * dt;
        var flat = new Vec2(goal.X - p.X, goal.Z - p.Z);
        bool atTheWall = goal != q && flat.Length() <= step;
        if (atTheWall)
        {
            Node.Position = new Vec3(goal.X, p.Y, goal.Z);
            Node.LookAt(new Vec3(q.X, p.Y, q.Z));
            p = Node.Position;
        }

        // Drawn in from a wall, the bite waits until the crocodile is at the wall: earlier, its jaws
        // would reach through it.
        if (goal != q ? atTheWall : CHelper.IsLessThan(p, q, BiteReach))
        {
            Node.GetScriptInChildren<Animator>()?.SetTrigger(AttackTrigger);
            target.GetScriptInChildren<Animator>()?.SetBool(RoleComponent.DeadBool, true);
            SC.GetC<SoundManager>()?.PlaySoundByName(BattleSounds.Bite, false);
            BattleEffects.Play(BattleEffects.Splash, p);
            mStop = true;
            return;
        }

        var u = Vec3.Normalize(goal - p);
        Node.Position = new Vec3(p.X + (u.X * step), p.Y, p.Z + (u.Z * step));
        nextPos = new Vec3(q.X, p.Y, q.Z);
        Node.LookAt(nextPos);
    }
}
