using Zund.Engine;
using Zund.Engine.UI;

namespace Zund.Framework;

/// <summary>
/// Marks a text for the translation package: the text shows the translation of <see cref="Key"/> in the current
/// language, and again whenever the package re-localises. Form bases leave marked texts to it.
/// </summary>
public sealed class TranslatedText : Component
{
    public string Key = "";

    protected override void OnEnable()
    {
        TranslationPackage.Instance.Relocalize += OnRelocalize;
        Apply();
    }

    protected override void OnDisable() => TranslationPackage.Instance.Relocalize -= OnRelocalize;

    private void OnRelocalize(bool force) => Apply();

    /// <summary>Shows the translation; a key the package does not know leaves the text as it is.</summary>
    public void Apply()
    {
        var text = GetComponent<Text>();
        if (text != null && Key.Length > 0 && TranslationPackage.Instance.TryGetTranslation(Key, out var translated)) text.Value = translated;
    }
}
