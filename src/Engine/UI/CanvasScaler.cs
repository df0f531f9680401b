namespace Tarvo.Engine;

/// <summary>
/// Scales a root <see cref="Canvas"/> so that a layout made for <see cref="ReferenceResolution"/>
/// (pixels; portrait 1080 × 1920 by default) fits the real screen. With
/// <see cref="MatchWidthOrHeight"/> 0 the canvas is as wide as the reference and its height follows
/// the screen's shape, with 1 it is as tall as the reference, and between the two the factor is
/// blended in log space (so halving one side and doubling the other cancel out at 0.5).
/// The screen size is <see cref="Device.ScreenWidth"/> × <see cref="Device.ScreenHeight"/> pixels.
/// </summary>
public class CanvasScaler : SceneScript
{
    public CanvasScaleMode UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The design resolution, pixels.</summary>
    public Vec2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>0: match the width, 1: match the height.</summary>
    public float MatchWidthOrHeight;

    /// <summary>Screen pixels per unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor = 1f;

    /// <summary>Screen pixels per canvas unit for a screen of the given size in pixels.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (UiScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return ScaleFactor;
        }

        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f)
        {
            return 1f;
        }

        float logWidth = MathF.Log2(screenWidth / ReferenceResolution.X);
        float logHeight = MathF.Log2(screenHeight / ReferenceResolution.Y);
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * match));
    }
}
