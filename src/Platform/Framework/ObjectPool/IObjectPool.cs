namespace Zund.Framework;

/// <summary>What the object-pool component needs of a pool, whatever its object type.</summary>
public interface IObjectPool
{
    string Name { get; }
    Type ObjectType { get; }
    int Count { get; }
    int CanReleaseCount { get; }
    void Release(float now);
    void ReleaseAllUnused();
}
