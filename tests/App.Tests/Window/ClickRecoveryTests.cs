using Tarvo.Engine;
using Tarvo.Engine.Raylib;

namespace Tarvo.App.Tests.Window;

/// <summary>The lost-click finder of the window host, fed poll by poll as the host feeds it: what
/// Raylib saw (press edge, release edge, held) and the raw presses and releases read after it.</summary>
public sealed class ClickRecoveryTests
{
    /// <summary>One poll: "P"/"R" Raylib's press or release edge, "H" held, then the raw counts as
    /// "p"/"r" (e.g. "pr": one raw press and one raw release read).</summary>
    private static int[] Feed(params string[] polls)
    {
        var recovery = new ClickRecovery();
        var lost = new int[polls.Length];
        for (int i = 0; i < polls.Length; i++)
        {
            string p = polls[i];
            lost[i] = recovery.Poll(p.Contains('P'), p.Contains('R'), p.Contains('H'), p.Count(c => c == 'p'), p.Count(c => c == 'r'));
        }

        return lost;
    }

    [Theory]
    // A press and release inside one poll: Raylib saw nothing, the raw source both; a click the poll after.
    [InlineData(new[] { "pr", "", "" }, new[] { 0, 1, 0 })]
    // Two of them in one poll: two clicks.
    [InlineData(new[] { "pprr", "" }, new[] { 0, 2 })]
    // A click Raylib saw over two polls, raw events read with its edges: nothing more.
    [InlineData(new[] { "PHp", "H", "Rr", "", "" }, new[] { 0, 0, 0, 0, 0 })]
    // Raylib a poll ahead of the raw source, on the press and on the release.
    [InlineData(new[] { "PH", "Hp", "R", "r", "", "" }, new[] { 0, 0, 0, 0, 0, 0 })]
    // A quick click straight after one Raylib saw: only the quick one is owed.
    [InlineData(new[] { "PHp", "Rr", "pr", "", "" }, new[] { 0, 0, 0, 1, 0 })]
    // A lone raw press (its release made elsewhere) is dropped once things are quiet, never paired later.
    [InlineData(new[] { "p", "", "", "", "r", "", "" }, new[] { 0, 0, 0, 0, 0, 0, 0 })]
    public void FindsExactlyTheClicksRaylibLost(string[] polls, int[] expected)
    {
        Assert.Equal(expected, Feed(polls));
    }

    [Fact]
    public void ALostClick_QueuedInOneFrame_ClicksTheButton()
    {
        using var runtime = new Runtime(new RuntimeOptions());
        var canvas = new SceneNode(runtime, "Canvas") { Layer = Layers.UI };
        canvas.AddScript<Canvas>();
        canvas.AddScript<CanvasScaler>();
        var node = new SceneNode("Button", canvas) { Layer = Layers.UI };
        node.AddScript<RectTransform>().SetAnchored(new Vec2(0.5f, 0.5f), new Vec2(200f, 100f), Vec2.Zero);
        node.AddScript<Image>();
        var button = node.AddScript<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var runner = new HeadlessRunner(runtime);
        runner.Step();

        var recovery = new ClickRecovery();
        ClickRecovery.Queue(runtime.Input, new Vec2(270f, 480f), recovery.Poll(false, false, false, 1, 1));
        ClickRecovery.Queue(runtime.Input, new Vec2(270f, 480f), recovery.Poll(false, false, false, 0, 0));
        runner.Step();

        Assert.Equal(1, clicks);
    }
}
