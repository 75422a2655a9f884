using Zund.Engine;

namespace Zund.Framework;

/// <summary>Base of every framework and game component; registers itself so it can be found by type.</summary>
public abstract class FrameworkComponent : Component
{
    protected override void Awake() => FrameworkRegistry.Register(this);

    protected override void OnDestroy() => FrameworkRegistry.Unregister(this);
}
