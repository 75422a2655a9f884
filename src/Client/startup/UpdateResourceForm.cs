using Zund.Engine;
using Zund.Engine.UI;

namespace ZUND
{
    /// <summary>A small resource-update progress form: a description text over a progress slider.</summary>
    public sealed class UpdateResourceForm : Component
    {
        public Text? m_DescriptionText;
        public Slider? m_ProgressSlider;

        public void SetProgress(float progress, string description)
        {
            if (m_ProgressSlider != null) m_ProgressSlider.Value = progress;
            if (m_DescriptionText != null) m_DescriptionText.Value = description;
        }
    }
}
