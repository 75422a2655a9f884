using System.Text;

namespace ZUND
{
    /// <summary>The parsed head of a message: pairs of key, "=" and URL-encoded value, joined by "&amp;", in their order.</summary>
    [Zund.Lua.ExportToLua]
    public sealed class MessageHeadData
    {
        private OrderedDictionary<string, string>? m_headDic;

        public OrderedDictionary<string, string>? Data => m_headDic;

        public OrderedDictionary<string, string>? GetData() => m_headDic;

        /// <summary>
        /// Replaces the map by the pairs of <paramref name="headData"/>. An item without "=" and a repeated key are errors;
        /// the map then keeps the pairs before the failing item.
        /// </summary>
        public void SetData(string headData)
        {
            ArgumentNullException.ThrowIfNull(headData);
            var map = new OrderedDictionary<string, string>(StringComparer.Ordinal);
            m_headDic = map;
            foreach (var item in headData.Split('&'))
            {
                var eq = item.IndexOf('=');
                if (eq < 0) throw new FormatException($"Message head item '{item}' has no '='.");
                var key = item[..eq];
                if (!map.TryAdd(key, UrlDecode(item[(eq + 1)..])))
                    throw new FormatException($"Message head key '{key}' appears twice.");
            }
        }

        public string? GetValue(string key) => m_headDic != null && m_headDic.TryGetValue(key, out var value) ? value : null;

        public override string ToString() =>
            m_headDic == null ? "" : string.Join("&", m_headDic.Select(p => p.Key + "=" + p.Value));

        /// <summary>"+" is a blank, "%" and two hexadecimal digits a byte, the bytes UTF-8; any other "%" stays.</summary>
        private static string UrlDecode(string value)
        {
            if (value.IndexOfAny(['%', '+']) < 0) return value;
            var bytes = new List<byte>(value.Length);
            Span<byte> utf8 = stackalloc byte[4];
            for (var i = 0; i < value.Length; i++)
            {
                var c = value[i];
                if (c == '+')
                {
                    bytes.Add((byte)' ');
                }
                else if (c == '%' && i + 2 < value.Length && IsHex(value[i + 1]) && IsHex(value[i + 2]))
                {
                    bytes.Add((byte)(HexValue(value[i + 1]) * 16 + HexValue(value[i + 2])));
                    i += 2;
                }
                else if (char.IsSurrogatePair(value, i))
                {
                    var n = Encoding.UTF8.GetBytes(value.AsSpan(i, 2), utf8);
                    bytes.AddRange(utf8[..n]);
                    i++;
                }
                else
                {
                    var n = Encoding.UTF8.GetBytes(value.AsSpan(i, 1), utf8);
                    bytes.AddRange(utf8[..n]);
                }
            }
            return Encoding.UTF8.GetString(bytes.ToArray());
        }

        private static bool IsHex(char c) => char.IsAsciiHexDigit(c);

        private static int HexValue(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
    }
}
