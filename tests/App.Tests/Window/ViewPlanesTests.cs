using System.Numerics;
using Raylib_cs;
using Tarvo.Engine.Raylib;

namespace Tarvo.App.Tests.Window;

/// <summary>What a pass may leave out: the spheres its clip volume cannot hold, and how far a
/// caster moved since the shadow map was drawn.</summary>
public sealed class ViewPlanesTests
{
    // A camera at the origin looking down -z, 60° tall, 9:16, seeing from 0.5 to 100 m.
    private static readonly Matrix4x4 Perspective = Raymath.MatrixMultiply(
        Raymath.MatrixLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY),
        Raymath.MatrixPerspective(MathF.PI / 3f, 9f / 16f, 0.5f, 100f));

    // A light's box: 10 m either side of the point 20 m ahead of the eye, from 0.1 to 40 m deep.
    private static readonly Matrix4x4 Orthographic = Raymath.MatrixMultiply(
        Raymath.MatrixLookAt(new Vector3(0f, 20f, 0f), Vector3.Zero, -Vector3.UnitZ),
        Raymath.MatrixOrtho(-10, 10, -10, 10, 0.1, 40));

    public static TheoryData<string, float, float, float, float, bool> Spheres => new()
    {
        { "perspective", 0f, 0f, -10f, 0.5f, true },
        { "perspective", 0f, 0f, 10f, 0.5f, false },      // behind the eye
        { "perspective", 0f, 0f, -0.2f, 0.5f, true },     // before the near plane, reaching over it
        { "perspective", 0f, 0f, 0.2f, 0.5f, false },     // about the eye, short of the near plane
        { "perspective", 0f, 0f, -101f, 0.5f, false },    // beyond the far plane
        { "perspective", 0f, 0f, -100.3f, 0.5f, true },   // straddling it
        { "perspective", 7f, 0f, -10f, 0.5f, false },     // right of the narrow side's edge (10 · tan 16.4° ≈ 2.9 m)
        { "perspective", 3.2f, 0f, -10f, 0.5f, true },    // just over that edge, still reaching in
        { "perspective", 0f, 6.5f, -10f, 0.5f, false },   // above the top (10 · tan 30° ≈ 5.8 m)
        { "perspective", 0f, 5.9f, -10f, 0.5f, true },
        { "orthographic", 9f, 0f, 9f, 0.5f, true },
        { "orthographic", 10.6f, 0f, 0f, 0.5f, false },   // beside the box
        { "orthographic", 0f, 0f, -10.4f, 0.5f, true },   // its edge inside the box
        { "orthographic", 0f, 21f, 0f, 0.5f, false },     // behind the light's eye
        { "orthographic", 0f, -19f, 0f, 2f, true },       // at the far end
        { "orthographic", 0f, -21f, 0f, 0.5f, false },    // beyond it
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void Holds_KeepsEverySphereThatReachesTheVolume_AndOnlyThose(string view, float x, float y, float z, float radius, bool inside)
    {
        var planes = new ViewPlanes(view == "perspective" ? Perspective : Orthographic);

        Assert.Equal(inside, planes.Holds(new Vector4(x, y, z, radius)));
    }

    [Fact]
    public void Moved_BoundsEveryCornerOfTheMeshesBox_ForShiftsTurnsAndGrowth()
    {
        // Raylib's layout (translation in the last column) of a box of side 2 at (1, 2, 3).
        static Matrix4x4 Placed(Matrix4x4 numerics) => Matrix4x4.Transpose(numerics);
        var at = Placed(Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(1f, 2f, 3f));
        var shifted = Placed(Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(1.3f, 2f, 3f));
        var turned = Placed(Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationY(0.01f) * Matrix4x4.CreateTranslation(1f, 2f, 3f));
        var grown = Placed(Matrix4x4.CreateScale(2.1f) * Matrix4x4.CreateTranslation(1f, 2f, 3f));

        Assert.Equal(0f, SceneRenderer.Moved(at, at));
        Assert.Equal(0.3f, SceneRenderer.Moved(shifted, at), 4);
        foreach (var other in new[] { shifted, turned, grown })
        {
            // The farthest point of a mesh within a unit of its origin: a corner of the box [-1, 1]³.
            float farthest = 0f;
            foreach (var corner in new[] { new Vector3(1, 1, 1), new Vector3(-1, 1, 1), new Vector3(1, -1, 1), new Vector3(1, 1, -1), new Vector3(-1, -1, -1) })
            {
                farthest = MathF.Max(farthest, Vector3.Distance(Apply(other, corner), Apply(at, corner)));
            }

            float moved = SceneRenderer.Moved(other, at);
            Assert.True(moved >= farthest - 1e-5f, $"moved {moved} under the farthest corner's {farthest}");
            Assert.True(moved <= 3f * farthest + 1e-5f, $"moved {moved}, far above the farthest corner's {farthest}");
        }
    }

    private static Vector3 Apply(in Matrix4x4 raylib, Vector3 p) => new(
        (raylib.M11 * p.X) + (raylib.M12 * p.Y) + (raylib.M13 * p.Z) + raylib.M14,
        (raylib.M21 * p.X) + (raylib.M22 * p.Y) + (raylib.M23 * p.Z) + raylib.M24,
        (raylib.M31 * p.X) + (raylib.M32 * p.Y) + (raylib.M33 * p.Z) + raylib.M34);
}
