namespace Zund.Framework;

/// <summary>
/// Loads and unloads scenes for the scene component (the engine's scene files). It reports through the operation
/// it is given, on the main thread, on this or later frames; every operation ends in exactly one Succeed or Fail.
/// </summary>
public interface ISceneLoader
{
    void BeginLoad(SceneLoadOperation operation);
    void BeginUnload(SceneUnloadOperation operation);
}
