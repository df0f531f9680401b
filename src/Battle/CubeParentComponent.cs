using Tarvo.Engine;

/// <summary>The owner of the small cubes: its first child is the cube template, the other children
/// the cubes made from it.</summary>
public sealed class CubeParentComponent : SceneScript
{
    /// <summary>The cube template (the first child), taken on the first frame.</summary>
    public SceneNode? mItem;

    /// <summary>The live instance, set on its first frame.</summary>
    public static CubeParentComponent? Instance
    {
        get => instance.Value;
        set => instance.Value = value;
    }

    private static readonly GameSlot<CubeParentComponent> instance = new();

    protected override void Start()
    {
        Instance = this;
        mItem = Node.ChildCount > 0 ? Node.GetChild(0) : null;
        HideAll();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Every cube and the template deactivated.</summary>
    public void HideAll() => CHelper.HideItem(mItem, true);
}
