/*
 * An RGBA colour value with conversions to and from hex text, packed integers, bytes and vectors,
 * plus blending arithmetic. Hex text passes through TryParseHex, which brings both lengths to one
 * 32-bit value for FromRgba32 to split. Constructors and operators do not clamp, so channels may
 * leave 0..1 until ToHex limits them for output.
 */
using System.Globalization;
using System.Numerics;

namespace Dreadhold.Platform;

/// <summary>A colour with straight (not premultiplied) alpha, each channel 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);
    /// <summary>
    /// Static fields initialize in textual order, so this must stay below Grey or it would copy a
    /// colour of all zeros.
    /// </summary>
    public static readonly Color Gray = Grey;
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Cyan = new(0, 1, 1);
    public static readonly Color Magenta = new(1, 0, 1);
    public static readonly Color Orange = new(1, 0.5f, 0);

    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>"#rrggbb" or "#rrggbbaa" (the '#' is optional); throws on anything else.</summary>
    public static Color FromHex(string hex)
    {
        if (TryParseHex(hex, out var c)) return c;
        throw new FormatException($"\"{hex}\" is not a colour of the form #rrggbb or #rrggbbaa.");
    }

    public static bool TryParseHex(string? hex, out Color color)
    {
        // Assigned up front because null or empty text skips the span overload that would
        // otherwise set it.
        color = default;
        return !string.IsNullOrEmpty(hex) && TryParseHex(hex.AsSpan(), out color);
    }

    public static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        if (hex.IsEmpty) return false;
        var s = hex;
        if (s[0] == '#') s = s[1..];
        if (s.Length != 6 && s.Length != 8) return false;
        // This style admits hex digits only, so a sign, a space, a 0x prefix or a second '#' fails
        // here.
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits gain an opaque alpha byte: "#31485c" becomes 0x31485cff.
        if (s.Length == 6) v = (v << 8) | 0xff;
        color = FromRgba32(v);
        return true;
    }

    /// <summary>From 0xRRGGBBAA.</summary>
    public static Color FromRgba32(uint rgba) =>
        new(((rgba >> 24) & 0xff) / 255f, ((rgba >> 16) & 0xff) / 255f, ((rgba >> 8) & 0xff) / 255f, (rgba & 0xff) / 255f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public string ToHex()
    {
        // Clamping keeps each channel to two digits; 0.5 gives 127.5, which rounds to 128, or
        // "80".
        static int To8(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        // Alpha is written only below 1, so opaque colours stay in the short form, which parses
        // back with alpha 1.
        return A >= 1f
            ? string.Create(CultureInfo.InvariantCulture, $"#{To8(R):x2}{To8(G):x2}{To8(B):x2}")
            : string.Create(CultureInfo.InvariantCulture, $"#{To8(R):x2}{To8(G):x2}{To8(B):x2}{To8(A):x2}");
    }

    /// <summary>Clamped interpolation of every channel.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathUtil.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Alpha is scaled along with the colour; follow with WithAlpha to dim or brighten without
    /// changing opacity.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public Vector4 ToVector4() => new(R, G, B, A);
    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public override string ToString() => ToHex();
}
