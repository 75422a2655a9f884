namespace Zund.Framework;

/// <summary>
/// Sound groups with their mute and volume. Playing is not built yet: <see cref="PlaySound"/> throws, so no sound
/// ever plays or loads, and the stop operations have nothing to stop.
/// </summary>
public sealed class SoundComponent : FrameworkComponent
{
    private readonly Dictionary<string, SoundGroup> _groups = new(StringComparer.Ordinal);

    public int SoundGroupCount => _groups.Count;

    /// <summary>Adds a group; false when a group of that name exists.</summary>
    public bool AddSoundGroup(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return _groups.TryAdd(name, new SoundGroup(name));
    }

    public bool HasSoundGroup(string name) => _groups.ContainsKey(name);

    public SoundGroup? GetSoundGroup(string name) => _groups.GetValueOrDefault(name);

    public SoundGroup[] GetAllSoundGroups() => _groups.Values.ToArray();

    /// <summary>Would play the sound asset in the group and return its serial id.</summary>
    public int PlaySound(string soundAssetName, string soundGroupName, int priority = 0, object? userData = null) =>
        throw new NotSupportedException($"Sound '{soundAssetName}' cannot be played: sound playback is not built yet.");

    /// <summary>False: no sound can be playing (nothing plays yet).</summary>
    public bool StopSound(int serialId) => false;

    /// <summary>Nothing to stop: no sound loads yet.</summary>
    public void StopAllLoadingSounds() { }

    /// <summary>Nothing to stop: no sound plays yet.</summary>
    public void StopAllLoadedSounds() { }
}
