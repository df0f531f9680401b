/*
 * Pins down the order in which script hooks run as nodes and scripts are created, toggled and
 * destroyed, including from inside a running hook. Probe scripts append "id.Hook" to a list kept
 * per runtime, and the tests compare that list with an exact sequence. xUnit builds a new instance
 * of the class for each case, so a case starts with a fresh runtime and an empty list. Tests that
 * care only about later events clear the list once their setup hooks have run.
 */
using Tarvo.Engine;

namespace Tarvo.Engine.Tests.Scene;

public sealed class LifecycleTests : IDisposable
{
    private readonly Runtime runtime = new();
    private readonly HeadlessRunner run;
    // The hooks each runtime ran, so tests side by side never read each other's.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, List<string>> HookLog = [];

    /// <summary>
    /// The runner needs the runtime, and a field initializer can't read another instance field, so
    /// it is built here, after the initializers have run.
    /// </summary>
    public LifecycleTests() => run = new HeadlessRunner(runtime);

    /// <summary>
    /// Returns the same list the probes append to, created empty on first use, so clearing it here
    /// drops what they logged so far.
    /// </summary>
    private List<string> Calls => HookLog.GetOrCreateValue(runtime);

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// Logs a hook before invoking its callback, so hooks set off by the callback appear after the
    /// one that caused them. Being a nested class it has no access to the test's fields and finds
    /// the log through its own Runtime.
    /// </summary>
    private sealed class Probe : SceneScript
    {
        public string Id = "?";

        public Action? OnAwake;

        public Action? OnEnabled;

        public Action? OnUpdate;

        public Action? OnDestroyed;

        public Action? OnDisabled;

        protected internal override void Awake()
        {
            HookLog.GetOrCreateValue(Runtime).Add(Id + ".Awake");
            OnAwake?.Invoke();
        }

        protected internal override void OnEnable()
        {
            HookLog.GetOrCreateValue(Runtime).Add(Id + ".OnEnable");
            OnEnabled?.Invoke();
        }

        protected internal override void Start() => HookLog.GetOrCreateValue(Runtime).Add(Id + ".Start");

        protected internal override void Update()
        {
            HookLog.GetOrCreateValue(Runtime).Add(Id + ".Update");
            OnUpdate?.Invoke();
        }

        protected internal override void LateUpdate() => HookLog.GetOrCreateValue(Runtime).Add(Id + ".LateUpdate");

        protected internal override void FixedUpdate() => HookLog.GetOrCreateValue(Runtime).Add(Id + ".FixedUpdate");

        protected internal override void OnDisable()
        {
            HookLog.GetOrCreateValue(Runtime).Add(Id + ".OnDisable");
            OnDisabled?.Invoke();
        }

        protected internal override void OnDestroy()
        {
            HookLog.GetOrCreateValue(Runtime).Add(Id + ".OnDestroy");
            OnDestroyed?.Invoke();
        }
    }

