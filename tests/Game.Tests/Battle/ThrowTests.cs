/*
 * Throws dice at one platform in a small battle scene and checks the flight, the landing, the
 * reading of the top face and the cubes that follow. The constructor builds the platform, the cube
 * template and the thrower, then steps one frame. A test either calls shot.Shot, to take a die
 * through the whole flight, or places one with RestingDie and calls CopyMe, to begin at the
 * reading. Dice and cubes are pooled: switching a copy off frees it for the next throw, and
 * ActiveCopies finds those in use. Time moves only when f.Run steps, at 60 frames a second.
 */
using Tarvo.Engine;

namespace Tarvo.Game.Tests.Battle;

/// <summary>A die thrown along its arc, landing, read and turned into cubes.</summary>
public sealed class ThrowTests : IDisposable
{
    /// <summary>
    /// Handed over with a throw and compared with the materials of the die and its cubes, to show
    /// that the colour travels with them.
    /// </summary>
    private static readonly Color Red = new(0.9f, 0.2f, 0.1f, 1f);
    private readonly BattleFixture f = new();
    private readonly PlatformComponent platform;
    private readonly SceneNode cubeTemplate;
    private readonly ShotComponnent shot;

    public ThrowTests()
    {
        platform = f.Platform("EnemyPan", Vec3.Zero);
        cubeTemplate = f.CubeTemplate();
        shot = f.Thrower(cubeTemplate);
        f.Run.Step(); // first frames: the pools hide their templates, the platform takes its radius
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Cube heights and aimed end points are taken from this node's current position, so they stay
    /// right when the pan moves.
    /// </summary>
    private SceneNode Rope => ShotComponnent.RopeOf(platform)!;

    /// <summary>A die taken from the pool, resting at <paramref name="at"/> with face
    /// <paramref name="up"/> on top, aimed at the platform by the player.</summary>
    private SceneNode RestingDie(Vec3 at, int up)
    {
        var die = CHelper.CreateScaleItem(shot.mBullet!, false);
        // Kinematic keeps physics from dropping or tipping the die, so the chosen face is still on
        // top when it is read.
        die.GetScript<Rigidbody>()!.IsKinematic = true;
        var path = die.GetScript<ParabolaPath>()!;
        path.mPlatformComponent = platform;
        path.isRole = true;
        path.mColor = Red;
        var normal = Array.Find(BattleFixture.Faces, face => face.Value == up).Normal;
        // The cross product gives the axis that carries the face's normal up to +Y. Normal (1, 0,
        // 0) gives axis (0, 0, 1), and a quarter turn about it points the face up. For the top and
        // bottom faces the product is zero and cannot be normalized, so the top one keeps the
        // identity and the bottom one takes a half turn about X.
        var axis = Vec3.Cross(normal, Vec3.UnitY);
        var turn = axis.LengthSquared() < 1e-6f
            ? (normal.Y > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vec3.UnitX, MathF.PI))
            : Quaternion.CreateFromAxisAngle(Vec3.Normalize(axis), MathF.PI / 2f);
        die.GetScript<Rigidbody>()!.Rotation = turn;
        die.GetScript<Rigidbody>()!.Position = at;
        // A spin left running would turn the die away from the face just set.
        die.GetScript<CCRotateComponent>()!.Stop();
        return die;
    }

