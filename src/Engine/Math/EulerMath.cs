namespace Tarvo.Engine;

/// <summary>Conversions between quaternions and Euler angles in degrees (applied z, x, y).</summary>
public static class EulerMath
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vec3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    /// <summary>Euler angles in [0, 360) degrees of a rotation, the inverse of <see cref="FromEuler"/>.</summary>
    public static Vec3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix entries for R = Ry * Rx * Rz (column vectors): m12 = -sin(pitch).
        float sinPitch = 2f * ((q.W * q.X) - (q.Y * q.Z));
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            // Gimbal lock: roll folds into yaw.
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = MathF.Atan2(-2f * ((q.X * q.Z) - (q.W * q.Y)), 1f - (2f * ((q.Y * q.Y) + (q.Z * q.Z))));
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * ((q.X * q.Z) + (q.W * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
            roll = MathF.Atan2(2f * ((q.X * q.Y) + (q.W * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        }

        return new Vec3(Wrap(pitch * Rad2Deg), Wrap(yaw * Rad2Deg), Wrap(roll * Rad2Deg));
    }

    /// <summary>A rotation whose forward (-z) points along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vec3 forward, Vec3 up)
    {
        var m = Matrix4x4.CreateWorld(Vec3.Zero, forward, up);
        return Quaternion.CreateFromRotationMatrix(m);
    }

    private static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0f)
        {
            deg += 360f;
        }

        // 359.99997 is 0 for every practical purpose and reads badly in logs and tests.
        return deg >= 359.9995f ? 0f : deg;
    }
}
