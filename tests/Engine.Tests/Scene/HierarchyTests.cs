/*
 * Checks how a tree of scene nodes is cloned, ordered, searched, reparented and unloaded. Each
 * test builds a small tree in a Runtime, changes it through SceneNode or Runtime, and asserts on
 * names, references and order. Holder is the script hung on the nodes: its fields give cloning
 * something to copy, and its counter shows how often Awake ran. xUnit creates a new instance of
 * the class for each test, so nodes do not carry over, and Dispose closes the runtime afterwards.
 */
using Tarvo.Engine;

namespace Tarvo.Engine.Tests.Scene;

public sealed class HierarchyTests : IDisposable
{
    private readonly Runtime runtime = new();

    public void Dispose() => runtime.Dispose();

    private sealed class Holder : SceneScript
    {
        public SceneNode? Target;
        public Holder? Peer;
        public List<SceneNode> Items = [];
        public int Value;
        /// <summary>
        /// Left out of cloning, so a copy counts from zero and shows only its own Awake calls.
        /// </summary>
        [NonSerialized]
        public int Awakened;

        protected internal override void Awake() => Awakened++;
    }

    [Fact]
    public void Clone_IsNamedWithCloneSuffix_AndRemapsReferencesInsideTheTree()
    {
        var root = new SceneNode(runtime, "Die");
        var face = new SceneNode("Face", root);
        var outside = new SceneNode(runtime, "Outside");
        var h = root.AddScript<Holder>();
        h.Target = face;
        h.Items = [face, outside];
        h.Value = 7;
        var faceHolder = face.AddScript<Holder>();
        h.Peer = faceHolder;

        var copy = runtime.Instantiate(root);

        Assert.Equal("Die(Clone)", copy.Name);
        Assert.Equal("Face", copy.GetChild(0).Name);
        var ch = copy.GetScript<Holder>()!;
        Assert.Same(copy.GetChild(0), ch.Target);
        Assert.Same(copy.GetChild(0).GetScript<Holder>(), ch.Peer);
        // A reference to a node outside the cloned tree keeps its target, though the list holding
        // it is a new one.
        Assert.Same(outside, ch.Items[1]);
        Assert.NotSame(h.Items, ch.Items);
        Assert.Equal(7, ch.Value);
        // The source has woken once already; had the counter been copied, this would read 2.
        Assert.Equal(1, ch.Awakened);
    }

    [Fact]
    public void Clone_OfInactiveTemplate_StaysInactiveAndAwakesOnActivation()
    {
        var template = new SceneNode(runtime, "T");
        template.AddScript<Holder>();
        template.SetActive(false);
        var parent = new SceneNode(runtime, "P");
        var copy = runtime.Instantiate(template, parent);
        Assert.False(copy.ActiveSelf);
        Assert.Same(parent, copy.Parent);
        // The template woke when the script was added, before SetActive(false), so 0 shows that
        // the copy neither took over that count nor woke while inactive.
        Assert.Equal(0, copy.GetScript<Holder>()!.Awakened);
        copy.SetActive(true);
        Assert.Equal(1, copy.GetScript<Holder>()!.Awakened);
    }

    [Fact]
    public void SiblingIndex_ReordersChildren()
    {
        var p = new SceneNode(runtime, "p");
        var a = new SceneNode("a", p);
        var b = new SceneNode("b", p);
        var c = new SceneNode("c", p);
        c.SetAsFirstSibling();
        Assert.Equal(["c", "a", "b"], p.Children.Select(n => n.Name));
        // An index past the end puts the node last: among three children, 5 ends up as 2.
        a.SiblingIndex = 5;
        Assert.Equal(["c", "b", "a"], p.Children.Select(n => n.Name));
        Assert.Equal(1, b.SiblingIndex);
    }

    [Fact]
    public void Find_ByPathAndByName_RespectsActivity()
    {
        var canvas = new SceneNode(runtime, "Canvas");
        var parent = new SceneNode("UIParent", canvas);
        var deep = new SceneNode("Deep", parent);
        Assert.Same(deep, runtime.Find("Canvas/UIParent/Deep"));
        Assert.Same(deep, canvas.Find("UIParent/Deep"));
        Assert.Same(deep, runtime.Find("Deep"));
        parent.SetActive(false);
        Assert.False(deep.ActiveInHierarchy);
        Assert.Null(runtime.Find("Deep"));
        Assert.Same(deep, runtime.Find("Deep", includeInactive: true));
        // A path search from a node finds inactive nodes too, unlike the runtime's search by name.
        Assert.Same(deep, canvas.Find("UIParent/Deep"));
    }

    [Fact]
    public void ScriptLookups_FollowHierarchyOrder()
    {
        var root = new SceneNode(runtime, "r");
        var first = new SceneNode("1", root);
        var second = new SceneNode("2", root);
        var inner = new SceneNode("1a", first);
        var h2 = second.AddScript<Holder>();
        var h1a = inner.AddScript<Holder>();
        Assert.Same(h1a, root.GetScriptInChildren<Holder>());
        var all = new List<Holder>();
        root.GetScriptsInChildren(all);
        // Results come depth first, not in order of adding: 1a lies under the first child, so h1a
        // precedes h2.
        Assert.Equal([h1a, h2], all);
        Assert.Same(h2, second.GetScript("Holder"));
        first.SetActive(false);
        Assert.Same(h2, root.GetScriptInChildren<Holder>());
        Assert.Same(h1a, root.GetScriptInChildren<Holder>(includeInactive: true));
    }

    [Fact]
    public void SetParent_UnderOwnDescendant_Throws()
    {
        var a = new SceneNode(runtime, "a");
        var b = new SceneNode("b", a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void UnloadScene_KeepsNodesMarkedToSurvive()
    {
        var kept = new SceneNode(runtime, "Canvas");
        var child = new SceneNode("GUIParent", kept);
        child.DontDestroyOnLoad();
        var dropped = new SceneNode(runtime, "Battle");
        runtime.UnloadScene();
        // The mark sits on the child, yet its whole root survives.
        Assert.False(kept.IsDestroyed);
        Assert.True(dropped.IsDestroyed);
        Assert.Equal([kept], runtime.Roots);
    }
}
