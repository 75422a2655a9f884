using System.Globalization;
using Zund.Engine;

namespace ZUND
{
    /// <summary>Colours to and from the hexadecimal text RRGGBBAA.</summary>
    public static class ColorUtility
    {
        public static string ColorToHex(Color color) =>
            ChannelToHex(color.R) + ChannelToHex(color.G) + ChannelToHex(color.B) + ChannelToHex(color.A);

        /// <summary>Reads RRGGBBAA (no leading "#"); characters after the eighth are ignored.</summary>
        public static Color HexToColor(string hex)
        {
            if (hex.Length < 8)
                throw new FormatException($"Colour text \"{hex}\" is shorter than the 8 digits of RRGGBBAA");
            return new Color(ReadChannel(hex, 0), ReadChannel(hex, 2), ReadChannel(hex, 4), ReadChannel(hex, 6));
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
