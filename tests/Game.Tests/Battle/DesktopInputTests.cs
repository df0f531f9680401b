using System.Text.Json.Nodes;
using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;

namespace Tarvo.Game.Tests.Battle;

/// <summary>The booted game with the battle scene, played with the keys and the gamepad (queued as a
/// window queues them) and with the UI reached by Tab, Enter and the hovering pointer.</summary>
public sealed class DesktopInputTests : BootedBattle
{
    private InputState Input => h.Runtime.Input;

    private bool Shown(string screen) => Gui.GetNode(screen) is { ActiveInHierarchy: true };

    private Button StartButton() => Gui.GetNode(GUIString.StartGUI)!.GetScript<TarvoStartGUI>()!.startBtn!;

    /// <summary>Starts the battle with the Enter key and steps until it runs.</summary>
    private void StartRunning()
    {
        Assert.True(h.Runner.StepUntil(() => StartButton().IsInteractable, 120), "the start button shows");
        h.Runner.PressKey(Key.Enter);
        Assert.True(h.Runner.StepUntil(() => Shown(GUIString.GameGUI), 30), "Enter starts the battle");
        Assert.True(h.Runner.StepUntil(() => !Game.mGameOver, 4 * 60), "the battle runs after the countdown");
        // The first battle's enemy may wait for the player; hold it back so only the player's throws count.
        EnemyConponent.Instance!.Enabled = false;
    }

    private Vec3 AimOffset()
    {
        var d = Game.mTargetTrans!.Position - Game.mMiddleTrans!.Position;
        return new Vec3(d.X, 0f, d.Z);
    }

    private float? ThrownAt() => Prop("RoleProgress")?.GetValue<float>();

    [Fact]
    public void Keys_HoldSpace_AimWithTheArrowsOrWasd_ReleaseThrows_AsTheStickDoes()
    {
        StartRunning();

        Input.QueueKey(Key.Space, true);
        h.Runner.Step();
        Assert.Equal(Vec3.Zero, AimOffset());
        // Half a second to the right, then a quarter up with W: the stick is dragged 200 pixels a
        // second, its knob 0.7 units a pixel, the aim 0.07 world units a knob unit.
        Input.QueueKey(Key.Right, true);
        h.Runner.Step(30);
        Input.QueueKey(Key.Right, false);
        Input.QueueKey(Key.W, true);
        h.Runner.Step(15);
        Input.QueueKey(Key.W, false);
        h.Runner.Step();
        var aim = AimOffset();
        Assert.Equal(Game.AimPoint(new Vec2(100f, 50f) * 0.7f).X - Game.mMiddleTrans!.Position.X, aim.X, 2);
        Assert.Equal(Game.AimPoint(new Vec2(100f, 50f) * 0.7f).Z - Game.mMiddleTrans.Position.Z, aim.Z, 2);
        Assert.Null(ThrownAt());

        Input.QueueKey(Key.Space, false);
        h.Runner.Step();
        Assert.NotNull(ThrownAt());

        // Aiming first and tapping Enter throws as well, once the cool-down is over.
        h.Runner.StepSeconds(Game.mPlayerThrowCD + 0.1f);
        float first = ThrownAt()!.Value;
        Input.QueueKey(Key.Left, true);
        h.Runner.Step(10);
        Input.QueueKey(Key.Left, false);
        h.Runner.PressKey(Key.Enter);
        Assert.True(ThrownAt() > first, "an aim begun with the arrows is thrown by Enter");
    }

