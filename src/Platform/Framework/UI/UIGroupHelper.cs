using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// The component on a UI group's root object; the host's helper gives the group its canvas and sorting order.
/// The forms of the group are made under this object.
/// </summary>
public abstract class UIGroupHelper : Component
{
    /// <summary>The group's depth was set (when the group is made and whenever it changes).</summary>
    public abstract void SetDepth(int depth);
}

/// <summary>The helper used when the host gives none: it only remembers the depth.</summary>
public sealed class DefaultUIGroupHelper : UIGroupHelper
{
    public int Depth { get; private set; }

    public override void SetDepth(int depth) => Depth = depth;
}

/// <summary>Makes the root object of a UI group, under <paramref name="parent"/>, and returns the helper on it.</summary>
public delegate UIGroupHelper UIGroupHelperFactory(string groupName, Transform parent);
