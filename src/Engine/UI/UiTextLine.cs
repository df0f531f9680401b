namespace Tarvo.Engine;

/// <summary>One laid-out line of a text item: the range of the item's string it shows and the
/// top-left corner where it starts, screen pixels, y up (a y-down backend flips the y).</summary>
public readonly record struct UiTextLine(int Start, int Length, Vec2 TopLeft, float Width);