    /// <summary>
    /// On an active node Awake and OnEnable run inside AttachScript, before this returns. A
    /// callback for either must therefore be set on a probe attached by hand, or while the node is
    /// inactive.
    /// </summary>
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
        var node = new SceneNode(runtime, "a");
        Add(node, "a");
        run.Step();
        // Start waits for the first step and comes ahead of that step's FixedUpdate.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], Calls);
    }

    [Fact]
    public void ScriptOnInactiveNode_AwakesOnlyWhenActivated()
    {
        var node = new SceneNode(runtime, "a");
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
        var first = Add(new SceneNode(runtime, "1"), "1");
        Add(new SceneNode(runtime, "2"), "2");
        run.Step();
        first.Enabled = false;
        first.Enabled = true;
        // Drops the OnDisable and OnEnable logged by the toggle, leaving just the next frame to
        // compare.
        Calls.Clear();
        run.Step();
        Assert.Equal(["1.FixedUpdate", "2.FixedUpdate", "1.Update", "2.Update", "1.LateUpdate", "2.LateUpdate"], Calls);
    }

    [Fact]
    public void Destroy_DisablesThenDestroys_ChildrenFirst()
    {
        var parent = new SceneNode(runtime, "p");
        var child = new SceneNode("c", parent);
        Add(parent, "p");
        Add(child, "c");
        Calls.Clear();
        parent.Destroy();
        Assert.Equal(["c.OnDisable", "c.OnDestroy", "p.OnDisable", "p.OnDestroy"], Calls);
        run.Step();
        Assert.DoesNotContain("p.Update", Calls);
    }

    [Fact]
    public void ScriptDestroyingItselfInAwake_OnActivation_StillWakesItsSiblingScripts()
    {
        var node = new SceneNode(runtime, "a");
        node.SetActive(false);
        var first = Add(node, "1");
        // Setting the callback after Add works because the node is inactive and Awake has not run
        // yet. The script never gets enabled, so its OnDestroy comes without an OnDisable.
        first.OnAwake = first.DestroySelf;
        Add(node, "2");
        node.SetActive(true);
        Assert.Equal(["1.Awake", "1.OnDestroy", "2.Awake", "2.OnEnable"], Calls);
    }

    [Fact]
    public void ScriptDestroyingASiblingInOnDestroy_WhenNodeDestroyed_DestroysEachScriptOnce()
    {
        var node = new SceneNode(runtime, "a");
        var first = Add(node, "1");
        var second = Add(node, "2");
        // Scripts are all disabled first, then destroyed from the last back, so script 2 destroys
        // script 1 while the node is still working through its list. Script 1 must not be
        // destroyed again when its own turn comes.
        second.OnDestroyed = first.DestroySelf;
        Calls.Clear();
        node.Destroy();
        Assert.Equal(["1.OnDisable", "2.OnDisable", "2.OnDestroy", "1.OnDestroy"], Calls);
        Assert.Empty(node.Scripts);
    }

    [Theory]
    [InlineData(false, new[] { "a.Awake", "a.OnDestroy" })]
    [InlineData(true, new[] { "a.Awake", "a.OnEnable", "a.OnDisable", "a.OnDestroy" })]
    public void NodeDestroyedInAwakeOrOnEnable_NeverStartsOrUpdates(bool inOnEnable, string[] expected)
    {
        var node = new SceneNode(runtime, "a");
        // Built without Add, since the callback has to be in place before attaching runs Awake and
        // OnEnable.
        var p = new Probe { Id = "a" };
        if (inOnEnable)
        {
            p.OnEnabled = node.Destroy;
        }
        else
        {
            p.OnAwake = node.Destroy;
        }

        node.AttachScript(p);
        // Nothing may run in either step. Destroyed in Awake, the script logs no OnEnable and so
        // no OnDisable; destroyed in OnEnable, it logs both.
        run.Step(2);
        Assert.Equal(expected, Calls);
        Assert.Empty(runtime.Roots);
    }

    [Fact]
    public void NodeDeactivatedAndReactivatedInOneUpdate_NeverStartsAgain_AndRejoinsFromTheNextPhase()
    {
        var node = new SceneNode(runtime, "b");
        // The toggler's script is attached before b's although its node is created later. It thus
        // updates first, which shows that script order counts here, not node order.
        var toggler = Add(new SceneNode(runtime, "t"), "t");
        Add(node, "b");
        run.Step();
        toggler.OnUpdate = () =>
        {
            node.SetActive(false);
            node.SetActive(true);
        };
        Calls.Clear();
        run.Step(2);
        // Toggled during t.Update, b misses its own Update in both frames but is back for
        // LateUpdate and the next FixedUpdate. No second b.Start appears.
        Assert.Equal(
            ["t.FixedUpdate", "b.FixedUpdate", "t.Update", "b.OnDisable", "b.OnEnable", "t.LateUpdate", "b.LateUpdate",
             "t.FixedUpdate", "b.FixedUpdate", "t.Update", "b.OnDisable", "b.OnEnable", "t.LateUpdate", "b.LateUpdate"],
            Calls);
    }

    [Fact]
    public void ScriptDisabledAndReEnabledBeforeItsFirstFrame_StartsOnce()
    {
        var p = Add(new SceneNode(runtime, "a"), "a");
        p.Enabled = false;
        p.Enabled = true;
        // The second step would reveal a Start left queued by the toggle.
        run.Step(2);
        Assert.Single(Calls, c => c == "a.Start");
    }

    [Fact]
    public void ChildDestroyingItselfInOnDisable_WhenParentDeactivated_StillDeactivatesItsSiblings()
    {
        var parent = new SceneNode(runtime, "p");
        var first = new SceneNode("1", parent);
        var second = new SceneNode("2", parent);
        var p1 = Add(first, "1");
        Add(second, "2");
        // The first child leaves the parent's children while the parent is deactivating them; the
        // second must not be skipped. Destroying a child already being disabled must not log
        // OnDisable twice either.
        p1.OnDisabled = first.Destroy;
        Calls.Clear();
        parent.SetActive(false);
        Assert.False(second.ActiveInHierarchy);
        Assert.Equal(["1.OnDisable", "1.OnDestroy", "2.OnDisable"], Calls);
    }

    [Fact]
    public void ChildDestroyingASiblingInOnDestroy_WhenParentDestroyed_DestroysEveryNodeOnce()
    {
        var parent = new SceneNode(runtime, "p");
        var first = new SceneNode("1", parent);
        var second = new SceneNode("2", parent);
        Add(first, "1");
        var p2 = Add(second, "2");
        // Children are destroyed from the last back, so node 2 goes first and its callback
        // destroys node 1 ahead of its turn.
        p2.OnDestroyed = first.Destroy;
        Calls.Clear();
        parent.Destroy();
        Assert.True(first.IsDestroyed && second.IsDestroyed);
        Assert.Equal(["2.OnDisable", "2.OnDestroy", "1.OnDisable", "1.OnDestroy"], Calls);
    }

    [Fact]
    public void RootDestroyingAnotherRootInOnDestroy_OnUnload_UnloadsBoth()
    {
        var ui = new SceneNode(runtime, "ui");
        Add(ui, "ui");
        var manager = Add(new SceneNode(runtime, "manager"), "manager");
        // Destroying one root from another's OnDestroy changes the set of roots while the unload
        // is under way.
        manager.OnDestroyed = ui.Destroy;
        runtime.UnloadScene();
        Assert.Empty(runtime.Roots);
        Assert.True(ui.IsDestroyed);
    }

    [Fact]
    public void ScriptDestroyedByAnEarlierScriptsUpdate_MissesTheRestOfTheFrame()
    {
        var killer = Add(new SceneNode(runtime, "k"), "k");
        var victim = Add(new SceneNode(runtime, "v"), "v");
        Add(new SceneNode(runtime, "w"), "w");
        run.Step();
        // The victim sits between the killer and w, so it drops out of the Update phase midway.
        // Its FixedUpdate has already run, its OnDisable and OnDestroy follow at once within
        // k.Update, and w must still get its Update.
        killer.OnUpdate = victim.DestroySelf;
        Calls.Clear();
        run.Step();
        Assert.Equal(
            ["k.FixedUpdate", "v.FixedUpdate", "w.FixedUpdate", "k.Update", "v.OnDisable", "v.OnDestroy", "w.Update", "k.LateUpdate", "w.LateUpdate"],
            Calls);
    }
}
