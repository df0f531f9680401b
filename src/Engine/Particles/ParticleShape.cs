namespace Tarvo.Engine;

/// <summary>Where an emitter's particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From a disc of the shape radius in the node's local x-z plane, up along the node's local
    /// y axis, spreading outwards up to the cone angle at the disc's rim.</summary>
    Cone,

    /// <summary>From inside a ball of the shape radius, outwards in every direction.</summary>
    Sphere,
}
