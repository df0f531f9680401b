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

    // Materials after the first, each drawing the mesh once more over it (an outline, a glow); given
    // by code at run time, not stored with the asset.
    [NonSerialized]
    private List<Material>? moreMaterials;

    /// <summary>The materials after the first, in order; empty for most renderers.</summary>
    public IReadOnlyList<Material> MoreMaterials => (IReadOnlyList<Material>?)moreMaterials ?? [];

    /// <summary>Every material of the renderer in order, <see cref="SharedMaterial"/> first; the mesh is
    /// drawn once with each. Reading gives a new array; setting replaces the list (an empty one leaves
    /// a plain white material).</summary>
    public Material[] SharedMaterials
    {
        get
        {
            var all = new Material[1 + (moreMaterials?.Count ?? 0)];
            all[0] = SharedMaterial;
            moreMaterials?.CopyTo(all, 1);
            return all;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            SharedMaterial = value.Length > 0 ? value[0] : new Material();
            moreMaterials = value.Length > 1 ? [.. value.AsSpan(1)] : null;
        }
    }

    public bool CastShadows = true;
}
