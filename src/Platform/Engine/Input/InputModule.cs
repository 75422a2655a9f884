namespace Zund.Engine;

/// <summary>The world's input devices, read at the start of every frame.</summary>
public sealed class InputModule : WorldModule
{
    private IInput _source = new NoDevicesInput();

    public IInput Source
    {
        get => _source;
        set => _source = value ?? throw new ArgumentNullException(nameof(value));
    }

    public override FramePhase Phases => FramePhase.Input;

    protected override void Run(FramePhase phase) => _source.Update();
}
