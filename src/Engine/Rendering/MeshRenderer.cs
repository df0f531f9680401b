namespace Tarvo.Engine;

/// <summary>The built-in meshes, each of unit size centred on the node (plane: 1 × 1 in x-z, facing up).</summary>
public enum PrimitiveMesh
{
    Cube,
    Sphere,
    Cylinder,
    Plane,
    Capsule,
}

/// <summary>Draws a primitive mesh with a material at its node's world matrix.</summary>
public sealed class MeshRenderer : SceneScript
{
    public PrimitiveMesh Mesh = PrimitiveMesh.Cube;

    [SerializeField]
    private Material? sharedMaterial;

    private Material? ownMaterial;

    /// <summary>The material shared with every renderer that was given it (clones share too).</summary>
    public Material SharedMaterial
    {
        get => sharedMaterial ??= new Material();
        set
        {
            sharedMaterial = value;
            ownMaterial = null;
        }
    }

    /// <summary>This renderer's own material: made from the shared one on first access, so changes
    /// (say to "_Color") touch this node only.</summary>
    public Material Material
    {
        get => ownMaterial ??= SharedMaterial.Copy();
        set => ownMaterial = value;
    }

    /// <summary>What is drawn: the own instance when there is one, else the shared material.</summary>
    public Material DrawMaterial => ownMaterial ?? SharedMaterial;

    public bool CastShadows = true;
}
