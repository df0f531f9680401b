using Tarvo.Engine;

namespace Tarvo.SceneBuilder.Files;

/// <summary>The game's boot scene (see <see cref="BootScene"/>): the UI root, the boot script, the
/// timer driver, the desktop's pause key, and the place and camera of effects shown on the UI.</summary>
internal sealed class BootSceneFile : SceneFile
{
    public override string Path => "assets/Sources/Scene/" + BootScene.FileName;

    protected override void Build(Draft draft)
    {
        // "Canvas" comes first: creating the boot script already hangs nodes under it.
        draft.Canvas("Canvas");
        draft.Node("GameManager").With(new GameManager());
        draft.Node("TimerComponent").With(new TimerComponent());
        draft.Node("GamePause").With(new GamePause());

        // Effects shown on the UI play far below the battle, where only the effect camera looks: it
        // draws their layer alone, over a clear background, into the picture the UI shows.
        draft.Node("ParticleParent").At(0f, -1000f, 0f);
        draft.Node("CameraParticle")
            .At(0f, -1000f, 14f)
            .With(new Camera { IsMain = false, CullingMask = 1 << GameLayers.Number, Depth = 10, Background = new Color(0f, 0f, 0f, 0f), FieldOfView = 60f });
    }
}
