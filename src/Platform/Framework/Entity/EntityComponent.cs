namespace Zund.Framework;

/// <summary>
/// Entities: none can be shown yet (the game shows its objects through scenes and forms), so there is nothing
/// to hide and both hide operations are correct as no-ops.
/// </summary>
public sealed class EntityComponent : FrameworkComponent
{
    public int EntityCount => 0;

    public void HideAllLoadingEntities() { }

    public void HideAllLoadedEntities() { }
}
