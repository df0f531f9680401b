using Tarvo.Engine;

namespace Tarvo.SceneBuilder;

/// <summary>
/// Chained setters for a node being built: placement, layer and scripts. Scripts are configured
/// before they are attached (object initialisers) and attached without running hooks, so setters
/// that would act on their node when attached (a rectangle's layout, a collider's rebuild) only store
/// their value, exactly as a file read back will give it.
/// </summary>
public static class NodeSetup
{
    public static SceneNode At(this SceneNode node, float x, float y, float z)
    {
        node.LocalPosition = new Vec3(x, y, z);
        return node;
    }

    /// <summary>Euler angles in degrees (applied z, x, y).</summary>
    public static SceneNode Turned(this SceneNode node, float x, float y, float z)
    {
        node.LocalEulerAngles = new Vec3(x, y, z);
        return node;
    }

    public static SceneNode Scaled(this SceneNode node, float x, float y, float z)
    {
        node.LocalScale = new Vec3(x, y, z);
        return node;
    }

    public static SceneNode Scaled(this SceneNode node, float uniform) => node.Scaled(uniform, uniform, uniform);

    public static SceneNode OnLayer(this SceneNode node, int layer)
    {
        node.Layer = layer;
        return node;
    }

    public static SceneNode Inactive(this SceneNode node)
    {
        node.SetActive(false);
        return node;
    }

    /// <summary>Attaches a configured script and returns the node, for chaining.</summary>
    public static SceneNode With(this SceneNode node, SceneScript script)
    {
        node.AttachScript(script, runHooks: false);
        return node;
    }

    /// <summary>Attaches a configured script and returns it, for references from other scripts.</summary>
    public static T Add<T>(this SceneNode node, T script)
        where T : SceneScript
    {
        node.AttachScript(script, runHooks: false);
        return script;
    }
}
