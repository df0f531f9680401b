using Tarvo.Engine.Raylib;

namespace Tarvo.App.Tests.Window;

public sealed class GamepadKeysTests
{
    /// <summary>The stick's key goes down past half way and up only below a third: a stick wobbling
    /// around one threshold never repeats the key.</summary>
    [Theory]
    [InlineData(false, 0.49f, false)]
    [InlineData(false, 0.5f, true)]
    [InlineData(true, 0.4f, true)]
    [InlineData(true, 0.33f, false)]
    [InlineData(false, -0.9f, false)]
    public void Stick_PushedAndLetGo_WithASpanBetween(bool was, float amount, bool pushed) =>
        Assert.Equal(pushed, GamepadKeys.Pushed(was, amount));
}
