namespace Zund.Engine;

/// <summary>A float setting of a post-processing effect and whether it overrides the value below it.</summary>
public sealed class FloatParameter
{
    public FloatParameter(float value = 0f, bool overrideState = false) { Value = value; OverrideState = overrideState; }

    public float Value { get; set; }
    public bool OverrideState { get; set; }
}

/// <summary>One effect of a post-processing profile.</summary>
public abstract class PostProcessingEffect
{
    public bool Enabled { get; set; } = true;
}

/// <summary>A blur of the camera's picture by <see cref="Amount"/>.</summary>
public sealed class BlurEffect : PostProcessingEffect
{
    public FloatParameter Amount { get; set; } = new();
}

/// <summary>
/// The ordered effects a camera applies after drawing. The backends draw no effects: the profile and its values are
/// kept and reported (<see cref="Camera.PostProcessing"/>), which is what the scripts set and read.
/// </summary>
public sealed class PostProcessingProfile : Asset
{
    public PostProcessingProfile(string name = "PostProcessingProfile") : base(name) { }

    /// <summary>The effects in the order they apply.</summary>
    public List<PostProcessingEffect> Settings { get; } = new();

    public T? Get<T>() where T : PostProcessingEffect => Settings.OfType<T>().FirstOrDefault();
}
