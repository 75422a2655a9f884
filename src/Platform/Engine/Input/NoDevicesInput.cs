using System.Numerics;

namespace Zund.Engine;

/// <summary>Input of a world without devices (headless runs): nothing is ever held, pressed or moved.</summary>
public sealed class NoDevicesInput : InputState
{
    public override bool IsMousePresent => false;

    protected override bool ReadKey(Key key) => false;
    protected override bool ReadButton(MouseButton button) => false;
    protected override Vector2 ReadMousePosition() => Vector2.Zero;
    protected override Vector2 ReadScroll() => Vector2.Zero;
}
