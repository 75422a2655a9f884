namespace Zund.Engine;

/// <summary>The world's 3D and 2D physics scenes: their contacts are stepped after each fixed update, 3D first.</summary>
public sealed class PhysicsModule : WorldModule
{
    public Physics3DScene Scene3D { get; } = new();

    public Physics2DScene Scene2D { get; } = new();

    public override FramePhase Phases => FramePhase.FixedStep;

    protected override void Run(FramePhase phase)
    {
        Scene3D.Step(World.StructureVersion);
        Scene2D.Step(World.StructureVersion);
    }
}
