/*
 * Turns engine colours into Raylib's byte colours, or into vectors that keep the float channels
 * unclamped.
 */
using System.Numerics;
using EngineColor = PoseParty.Engine.Color;

namespace PoseParty.Desktop;

internal static class ColorConvert
{
    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    public static Raylib_cs.Color ToRaylib(EngineColor c, float alphaScale) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a * alphaScale));

    public static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    public static Vector4 Rgba(EngineColor c) => new(c.r, c.g, c.b, c.a);

    /// <summary>
    /// Rounds first, then clamps: 0.5 gives 127.5 and becomes 128; 1.2 gives 306 and becomes 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
