using System.Text.Json.Serialization;

namespace Tarvo.Engine;

/// <summary>A call at a time into a clip: the parameterless operation <see cref="FunctionName"/> of the
/// scripts on the animator's node.</summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds into the clip (0..its length).</summary>
    public float Time;

    public string FunctionName = "";

    /// <summary>Set once a missing receiver was reported, so the log is not flooded each pass.</summary>
    [JsonIgnore]
    internal bool ReportedNoReceiver;
}
