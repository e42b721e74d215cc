/*
 * Holds the shared colours as fixed fields, with small helpers that derive tints, shades and
 * transparent versions from them. Lighten and Darken both go through Mix, while Alpha only swaps
 * the opacity.
 */
using SkiaSharp;

namespace Tilefall.Art;

/// <summary>The colours every picture draws from, so the set reads as one style.</summary>
internal static class Palette
{
    public static readonly SKColor NightDeep = new(0x05, 0x08, 0x1A);
    public static readonly SKColor Night = new(0x0C, 0x14, 0x33);
    public static readonly SKColor NightMid = new(0x17, 0x24, 0x57);
    public static readonly SKColor NightHigh = new(0x2C, 0x40, 0x8E);
    public static readonly SKColor NightEdge = new(0x5A, 0x74, 0xC8);
    public static readonly SKColor Ink = new(0x08, 0x0C, 0x22);

    /// <summary>
    /// Must stay above Perfect, which copies it: static fields are set in textual order, so a later
    /// Gold would leave Perfect as an empty, transparent colour.
    /// </summary>
    public static readonly SKColor Gold = new(0xF6, 0xC4, 0x45);
    public static readonly SKColor GoldLight = new(0xFF, 0xEC, 0xA8);
    public static readonly SKColor GoldDeep = new(0xC2, 0x82, 0x16);
    public static readonly SKColor GoldShadow = new(0x5A, 0x34, 0x04);
    public static readonly SKColor Amber = new(0xFF, 0x9A, 0x2E);

    // Judgements: each also has its own word and side marks, so hue is never the only cue.
    public static readonly SKColor Perfect = Gold;
    public static readonly SKColor Good = new(0x36, 0xD7, 0xF2);
    public static readonly SKColor Cool = new(0xA9, 0x7C, 0xFF);
    public static readonly SKColor Miss = new(0xFF, 0x58, 0x30);

    // The colour-blind-safe judgement preset (the game's JudgeColours.Safe): Okabe-Ito hues, lightness spread apart.
    public static readonly SKColor SafePerfect = new(252, 228, 26);
    public static readonly SKColor SafeGood = new(50, 244, 253);
    public static readonly SKColor SafeCool = new(48, 97, 151);
    public static readonly SKColor SafeMiss = new(150, 70, 0);

    public static readonly SKColor Green = new(0x34, 0xC4, 0x6A);
    public static readonly SKColor Blue = new(0x3A, 0x86, 0xF0);
    public static readonly SKColor Orange = new(0xFF, 0x8C, 0x28);
    public static readonly SKColor Grey = new(0x74, 0x7E, 0x98);
    public static readonly SKColor Hold = new(0x5C, 0xF0, 0xE2);
    public static readonly SKColor Heart = new(0xFF, 0x4F, 0x7E);

    public static SKColor Lighten(SKColor c, float t) => Mix(c, SKColors.White, t);

    public static SKColor Darken(SKColor c, float t) => Mix(c, SKColors.Black, t);

    /// <summary>
    /// Blends each channel in a straight line, from a at t = 0 to b at t = 1. Lightening Gold by
    /// 0.55 gives 251, 228, 171. Keep t within 0 to 1, as it is not clamped here. Alpha is blended
    /// too, so lightening a see-through colour also makes it more opaque.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + ((b.Red - a.Red) * t)),
        (byte)Math.Round(a.Green + ((b.Green - a.Green) * t)),
        (byte)Math.Round(a.Blue + ((b.Blue - a.Blue) * t)),
        (byte)Math.Round(a.Alpha + ((b.Alpha - a.Alpha) * t)));

    /// <summary>
    /// Replaces the colour's own alpha instead of multiplying it; 0.45 becomes 115 of 255.
    /// </summary>
    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)Math.Round(Math.Clamp(a, 0f, 1f) * 255));
}
