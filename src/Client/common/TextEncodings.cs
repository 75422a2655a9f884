using System.Text;

namespace ZUND
{
    /// <summary>Makes the legacy code pages ("gbk", "gb2312", "big5", ...) resolvable by name. Call once at start-up.</summary>
    public static class TextEncodings
    {
        // Registering the same provider again is ignored by the registry, so repeated calls are harmless.
        public static void RegisterProviders() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
    }
}
