namespace Zund.Engine;

/// <summary>
/// A component that makes scene objects under its own object while it runs (pooled visuals of a list). A copy of
/// the tree leaves them out: the copy's component makes its own, and the original keeps the ones it made.
/// </summary>
public interface IRunTimeObjectOwner
{
    IEnumerable<SceneObject> RunTimeObjects { get; }
}
