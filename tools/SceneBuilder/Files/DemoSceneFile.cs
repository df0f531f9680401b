using Tarvo.App;
using Tarvo.Engine;

namespace Tarvo.SceneBuilder.Files;

/// <summary>The executable's demo scene (see <see cref="DemoScene"/>): a lit platform hung on two ropes
/// over a pool, a box that falls onto it, props of the other primitives, a splash, a top view rendered
/// into a texture and a UI layer whose button drops more boxes.</summary>
internal sealed class DemoSceneFile : SceneFile
{
    public override string Path => "src/App/Scenes/demo.scene.json";

    protected override void Build(Draft draft)
    {
        draft.Node("Main Camera")
            .At(0f, 5.5f, 10f)
            .Turned(-25.17f, 0f, 0f)
            .With(new Camera { FieldOfView = 50f, Background = new Color(0.53f, 0.75f, 0.92f) });
        draft.Node("Sun")
            .Turned(-50f, -30f, 0f)
            .With(new Light { Intensity = 0.9f });

        var water = new Color(0.16f, 0.45f, 0.42f);
        draft.Prop("Pool", PrimitiveMesh.Plane, new Material("Pool", water))
            .OnLayer(Layers.Water)
            .At(0f, -2f, 0f)
            .Scaled(30f, 1f, 30f);

        const float platformWidth = 5f;
        draft.Prop("Platform", PrimitiveMesh.Cube, Shapes.Material("Platform", 0.62f, 0.46f, 0.3f))
            .OnLayer(GameLayers.Platform)
            .Scaled(platformWidth, 0.4f, 3.5f)
            .With(new BoxCollider());

        // The ropes hang from 4.4 m down to the platform, just inside its ends.
        var rope = Shapes.Material("Rope", 0.35f, 0.3f, 0.25f);
        const float ropeLength = 4.4f;
        const float ropeInset = 0.2f;
        foreach (var (name, side) in new[] { ("Rope Left", -1f), ("Rope Right", 1f) })
        {
            draft.Prop(name, PrimitiveMesh.Cylinder, rope)
                .At(side * ((platformWidth / 2f) - ropeInset), ropeLength / 2f, 0f)
                .Scaled(0.08f, ropeLength, 0.08f);
        }

        draft.Prop("Ball", PrimitiveMesh.Sphere, Shapes.Material("Ball", 0.95f, 0.8f, 0.2f))
            .At(-1.4f, 0.6f, 0.6f)
            .Scaled(0.8f)
            .With(new SphereCollider());
        draft.Prop("Marker", PrimitiveMesh.Capsule, Shapes.Material("Marker", 0.3f, 0.55f, 0.9f))
            .At(1.5f, 0.7f, 0.8f)
            .With(new CylinderCollider { Radius = 0.25f });

        // The first box falls from where the button drops the later ones.
        var dropper = new DemoDropper();
        var fallingBox = draft.Prop("Falling Box", PrimitiveMesh.Cube, Shapes.Material("Box", 0.85f, 0.25f, 0.22f))
            .At(dropper.DropPoint.X, dropper.DropPoint.Y, dropper.DropPoint.Z)
            .Turned(20f, 35f, 10f)
            .Scaled(0.9f)
            .With(new BoxCollider())
            .With(new Rigidbody { Mass = 2f });

        draft.Node("Splash")
            .At(-2.2f, -1.9f, 3f)
            .With(new ParticleEmitter
            {
                EmissionRate = 40f,
                StartLifetime = 1.1f,
                StartSpeed = 3.2f,
                StartSize = 0.18f,
                ShapeRadius = 0.3f,
                ConeAngle = 20f,
                GravityModifier = 0.6f,
                StartColor = new Color(0.85f, 0.95f, 1f, 0.9f),
                ColorOverLifetime = true,
                EndColor = new Color(0.6f, 0.85f, 1f, 0f),
                RandomSeed = 7,
            });

        // Straight down: the window host takes the view's up from the node, so the view stays defined
        // (a pitch within a quarter degree of the vertical is stored as the vertical anyway).
        var topView = draft.Node("Top Camera")
            .At(0f, 9f, 0.01f)
            .Turned(-90f, 0f, 0f)
            .With(new Camera { IsMain = false, FieldOfView = 45f, Background = water })
            .Add(new DemoTopView());

        // Below the game's own UI root, so the loading and start screens cover the demo's controls.
        var canvas = draft.Canvas("DemoCanvas");
        canvas.GetScript<Canvas>()!.SortingOrder = -1;
        // The start screen carries the title; the demo keeps to the middle band of the screen.
        var frame = draft.Rectangle(canvas, "Top View Frame", Vec2.One, new Vec2(250f, 250f), new Vec2(-150f, -640f))
            .With(new Image { Color = new Color(1f, 1f, 1f, 0.85f) });
        topView.View = draft.Rectangle(frame, "Top View", new Vec2(0.5f), new Vec2(234f, 234f), Vec2.Zero)
            .Add(new RawImage());

        var button = draft.Rectangle(canvas, "Drop Button", new Vec2(0.5f, 0f), new Vec2(440f, 120f), new Vec2(0f, 640f));
        var face = button.Add(new Image { Color = new Color(0.96f, 0.55f, 0.18f) });
        button.With(new Button { TargetGraphic = face });
        button.With(dropper);
        dropper.Template = fallingBox;
        dropper.Label = draft.Label(button, "Label", new Vec2(0.5f), new Vec2(440f, 120f), Vec2.Zero, "投掷 Drop", 56, Color.White);
    }
}
