/*
 * Checks the pooling helpers of CHelper, which use a template's hidden siblings as the pool.
 * HideItem hides the copies, and CreateItem then shows a hidden one again or clones the template
 * when none is left. All tests share a "List" node with the template "Dot" below it, built anew
 * for each test.
 */
using Tarvo.Engine;

namespace Tarvo.Game.Tests.Utils;

public sealed class NodePoolTests : IDisposable
{
    private readonly Runtime runtime = new();
    private readonly SceneNode list;
    private readonly SceneNode template;

    public NodePoolTests()
    {
        SC.Attach(runtime);
        list = new SceneNode(runtime, "List");
        // Position, scale and rotation all differ from the defaults, so a test can tell what a
        // copy resets (position and scale) from what it keeps (the rotation).
        template = new SceneNode("Dot", list) { LocalPosition = new Vec3(3, 0, 0), LocalScale = new Vec3(0.5f, 2f, 3f) };
        template.LocalEulerAngles = new Vec3(0, 45, 0);
    }

    public void Dispose()
    {
        runtime.Dispose();
    }

    private sealed class Marker : SceneScript
    {
    }

    [Fact]
    public void CreateItem_NoHiddenSibling_CopiesTemplateUnderItsParent()
    {
        var item = CHelper.CreateItem(template, false);

        Assert.NotSame(template, item);
        Assert.Same(list, item.Parent);
        Assert.Equal("Dot(Clone)", item.Name);
        Assert.True(item.ActiveSelf);
        Assert.Equal(Vec3.Zero, item.LocalPosition);
        Assert.Equal(Vec3.One, item.LocalScale);
        Assert.Equal(45f, item.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void CreateItem_AfterHideItem_ReusesHiddenCopiesInChildOrderNeverTheTemplate()
    {
        var first = CHelper.CreateItem(template, false);
        var second = CHelper.CreateItem(template, false);
        // Disturbs the copy so that the checks further down show a reused item being reset like a
        // new one.
        first.LocalPosition = new Vec3(9, 9, 9);
        first.LocalScale = new Vec3(4, 4, 4);

        CHelper.HideItem(template, true);
        Assert.All(list.Children, c => Assert.False(c.ActiveSelf));

        Assert.Same(first, CHelper.CreateItem(template, false));
        Assert.Same(second, CHelper.CreateItem(template, false));
        // Both copies are in use again and only the template is hidden. It must not be handed out,
        // so a third copy is made: one template and three copies give the four children.
        var third = CHelper.CreateItem(template, false);

        Assert.Equal(4, list.ChildCount);
        Assert.False(template.ActiveSelf);
        Assert.Equal(Vec3.Zero, first.LocalPosition);
        Assert.Equal(Vec3.One, first.LocalScale);
        Assert.NotSame(template, third);
        Assert.True(third.ActiveSelf);
    }

    [Fact]
    public void CreateItem_SameName_ReusesOnlySiblingsNamedLikeTheTemplate()
    {
        var copy = CHelper.CreateItem(template, false);
        // With true, only a sibling with the template's exact name counts. The copy is called
        // "Dot(Clone)" and stays hidden; the twin "Dot" is taken once, and the next call has to
        // clone.
        var twin = new SceneNode("Dot", list);
        CHelper.HideItem(template, true);

        Assert.Same(twin, CHelper.CreateItem(template, true));
        Assert.NotSame(copy, CHelper.CreateItem(template, true));
        Assert.False(copy.ActiveSelf);
    }

    [Fact]
    public void CreateScaleItem_NonUniformTemplate_GetsUniformXScale() =>
        Assert.Equal(new Vec3(0.5f, 0.5f, 0.5f), CHelper.CreateScaleItem(template, false).LocalScale);

    [Fact]
    public void HideItem_KeepSelf_HidesOnlySiblings()
    {
        var copy = CHelper.CreateItem(template, false);
        CHelper.HideItem(template, false);
        // A missing template is accepted and changes nothing.
        CHelper.HideItem(null, true);

        Assert.True(template.ActiveSelf);
        Assert.False(copy.ActiveSelf);
    }

    [Fact]
    public void HideChildrenButOne_ShowsOnlyTheNamedChild()
    {
        var other = new SceneNode("Other", list);
        CHelper.HideChildrenButOne(list, "Other");
        Assert.True(other.ActiveSelf);
        Assert.False(template.ActiveSelf);

        // No child has an empty name, so this hides them all.
        CHelper.HideChildrenButOne(list, "");
        Assert.False(other.ActiveSelf);
    }

    [Fact]
    public void GetOrCreateObj_FindsHiddenNodeOrMakesOne_KeptAcrossLoads()
    {
        template.SetActive(false);
        // Finding a node keeps it across a scene unload just as making one does. "Dot" is a child,
        // so its root "List" is what survives.
        Assert.Same(template, CHelper.GetOrCreateObj("Dot"));
        var made = CHelper.GetOrCreateObj("Services");

        runtime.UnloadScene();
        Assert.Contains(made, runtime.Roots);
        Assert.Contains(list, runtime.Roots);
    }

    [Fact]
    public void GetOrAddComponent_ByTypeAndByName_AddsOnlyOnce()
    {
        var a = CHelper.GetOrAddComponent<Marker>(template);
        Assert.Same(a, CHelper.GetOrAddComponent<Marker>(template));

        var cam = CHelper.GetOrAddComponent(list, nameof(Camera));
        Assert.IsType<Camera>(cam);
        Assert.Same(cam, CHelper.GetOrAddComponent(list, nameof(Camera)));
        // The name must resolve to a script type; other type names are refused with an exception.
        Assert.Throws<ArgumentException>(() => CHelper.GetOrAddComponent(list, "System.IO.File"));
    }
}
