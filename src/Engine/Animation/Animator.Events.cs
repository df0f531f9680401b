using System.Reflection;

namespace Tarvo.Engine;

/// <summary>Delivery of clip events to the scripts of the animator's node.</summary>
public sealed partial class Animator
{
    // Most passes a single update delivers events for; a huge step on a tiny looping clip
    // would otherwise call the same event thousands of times in one frame.
    private const int MaxPassesPerUpdate = 16;

    private readonly Dictionary<(SceneScript, MethodInfo), Action> boundReceivers = [];

    /// <summary>Calls the events whose time lies in (from, to] seconds of the state, counting passes of a
    /// looping clip; a state just entered includes its start time. Stops when an event changes state.</summary>
    private void DeliverEvents(AnimationClip clip, float from, float to, bool includeStart)
    {
        if (to < from || (to == from && !includeStart))
        {
            return;
        }

        int serial = entrySerial;
        float length = clip.SafeLength;
        int firstPass = 0, lastPass = 0;
        if (clip.Loop)
        {
            firstPass = (int)MathF.Floor(from / length);
            lastPass = Math.Min((int)MathF.Floor(to / length), firstPass + MaxPassesPerUpdate - 1);
        }

        for (int pass = firstPass; pass <= lastPass; pass++)
        {
            var events = clip.Events;
            for (int i = 0; i < events.Count; i++)
            {
                float at = (pass * length) + events[i].Time;
                bool inWindow = at <= to && (at > from || (includeStart && at == from));
                if (!inWindow)
                {
                    continue;
                }

                Send(clip, events[i]);
                if (serial != entrySerial || IsDestroyed)
                {
                    return;
                }
            }
        }
    }

    private void Send(AnimationClip clip, AnimationEvent e)
    {
        bool delivered = false;
        // A receiver may destroy scripts of this node, itself included: the walk resumes after it.
        var node = Node;
        var scripts = node.Scripts;
        for (int i = 0; i < scripts.Count;)
        {
            var script = scripts[i];
            var method = script.IsDestroyed ? null : ScriptOperations.Find(script.GetType(), e.FunctionName);
            if (method is not null)
            {
                if (!boundReceivers.TryGetValue((script, method), out var call))
                {
                    call = method.CreateDelegate<Action>(script);
                    boundReceivers[(script, method)] = call;
                }

                Runtime.Guard(script, HookKind.AnimationEvent, e.FunctionName, call, Runtime.ActionCall);
                delivered = true;
            }

            i = node.NextScriptIndex(script, i);
        }

        if (!delivered && !e.ReportedNoReceiver)
        {
            e.ReportedNoReceiver = true;
            Log.Warning($"Animator on '{Node.PathName}': event '{e.FunctionName}' of clip '{clip.Name}' has no receiver");
        }
    }
}
