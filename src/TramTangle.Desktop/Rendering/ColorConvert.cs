/*
 * Turns the engine's float colours into Raylib's byte colours, channel by channel.
 */
using RlColor = Raylib_cs.Color;
using Color = TramTangle.Engine.Rendering.Color;

namespace TramTangle.Desktop.Rendering;

public static class ColorConvert
{
    public static RlColor ToRaylib(this Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamping precedes the cast: 1.05 becomes 268, then 255, instead of wrapping.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
