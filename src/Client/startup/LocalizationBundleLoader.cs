using Zund.Engine;
using Zund.Framework;

namespace ZUND
{
    /// <summary>
    /// Serves the updatable language source to the translation package: registered while active, it answers
    /// every language-source request with the hot source once the preload has loaded it.
    /// </summary>
    public class LocalizationBundleLoader : Component, ITranslationSourceLoader
    {
        private bool m_Registered;

        /// <summary>The source of "Assets/GameMain/AssetBundle/Lang/LocalizationHot.asset"; none until it is loaded.</summary>
        public static TranslationSource? HotLanguageSource { get; set; }

        protected override void OnEnable()
        {
            if (m_Registered) return;
            m_Registered = true;
            TranslationPackage.Instance.RegisterLoader(this);
        }

        protected override void OnDisable()
        {
            if (!m_Registered) return;
            m_Registered = false;
            TranslationPackage.Instance.UnregisterLoader(this);
        }

        public TranslationSource? LoadSource(string name) => HotLanguageSource;
    }
}