    [Fact]
    public void Gamepad_LeftStickAims_AThrows_StartAndPPause_BResumes_AndNothingThrowsWhilePaused()
    {
        StartRunning();

        Input.QueueGamepadStick(new Vec2(1f, 0f));
        h.Runner.Step();
        // The stick's full throw reaches the pan's rim.
        Assert.InRange(AimOffset().X, 5.5f, 6.5f);
        Input.QueueGamepadStick(new Vec2(0f, -0.5f));
        h.Runner.Step();
        Assert.Equal(0f, AimOffset().X, 3);
        Assert.True(AimOffset().Z < -2.5f, "the stick pulled down aims nearer");
        Input.QueueGamepadButton(GamepadButton.A, true);
        h.Runner.Step();
        Assert.Null(ThrownAt());
        Input.QueueGamepadButton(GamepadButton.A, false);
        Input.QueueGamepadStick(Vec2.Zero);
        h.Runner.Step();
        float thrown = ThrownAt()!.Value;

        var pause = GamePause.Instance!;
        foreach (var (press, resume) in new (Action Press, Action Resume)[]
        {
            (() => Input.QueueGamepadButton(GamepadButton.Start, true), () => Input.QueueGamepadButton(GamepadButton.B, true)),
            (() => h.Runner.PressKey(Key.P), () => h.Runner.PressKey(Key.P)),
        })
        {
            press();
            h.Runner.Step();
            Assert.True(pause.IsPaused);
            h.Runner.Step(150);
            // Keys and the pad do nothing to the paused battle.
            h.Runner.PressKey(Key.Space);
            Input.QueueGamepadButton(GamepadButton.A, true);
            h.Runner.Step();
            Input.QueueGamepadButton(GamepadButton.A, false);
            h.Runner.Step();
            Assert.Equal(thrown, ThrownAt());
            resume();
            h.Runner.Step();
            Assert.False(pause.IsPaused);
            Input.QueueGamepadButton(GamepadButton.Start, false);
            Input.QueueGamepadButton(GamepadButton.B, false);
            Input.QueueKey(Key.P, false);
            h.Runner.Step();
        }
    }

    [Fact]
    public void Tab_SelectsTheShownButtonsInTurn_EnterPressesTheSelectedOne_AndThePointerHovers()
    {
        var start = StartButton();
        Assert.True(h.Runner.StepUntil(() => start.IsInteractable, 120));
        var screen = Gui.GetNode(GUIString.StartGUI)!;
        var sound = screen.Find("Switches/SoundSwitch")!.GetScript<Button>()!;
        var music = screen.Find("Switches/MusicSwitch")!.GetScript<Button>()!;
        var events = h.Runtime.Events;

        h.Runner.PressKey(Key.Tab);
        Assert.Same(start, events.Selected);
        Assert.True(start.IsHighlighted);
        h.Runner.PressKey(Key.Tab);
        h.Runner.PressKey(Key.Tab);
        Assert.Same(music, events.Selected);
        Assert.False(start.IsHighlighted);
        Input.QueueKey(Key.LeftShift, true);
        h.Runner.PressKey(Key.Tab);
        Input.QueueKey(Key.LeftShift, false);
        Assert.Same(sound, events.Selected);

        // Enter presses the selected switch, not the screen's start button.
        var label = sound.Node.GetScript<SettingSwitch>()!.label!;
        string before = label.textID;
        h.Runner.PressKey(Key.Enter);
        Assert.NotEqual(before, label.textID);
        Assert.True(Shown(GUIString.StartGUI));

        // Back to the start button, which Enter presses at the end.
        Input.QueueKey(Key.LeftShift, true);
        h.Runner.PressKey(Key.Tab);
        Input.QueueKey(Key.LeftShift, false);
        Assert.Same(start, events.Selected);

        // The pointer over a button hovers it, off it hovers none.
        var r = music.Node.GetScript<RectTransform>()!.ScreenRect;
        h.Runner.PointerMove(r.Center);
        h.Runner.Step();
        Assert.Same(music, events.Hovered);
        Assert.True(music.IsHighlighted);
        h.Runner.PointerMove(new Vec2(5f, 700f));
        h.Runner.Step();
        Assert.Null(events.Hovered);
        Assert.False(music.IsHighlighted);

        h.Runner.PressKey(Key.Enter);
        Assert.True(h.Runner.StepUntil(() => Shown(GUIString.GameGUI), 30), "Enter on the selected start button starts");
        Assert.Null(events.Selected);
    }
}
