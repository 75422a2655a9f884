namespace Zund.Engine;

/// <summary>
/// The designed sizes of a particle effect: its particles' start size and the radius of the shape they are emitted
/// from. There is no particle simulation; scripts scale these with the effect.
/// </summary>
public class ParticleSystem : Component
{
    [Serialized] private float startSize = 1f;
    [Serialized] private float shapeRadius = 1f;

    public float StartSize { get => startSize; set => startSize = value; }
    public float ShapeRadius { get => shapeRadius; set => shapeRadius = value; }
}
