using Tarvo.Engine;

namespace Tarvo.Engine.Tests.Scene;

public sealed class LifecycleTests : IDisposable
{
    private readonly Runtime runtime = new();
    private readonly HeadlessRunner run;
    private static readonly List<string> Calls = [];

    public LifecycleTests()
    {
        run = new HeadlessRunner(runtime);
        Calls.Clear();
    }

    public void Dispose() => runtime.Dispose();

    private sealed class Probe : SceneScript
    {
        public string Id = "?";

        protected internal override void Awake() => Calls.Add(Id + ".Awake");

        protected internal override void OnEnable() => Calls.Add(Id + ".OnEnable");

        protected internal override void Start() => Calls.Add(Id + ".Start");

        protected internal override void Update() => Calls.Add(Id + ".Update");

        protected internal override void LateUpdate() => Calls.Add(Id + ".LateUpdate");

        protected internal override void FixedUpdate() => Calls.Add(Id + ".FixedUpdate");

        protected internal override void OnDisable() => Calls.Add(Id + ".OnDisable");

        protected internal override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
    }

    private static Probe Add(SceneNode n, string id)
    {
        var p = new Probe();
        p.Id = id;
        // Fields are set before hooks by attaching a prepared script.
        n.AttachScript(p);
        return p;
    }

    [Fact]
    public void Hooks_RunInDocumentedOrder_AcrossFirstFrame()
    {
        var node = new SceneNode("a");
        Add(node, "a");
        run.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], Calls);
    }

    [Fact]
    public void ScriptOnInactiveNode_AwakesOnlyWhenActivated()
    {
        var node = new SceneNode("a");
        node.SetActive(false);
        Add(node, "a");
        run.Step();
        Assert.Empty(Calls);
        node.SetActive(true);
        Assert.Equal(["a.Awake", "a.OnEnable"], Calls);
    }

    [Fact]
    public void UpdatesFollowCreationOrder_EvenAfterReEnable()
    {
        var first = Add(new SceneNode("1"), "1");
        Add(new SceneNode("2"), "2");
        run.Step();
        first.Enabled = false;
        first.Enabled = true;
        Calls.Clear();
        run.Step();
        Assert.Equal(["1.FixedUpdate", "2.FixedUpdate", "1.Update", "2.Update", "1.LateUpdate", "2.LateUpdate"], Calls);
    }

    [Fact]
    public void Destroy_DisablesThenDestroys_ChildrenFirst()
    {
        var parent = new SceneNode("p");
        var child = new SceneNode("c", parent);
        Add(parent, "p");
        Add(child, "c");
        Calls.Clear();
        parent.Destroy();
        Assert.Equal(["c.OnDisable", "c.OnDestroy", "p.OnDisable", "p.OnDestroy"], Calls);
        run.Step();
        Assert.DoesNotContain("p.Update", Calls);
    }
}