    /// <summary>
    /// Calls CopyMe without a flight, so the face is known beforehand. With face 3 the cubes come
    /// at steps 6, 12 and 18, and the die goes inactive together with the third.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void CopyMe_ReadsTheTopFace_AndStacksThatManyCubesOneTenthSecondApart(int face)
    {
        var die = RestingDie(new Vec3(1f, 0.75f, -2f), face);

        die.GetScript<CopyCubeComponent>()!.CopyMe();

        // The argument picks the side and has to match the isRole that RestingDie put on the path.
        Assert.Equal(face, f.Number(true));
        float s = cubeTemplate.LocalScale.X;
        for (int k = 1; k <= face; k++)
        {
            f.Run.Step(6); // 0.1 s
            var cubes = BattleFixture.ActiveCopies(cubeTemplate.Parent!, cubeTemplate);
            Assert.Equal(k, cubes.Count);
            // Relies on ActiveCopies listing the cubes in the order they were made.
            var newest = cubes[^1];
            // With s as the cube's edge, the first cube comes 0.5 above the rope, the second 0.5 +
            // s, the third 0.5 + 2s. The comparison is exact, so a new cube must not have fallen
            // yet on the frame it appears, although its gravity is on.
            Assert.Equal(new Vec3(1f, Rope.Position.Y + 0.5f + (s * (k - 1)), -2f), newest.Position);
            Assert.Equal(Red, newest.GetScript<MeshRenderer>()!.Material.Color);
            Assert.True(newest.GetScript<Rigidbody>()!.UseGravity);
            Assert.Equal(k < face, die.ActiveSelf);
        }

        // Two more intervals of 6 steps pass, which would show a cube too many.
        f.Run.Step(12);
        Assert.Equal(face, BattleFixture.ActiveCopies(cubeTemplate.Parent!, cubeTemplate).Count);
    }

    /// <summary>A settled stack of <paramref name="count"/> cubes from the pool standing on the pan at
    /// (x, z); returns its top's height.</summary>
    private float Stack(float x, float z, int count)
    {
        float s = cubeTemplate.LocalScale.X;
        for (int k = 0; k < count; k++)
        {
            var cube = CHelper.CreateScaleItem(cubeTemplate, false);
            var body = cube.GetScript<Rigidbody>()!;
            body.UseGravity = true;
            // A body's position is its centre, so the first cube sits half an edge above the rope
            // and the others one edge apart. With an edge of 0.4 and three cubes the centres are
            // at 0.2, 0.6 and 1.0, and the top is at 1.2.
            body.Position = new Vec3(x, Rope.Position.Y + (s / 2f) + (s * k), z);
        }

        // Half a second to settle. The height returned is computed and not measured, so it holds
        // only while the cubes stay stacked.
        f.Run.Step(30);
        return Rope.Position.Y + (s * count);
    }

    /// <summary>Steps <paramref name="frames"/> frames; the fastest any small cube moved meanwhile.</summary>
    private float FastestCube(int frames)
    {
        float fastest = 0f;
        for (int i = 0; i < frames; i++)
        {
            f.Run.Step();
            // The list is fetched anew after every step because cubes appear meanwhile. Keeping
            // the maximum catches a short burst of speed that a look at the end would miss; with
            // no active cube the result is 0.
            foreach (var cube in BattleFixture.ActiveCopies(cubeTemplate.Parent!, cubeTemplate))
            {
                fastest = MathF.Max(fastest, cube.GetScript<Rigidbody>()!.Velocity.Length());
            }
        }

        return fastest;
    }

    /// <summary>
    /// New cubes made at the height used on an empty pan would overlap the three already there, and
    /// physics would push them apart. The limits on speed, sideways distance and height would each
    /// show that.
    /// </summary>
    [Fact]
    public void CopyMe_DieOnAStackOfEarlierCubes_StacksItsCubesOnTop_ThrowingNone()
    {
        float top = Stack(1f, -2f, 3);
        var die = RestingDie(new Vec3(1f, top + 0.5f, -2f), 3);

        die.GetScript<CopyCubeComponent>()!.CopyMe();

        // Three cubes need 18 steps; the rest of the 60 watches them settle.
        Assert.InRange(FastestCube(60), 0f, 4f);
        var cubes = BattleFixture.ActiveCopies(cubeTemplate.Parent!, cubeTemplate);
        Assert.Equal(6, cubes.Count);
        foreach (var cube in cubes)
        {
            Assert.True(Vec2.Distance(new Vec2(cube.Position.X, cube.Position.Z), new Vec2(1f, -2f)) < 0.3f, $"a cube left the stack: {cube.Position}");
        }

        Assert.True(cubes.TrueForAll(c => c.Position.Y < top + 1.6f), "all six stand in one column");
    }

