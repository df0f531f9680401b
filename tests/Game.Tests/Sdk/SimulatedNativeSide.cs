namespace Tarvo.Game.Tests.Sdk;

/// <summary>
/// The app's native side as our tests play it: it records the objects made and the static calls
/// received, answers the advert operations the way the aggregation service does ("kind;event"
/// texts), and hands its replies to the reply node only when <see cref="Deliver"/> is called, the way
/// the platform delivers between frames.
/// </summary>
internal sealed class SimulatedNativeSide : INativeSide
{
    private readonly Queue<string> replies = new();

    /// <summary>Everything the game asked of the native side, in order: "new Class", "Method(a, b)",
    /// "TalkingData(id, channel)".</summary>
    public List<string> Calls { get; } = [];

    /// <summary>Whether a rewarded video is watched to its end (reward then close) or abandoned.</summary>
    public bool WatchToEnd { get; set; } = true;

    public INativeObject New(string className)
    {
        Calls.Add("new " + className);
        return new NativeObject(this);
    }

    public void StartTalkingDataSession(string appId, string channel) => Calls.Add($"TalkingData({appId}, {channel})");

    /// <summary>Queues a reply text of the native side.</summary>
    public void Reply(string text) => replies.Enqueue(text);

    /// <summary>Delivers the queued replies to "PavoAdObject".</summary>
    public void Deliver()
    {
        while (replies.TryDequeue(out var text))
        {
            NativeBridge.SendMessage(PavoAdManager.ObjectName, "ReceiveMessageFunction", text);
        }
    }

    private void Received(string method, string[] args)
    {
        Calls.Add($"{method}({string.Join(", ", args)})");
        if (method == "ADOpreate" && args is ["RewardADShow"])
        {
            Reply(WatchToEnd ? "RewardVideo;GetReward" : "RewardVideo;Close");
            Reply("RewardVideo;LoadSuccess");
        }
    }

    private sealed class NativeObject(SimulatedNativeSide side) : INativeObject
    {
        public void CallStatic(string methodName, params string[] args) => side.Received(methodName, args);
    }
}
