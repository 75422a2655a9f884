namespace ZUND.Web
{
    [Zund.Lua.ExportToLua]
    public static class HttpUtils
    {
        /// <summary>The address followed by "?" and the pairs "key=value" joined by "&amp;", in order and unencoded.</summary>
        public static string ConstructUriWithParameters(string uri, Dictionary<string, string>? parameters)
        {
            if (parameters == null || parameters.Count == 0) return uri;
            var builder = new System.Text.StringBuilder(uri);
            var first = true;
            foreach (var (key, value) in parameters)
            {
                builder.Append(first ? '?' : '&').Append(key).Append('=').Append(value);
                first = false;
            }
            return builder.ToString();
        }
    }
}
