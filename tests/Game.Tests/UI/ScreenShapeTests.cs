using Tarvo.Engine;
using Tarvo.Game.Tests.Battle;

namespace Tarvo.Game.Tests.UI;

/// <summary>The booted game with the battle scene while a window changes the screen's shape: the
/// placed adaptation scripts lay the view and the screens out again.</summary>
public sealed class ScreenShapeTests : BootedBattle
{
    [Fact]
    public void ATallerScreen_WidensTheCamera_MovesThePalmsAndTopPanels_AndTheDesignShapePutsThemBack()
    {
        var gui = SC.GetC<GUIManager>()!;
        gui.ShowGUI(GUIString.GameGUI, null, null);
        h.Runner.Step(3);
        var camera = h.Runtime.MainCamera!;
        var palms = new List<AdaptionWidth>();
        h.Runtime.Find("World")!.GetScriptsInChildren(palms);
        Assert.Equal(4, palms.Count);
        var panel = gui.GetNode(GUIString.GameGUI)!.Find("RolePanel")!;
        var design = (Fov: camera.FieldOfView, Palms: palms.Select(p => p.Node.Position.X).ToArray(), Panel: panel.LocalPosition.Y);
        float fov = camera.Node.GetScript<AdaptionCamera>()!.devFieldOfView;
        Assert.Equal(fov, design.Fov, 3);

        // 9:21: the screen as a window of that shape asks for it (the design width kept).
        h.Runtime.Input.QueueScreenSize(540, 1260);
        h.Runner.Step(2);

        Assert.Equal(1260f, gui.screenHeight);
        float r = (1260f / 540f) / (1920f / 1080f);
        Assert.Equal(fov * (1260f / 540f) / (1280f / 720f), camera.FieldOfView, 3);
        for (int i = 0; i < palms.Count; i++)
        {
            // Each palm comes in from its edge by s × (1 - k), k the screen's shape over the design's.
            float inward = 9f * (1f - (1f / r));
            Assert.Equal(design.Palms[i] - (MathF.Sign(design.Palms[i]) * inward), palms[i].Node.Position.X, 3);
        }

        Assert.Equal(design.Panel * r, panel.LocalPosition.Y, 2);

        h.Runtime.Input.QueueScreenSize(540, 960);
        h.Runner.Step(2);
        Assert.Equal(design.Fov, camera.FieldOfView, 3);
        Assert.Equal(design.Palms, palms.Select(p => p.Node.Position.X).ToArray());
        Assert.Equal(design.Panel, panel.LocalPosition.Y, 3);
    }
}