    [Fact]
    public void CopyMe_HoldsTheDieStillWithItsFacesOff_FollowingTheRope_UntilItIsThrownAgain()
    {
        var shooter = f.Arc(new Vec3(-10f, 3f, 0f), new Vec3(1f, Rope.Position.Y, 0f), isRole: true);
        shot.Shot(shooter, platform, Red);
        var die = BattleFixture.ActiveCopies(shot.Node, shot.mBullet!).Single();
        // Switching the thrown die off leaves a used copy in the pool for RestingDie to take.
        die.SetActive(false);
        die = RestingDie(new Vec3(0f, 0.75f, 0f), 6);
        var faces = new List<Collider>();
        // Collected before CopyMe and with inactive ones included, so the same colliders can be
        // checked when off and again after the next throw.
        die.GetScriptsInChildren(faces, includeInactive: true);

        die.GetScript<CopyCubeComponent>()!.CopyMe();
        f.Run.Step();

        Assert.True(die.GetScript<Rigidbody>()!.IsKinematic);
        Assert.All(faces, face => Assert.False(face.Enabled));
        // The gap to the rope is measured before the pan is pulled down; a die left standing in
        // the world would change it by far more than the tolerance.
        float above = die.Position.Y - Rope.Position.Y;
        platform.mPullTrans!.Position = new Vec3(0f, -0.3f, 0f);
        f.Run.Step(3);
        Assert.Equal(above, die.Position.Y - Rope.Position.Y, 1e-3f);

        Assert.True(f.Run.StepUntil(() => !die.ActiveSelf, 120), "the die goes back to the pool after its cubes");
        shot.Shot(shooter, platform, Red);
        Assert.Same(die, BattleFixture.ActiveCopies(shot.Node, shot.mBullet!).Single());
        // A pooled die keeps its components, so colliders switched off for the copying must be on
        // again by the next throw, or the die could touch nothing.
        Assert.All(faces, face => Assert.True(face.Enabled));
    }

    /// <summary>
    /// The arc is aimed at the rope's height, where the four cubes stand, so a landing that ignored
    /// them would release the die inside the stack.
    /// </summary>
    [Fact]
    public void Shot_DownOntoAStack_LandsOnItsTop_ThrowingNoCube()
    {
        float top = Stack(1f, 0f, 4);
        var shooter = f.Arc(new Vec3(-10f, 3f, 0f), new Vec3(1f, Rope.Position.Y, 0f), isRole: true);

        shot.Shot(shooter, platform, Red);
        var die = BattleFixture.ActiveCopies(shot.Node, shot.mBullet!).Single();
        Assert.True(f.Run.StepUntil(() => die.GetScript<MoveSupportComponent>()!.mStop, 600), "the die lands");

        Assert.False(die.GetScript<Rigidbody>()!.IsKinematic);
        Assert.True(die.Position.Y > top, $"landed at {die.Position}, inside the stack below {top}");
        Assert.InRange(FastestCube(30), 0f, 3f);
    }

    [Fact]
    public void CopyMe_DieRolledBeyondTheRadius_ReadsNothing()
    {
        var shooter = f.Arc(new Vec3(-10f, 3f, 0f), new Vec3(1f, 0f, 0f), isRole: true);
        // The throw sets the side's number to -1, so the check below can tell that no face was
        // announced since.
        shot.Shot(shooter, platform, Red);
        // At 6.5 from the centre the die is beyond the platform's radius. The thrown die is still
        // active, so this is a second copy.
        var die = RestingDie(new Vec3(6.5f, 0.75f, 0f), 5);

        die.GetScript<CopyCubeComponent>()!.CopyMe();
        f.Run.Step(60);

        Assert.Equal(-1, f.Number(true));
        Assert.Empty(BattleFixture.ActiveCopies(cubeTemplate.Parent!, cubeTemplate));
    }

