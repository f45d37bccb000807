/*
 * Turns engine float colours into raylib byte colours: 0.2 gives 51, and 1.2 clamps to 255.
 */
using Hivefront.Engine.Core;
using RlColor = Raylib_cs.Color;

namespace Hivefront.Engine.Raylib;

internal static class Convert
{
    public static RlColor ToRl(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
