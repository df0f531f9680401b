using Raylib_cs;
using Tarvo.Engine;
using Tarvo.Engine.Raylib;
using Tarvo.Packer;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Bench;

/// <summary>
/// A rendered frame of the battle itself in a 1080 × 1920 window (the packaged game, self-played,
/// seeded): 60 s of game time are played (restarts included, without drawing), then game time is
/// stopped (time scale 0) so that every frame shows the same scene, cubes, dice and all. Our side is a
/// whole desktop frame (the runtime's frame, the scene renderer with its shadow map and multisampling as
/// the game opens its window, the in-game screen); the bare side draws the same meshes straight on
/// Raylib: the scene's renderers as they stand, grouped by mesh and colour, lit by the same shaders,
/// instanced from four alike as ours, from the same camera (without textures, shadows, particles or UI).
/// Timed by <see cref="PairedTiming"/>. Needs a display (xvfb-run).
/// </summary>
internal static class BattleRenderBench
{
    private const int Width = 1080;
    private const int Height = 1920;
    private const float PlaySeconds = 60f;
    private const int Seed = 1;

    public static void Run()
    {
        string root = Path.Combine(Path.GetTempPath(), "tarvo-battlerender-" + Guid.NewGuid().ToString("N")[..8]);
        string streaming = Path.Combine(root, "StreamingAssets");
        AssetPacker.Pack(BootBench.FindSources(), streaming);
        try
        {
            // As the game opens its window, then without the two window passes the bare side lacks.
            Measure(streaming, Path.Combine(root, "data1"), "as the game (4x MSAA, shadow map)", antialiasing: true, shadows: true);
            Measure(streaming, Path.Combine(root, "data2"), "no MSAA, no shadow map", antialiasing: false, shadows: false);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void Measure(string streaming, string dataDir, string label, bool antialiasing, bool shadows)
    {
        using var runtime = new Runtime(new RuntimeOptions { StreamingAssetsDir = streaming, DataDir = dataDir, Headless = false, Seed = Seed, ScreenWidth = Width, ScreenHeight = Height });
        using var host = new DesktopHost(runtime, new DesktopHostOptions { TargetFps = 0, Audio = false, WindowSize = (Width, Height), Antialiasing = antialiasing, Shadows = shadows, Title = "Tarvo battle render bench" });
        host.Open();
        TarvoGame.Boot(runtime);
        BattleScene.Load(runtime);
        AutoPlayer.Install(runtime, 0, null);
        const float dt = 1f / 60f;
        while (runtime.Clock.Time < PlaySeconds)
        {
            runtime.Frame(dt);
        }

        runtime.Clock.TimeScale = 0f;
        host.RunFrame(dt);
        using var bare = new BareBattle(runtime);
        var timing = new PairedTiming();
        var result = timing.Run(bare.Frame, () => host.RunFrame(dt));
        Console.WriteLine($"{Width} x {Height}, seed {Seed}, after {PlaySeconds:F0} s of self-play: {bare.CubeCount} cubes, {bare.RendererCount} renderers in {bare.BatchCount} batches; {timing.Describe()}");
        Console.WriteLine($"ours {label}: bare ms {result.BareMs.Format("F3")}, ours ms {result.OursMs.Format("F3")}, ratio {result.Ratio.Format("F3")} (goal <= 1.2); ours {result.OursBytesPerFrame} B/frame");
    }

    /// <summary>The scene's renderers drawn straight on Raylib, sharing the host's window.</summary>
    private sealed unsafe class BareBattle : IDisposable
    {
        private readonly PrimitiveMeshes meshes = new();
        private readonly Shader plain = Rl.LoadShaderFromMemory(LitShaders.Vertex, LitShaders.Fragment);
        private readonly Shader instanced = Rl.LoadShaderFromMemory(LitShaders.VertexInstanced, LitShaders.Fragment);
        private readonly List<(PrimitiveMesh Mesh, Raylib_cs.Color Colour, Matrix4x4[] Transforms)> batches = [];
        private readonly Camera3D camera;
        private readonly float fov;
        private readonly float near;
        private readonly float far;
        private Raylib_cs.Material plainMaterial = Rl.LoadMaterialDefault();
        private Raylib_cs.Material instancedMaterial = Rl.LoadMaterialDefault();

        public BareBattle(Runtime runtime)
        {
            var groups = new Dictionary<(PrimitiveMesh, Color), List<Matrix4x4>>();
            var walk = new Stack<SceneNode>();
            foreach (var r in runtime.Roots)
            {
                walk.Push(r);
            }

            var cam = runtime.Cameras.Where(c => c.IsActiveAndEnabled && c.TargetTexture is null).OrderBy(c => c.Depth).First();
            while (walk.Count > 0)
            {
                var node = walk.Pop();
                if (!node.ActiveInHierarchy)
                {
                    continue;
                }

                for (int c = 0; c < node.ChildCount; c++)
                {
                    walk.Push(node.GetChild(c));
                }

                if (node.GetScript<MeshRenderer>() is not { Enabled: true } mr || !Layers.InMask(node.Layer, cam.CullingMask))
                {
                    continue;
                }

                RendererCount++;
                CubeCount += node.Layer == GameLayers.CBItem ? 1 : 0;
                var world = mr.Node.LocalToWorld;
                if (meshes.HasLocal(mr.Mesh))
                {
                    world = meshes.Local(mr.Mesh) * world;
                }

                var key = (mr.Mesh, mr.DrawMaterial.Color);
                if (!groups.TryGetValue(key, out var list))
                {
                    groups[key] = list = [];
                }

                list.Add(Matrix4x4.Transpose(world));
            }

            foreach (var ((mesh, colour), list) in groups)
            {
                batches.Add((mesh, colour.ToRaylib(), [.. list]));
            }

            var pos = cam.Node.Position;
            camera = new Camera3D(pos, pos + cam.Node.Forward, cam.Node.Up, cam.FieldOfView, CameraProjection.Perspective);
            (fov, near, far) = (cam.FieldOfView, cam.NearClip, cam.FarClip);
            instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(instanced, "instanceTransform");
            plainMaterial.Shader = plain;
            instancedMaterial.Shader = instanced;
            foreach (var s in (Shader[])[plain, instanced])
            {
                Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "lightDir"), Vec3.Normalize(new Vec3(-0.35f, -1f, -0.45f)), ShaderUniformDataType.Vec3);
                Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "lightColor"), new Vec3(1f), ShaderUniformDataType.Vec3);
                Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "ambient"), new Vec3(0.35f, 0.37f, 0.42f), ShaderUniformDataType.Vec3);
                Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "lit"), 1, ShaderUniformDataType.Int);
            }
        }

        public int RendererCount { get; }

        public int CubeCount { get; }

        public int BatchCount => batches.Count;

        public void Frame()
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(new Raylib_cs.Color(115, 178, 230, 255));
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(fov * (MathF.PI / 180f), Width / (float)Height, near, far));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(camera.Position, camera.Target, camera.Up));
            Rlgl.EnableDepthTest();
            foreach (var (mesh, colour, transforms) in batches)
            {
                if (transforms.Length >= SceneRenderer.InstancingThreshold)
                {
                    instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
                    Rl.DrawMeshInstanced(meshes[mesh], instancedMaterial, transforms, transforms.Length);
                }
                else
                {
                    plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
                    for (int i = 0; i < transforms.Length; i++)
                    {
                        Rl.DrawMesh(meshes[mesh], plainMaterial, transforms[i]);
                    }
                }
            }

            Rl.EndMode3D();
            Rl.EndDrawing();
        }

        public void Dispose()
        {
            Rl.UnloadShader(plain);
            Rl.UnloadShader(instanced);
            meshes.Dispose();
        }
    }
}