    [Fact]
    public void Shot_DieFliesKinematicAlongItsArc_LandsAtTheEnd_IsReadAndBecomesCubes()
    {
        var shooter = f.Arc(new Vec3(-10f, 3f, 0f), new Vec3(1f, Rope.Position.Y, 1f), isRole: false);

        shot.Shot(shooter, platform, Red);

        Assert.Equal(-1, f.Number(false));
        var die = BattleFixture.ActiveCopies(shot.Node, shot.mBullet!).Single();
        var path = die.GetScript<ParabolaPath>()!;
        var mover = die.GetScript<MoveSupportComponent>()!;
        var body = die.GetScript<Rigidbody>()!;
        Assert.Equal(Red, die.Find("Cube")!.GetScript<MeshRenderer>()!.Material.Color);
        // The path ends 0.3 above the aimed point.
        Assert.Equal(shooter.m_end.Y + 0.3f, path.m_end.Y, 1e-4f);
        Assert.Same(Rope, path.mTarget);

        // Carried at twice real time: about half the path's total time in the air.
        int steps = 0;
        // The cap of 600 steps makes a die that doesn't land fail the time check below instead of
        // looping forever.
        while (!mover.mStop && steps < 600)
        {
            Assert.True(body.IsKinematic);
            f.Run.Step();
            steps++;
        }

        // Steps divided by 60 are seconds. A path with totalTime 1.5 should take 0.75 s, which is
        // 45 steps, with one frame allowed either way.
        Assert.InRange(steps / 60f, (path.totalTime / 2f) - (1f / 60f), (path.totalTime / 2f) + (1f / 60f));
        // Released at the end point; the physics step right after it already pulls it a little.
        Assert.True(Vec3.Distance(path.m_end, die.Position) < 0.01f, $"released at {die.Position}");
        Assert.True(path.mStop);
        Assert.False(body.IsKinematic);
        Assert.True(body.UseGravity);
        Assert.True(die.GetScript<CCRotateComponent>()!.mStop);

        Assert.True(f.Run.StepUntil(() => !die.ActiveSelf, 900), "the die is read and turned into cubes");
        // The roll decides the face here, so the cube count is held to the number announced and
        // not to a fixed value.
        int face = f.Number(false);
        Assert.InRange(face, 1, 6);
        Assert.Equal(face, BattleFixture.ActiveCopies(cubeTemplate.Parent!, cubeTemplate).Count);

        // A second throw of the same side hears -1 again, and the pooled die is the one reused.
        shot.Shot(shooter, platform, Red);
        Assert.Equal(-1, f.Number(false));
        Assert.Same(die, BattleFixture.ActiveCopies(shot.Node, shot.mBullet!).Single());
    }

    /// <summary>
    /// Landing turns gravity on and the test adds a velocity of 30, which would carry the die half
    /// a unit per frame if it survived the pool.
    /// </summary>
    [Fact]
    public void Shot_PooledDieWithGravityOnAndVelocity_StaysOnItsArcWhileCarried()
    {
        var shooter = f.Arc(new Vec3(-10f, 3f, 0f), new Vec3(-1f, Rope.Position.Y, 0f), isRole: true);
        shot.Shot(shooter, platform, Red);
        var die = BattleFixture.ActiveCopies(shot.Node, shot.mBullet!).Single();
        Assert.True(f.Run.StepUntil(() => die.GetScript<MoveSupportComponent>()!.mStop));
        die.GetScript<Rigidbody>()!.Velocity = new Vec3(0f, 0f, 30f);
        f.Run.Step();
        die.SetActive(false);

        shot.Shot(shooter, platform, Red);
        var mover = die.GetScript<MoveSupportComponent>()!;
        var path = die.GetScript<ParabolaPath>()!;
        // The 40 steps have to stay below the length of the flight, since a released die leaves
        // its arc.
        for (int i = 0; i < 40; i++)
        {
            f.Run.Step();
            Assert.True(Vec3.Distance(path.GetPosition(mover.mFlyTime), die.Position) < 1e-3f, $"step {i}: {die.Position}");
        }
    }

