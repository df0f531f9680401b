using Tarvo.SceneBuilder.Files;

namespace Tarvo.SceneBuilder;

/// <summary>The registry of built files. A new scene or template is a class in "Files" and a line here.</summary>
public static class BuiltFiles
{
    public static IReadOnlyList<BuiltFile> All { get; } =
    [
        new BootSceneFile(),
        new DemoSceneFile(),
        new LoadingGuiFile(),
        new TarvoStartGuiFile(),
        new TarvoGameGuiFile(),
        new TarvoWinGuiFile(),
        new TarvoLoseGuiFile(),
        new TarvoGuideGuiFile(),
        new PauseGuiFile(),
        new TarvoGameSettingGuiFile(),
        new GmCodeGuiFile(),
        new BattleSceneFile(),
        new FightersPreviewFile(),
    ];
}
