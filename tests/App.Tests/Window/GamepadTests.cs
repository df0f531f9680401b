using Tarvo.Engine.Raylib;

namespace Tarvo.App.Tests.Window;

public sealed class GamepadTests
{
    /// <summary>The stick's pad direction goes down past half way and up only below a third: a stick
    /// wobbling around one threshold never repeats it.</summary>
    [Theory]
    [InlineData(false, 0.49f, false)]
    [InlineData(false, 0.5f, true)]
    [InlineData(true, 0.4f, true)]
    [InlineData(true, 0.33f, false)]
    [InlineData(false, -0.9f, false)]
    public void Stick_PushedAndLetGo_WithASpanBetween(bool was, float amount, bool pushed) =>
        Assert.Equal(pushed, DesktopHost.Pushed(was, amount));

    [Theory]
    [InlineData(0.1f, 0f)] // the dead zone
    [InlineData(-0.19f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.511f, 0.52f)] // in steps of 0.02
    [InlineData(1.3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Axis_TakesOutTheDeadZone_AndRoundsToSteps(float raw, float axis) =>
        Assert.Equal(axis, DesktopHost.Axis(raw), 4);
}
