/*
 * Tests CParticleManager, which loads effect templates, hands out copies of them and takes timed
 * copies back into a pool. Most tests boot the game, wait for the templates, ask for an effect and
 * step the clock past its time. They then check the copy's parent, layer, position and active
 * state, which differ between UI effects, scene effects and requests made before the template
 * arrived. Copies reach the caller through a callback, as the first element of an array.
 */
using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;

namespace Tarvo.Game.Tests.Resources;

// One test counts the bytes of its frames, which step physics.
[Collection(CountedBytes.Name)]
public sealed class ParticleManagerTests : IDisposable
{
    /// <summary>
    /// Kept in sorted order, because the boot test compares it with the sorted keys. Its length is
    /// also what the tests wait for, so a new effect in the game needs an entry here.
    /// </summary>
    private static readonly string[] Effects = ["CubePop", "DiePuff", "Splash", "WinBurst"];

    private readonly BootHarness h = new(dev: true);

    public void Dispose() => h.Dispose();

    private CParticleManager Particles => SC.GetC<CParticleManager>()!;

    private void Boot()
    {
        Assert.True(h.BootToStart());
        // The start screen can be up before the effects have loaded; a request made too early
        // would take the waiting path instead of the normal one.
        Assert.True(h.Runner.StepUntil(() => Particles.elementBaseArray.Count == Effects.Length, 60));
    }

