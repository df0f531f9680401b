using System.Globalization;

namespace Tarvo.Engine;

/// <summary>
/// Bounds a stored number field of a script, or every component of a vector field: an asset file
/// whose value lies outside fails to load, naming the file, the node and the field. Values must also
/// fit a float. Physics marks its sizes and masses with it, since Jitter2 refuses such values only
/// deep inside a step, long after the file was read. The bounds hold for file values only; a
/// script's setters do their own checks.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StoredRangeAttribute : Attribute
{
    /// <summary>Any finite value.</summary>
    public StoredRangeAttribute()
        : this(float.MinValue, float.MaxValue)
    {
    }

    public StoredRangeAttribute(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public float Min { get; }

    public float Max { get; }

    /// <summary>Refuses <see cref="Min"/> itself: a mass or a size is above 0, not 0.</summary>
    public bool AboveMin { get; init; }

    /// <summary>Whether a (finite) value lies in the range.</summary>
    public bool Contains(float value) => (AboveMin ? value > Min : value >= Min) && value <= Max;

    /// <summary>The range as a message says it: "above 0", "0..1", "finite".</summary>
    public override string ToString()
    {
        string min = Min.ToString(CultureInfo.InvariantCulture);
        string max = Max.ToString(CultureInfo.InvariantCulture);
        return (Min == float.MinValue, Max == float.MaxValue) switch
        {
            (true, true) => "finite",
            (false, true) => AboveMin ? $"above {min}" : $"at least {min}",
            (true, false) => $"at most {max}",
            _ => AboveMin ? $"above {min} and at most {max}" : $"{min}..{max}",
        };
    }
}
