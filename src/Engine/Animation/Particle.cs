using Engine.Core;

namespace Engine.Animation;

/// <summary>One live particle, in the system's local space.</summary>
public struct Particle
{
    public Vector2 position;
    public Vector2 velocity;
    public float age;
    public float lifetime;
    public float size;
    public float rotation;
    public float rotationSpeed;
    public Color color;
}
