namespace Tarvo.Engine;

/// <summary>One drawn glyph of a laid-out text: its codepoint and its pen position (the left end
/// of its line's top edge, advanced past the glyphs before it), screen pixels, y up, relative to
/// the centre of the text's quad.</summary>
public readonly record struct UiGlyph(int Codepoint, Vec2 Position);
