namespace Tarvo.Engine;

/// <summary>How a <see cref="CanvasScaler"/> turns the screen size into a scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one screen pixel times <see cref="CanvasScaler.ScaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>The canvas keeps the reference resolution, matched on width, height or between.</summary>
    ScaleWithScreenSize,
}
