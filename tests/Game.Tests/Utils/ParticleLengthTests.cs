/*
 * Checks the play lengths CHelper works out for a node with one child, and that
 * PlayAllParticleSystem starts the emitters on both. Test rows describe emitters as short strings,
 * which Emitter turns into attached scripts.
 */
using Tarvo.Engine;

namespace Tarvo.Game.Tests.Utils;

public sealed class ParticleLengthTests : IDisposable
{
    private readonly Runtime runtime = new();
    private readonly SceneNode effect;
    private readonly SceneNode child;

    public ParticleLengthTests()
    {
        effect = new SceneNode(runtime, "Effect");
        child = new SceneNode("Sparks", effect);
    }

    public void Dispose() => runtime.Dispose();

    private static ParticleEmitter Emitter(SceneNode node, string settings)
    {
        // "delay,duration,lifetime,rate" then optional flags: L loops, X emission disabled.
        var parts = settings.Split(' ');
        var n = parts[0].Split(',').Select(float.Parse).ToArray();
        var e = new ParticleEmitter
        {
            PlayOnAwake = false,
            StartDelay = n[0],
            Duration = n[1],
            StartLifetime = n[2],
            EmissionRate = n[3],
            Looping = parts.Length > 1 && parts[1].Contains('L'),
            EmissionEnabled = !(parts.Length > 1 && parts[1].Contains('X')),
        };
        node.AttachScript(e);
        return e;
    }

    /// <summary>
    /// In these rows an emitter lasts delay plus duration, 0.5 + 2 = 2.5, or delay plus lifetime at
    /// rate 0, 0.5 + 1 = 1.5; with emission disabled it counts 0. The longer of two emitters wins,
    /// 1 + 3 = 4. An emitting loop on either node makes ParticleSystemLength -1, while
    /// AllParticleSystemLength leaves out a looping child but counts a looping emitter on the node
    /// itself.
    /// </summary>
    [Theory]
    [InlineData("", "", 0f, 0f)]
    [InlineData("0.5,2,1,10", "", 2.5f, 2.5f)]
    [InlineData("0.5,2,1,0", "", 1.5f, 1.5f)]
    [InlineData("0.5,2,1,10 X", "", 0f, 0f)]
    [InlineData("0.5,2,1,10", "0,1,1,5 L", 2.5f, -1f)]
    [InlineData("0.5,2,1,10 L", "", 2.5f, -1f)]
    [InlineData("", "0,1,1,5 L", 0f, -1f)]
    [InlineData("", "0,1,1,5 LX", 0f, 0f)]
    [InlineData("0.5,2,1,10", "1,3,2,5", 4f, 4f)]
    public void Lengths_OwnAndChildEmitters_FollowEmissionLoopingAndLife(string own, string sub, float all, float tree)
    {
        if (own.Length > 0)
        {
            Emitter(effect, own);
        }

        if (sub.Length > 0)
        {
            Emitter(child, sub);
        }

        Assert.Equal(all, CHelper.AllParticleSystemLength(effect));
        Assert.Equal(tree, CHelper.ParticleSystemLength(effect));
    }

    [Fact]
    public void Lengths_HiddenChildEmitter_StillCounts()
    {
        Emitter(child, "0,3,1,5");
        child.SetActive(false);
        Assert.Equal(3f, CHelper.AllParticleSystemLength(effect));
    }

    [Fact]
    public void PlayAllParticleSystem_StartsOwnAndDescendantEmitters()
    {
        var own = Emitter(effect, "0,1,1,5");
        var sub = Emitter(child, "0,1,1,5");

        // Emitter turns PlayOnAwake off, so IsPlaying can become true only through this call.
        CHelper.PlayAllParticleSystem(effect);

        Assert.True(own.IsPlaying);
        Assert.True(sub.IsPlaying);
    }
}
