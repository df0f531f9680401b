using Raylib_cs;

namespace Tarvo.Engine.Raylib;

/// <summary>
/// The GPU meshes of <see cref="PrimitiveMesh"/>, each of unit size centred on its node: cube 1 × 1 × 1,
/// sphere of diameter 1, cylinder of diameter 1 and height 1, plane 1 × 1 facing +y, capsule of
/// diameter 0.5 and height 1. <see cref="Local"/> is a fix-up applied before the node's matrix
/// (Raylib builds its cylinder from the base up).
/// </summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    private readonly Mesh[] meshes = new Mesh[5];
    private readonly Matrix4x4[] local = new Matrix4x4[5];

    public PrimitiveMeshes()
    {
        meshes[(int)PrimitiveMesh.Cube] = Rl.GenMeshCube(1f, 1f, 1f);
        meshes[(int)PrimitiveMesh.Sphere] = Rl.GenMeshSphere(0.5f, 16, 24);
        meshes[(int)PrimitiveMesh.Cylinder] = Rl.GenMeshCylinder(0.5f, 1f, 24);
        meshes[(int)PrimitiveMesh.Plane] = Rl.GenMeshPlane(1f, 1f, 1, 1);
        meshes[(int)PrimitiveMesh.Capsule] = Capsule(0.25f, 1f, 8, 24);
        for (int i = 0; i < local.Length; i++)
        {
            local[i] = Matrix4x4.Identity;
        }

        local[(int)PrimitiveMesh.Cylinder] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
    }

    public Mesh this[PrimitiveMesh kind] => meshes[(int)kind];

    public Matrix4x4 Local(PrimitiveMesh kind) => local[(int)kind];

    public bool HasLocal(PrimitiveMesh kind) => kind == PrimitiveMesh.Cylinder;

    /// <summary>Two hemispheres of <paramref name="radius"/> joined by a band, as plain triangles
    /// (no index buffer), counter-clockwise seen from outside.</summary>
    private static Mesh Capsule(float radius, float height, int hemisphereRows, int segments)
    {
        float half = MathF.Max(0f, (height * 0.5f) - radius);
        int rows = 2 * (hemisphereRows + 1);
        var ring = new (Vec3 Pos, Vec3 Normal)[rows * (segments + 1)];
        for (int r = 0; r < rows; r++)
        {
            bool upper = r <= hemisphereRows;
            int k = upper ? r : r - 1;
            float v = MathF.PI * k / (2 * hemisphereRows);
            float yOffset = upper ? half : -half;
            for (int s = 0; s <= segments; s++)
            {
                float u = 2f * MathF.PI * s / segments;
                var n = new Vec3(MathF.Sin(v) * MathF.Cos(u), MathF.Cos(v), MathF.Sin(v) * MathF.Sin(u));
                ring[(r * (segments + 1)) + s] = ((n * radius) + new Vec3(0f, yOffset, 0f), n);
            }
        }

        int triangles = (rows - 1) * segments * 2;
        var mesh = new Mesh { VertexCount = triangles * 3, TriangleCount = triangles };
        mesh.Vertices = (float*)Rl.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Rl.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        int w = 0;
        void Put((Vec3 Pos, Vec3 Normal) p)
        {
            mesh.Vertices[w] = p.Pos.X;
            mesh.Vertices[w + 1] = p.Pos.Y;
            mesh.Vertices[w + 2] = p.Pos.Z;
            mesh.Normals[w] = p.Normal.X;
            mesh.Normals[w + 1] = p.Normal.Y;
            mesh.Normals[w + 2] = p.Normal.Z;
            w += 3;
        }

        for (int r = 0; r + 1 < rows; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                var a0 = ring[(r * (segments + 1)) + s];
                var a1 = ring[(r * (segments + 1)) + s + 1];
                var b0 = ring[((r + 1) * (segments + 1)) + s];
                var b1 = ring[((r + 1) * (segments + 1)) + s + 1];
                Put(a0);
                Put(b1);
                Put(b0);
                Put(a0);
                Put(a1);
                Put(b1);
            }
        }

        Rl.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in meshes)
        {
            Rl.UnloadMesh(m);
        }
    }
}
