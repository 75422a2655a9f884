namespace Zund.Framework;

/// <summary>
/// A named set of sound agents with one mute switch and one volume, applied to its agents at once. A new sound
/// takes a free agent, or else replaces the playing sound of lowest priority below its own (or equal to it,
/// unless <see cref="AvoidBeingReplacedBySamePriority"/>).
/// </summary>
public sealed class SoundGroup
{
    private readonly List<SoundAgent> _agents = new();
    private bool _mute;
    private float _volume = 1f;

    internal SoundGroup(string name, bool avoidBeingReplacedBySamePriority, bool mute, float volume)
    {
        Name = name;
        AvoidBeingReplacedBySamePriority = avoidBeingReplacedBySamePriority;
        _mute = mute;
        _volume = PlaySoundParams.Clamp01(volume);
    }

    public string Name { get; }
    public bool AvoidBeingReplacedBySamePriority { get; set; }
    public int SoundAgentCount => _agents.Count;

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            foreach (var a in _agents) a.RefreshMute();
        }
    }

    /// <summary>From 0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = PlaySoundParams.Clamp01(value);
            foreach (var a in _agents) a.RefreshVolume();
        }
    }

    public SoundAgent[] GetAllSoundAgents() => _agents.ToArray();

    internal void AddAgent(DefaultSoundAgentHelper helper)
    {
        var agent = new SoundAgent(this, helper);
        _agents.Add(agent);
        agent.Reset();
    }

    internal SoundAgent? FindAgent(int serialId)
    {
        foreach (var a in _agents)
            if (a.SerialId == serialId && a.IsInUse) return a;
        return null;
    }

    /// <summary>The agent a sound of <paramref name="priority"/> plays on, or null when every agent holds a sound it may not replace.</summary>
    internal SoundAgent? PickAgent(int priority)
    {
        SoundAgent? candidate = null;
        foreach (var a in _agents)
        {
            if (!a.IsInUse) return a;
            var replaceable = a.Priority < priority || (a.Priority == priority && !AvoidBeingReplacedBySamePriority);
            if (replaceable && (candidate == null || a.Priority < candidate.Priority)) candidate = a;
        }
        return candidate;
    }

    public void StopAllLoadedSounds(float fadeOutSeconds = 0f)
    {
        foreach (var a in _agents)
            if (a.IsInUse) a.Stop(fadeOutSeconds);
    }

    internal void Update()
    {
        foreach (var a in _agents) a.Update();
    }
}
