using System.Text.Json.Serialization;

namespace Tarvo.Engine;

/// <summary>
/// A clip poses a node and its descendants over time: curves of local position, Euler angles or
/// scale with linear keys, or a procedural pose given as code. Times are seconds into the clip; the
/// normalised time of a clip is its time divided by <see cref="Length"/>. A looping clip repeats, a
/// one-time clip holds its last pose. Clips are shared data: do not change them per instance.
/// </summary>
public sealed class AnimationClip
{
    public string Name = "";

    /// <summary>Seconds of one pass; at least a small positive value is used.</summary>
    public float Length = 1f;

    public bool Loop;

    public List<AnimationCurve> Curves = [];

    /// <summary>Calls at times into the clip; see <see cref="Animator"/> for how they are delivered.</summary>
    public List<AnimationEvent> Events = [];

    /// <summary>A pose computed by code, called with the animator's node and the normalised time within
    /// the pass (0..1), after the curves. Not stored in assets.</summary>
    [JsonIgnore]
    public Action<SceneNode, float>? Procedural { get; set; }

    internal float SafeLength => Length > 1e-4f ? Length : 1e-4f;

    /// <summary>Adds an event calling <paramref name="functionName"/> at <paramref name="time"/> seconds.</summary>
    public void AddEvent(string functionName, float time) =>
        Events.Add(new AnimationEvent { FunctionName = functionName, Time = time });

    /// <summary>Poses <paramref name="root"/> as the clip stands at <paramref name="normalizedTime"/>
    /// (wrapped for a looping clip, clamped otherwise), finding the curves' nodes by path. The animator
    /// keeps the nodes found instead of searching each frame.</summary>
    public void Sample(SceneNode root, float normalizedTime)
    {
        float t = PassTime(normalizedTime);
        for (int i = 0; i < Curves.Count; i++)
        {
            var target = Curves[i].Path.Length == 0 ? root : root.Find(Curves[i].Path);
            if (target is not null)
            {
                Curves[i].Apply(target, t);
            }
        }

        Procedural?.Invoke(root, t / SafeLength);
    }

    /// <summary>Applies the curves to nodes found once (index = curve index; null skips the curve).</summary>
    internal void Apply(SceneNode root, SceneNode?[] targets, float normalizedTime)
    {
        float t = PassTime(normalizedTime);
        for (int i = 0; i < Curves.Count && i < targets.Length; i++)
        {
            if (targets[i] is { } target)
            {
                Curves[i].Apply(target, t);
            }
        }

        Procedural?.Invoke(root, t / SafeLength);
    }

    /// <summary>Seconds into the current pass for a normalised time that may count several passes.</summary>
    private float PassTime(float normalizedTime)
    {
        float length = SafeLength;
        if (!Loop)
        {
            return Math.Clamp(normalizedTime, 0f, 1f) * length;
        }

        float frac = normalizedTime - MathF.Floor(normalizedTime);
        return frac * length;
    }
}
