/*
 * Reads two text assets assigned to its public fields, one as JSON into BuildInfo and one into the
 * localization component. Each Init method must be called before its data is used, and each
 * quietly does nothing when its asset is missing or empty. The two are independent of each other.
 */
using Newtonsoft.Json;
using Zund.Engine;
using Zund.Framework;

namespace ZUND
{
    /// <summary>Data that exists before any resource is loaded: the build information and the built-in dictionary.</summary>
    public class BuiltinDataComponent : FrameworkComponent
    {
        public TextAsset? m_BuildInfoTextAsset;
        public TextAsset? m_DefaultDictionaryTextAsset;
        public UpdateResourceForm? m_UpdateResourceFormTemplate;

        private BuildInfo? m_BuildInfo;

        public BuildInfo? BuildInfo => m_BuildInfo;

        public UpdateResourceForm? UpdateResourceFormTemplate => m_UpdateResourceFormTemplate;

        public void InitBuildInfo()
        {
            var text = m_BuildInfoTextAsset?.Text;
            // BuildInfo then keeps its earlier value, null at first, so readers must allow for
            // null.
            if (string.IsNullOrEmpty(text)) return;
            try
            {
                m_BuildInfo = Zund.Engine.SafeJson.Deserialize<BuildInfo>(text);
            }
            catch (JsonException e)
            {
                // Names the asset and keeps the JSON error as the inner exception; other exception
                // types pass through unwrapped.
                throw new FrameworkException($"The build information '{m_BuildInfoTextAsset!.Name}' is not valid JSON: {e.Message}", e);
            }
        }

        public void InitDefaultDictionary()
        {
            var text = m_DefaultDictionaryTextAsset?.Text;
            if (string.IsNullOrEmpty(text)) return;
            GameEntry.Localization?.ParseData(text);
        }
    }
}
