namespace Zund.Engine;

/// <summary>
/// The designed sizes of a particle effect: its particles' start size and the radius of the shape they are emitted
/// from. There is no particle simulation; scripts scale these with the effect.
/// </summary>
public class ParticleSystem : Component
{
    [Serialized] private float m_StartSize = 1f;
    [Serialized] private float m_ShapeRadius = 1f;

    public float StartSize { get => m_StartSize; set => m_StartSize = value; }
    public float ShapeRadius { get => m_ShapeRadius; set => m_ShapeRadius = value; }
}
