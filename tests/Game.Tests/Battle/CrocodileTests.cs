/*
 * Covers the pool of crocodiles: how it spreads copies of a template round a circle, picks one to
 * attack, and brings them all back. The constructor only wires up the template, middle, count and
 * radius; the copies appear in mList on the first Run.Step, so a test that wants another iCount
 * sets it before stepping. EyuAttack then hands a target to one copy, whose RotateMoveComponent
 * goes from iStep 1 (circling) to 2 (attacking).
 */
using Tarvo.Engine;

namespace Tarvo.Game.Tests.Battle;

public sealed class CrocodileTests : FighterFixture
{
    private readonly CrocodileParentComponent pool;

    public CrocodileTests()
    {
        var parent = new SceneNode(Runtime, "Crocodiles");
        var template = new SceneNode("Crocodile", parent) { Position = new Vec3(0f, -1f, 0f) };
        template.AddScript<RotateMoveComponent>();
        CharacterAnimator(new SceneNode("Model", template));
        pool = parent.AddScript<CrocodileParentComponent>();
        pool.mItem = template;
        pool.mMiddleTrans = new SceneNode(Runtime, "Middle") { Position = new Vec3(2f, 5f, 1f) };
        pool.iCount = 4;
        pool.mRadius = 6f;
    }

    private RotateMoveComponent Move(int i) => pool.mList[i].GetScript<RotateMoveComponent>()!;

    [Fact]
    public void FourCrocodiles_AreSpreadEvenlyRoundTheCircle_AtTheTemplatesHeight()
    {
        Run.Step();

        Assert.Equal(4, pool.mList.Count);
        // One frame of circling at 1 radian per second has passed.
        for (int i = 0; i < 4; i++)
        {
            // Four copies lie a quarter turn apart, so copy 1 stands at π/2 plus the 1/60 radian
            // of the first frame.
            Assert.Equal((i * MathF.PI / 2f) + (1f / 60f), Move(i).mAngle, 4);
        }

        var c1 = pool.mList[1].Position;
        Assert.Equal(-1f, c1.Y, 4);
        Assert.Equal(6f, MathF.Sqrt(((c1.X - 2f) * (c1.X - 2f)) + ((c1.Z - 1f) * (c1.Z - 1f))), 3);
        Assert.False(pool.mItem!.ActiveSelf);
    }

    /// <summary>
    /// The search keeps a copy only when it is strictly nearer than the best so far, which starts
    /// at 9999. That is why 2 and 2 give index 0, 9999 gives none (-1) and 9998.5 is still taken.
    /// </summary>
    public static TheoryData<float[], int> Nearest => new()
    {
        // x of each crocodile (all at height 0, z 0), and which one the target at x = 0 draws.
        { [5f, 3f, 4f], 1 },
        { [-3f, 3f, 1f], 2 },
        { [-2f, 2f, 7f], 0 },
        { [9999f, -9999f], -1 },
        { [9998.5f, 9999f], 0 },
    };

    [Theory]
    [MemberData(nameof(Nearest))]
    public void Attack_SendsTheCrocodileNearestTheTarget_TheFirstOnTies_NoneFrom9999Away(float[] xs, int chosen)
    {
        pool.iCount = xs.Length;
        Run.Step();
        for (int i = 0; i < xs.Length; i++)
        {
            Move(i).mStop = true;
            pool.mList[i].Position = new Vec3(xs[i], 0f, 0f);
        }

        var target = new SceneNode(Runtime, "Loser");
        pool.EyuAttack(target);

        for (int i = 0; i < xs.Length; i++)
        {
            Assert.Equal(i == chosen ? 2 : 1, Move(i).iStep);
            Assert.Equal(i == chosen ? target : null, Move(i).mTarget);
        }
    }

    [Fact]
    public void Attacker_OneBelowAndFiveAway_ClosesInBelowRunSpeed_AndBitesInsideThree()
    {
        pool.iCount = 1;
        Run.Step();
        var croc = pool.mList[0];
        croc.Position = new Vec3(0f, 0f, 0f);
        var target = new SceneNode(Runtime, "Loser") { Position = new Vec3(5f, 1f, 0f) };
        var targetAnimator = CharacterAnimator(target);
        pool.EyuAttack(target);

        Run.StepSeconds(1f);
        // The step has unit length along the slanted line to the target, but only its level part
        // is applied. At the start that is 5/√26, about 0.98 units a second, and it shrinks as the
        // gap closes.
        Assert.InRange(croc.Position.X, 0.97f, 5f / MathF.Sqrt(26f) + 0.01f);
        Assert.Equal(0f, croc.Position.Y);
        Assert.Equal(1f, croc.Forward.X, 3);

        Assert.True(Run.StepUntil(() => Move(0).mStop, 300));
        float gap = Vec3.Distance(croc.Position, target.Position);
        // One frame closes the gap by less than 0.02, so the stop must fall just inside 3. With
        // the height difference of 1, about 2.83 units remain on the level.
        Assert.InRange(gap, 2.98f, 3f);
        Assert.True(targetAnimator.GetBool("Dead"));
        // No transition in CharacterAnimator uses Attack, so the trigger stays set and can be read
        // here.
        Assert.True(croc.GetScriptInChildren<Animator>()!.IsTriggerSet("Attack"));

        var stoppedAt = croc.Position;
        Run.Step(30);
        Assert.Equal(stoppedAt, croc.Position);
        Run.Step();
        Assert.Equal("Dead", targetAnimator.CurrentStateInfo.Name);
    }

    [Fact]
    public void ReInit_BringsEveryCrocodileBackCircling_ReusingTheHiddenCopies()
    {
        Run.Step();
        // The target is itself a pooled crocodile, at distance 0 from itself, so one copy is
        // attacking and another is stopped before the reset.
        pool.EyuAttack(pool.mList[2]);
        Move(0).mStop = true;
        var before = pool.mList.ToList();

        pool.ReInit();

        Assert.Equal(before, pool.mList);
        Assert.All(pool.mList, c => Assert.Equal(1, c.GetScript<RotateMoveComponent>()!.iStep));
        Assert.All(pool.mList, c => Assert.False(c.GetScript<RotateMoveComponent>()!.mStop));
        // Four copies and the template: ReInit added no node.
        Assert.Equal(5, pool.Node.ChildCount);
    }
}
