namespace Zund.Framework;

/// <summary>A named group of sounds with one mute switch and one volume.</summary>
public sealed class SoundGroup
{
    private float _volume = 1f;

    internal SoundGroup(string name) => Name = name;

    public string Name { get; }
    public bool Mute { get; set; }

    /// <summary>From 0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
