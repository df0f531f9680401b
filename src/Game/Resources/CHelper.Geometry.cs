using Tarvo.Engine;

/// <summary>Clamping, interpolation, stepping towards targets and small geometry. Angles in degrees.</summary>
public sealed partial class CHelper
{
    /// <summary>Beyond this Manhattan distance <see cref="NearestPos"/> takes no point.</summary>
    private const float NearestReach = 100f;

    /// <summary>Euler x within this many degrees of 90 or 270 counts as near gimbal lock.</summary>
    private const float GimbalBand = 30f;

    public static float Clamp01(float value) => value < 0f ? 0f : Math.Min(value, 1f);

    /// <summary><paramref name="min"/> below it, <paramref name="max"/> above it (note the argument order).</summary>
    public static float Clamp(float min, float max, float value) => value < min ? min : value > max ? max : value;

    /// <summary>a + (b − a) × the fraction clamped to 0..1, so the result never leaves [a, b].</summary>
    public static float Lerp(float a, float b, float per) => a + ((b - a) * Clamp01(per));

    public static Vec3 LerpPos(Vec3 a, Vec3 b, float per) =>
        new(Lerp(a.X, b.X, per), Lerp(a.Y, b.Y, per), Lerp(a.Z, b.Z, per));

    /// <summary>Component-wise <see cref="Lerp"/> of Euler angles (no wrap-around: the same as <see cref="LerpPos"/>).</summary>
    public static Vec3 LerpRotation(Vec3 a, Vec3 b, float per) => LerpPos(a, b, per);

    /// <summary>Moves <paramref name="now"/> by <paramref name="step"/> towards <paramref name="target"/> without passing it.</summary>
    public static float CheckAddFloat(float now, float target, float step) =>
        now < target ? Math.Min(now + step, target) : Math.Max(now - step, target);

    public static Vec3 CheckAddVec3(Vec3 now, Vec3 target, float step) =>
        new(CheckAddFloat(now.X, target.X, step), CheckAddFloat(now.Y, target.Y, step), CheckAddFloat(now.Z, target.Z, step));

    /// <summary>Steps each component by the absolute value of the same component of <paramref name="step"/>.</summary>
    public static Vec3 CheckAddVec3(Vec3 now, Vec3 target, Vec3 step) =>
        new(
            CheckAddFloat(now.X, target.X, MathF.Abs(step.X)),
            CheckAddFloat(now.Y, target.Y, MathF.Abs(step.Y)),
            CheckAddFloat(now.Z, target.Z, MathF.Abs(step.Z)));

    /// <summary>True when the points are strictly closer than <paramref name="length"/>.</summary>
    public static bool IsLessThan(Vec2 a, Vec2 b, float length) => Vec2.DistanceSquared(a, b) < length * length;

    /// <summary>True when the points are strictly closer than <paramref name="length"/>.</summary>
    public static bool IsLessThan(Vec3 a, Vec3 b, float length) => Vec3.DistanceSquared(a, b) < length * length;

    /// <summary>The point of <paramref name="list"/> nearest by Manhattan distance (the earlier on ties);
    /// points 100 or more away never count, and (0, 0) comes back when none is nearer.</summary>
    public static Vec2 NearestPos(Vec2 pos, List<Vec2> list)
    {
        var best = Vec2.Zero;
        float bestDist = NearestReach;
        for (int i = 0; i < list.Count; i++)
        {
            float d = MathF.Abs(list[i].X - pos.X) + MathF.Abs(list[i].Y - pos.Y);
            if (d < bestDist)
            {
                bestDist = d;
                best = list[i];
            }
        }

        return best;
    }

    /// <summary><paramref name="source"/> rotated by <paramref name="angle"/> degrees about <paramref name="axis"/>
    /// (any length; a zero axis leaves the vector as it is).</summary>
    public static Vec3 Rotate(Vec3 source, Vec3 axis, float angle)
    {
        if (axis.LengthSquared() == 0f)
        {
            return source;
        }

        var q = Quaternion.CreateFromAxisAngle(Vec3.Normalize(axis), angle * EulerMath.Deg2Rad);
        return Vec3.Transform(source, q);
    }

    /// <summary><paramref name="target"/> rotated about <paramref name="center"/> around the forward axis (0, 0, 1).</summary>
    public static Vec3 RotateFoward(Vec3 target, Vec3 center, float angle) => RotateFoward(target, center, Vec3.UnitZ, angle);

    /// <summary><paramref name="target"/> rotated about <paramref name="center"/> around <paramref name="axis"/>.</summary>
    public static Vec3 RotateFoward(Vec3 target, Vec3 center, Vec3 axis, float angle) =>
        Rotate(target - center, axis, angle) + center;

    /// <summary>
    /// Snaps Euler angles near gimbal lock (x within 30° of 90 or 270) to multiples of 90: the
    /// yaw and roll that lock folds together are combined into z. Other angles come back unchanged.
    /// </summary>
    public static Vec3 DealWithVector3(Vec3 e)
    {
        float a = MathF.Abs(e.X - 90f);
        float b = MathF.Abs(e.X - 270f);
        bool nearUp = a < GimbalBand;
        bool nearDown = b < GimbalBand;
        if (!nearUp && !nearDown)
        {
            return e;
        }

        float c = 0f;
        if (nearUp)
        {
            c = e.Z - e.Y;
            if (c < 0f)
            {
                c += 360f;
            }
        }

        if (nearDown)
        {
            c = (e.Z + e.Y) % 360f;
        }

        int d = (int)MathF.Floor(c / 90f);
        float f = MathF.Abs(c % 90f);
        if (f < GimbalBand || MathF.Abs(f - 90f) < GimbalBand)
        {
            int k = f > 60f ? d + 1 : d;
            return new Vec3(nearDown ? 270f : 90f, 0f, Math.Abs(k % 4 * 90));
        }

        return e;
    }
}
