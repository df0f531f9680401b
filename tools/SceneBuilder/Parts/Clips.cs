using Tarvo.Engine;

namespace Tarvo.SceneBuilder.Parts;

/// <summary>Animation clips written as keyframes of a model's parts: each track is the path of a part
/// below the animated node, the property it drives and its keys as (seconds, x, y, z).</summary>
internal static class Clips
{
    public static AnimationClip Clip(string name, float length, bool loop, params AnimationCurve[] tracks)
    {
        var clip = new AnimationClip { Name = name, Length = length, Loop = loop };
        clip.Curves.AddRange(tracks);
        return clip;
    }

    public static AnimationCurve Turn(string path, params (float T, float X, float Y, float Z)[] keys) =>
        Track(path, AnimatedProperty.LocalEulerAngles, keys);

    public static AnimationCurve Move(string path, params (float T, float X, float Y, float Z)[] keys) =>
        Track(path, AnimatedProperty.LocalPosition, keys);

    public static AnimationCurve Scale(string path, params (float T, float X, float Y, float Z)[] keys) =>
        Track(path, AnimatedProperty.LocalScale, keys);

    private static AnimationCurve Track(string path, AnimatedProperty property, (float T, float X, float Y, float Z)[] keys)
    {
        var curve = new AnimationCurve { Path = path, Property = property };
        foreach (var k in keys)
        {
            curve.AddKey(k.T, new Vec3(k.X, k.Y, k.Z));
        }

        return curve;
    }
}