    private static SceneNode Copy(object?[]? delivered) => Assert.IsType<SceneNode>(delivered![0]);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Boot_LoadsTheEffects_AndTheEffectImageShowsTheEffectCamerasPicture(bool dev)
    {
        using var run = new BootHarness(dev, dev ? null : PackedAssets.Project);
        Assert.True(run.BootToStart());
        var particles = SC.GetC<CParticleManager>()!;
        Assert.True(run.Runner.StepUntil(() => particles.elementBaseArray.Count == Effects.Length, 60), string.Join("\n", run.Messages));

        Assert.Equal(Effects, particles.elementBaseArray.Keys.Order());
        var camera = particles.mCameraParticle!.GetScript<Camera>()!;
        var image = run.Runtime.Find("Canvas/RawImageObj")!.GetScript<RawImage>()!;
        Assert.Same(camera.TargetTexture, image.Texture);
        Assert.Equal((720, 1280), (image.Texture!.Width, image.Texture.Height));
        Assert.False(image.RaycastTarget);
        Assert.NotSame(camera, run.Runtime.MainCamera);
        // The mask has exactly one bit set, so this camera draws the particle layer alone; layer
        // 9, for example, gives 512.
        Assert.Equal(1 << particles.mParticleLayer, camera.CullingMask);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void UiEffect_GoesUnderParticleParentOnItsLayer_BackToThePoolAfterItsTime_AndIsHandedOutAgain()
    {
        Boot();
        SceneNode? copy = null;
        Particles.CreateObj("WinBurst", true, 1.5f, d => copy = Copy(d), null);

        // No frame has been stepped: with the template loaded, CreateObj calls back before it
        // returns.
        Assert.Same(Particles.mTransParicleParent, copy!.Parent);
        Assert.Equal(9, copy.Layer);
        Assert.Equal(Vec3.Zero, copy.LocalPosition);
        h.Runner.Step(10);
        Assert.True(copy.GetScript<ParticleEmitter>()!.ParticleCount > 0);

        // Ten frames have already run, so another 1.5 seconds surely passes the effect's end.
        h.Runner.StepSeconds(1.5f);
        Assert.False(copy.ActiveSelf);
        Assert.Equal("ParticlePoolParent", copy.Parent!.Name);
        Assert.Equal("WinBurst", copy.Name);

        SceneNode? again = null;
        Particles.CreateObj("WinBurst", true, 1.5f, d => again = Copy(d), null);
        // The same node comes back, which proves reuse; the checks below show that its parent,
        // position and playing state were set again.
        Assert.Same(copy, again);
        Assert.Same(Particles.mTransParicleParent, again!.Parent);
        Assert.Equal(Vec3.Zero, again.LocalPosition);
        Assert.True(again.GetScript<ParticleEmitter>()!.IsPlaying);
    }

    [Fact]
    public void BattleEffect_PlaysAtItsPlace_GoesBackAfterItsTime_AndOnceTheCopiesExistAllocatesNothing()
    {
        Boot();
        var pool = Particles.elementPoolArray;
        BattleEffects.Play(BattleEffects.CubePop, new Vec3(1f, 2f, 3f));
        BattleEffects.Play(BattleEffects.CubePop, new Vec3(-1f, 0f, 0f));
        var copies = h.Runtime.Find("ParticlePoolParent")!;
        // Holds both when the pool has no list for the effect yet and when the list is empty;
        // either way both copies are still out.
        Assert.False(pool.TryGetValue(BattleEffects.CubePop, out var none) && none.Count > 0);

        h.Runner.StepSeconds(BattleEffects.EffectSeconds + 0.1f);
        Assert.Equal(2, pool[BattleEffects.CubePop].Count);
        var first = pool[BattleEffects.CubePop][0];
        Assert.Same(copies, first.Parent);

        long allocated = 0;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            BattleEffects.Play(BattleEffects.CubePop, new Vec3(round, 5f, 0f));
            BattleEffects.Play(BattleEffects.DiePuff, new Vec3(round, 6f, 0f));
            h.Runner.StepSeconds(BattleEffects.EffectSeconds + 0.1f);
            // Round 0 is a warm-up and isn't counted, as the first DiePuff copy has yet to be made
            // then. Only rounds 1 and 2 must allocate nothing.
            allocated += round > 0 ? GC.GetAllocatedBytesForCurrentThread() - before : 0;
        }

        // This copy was pooled before the loop and now stands where round 2 put it, so the loop
        // reused it instead of making a new one.
        Assert.Equal(new Vec3(2f, 5f, 0f), first.Position);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void SceneEffect_GetsLayerZero_StaysWhereItIs_AndWithoutATimeIsNeverRecycled()
    {
        Boot();
        // Set before the requests, so that the UI copy shows layer 12 while the scene copy still
        // gets 0.
        Particles.SetParticleLayer(12);
        SceneNode? scene = null;
        SceneNode? ui = null;
        // A time of 0 means the copy isn't taken back, the same as CreateObjNoRecover for the UI
        // copy below.
        Particles.CreateObj("Splash", false, 0f, d => scene = Copy(d), null);
        Particles.CreateObjNoRecover("DiePuff", true, d => ui = Copy(d), null);

        h.Runner.StepSeconds(10f);

        Assert.Equal(0, scene!.Layer);
        Assert.Null(scene.Parent);
        Assert.True(scene.ActiveSelf);
        Assert.Equal(12, ui!.Layer);
        Assert.True(ui.ActiveSelf);
    }

    [Fact]
    public void RequestsBeforeTheEffectArrives_AreServedInOrder_AsTheTemplateMadeThem()
    {
        Boot();
        var served = new List<object?>();
        var copies = new List<SceneNode>();
        foreach (string who in new[] { "first", "second" })
        {
            // No template is called Spark yet, so both requests wait until AddTemplate brings one.
            Particles.CreateObj("Spark", true, 1f, d =>
            {
                copies.Add(Copy(d));
                // The second element is the caller's own argument array, passed through untouched;
                // its first entry tells which request is being served.
                served.Add(((object?[])d![1]!)[0]);
            }, [who]);
        }

        Particles.AddTemplate(NodeAsset.Parse("""{ "name": "Spark", "layer": 4, "scripts": [ { "type": "ParticleEmitter" } ] }""", "Spark"));
        h.Runner.StepSeconds(2f);

        Assert.Equal(["first", "second"], served);
        Assert.NotSame(copies[0], copies[1]);
        // Requests that had to wait skip the usual handling: the copies keep the template's layer
        // 4, have no parent, and are still active after 2 seconds although 1 was asked for.
        Assert.All(copies, c => Assert.Equal((4, null, true), (c.Layer, c.Parent, c.ActiveSelf)));
    }

    [Fact]
    public void WithoutTheEffectCamera_TheServiceIsInert()
    {
        Boot();
        // Destroyed before the second manager's Init, which therefore ends up without a camera.
        h.Runtime.Find("CameraParticle")!.Destroy();
        var inert = new CParticleManager();
        inert.Init();
        bool called = false;

        inert.CreateObj("WinBurst", true, 1f, _ => called = true, null);
        inert.AddTemplate(Particles.elementBaseArray["WinBurst"]);
        // Asked again after AddTemplate, so that neither a waiting request nor a fresh one gets an
        // answer.
        inert.CreateObj("WinBurst", false, 1f, _ => called = true, null);

        Assert.False(called);
        Assert.Null(inert.mCameraParticle);
        Assert.Empty(inert.elementNameList);
    }
}
