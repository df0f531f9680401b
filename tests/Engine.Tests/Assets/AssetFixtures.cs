using System.Buffers.Binary;

namespace Tarvo.Engine.Tests.Assets;

public enum Mood
{
    Calm,
    Angry,
    Sleepy,
}

/// <summary>A plain data class, as animation clips are stored.</summary>
public sealed class ClipData
{
    public string name = string.Empty;
    public float length;
    public List<Vec3> keys = [];
    public SceneNode? bone;
}

/// <summary>A plain struct, as emitter settings are stored.</summary>
public struct EmitterData
{
    public float rate;
    public bool loop;
}

/// <summary>A script with a field of every kind assets store; records its hooks.</summary>
public sealed class FieldBag : SceneScript
{
    // Per runtime, so tests running side by side each read only their own scene's hooks.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, List<string>> Calls = [];

    public int count;
    public long big;
    public byte small;
    public float speed;
    public double precise;
    public string label = "default";
    public bool flag;
    public Mood mood;
    public Vec2 v2;
    public Vec3 v3;
    public Quaternion rot = Quaternion.Identity;
    public Color tint = Color.White;
    public SceneNode? target;
    public FieldBag? peer;
    public MeshRenderer? meshRenderer;
    public List<SceneNode> dots = [];
    public int[] numbers = [];
    public List<Mood> moods = [];
    public ClipData? clip;
    public EmitterData emitter;
    public Material? material;
    public Texture? picture;
    public int untouched = 7;

    // Run-time state that files cannot hold: left out when written, so its defaults survive.
    public Dictionary<string, int> lookup = new() { ["seed"] = 1 };
    public Action? callback;

    [SerializeField]
    private int secret;

    public int Secret
    {
        get => secret;
        set => secret = value;
    }

    /// <summary>The hooks run in <paramref name="runtime"/>'s scenes, in order.</summary>
    public static List<string> CallsIn(Runtime runtime) => Calls.GetOrCreateValue(runtime);

    protected internal override void Awake() => CallsIn(Runtime).Add($"{Node.Name}.Awake target={target?.Name ?? "-"} count={count}");

    protected internal override void Start() => CallsIn(Runtime).Add($"{Node.Name}.Start");
}

/// <summary>Holds an atlas, as the game's atlas holder does.</summary>
public sealed class AtlasHolder : SceneScript
{
    public SpriteAtlas? spriteAtlas;
}

/// <summary>A die-like spin script: its end event is bound in the asset (to a <see cref="CallLog"/>).</summary>
public sealed class SpinEnd : SceneScript
{
    public SceneEvent myEvent = new();
    public SceneEvent<int>? rolled;

    public SceneEvent MyEvent
    {
        get => myEvent;
        set => myEvent = value;
    }
}

/// <summary>Operations for stored calls to reach; records each call with its argument.</summary>
public sealed class CallLog : SceneScript
{
    public readonly List<string> Calls = [];

    public void CopyMe() => Calls.Add("CopyMe");

    public void Say(string text) => Calls.Add($"Say {text}");

    public void Flag(bool on) => Calls.Add($"Flag {on}");

    // Private, as the operations animation events and delayed calls reach often are.
    private void Add(int n) => Calls.Add($"Add int {n}");

    private void Add(float f) => Calls.Add($"Add float {f}");

    private void Scale(float f) => Calls.Add($"Scale {f}");
}

internal static class AssetFixtures
{
    /// <summary>The header of a PNG of the given size: enough for <see cref="Texture.FromEncoded"/>.</summary>
    public static byte[] Png(int width, int height)
    {
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(8), 13);
        "IHDR"u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        return b;
    }

    /// <summary>Collects log lines of one level while alive.</summary>
    public sealed class LogCapture : IDisposable
    {
        public readonly List<string> Warnings = [];

        public LogCapture() => Log.AddSink(Sink);

        public void Dispose() => Log.RemoveSink(Sink);

        private void Sink(LogLevel level, string message)
        {
            if (level == LogLevel.Warning)
            {
                Warnings.Add(message);
            }
        }
    }
}
