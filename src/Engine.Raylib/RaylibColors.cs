/*
 * Converts engine colours to Raylib's byte channels by scaling, rounding and clamping, so 0.5
 * becomes 128 and 1.2 becomes 255.
 */
using Raylib_cs;

namespace Tarvo.Engine.Raylib;

internal static class RaylibColors
{
    public static Raylib_cs.Color ToRaylib(this Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));
}
