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
    /// <summary>Levels of detail of the round meshes: 0 the finest; each next one has half the
    /// segments around and along (a quarter of the triangles). Cubes and planes have one.</summary>
    public const int Details = 3;

    private readonly Mesh[] meshes = new Mesh[5 * Details];
    private readonly Matrix4x4[] local = new Matrix4x4[5];

    public PrimitiveMeshes()
    {
        for (int d = 0; d < Details; d++)
        {
            int k = 1 << d;
            meshes[Slot(PrimitiveMesh.Sphere, d)] = Indexed(Rl.GenMeshSphere(0.5f, 16 / k, 24 / k));
            meshes[Slot(PrimitiveMesh.Cylinder, d)] = Indexed(Rl.GenMeshCylinder(0.5f, 1f, 24 / k));
            meshes[Slot(PrimitiveMesh.Capsule, d)] = Indexed(Capsule(0.25f, 1f, 8 / k, 24 / k));
        }

        var cube = Rl.GenMeshCube(1f, 1f, 1f);
        var plane = Rl.GenMeshPlane(1f, 1f, 1, 1);
        for (int d = 0; d < Details; d++)
        {
            meshes[Slot(PrimitiveMesh.Cube, d)] = cube;
            meshes[Slot(PrimitiveMesh.Plane, d)] = plane;
        }

        for (int i = 0; i < local.Length; i++)
        {
            local[i] = Matrix4x4.Identity;
        }

        local[(int)PrimitiveMesh.Cylinder] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
    }

    /// <summary>The finest mesh of <paramref name="kind"/>.</summary>
    public Mesh this[PrimitiveMesh kind] => meshes[Slot(kind, 0)];

    /// <summary>The mesh of <paramref name="kind"/> at <paramref name="detail"/> (0 the finest).</summary>
    public Mesh this[PrimitiveMesh kind, int detail] => meshes[Slot(kind, detail)];

    public Matrix4x4 Local(PrimitiveMesh kind) => local[(int)kind];

    public bool HasLocal(PrimitiveMesh kind) => kind == PrimitiveMesh.Cylinder;

    /// <summary>
    /// The coarsest detail whose outline stays within about half a pixel of the round shape it stands
    /// for, for a shape whose bounding sphere is <paramref name="pixels"/> pixels in radius on screen:
    /// a polygon of n sides strays r·(1 − cos(π/n)) inside its circle, which for the finest meshes' 24
    /// sides is half a pixel at a radius of about 58 pixels. Cubes and planes are always 0.
    /// </summary>
    public static int Detail(PrimitiveMesh kind, float pixels)
    {
        if (kind is PrimitiveMesh.Cube or PrimitiveMesh.Plane)
        {
            return 0;
        }

        return pixels > 15f ? 0 : pixels > 4f ? 1 : 2;
    }

    private static int Slot(PrimitiveMesh kind, int detail) => ((int)kind * Details) + detail;

    /// <summary>The same triangles with each distinct corner (position, normal, texture coordinate)
    /// stored once and the triangles as indices into them. Raylib's round meshes repeat every corner
    /// for each triangle that has it; a software renderer shades every vertex it is given, so a
    /// sphere's six copies of each corner cost six times the vertex work. The mesh given is unloaded.</summary>
    internal static Mesh Indexed(Mesh plain)
    {
        if (plain.Indices != null || plain.VertexCount > ushort.MaxValue)
        {
            return plain;
        }

        int n = plain.VertexCount;
        var corners = new Dictionary<Corner, ushort>(n);
        var order = new List<Corner>(n);
        var indices = new ushort[n];
        for (int i = 0; i < n; i++)
        {
            var c = new Corner(
                new Vec3(plain.Vertices[3 * i], plain.Vertices[(3 * i) + 1], plain.Vertices[(3 * i) + 2]),
                plain.Normals == null ? Vec3.Zero : new Vec3(plain.Normals[3 * i], plain.Normals[(3 * i) + 1], plain.Normals[(3 * i) + 2]),
                plain.TexCoords == null ? Vec2.Zero : new Vec2(plain.TexCoords[2 * i], plain.TexCoords[(2 * i) + 1]));
            if (!corners.TryGetValue(c, out ushort index))
            {
                index = (ushort)order.Count;
                corners.Add(c, index);
                order.Add(c);
            }

            indices[i] = index;
        }

        var mesh = new Mesh { VertexCount = order.Count, TriangleCount = plain.TriangleCount };
        mesh.Vertices = (float*)Rl.MemAlloc((uint)(order.Count * 3 * sizeof(float)));
        if (plain.Normals != null)
        {
            mesh.Normals = (float*)Rl.MemAlloc((uint)(order.Count * 3 * sizeof(float)));
        }

        if (plain.TexCoords != null)
        {
            mesh.TexCoords = (float*)Rl.MemAlloc((uint)(order.Count * 2 * sizeof(float)));
        }

        for (int i = 0; i < order.Count; i++)
        {
            var c = order[i];
            mesh.Vertices[3 * i] = c.Position.X;
            mesh.Vertices[(3 * i) + 1] = c.Position.Y;
            mesh.Vertices[(3 * i) + 2] = c.Position.Z;
            if (mesh.Normals != null)
            {
                mesh.Normals[3 * i] = c.Normal.X;
                mesh.Normals[(3 * i) + 1] = c.Normal.Y;
                mesh.Normals[(3 * i) + 2] = c.Normal.Z;
            }

            if (mesh.TexCoords != null)
            {
                mesh.TexCoords[2 * i] = c.TexCoord.X;
                mesh.TexCoords[(2 * i) + 1] = c.TexCoord.Y;
            }
        }

        mesh.Indices = (ushort*)Rl.MemAlloc((uint)(n * sizeof(ushort)));
        indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, n));
        Rl.UploadMesh(ref mesh, false);
        Rl.UnloadMesh(plain);
        return mesh;
    }

    private readonly record struct Corner(Vec3 Position, Vec3 Normal, Vec2 TexCoord);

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
        for (int i = 0; i < meshes.Length; i++)
        {
            // Cubes and planes fill every detail's slot with one mesh.
            if (i % Details == 0 || meshes[i].VaoId != meshes[i - 1].VaoId)
            {
                Rl.UnloadMesh(meshes[i]);
            }
        }
    }
}
