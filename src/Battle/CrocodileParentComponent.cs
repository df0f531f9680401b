using Tarvo.Engine;

/// <summary>
/// The crocodiles of the pool: <see cref="iCount"/> copies of the template <see cref="mItem"/>, spread
/// evenly round a circle about <see cref="mMiddleTrans"/> at the template's height, circling from the
/// first frame. At the end of a battle the one nearest the loser swims to it and bites.
/// </summary>
public sealed class CrocodileParentComponent : SceneScript
{
    private const float TwoPi = 6.2831855f;

    // The search for the nearest starts from this distance: a crocodile this far or farther is never sent.
    private const float SearchReach = 9999f;

    public static CrocodileParentComponent? Instance
    {
        get => instance.Value;
        set => instance.Value = value;
    }

    private static readonly GameSlot<CrocodileParentComponent> instance = new();

    public int iCount = 1;

    public float mRadius = 3f;

    public SceneNode? mMiddleTrans;

    /// <summary>The crocodile template; its height is the swimming height.</summary>
    public SceneNode? mItem;

    /// <summary>The live crocodiles, in creation order.</summary>
    [NonSerialized]
    public List<SceneNode> mList = [];

    /// <summary>All crocodiles made afresh and circling.</summary>
    public void ResetEyu()
    {
        mList.Clear();
        CHelper.HideItem(mItem, true);
        if (mItem is null)
        {
            return;
        }

        var middle = mMiddleTrans?.Position ?? Vec3.Zero;
        float height = mItem.Position.Y;
        for (int i = 0; i < iCount; i++)
        {
            var node = CHelper.CreateItem(mItem, false);
            if (node.GetScript<RotateMoveComponent>() is { } move)
            {
                move.mAngle = TwoPi / iCount * i;
                move.mMiddle = new Vec3(middle.X, height, middle.Z);
                move.iStep = RotateMoveComponent.Circling;
                move.mRadius = mRadius;
                move.mStop = false;
            }

            mList.Add(node);
        }
    }

    public void ReInit() => ResetEyu();

    /// <summary>Sends the crocodile nearest <paramref name="target"/> (the first on ties) to bite it.</summary>
    public void EyuAttack(SceneNode? target)
    {
        if (target is null)
        {
            return;
        }

        var q = target.Position;
        SceneNode? best = null;
        float bestDistance = SearchReach;
        for (int i = 0; i < mList.Count; i++)
        {
            float d = Vec3.Distance(mList[i].Position, q);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = mList[i];
            }
        }

        if (best?.GetScript<RotateMoveComponent>() is { } move)
        {
            move.mTarget = target;
            move.iStep = RotateMoveComponent.Attacking;
        }
    }

    protected override void Awake() => Instance = this;

    protected override void Start() => ResetEyu();
}
