namespace Zund.Framework;

/// <summary>The UI manager: groups and forms. A placeholder; nothing of it is built yet.</summary>
public sealed class UIComponent : FrameworkComponent
{
}
