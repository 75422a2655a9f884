namespace ZUND
{
    /// <summary>Percent-encoding of URI data: every character outside the unreserved set, and its reverse.</summary>
    [Zund.Lua.ExportToLua]
    public static class WebUtility
    {
        public static string EscapeString(string s) => Uri.EscapeDataString(s ?? "");

        public static string UnescapeString(string s) => Uri.UnescapeDataString(s ?? "");
    }
}
