namespace Engine.Animation;

/// <summary>Where particles are born and which way they start moving.</summary>
public enum ParticleSystemShapeType
{
    /// <summary>At the centre, moving up.</summary>
    Point,
    /// <summary>Inside a circle of <c>radius</c> (on its edge with <c>emitFromEdge</c>), moving outwards.</summary>
    Circle,
    /// <summary>From the centre, moving up within ± <c>angle</c> degrees.</summary>
    Cone,
    /// <summary>Inside a rectangle of <c>size</c>, moving up.</summary>
    Rect,
}

/// <summary>What the system does to its object once it has stopped and its last particle died.</summary>
public enum ParticleSystemStopAction
{
    None,
    Disable,
    Destroy,
    Callback,
}

public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear,
    StopEmitting,
}
