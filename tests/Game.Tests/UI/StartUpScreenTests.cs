/*
 * Steps the packaged game one frame at a time and checks what is on screen after each step. The
 * test boots the game and loads the battle scene itself, because waiting for the start screen
 * through the harness would skip the frames it has to see.
 */
using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;

namespace Tarvo.Game.Tests.UI;

/// <summary>What the player sees while the packaged game starts: the loading screen from the first
/// frame, then the start screen complete, never the bare scene or a screen with an empty label.</summary>
public sealed class StartUpScreenTests
{
    [Fact]
    public void FromTheFirstFrame_TheLoadingScreenShows_UntilTheStartScreenIsComplete()
    {
        using var h = new BootHarness(dev: false, PackedAssets.Project);
        TarvoGame.Boot(h.Runtime);
        BattleScene.Load(h.Runtime);
        var gui = SC.GetC<GUIManager>()!;

        // The loop has no end condition: it leaves by the break once the start screen stands
        // alone, or fails at frame 120, two seconds at 60 frames a second.
        for (int frame = 1; ; frame++)
        {
            Assert.True(frame < 120, "the start screen shows within two seconds");
            h.Runner.Step();
            bool loading = gui.GetNodeBase(GUIString.LoadingGUI) is { ActiveInHierarchy: true };
            var start = gui.GetNode(GUIString.StartGUI);
            bool started = start is { ActiveInHierarchy: true };
            // Both screens may be up during the hand-over; only a frame with neither fails.
            Assert.True(loading || started, $"frame {frame} shows the bare scene");
            if (loading)
            {
                var r = gui.GetNodeBase(GUIString.LoadingGUI)!.GetScript<RectTransform>()!.ScreenRect;
                Assert.True(r.Width >= h.Runtime.Device.ScreenWidth && r.Height >= h.Runtime.Device.ScreenHeight, $"frame {frame}: the loading screen covers {r}");
            }
            if (started && !loading)
            {
                var labels = new List<Text>();
                start!.GetScriptsInChildren(labels);
                Assert.NotEmpty(labels);
                Assert.All(labels, t => Assert.False(string.IsNullOrEmpty(t.Content), $"frame {frame}: \"{t.Node.PathName}\" is empty"));
                break;
            }
        }

    }
}
