using Tarvo.Engine;

/// <summary>Extra materials on a renderer.</summary>
public sealed partial class CHelper
{
    /// <summary>
    /// A new material from <paramref name="shader"/> put into the renderer's material list at
    /// <paramref name="index"/>; an index of 0 or below, or past the end, appends it. The list is
    /// written back and the new material returned; none for no renderer.
    /// </summary>
    public static Material? AddMaterial(MeshRenderer? renderer, Shader shader, int index)
    {
        if (renderer is null)
        {
            return null;
        }

        var materials = new List<Material>(renderer.SharedMaterials);
        var material = new Material(shader);
        if (index <= 0 || index > materials.Count)
        {
            materials.Add(material);
        }
        else
        {
            materials.Insert(index, material);
        }

        renderer.SharedMaterials = [.. materials];
        return material;
    }

    /// <summary>A new material from <paramref name="shader"/> in place of the one at
    /// <paramref name="index"/>; the list is written back and the new material returned. None for no
    /// renderer or an index outside the list.</summary>
    public static Material? ReplaceMaterial(MeshRenderer? renderer, Shader shader, int index)
    {
        if (renderer is null)
        {
            return null;
        }

        var materials = renderer.SharedMaterials;
        if (index < 0 || index >= materials.Length)
        {
            return null;
        }

        var material = new Material(shader);
        materials[index] = material;
        renderer.SharedMaterials = materials;
        return material;
    }
}
