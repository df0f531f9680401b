using Tarvo.Engine;

namespace Tarvo.SceneBuilder.Files;

/// <summary>The game's boot scene (see <see cref="BootScene"/>): the UI root, the boot script, the
/// timer driver and the desktop's pause key.</summary>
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
    }
}
