using System.Globalization;
using System.Numerics;

namespace ZUND
{
    /// <summary>Colours (r, g, b, a in X, Y, Z, W, nominally 0..1) to and from the hexadecimal text RRGGBBAA.</summary>
    public static class ColorUtility
    {
        public static string ColorToHex(Vector4 color) =>
            ChannelToHex(color.X) + ChannelToHex(color.Y) + ChannelToHex(color.Z) + ChannelToHex(color.W);

        /// <summary>Reads RRGGBBAA (no leading "#"); characters after the eighth are ignored.</summary>
        public static Vector4 HexToColor(string hex)
        {
            if (hex.Length < 8)
                throw new FormatException($"Colour text \"{hex}\" is shorter than the 8 digits of RRGGBBAA");
            return new Vector4(ReadChannel(hex, 0), ReadChannel(hex, 2), ReadChannel(hex, 4), ReadChannel(hex, 6));
        }

        // Channels outside 0..1 would otherwise write three digits or a negative number and shift the later channels.
        private static string ChannelToHex(float channel) =>
            ((int)Math.Clamp(MathF.Round(channel * 255f, MidpointRounding.ToEven), 0f, 255f)).ToString("X2", CultureInfo.InvariantCulture);

        private static float ReadChannel(string hex, int start)
        {
            var pair = hex.AsSpan(start, 2);
            if (!byte.TryParse(pair, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
                throw new FormatException($"Colour text \"{hex}\": \"{pair}\" at {start} is not a hexadecimal byte");
            return value / 255f;
        }
    }
}
