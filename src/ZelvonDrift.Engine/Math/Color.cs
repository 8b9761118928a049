/*
 * Stores a colour as four floats that may leave 0..1, since no constructor, indexer or operator
 * clamps them. Interpolation, arithmetic and the conversions from HSV, bytes and hex text return
 * new values, while the fields and the indexer change a colour in place. Hex output goes through
 * To8, the one step that forces channels into byte range. Equality comes in two strengths: the
 * operators allow a tolerance, but Equals and GetHashCode work on exact channel values, so
 * dictionaries and sets tell apart colours that == treats as equal.
 */
using System.Globalization;

namespace ZelvonDrift.Engine;

/// <summary>Linear RGBA colour with float channels, 0..1 for ordinary colours.</summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    /// <summary>
    /// Alpha defaults to opaque here, but default(Color) skips this constructor and has alpha 0,
    /// the same as clear.
    /// </summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    /// <summary>
    /// Not (1, 1, 0): green and blue differ from it by more than the == tolerance, so the two
    /// compare unequal.
    /// </summary>
    public static Color yellow => new(1, 0.92156863f, 0.015686275f, 1);
    public static Color cyan => new(0, 1, 1, 1);
    public static Color magenta => new(1, 0, 1, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);
    public static Color grey => gray;

    /// <summary>
    /// The weights add up to 1, so a grey keeps its own level. Alpha plays no part.
    /// </summary>
    public readonly float grayscale => 0.299f * r + 0.587f * g + 0.114f * b;

    public readonly float maxColorComponent => MathF.Max(r, MathF.Max(g, b));

    public float this[int index]
    {
        readonly get => index switch { 0 => r, 1 => g, 2 => b, 3 => a, _ => throw new IndexOutOfRangeException() };
        set
        {
            switch (index)
            {
                case 0: r = value; break;
                case 1: g = value; break;
                case 2: b = value; break;
                case 3: a = value; break;
                default: throw new IndexOutOfRangeException();
            }
        }
    }

    /// <summary>Interpolates with the factor clamped to [0, 1].</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        // Only the factor is clamped, so bright end colours keep channels above 1. A NaN factor
        // passes both tests and makes the result NaN.
        t = t < 0 ? 0 : t > 1 ? 1 : t;
        return LerpUnclamped(a, b, t);
    }

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>Byte colour, as 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Opaque colour from hue, saturation and value, all 0..1; the hue wraps round, and a value above 1 gives a bright (HDR) colour.
    /// </summary>
    public static Color HSVToRGB(float H, float S, float V)
    {
        if (S <= 0f) return new(V, V, V, 1f);
        // Subtracting the floor wraps negative hues too: -0.25 becomes 0.75, then h is 4.5, giving
        // sector 4 and f 0.5. With S and V at 1 the result is (0.5, 0, 1).
        var h = (H - MathF.Floor(H)) * 6f;
        var sector = (int)h;
        var f = h - sector;
        var p = V * (1f - S);
        var q = V * (1f - S * f);
        var t = V * (1f - S * (1f - f));
        // sector can reach 6 when H lies a hair under a whole number.
        return (sector % 6) switch
        {
            0 => new(V, t, p, 1f),
            1 => new(q, V, p, 1f),
            2 => new(p, V, t, 1f),
            3 => new(p, q, V, 1f),
            4 => new(t, p, V, 1f),
            _ => new(V, p, q, 1f),
        };
    }

    /// <summary>Hue, saturation and value of the colour's RGB, each 0..1 (hue 0 for greys). Alpha is ignored.</summary>
    public static void RGBToHSV(Color rgb, out float H, out float S, out float V)
    {
        var max = MathF.Max(rgb.r, MathF.Max(rgb.g, rgb.b));
        var min = MathF.Min(rgb.r, MathF.Min(rgb.g, rgb.b));
        var delta = max - min;
        V = max;
        // The test keeps black from dividing zero by zero.
        S = max > 0f ? delta / max : 0f;
        // A grey has no hue, and leaving here avoids dividing by a zero delta below.
        if (delta <= 0f)
        {
            H = 0f;
            return;
        }
        float h;
        if (max == rgb.r) h = (rgb.g - rgb.b) / delta;
        else if (max == rgb.g) h = (rgb.b - rgb.r) / delta + 2f;
        else h = (rgb.r - rgb.g) / delta + 4f;
        // The strongest channel picks a third of the wheel, measured in sixths. For (1, 0, 0.5) h
        // is -0.5, or about -0.083 after this division, and adding a whole turn gives about 0.917.
        h /= 6f;
        H = h < 0f ? h + 1f : h;
    }

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" (the leading '#' optional).</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        // Every failure path leaves transparent black in the result.
        color = default;
        if (string.IsNullOrEmpty(text)) return false;
        var s = text[0] == '#' ? text.AsSpan(1) : text.AsSpan();
        if (s.Length == 3)
        {
            // Each short digit is doubled, so "F80" becomes "FF8800" and takes the six-digit path.
            Span<char> wide = stackalloc char[6] { s[0], s[0], s[1], s[1], s[2], s[2] };
            return TryParseHtml(new string(wide), out color);
        }
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Shifts RGB up and fills the low byte with opaque alpha, so both lengths unpack alike:
        // FF8800 becomes FF8800FF, or bytes 255, 136, 0, 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public readonly string ToHtmlRgb() => $"{To8(r):X2}{To8(g):X2}{To8(b):X2}";

    public readonly string ToHtmlRgba() => $"{To8(r):X2}{To8(g):X2}{To8(b):X2}{To8(a):X2}";

    /// <summary>
    /// Clamping first keeps the value within two hex digits. A channel of 0.5 gives 127.5, which
    /// rounds to the even 128, or "80".
    /// </summary>
    private static int To8(float c) => (int)MathF.Round((c < 0 ? 0 : c > 1 ? 1 : c) * 255f);

    /// <summary>
    /// The arithmetic operators treat alpha like the other channels and do not clamp: red + green
    /// is (1, 1, 0, 2).
    /// </summary>
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);
    public static Color operator *(float k, Color x) => x * k;
    public static Color operator /(Color x, float k) => new(x.r / k, x.g / k, x.b / k, x.a / k);

    /// <summary>Equal when every channel is within a small tolerance, as colours compared in game code expect.</summary>
    public static bool operator ==(Color x, Color y) =>
        MathF.Abs(x.r - y.r) < 1e-5f && MathF.Abs(x.g - y.g) < 1e-5f && MathF.Abs(x.b - y.b) < 1e-5f && MathF.Abs(x.a - y.a) < 1e-5f;

    public static bool operator !=(Color x, Color y) => !(x == y);

    public readonly bool Equals(Color other) => r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})");
}
