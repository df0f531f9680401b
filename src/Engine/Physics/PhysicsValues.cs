using System.Globalization;

namespace Tarvo.Engine;

/// <summary>
/// Guards for the values Jitter2 refuses (a NaN or huge size, a mass of 0, an infinite position): it throws
/// only deep inside the next step or query, far from the call that brought the value, so the
/// physics setters check first and throw naming the property. One comparison per component, on
/// setters only: the step itself checks nothing.
/// </summary>
internal static class PhysicsValues
{
    public static float Positive(float value, string name) =>
        value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number above 0");

    /// <summary>A collider dimension: above 0 and at most <see cref="PhysicsWorld.MaxColliderExtent"/>.</summary>
    public static float Extent(float value, string name) =>
        IsExtent(value) ? value : throw new ArgumentOutOfRangeException(name, value, string.Create(CultureInfo.InvariantCulture, $"{name} must be above 0 and at most {PhysicsWorld.MaxColliderExtent}"));

    public static Vec3 Extent(Vec3 value, string name) =>
        IsExtent(value.X) && IsExtent(value.Y) && IsExtent(value.Z)
            ? value
            : throw new ArgumentOutOfRangeException(name, value, string.Create(CultureInfo.InvariantCulture, $"{name} must have components above 0 and at most {PhysicsWorld.MaxColliderExtent}"));

    /// <summary>A collider's centre: each component at most <see cref="PhysicsWorld.MaxColliderExtent"/> from 0.</summary>
    public static Vec3 Offset(Vec3 value, string name) =>
        MathF.Abs(value.X) <= PhysicsWorld.MaxColliderExtent && MathF.Abs(value.Y) <= PhysicsWorld.MaxColliderExtent && MathF.Abs(value.Z) <= PhysicsWorld.MaxColliderExtent
            ? value
            : throw new ArgumentOutOfRangeException(name, value, string.Create(CultureInfo.InvariantCulture, $"{name} must have components at most {PhysicsWorld.MaxColliderExtent} from 0"));

    public static float Finite(float value, string name) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number");

    public static Vec3 Finite(Vec3 value, string name) =>
        IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must have finite components");

    /// <summary>A rotation Jitter2 can turn into a matrix: finite and not the zero quaternion.</summary>
    public static Quaternion Rotation(Quaternion value, string name) =>
        float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) && float.IsFinite(value.W) && value.LengthSquared() > 1e-12f
            ? value
            : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite rotation of non-zero length");

    // False for NaN too.
    private static bool IsExtent(float v) => v > 0f && v <= PhysicsWorld.MaxColliderExtent;

    private static bool IsFinite(Vec3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
