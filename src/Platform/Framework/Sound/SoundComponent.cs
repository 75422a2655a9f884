using System.Diagnostics;
using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// Sound groups and their agents. <see cref="PlaySound"/> loads the clip through the resource component
/// (asynchronously) and plays it on an agent of the group; it answers a serial id at once, and the play success or
/// failure event follows with the play's user data. Stopping a sound that is still loading cancels it.
/// </summary>
public sealed class SoundComponent : FrameworkComponent
{
    private readonly List<SoundGroup> _groups = new();
    private readonly Dictionary<int, PendingPlay> _loading = new();
    private readonly AssetLoadCallbacks _loadCallbacks;
    private int _serial;
    private SceneObject? _agentRoot;

    public SoundComponent() => _loadCallbacks = new AssetLoadCallbacks(OnSoundAssetLoaded, OnSoundAssetFailed);

    public int SoundGroupCount => _groups.Count;

    /// <summary>Adds a group with <paramref name="agentCount"/> agents (sounds it can play at once); false when a group of that name exists.</summary>
    public bool AddSoundGroup(string name, int agentCount = 1, bool avoidBeingReplacedBySamePriority = false, bool mute = false, float volume = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegative(agentCount);
        if (HasSoundGroup(name)) return false;
        var group = new SoundGroup(name, avoidBeingReplacedBySamePriority, mute, volume);
        for (var i = 0; i < agentCount; i++)
        {
            var agentObject = new SceneObject($"Sound Agent - {name} - {i.ToString(System.Globalization.CultureInfo.InvariantCulture)}", World);
            agentObject.Transform.SetParent(AgentRoot.Transform);
            group.AddAgent(agentObject.AddComponent<DefaultSoundAgentHelper>());
        }
        _groups.Add(group);
        return true;
    }

    public bool HasSoundGroup(string name) => GetSoundGroup(name) != null;

