namespace Tarvo.Engine;

/// <summary>Measures text for <see cref="UiTextLayout"/>; the window backend implements it with its
/// loaded fonts. Widths in screen pixels.</summary>
public interface ITextMeasure
{
    /// <summary>The advance width of <paramref name="text"/> (one line) at <paramref name="fontSize"/>
    /// pixels in <paramref name="font"/>; <paramref name="cjk"/> says the text holds CJK glyphs.</summary>
    float MeasureWidth(Font font, float fontSize, bool cjk, ReadOnlySpan<char> text);
}
