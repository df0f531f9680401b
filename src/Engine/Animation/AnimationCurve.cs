namespace Tarvo.Engine;

/// <summary>Which local placement value a curve drives.</summary>
public enum AnimatedProperty
{
    LocalPosition,

    /// <summary>Local Euler angles in degrees, interpolated per component (so 350 to 10 turns the long way).</summary>
    LocalEulerAngles,

    LocalScale,
}

/// <summary>A key of a curve: a value at a time in seconds into the clip.</summary>
public record struct Keyframe(float Time, Vec3 Value);

/// <summary>One property of one node over the clip, linear between keys and held before the first and
/// after the last key. Keys are kept in time order.</summary>
public sealed class AnimationCurve
{
    /// <summary>Path of the posed node below the animator's node ("Body/Arm"); empty is the node itself.</summary>
    public string Path = "";

    public AnimatedProperty Property;

    public List<Keyframe> Keys = [];

    public AnimationCurve AddKey(float time, Vec3 value)
    {
        int i = Keys.Count;
        while (i > 0 && Keys[i - 1].Time > time)
        {
            i--;
        }

        Keys.Insert(i, new Keyframe(time, value));
        return this;
    }

    /// <summary>The value at <paramref name="time"/> seconds.</summary>
    public Vec3 Evaluate(float time)
    {
        int n = Keys.Count;
        if (n == 0)
        {
            return Vec3.Zero;
        }

        if (time <= Keys[0].Time)
        {
            return Keys[0].Value;
        }

        if (time >= Keys[n - 1].Time)
        {
            return Keys[n - 1].Value;
        }

        // Binary search for the last key at or before the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (Keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var a = Keys[lo];
        var b = Keys[hi];
        float span = b.Time - a.Time;
        return span <= 0f ? b.Value : Vec3.Lerp(a.Value, b.Value, (time - a.Time) / span);
    }

    internal void Apply(SceneNode target, float time)
    {
        // A value the node already has is not set again: a held key (most channels of a character's
        // idle) would otherwise mark the node and its whole subtree moved every frame.
        var v = Evaluate(time);
        switch (Property)
        {
            case AnimatedProperty.LocalPosition:
                if (target.LocalPosition != v)
                {
                    target.LocalPosition = v;
                }

                break;
            case AnimatedProperty.LocalEulerAngles:
                // The setter keeps the normalised turn: compare with what it would keep.
                var rotation = EulerMath.FromEuler(v);
                if (target.LocalRotation != Quaternion.Normalize(rotation))
                {
                    target.LocalRotation = rotation;
                }

                break;
            case AnimatedProperty.LocalScale:
                if (target.LocalScale != v)
                {
                    target.LocalScale = v;
                }

                break;
        }
    }
}