    public SoundGroup? GetSoundGroup(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var g in _groups) if (g.Name == name) return g;
        return null;
    }

    public SoundGroup[] GetAllSoundGroups() => _groups.ToArray();

    /// <summary>
    /// Plays the sound asset in the group and returns its serial id. <paramref name="priority"/> is the asset-load
    /// priority; the play priority, loop, volume, fades and the rest come from <paramref name="playSoundParams"/>
    /// (defaults when null; a pooled one is given back to the pool once the play is decided).
    /// </summary>
    public int PlaySound(string soundAssetName, string soundGroupName, int priority = 0, PlaySoundParams? playSoundParams = null, object? userData = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(soundAssetName);
        ArgumentNullException.ThrowIfNull(soundGroupName);
        var serialId = ++_serial;
        var p = playSoundParams ?? new PlaySoundParams();
        var group = GetSoundGroup(soundGroupName);
        if (group == null || group.SoundAgentCount == 0)
        {
            var code = group == null ? PlaySoundErrorCode.SoundGroupNotExist : PlaySoundErrorCode.SoundGroupHasNoAgent;
            var message = group == null
                ? $"Sound '{soundAssetName}' cannot play: sound group '{soundGroupName}' does not exist."
                : $"Sound '{soundAssetName}' cannot play: sound group '{soundGroupName}' has no agent.";
            Fail(serialId, soundAssetName, soundGroupName, code, message, userData);
            Release(p);
            return serialId;
        }
        var resource = FrameworkRegistry.GetComponent<ResourceComponent>()
            ?? throw new FrameworkException($"Sound '{soundAssetName}' cannot play: there is no resource component.");
        var pending = new PendingPlay(serialId, soundAssetName, group, p, userData, Stopwatch.GetTimestamp());
        _loading.Add(serialId, pending);
        try
        {
            resource.LoadAsset(soundAssetName, typeof(AudioClip), priority, _loadCallbacks, pending);
        }
        catch
        {
            _loading.Remove(serialId);
            Release(p);
            throw;
        }
        return serialId;
    }

    public bool IsLoadingSound(int serialId) => _loading.ContainsKey(serialId);

    public int[] GetAllLoadingSoundSerialIds() => _loading.Keys.ToArray();

    /// <summary>Stops the sound (fading it out first when it plays), or cancels it while it loads; false when no such sound is loading or playing.</summary>
    public bool StopSound(int serialId, float fadeOutSeconds = 0f)
    {
        if (_loading.Remove(serialId, out var pending))
        {
            Release(pending.Params);
            return true;
        }
        var agent = FindAgent(serialId);
        if (agent == null) return false;
        agent.Stop(fadeOutSeconds);
        return true;
    }

    public void StopAllLoadingSounds()
    {
        foreach (var pending in _loading.Values) Release(pending.Params);
        _loading.Clear();
    }

    public void StopAllLoadedSounds(float fadeOutSeconds = 0f)
    {
        foreach (var g in _groups) g.StopAllLoadedSounds(fadeOutSeconds);
    }

    /// <summary>False when no such sound is playing.</summary>
    public bool PauseSound(int serialId, float fadeOutSeconds = 0f)
    {
        var agent = FindAgent(serialId);
        if (agent is not { IsPaused: false, IsPlaying: true }) return false;
        agent.Pause(fadeOutSeconds);
        return true;
    }

    /// <summary>False when no such sound is paused.</summary>
    public bool ResumeSound(int serialId, float fadeInSeconds = 0f)
    {
        var agent = FindAgent(serialId);
        if (agent is not { IsPaused: true }) return false;
        agent.Resume(fadeInSeconds);
        return true;
    }

    /// <summary>The agent holding the sound (playing, paused or fading out), or null.</summary>
    public SoundAgent? FindAgent(int serialId)
    {
        foreach (var g in _groups)
        {
            var a = g.FindAgent(serialId);
            if (a != null) return a;
        }
        return null;
    }

    protected override void Update()
    {
        foreach (var g in _groups) g.Update();
    }

    protected override void OnDestroy()
    {
        StopAllLoadingSounds();
        _groups.Clear();
        SceneObject.Destroy(_agentRoot);
        base.OnDestroy();
    }

    private SceneObject AgentRoot
    {
        get
        {
            if (_agentRoot is { IsDestroyed: false }) return _agentRoot;
            _agentRoot = new SceneObject("Sound Agents", World);
            _agentRoot.Transform.SetParent(Transform);
            return _agentRoot;
        }
    }

    private void OnSoundAssetLoaded(string assetName, object asset, float duration, object? userData)
    {
        var pending = (PendingPlay)userData!;
        if (!_loading.Remove(pending.SerialId) || IsDestroyed) return;
        try
        {
            if (!_groups.Contains(pending.Group))
            {
                Fail(pending, PlaySoundErrorCode.SoundGroupNotExist, $"Sound '{assetName}' cannot play: its sound group '{pending.Group.Name}' is gone.");
                return;
            }
            var agent = pending.Group.PickAgent(pending.Params.Priority);
            if (agent == null)
            {
                Fail(pending, PlaySoundErrorCode.IgnoredDueToLowPriority,
                    $"Sound '{assetName}' (priority {pending.Params.Priority.ToString(System.Globalization.CultureInfo.InvariantCulture)}) is ignored: every agent of sound group '{pending.Group.Name}' plays a sound it may not replace.");
                return;
            }
            // Asked for as a sound, so the resource component made one.
            agent.Play(pending.SerialId, assetName, (AudioClip)asset, pending.Params);
            Events?.Fire(this, PlaySoundSuccessEventArgs.Create(pending.SerialId, assetName, agent,
                (float)Stopwatch.GetElapsedTime(pending.RequestTimestamp).TotalSeconds, pending.UserData));
        }
        finally
        {
            Release(pending.Params);
        }
    }

    private void OnSoundAssetFailed(string assetName, AssetLoadStatus status, string errorMessage, object? userData)
    {
        var pending = (PendingPlay)userData!;
        if (!_loading.Remove(pending.SerialId) || IsDestroyed) return;
        Release(pending.Params);
        Fail(pending, PlaySoundErrorCode.LoadAssetFailure, $"Sound '{assetName}' failed to load ({status}): {errorMessage}");
    }

    private void Fail(PendingPlay pending, PlaySoundErrorCode code, string message) =>
        Fail(pending.SerialId, pending.AssetName, pending.Group.Name, code, message, pending.UserData);

    private void Fail(int serialId, string assetName, string groupName, PlaySoundErrorCode code, string message, object? userData)
    {
        Log.Warning(message);
        Events?.Fire(this, PlaySoundFailureEventArgs.Create(serialId, assetName, groupName, code, message, userData));
    }

    private static void Release(PlaySoundParams p)
    {
        if (p.IsPooled) ReferencePool.Release(p);
    }

    private static EventComponent? Events => FrameworkRegistry.GetComponent<EventComponent>();

    private sealed record PendingPlay(int SerialId, string AssetName, SoundGroup Group, PlaySoundParams Params, object? UserData, long RequestTimestamp);
}
