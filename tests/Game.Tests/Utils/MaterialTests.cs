/*
 * Checks how CHelper adds and replaces materials in a renderer's list. Each test starts from the
 * list A,B and compares the names afterwards, so both the position and the untouched entries are
 * covered.
 */
using Tarvo.Engine;

namespace Tarvo.Game.Tests.Utils;

public sealed class MaterialTests : IDisposable
{
    private readonly GameFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>A renderer holding the materials "A" and "B".</summary>
    private MeshRenderer TwoMaterials()
    {
        var renderer = new SceneNode(f.Runtime, "Box").AddScript<MeshRenderer>();
        renderer.SharedMaterials = [new Material("A"), new Material("B")];
        return renderer;
    }

    private static string Names(MeshRenderer r) => string.Join(",", r.SharedMaterials.Select(m => m.Name));

    /// <summary>
    /// Only an index strictly inside the list inserts: 1 gives A,Unlit,B. Index 0 does not put the
    /// material in front but appends it, as do negative indices and those from the length 2
    /// upwards.
    /// </summary>
    [Theory]
    [InlineData(-1, "A,B,Unlit")]
    [InlineData(0, "A,B,Unlit")]
    [InlineData(1, "A,Unlit,B")]
    [InlineData(2, "A,B,Unlit")]
    [InlineData(7, "A,B,Unlit")]
    public void AddMaterial_InsertsAtTheIndex_AndAppendsForZeroOrBelowOrPastTheEnd(int index, string names)
    {
        var renderer = TwoMaterials();

        var added = CHelper.AddMaterial(renderer, Shader.Unlit, index)!;

        Assert.Equal(names, Names(renderer));
        Assert.Contains(added, renderer.SharedMaterials);
        Assert.False(added.Lit);
        // MoreMaterials leaves out one entry of the list: three materials, two in it.
        Assert.Equal(renderer.SharedMaterials.Length - 1, renderer.MoreMaterials.Count);
    }

    /// <summary>
    /// Here 0 is an ordinary index. Outside 0 to 1 the result is null and the list stays A,B.
    /// </summary>
    [Theory]
    [InlineData(0, "Lit,B")]
    [InlineData(1, "A,Lit")]
    [InlineData(2, null)]
    [InlineData(-1, null)]
    public void ReplaceMaterial_ReplacesTheEntry_AndGivesNoneOutsideTheList(int index, string? names)
    {
        var renderer = TwoMaterials();

        var replaced = CHelper.ReplaceMaterial(renderer, Shader.Standard, index);

        Assert.Equal(names ?? "A,B", Names(renderer));
        Assert.Equal(names is not null, replaced is { Lit: true });
        if (replaced is not null)
        {
            Assert.Same(replaced, renderer.SharedMaterials[index]);
        }
    }

    [Fact]
    public void MaterialHelpers_GiveNoneForNoRenderer()
    {
        Assert.Null(CHelper.AddMaterial(null, Shader.Unlit, 0));
        Assert.Null(CHelper.ReplaceMaterial(null, Shader.Unlit, 0));
        Assert.Same(Shader.Unlit, Shader.Find("Unlit"));
        Assert.Null(Shader.Find("Toon"));
    }
}