    [Fact]
    public void Shot_EndOffThePlatform_DieHangsAtTheEndFollowingTheRope_NeverReleased()
    {
        var shooter = f.Arc(new Vec3(-10f, 3f, 0f), new Vec3(6f, 0f, 0f), isRole: true);
        shot.Shot(shooter, platform, Red);
        var die = BattleFixture.ActiveCopies(shot.Node, shot.mBullet!).Single();
        var path = die.GetScript<ParabolaPath>()!;

        // Five seconds, well past the flight, so the die is already waiting at its end when the
        // pan is raised.
        f.Run.Step(300);
        platform.mPullTrans!.Position = new Vec3(0f, 2f, 0f);
        platform.nowHeight = 2f;
        f.Run.Step(3);

        Assert.False(die.GetScript<MoveSupportComponent>()!.mStop);
        Assert.True(die.GetScript<Rigidbody>()!.IsKinematic);
        // X and Z stay at the aimed end; only the height follows the raised pan.
        Assert.Equal(new Vec3(6f, 2.25f + 0.6f, 0f), die.Position, new Vec3Comparer(1e-3f));
        Assert.False(path.mStop);
    }

    [Fact]
    public void HideAll_LeavesNoDieAndNoCube_AndAThrowReusesAPooledDie()
    {
        var shooter = f.Arc(new Vec3(-10f, 3f, 0f), new Vec3(1f, 0f, 0f), isRole: true);
        shot.Shot(shooter, platform, Red);
        var first = BattleFixture.ActiveCopies(shot.Node, shot.mBullet!).Single();
        RestingDie(new Vec3(0f, 0.75f, 0f), 3).GetScript<CopyCubeComponent>()!.CopyMe();
        // Enough for all three cubes, which take 18 steps, so HideAll has both a thrown die and
        // cubes to clear.
        f.Run.Step(30);

        shot.HideAll();
        CubeParentComponent.Instance!.HideAll();

        Assert.Empty(BattleFixture.ActiveCopies(shot.Node, shot.mBullet!));
        Assert.Empty(BattleFixture.ActiveCopies(cubeTemplate.Parent!, cubeTemplate));
        Assert.False(shot.mBullet!.ActiveSelf);
        int dice = shot.Node.ChildCount;
        shot.Shot(shooter, platform, Red);
        // An unchanged child count shows that no new die was created. Two dice lie in the pool by
        // now, and the one made first is taken.
        Assert.Equal(dice, shot.Node.ChildCount);
        Assert.Same(first, BattleFixture.ActiveCopies(shot.Node, shot.mBullet!).Single());
    }

    /// <summary>
    /// A wait of 0.95 s is 57 frames at 60 a second. The event comes 2 frames after the wait has
    /// run out, hence 59, and 2 for no wait.
    /// </summary>
    [Theory]
    [InlineData(0f, 2)]
    [InlineData(0.95f, 59)]
    public void Spin_AfterStop_FiresItsEndEventOnceAfterTheWait(float wait, int frame)
    {
        var spin = new SceneNode(f.Runtime, "Spinner").AddScript<CCRotateComponent>();
        int fired = 0;
        int at = -1;
        spin.MyEvent!.AddListener(() =>
        {
            fired++;
            at = f.Runtime.Clock.FrameCount;
        });
        spin.mStopWait = wait;
        f.Run.Step();
        var turned = spin.Node.Rotation;
        Assert.NotEqual(Quaternion.Identity, turned);

        spin.Stop();
        int stoppedAt = f.Runtime.Clock.FrameCount;
        // Runs 31 frames past the longer case, so a second firing would raise the count to 2.
        f.Run.Step(90);

        Assert.Equal(1, fired);
        Assert.Equal(frame, at - stoppedAt);
        Assert.False(spin.Enabled);
        Assert.Equal(turned, spin.Node.Rotation);
    }

    [Fact]
    public void DieBelowTheFallOutHeight_ReturnsToThePool()
    {
        // The two heights lie 0.1 either side of this limit. The die is kinematic, so it does not
        // fall across by itself.
        f.Game.LowHight = -6f;
        var die = RestingDie(new Vec3(0f, -5.9f, 0f), 1);
        f.Run.Step();
        Assert.True(die.ActiveSelf);

        die.GetScript<Rigidbody>()!.Position = new Vec3(0f, -6.1f, 0f);
        f.Run.Step();
        Assert.False(die.ActiveSelf);
    }

    private sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vec3>
    {
        public bool Equals(Vec3 x, Vec3 y) => Vec3.Distance(x, y) < tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which a constant
        /// ensures.
        /// </summary>
        public int GetHashCode(Vec3 obj) => 0;
    }
}
