namespace Tarvo.Engine;

/// <summary>Where a text sits in its rectangle: vertical place first, then horizontal.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
