namespace ZUND
{
    /// <summary>URI data escaping for the scripts: every character outside the unreserved set is percent-encoded.</summary>
    public static class WebUtility
    {
        public static string EscapeString(string s) => Uri.EscapeDataString(s);

        public static string UnescapeString(string s) => Uri.UnescapeDataString(s);
    }
}
