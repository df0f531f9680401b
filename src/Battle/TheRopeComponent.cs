using Tarvo.Engine;

/// <summary>
/// A rope of segment nodes (the children of its node, in order) laid out every frame at equal
/// distances along the path <see cref="mEnd1"/> → <see cref="mPoint1"/> → <see cref="mPoint2"/> →
/// <see cref="mEnd2"/> (the points optional). It needs two segment nodes at least and no two
/// consecutive points in one place.
/// </summary>
public sealed class TheRopeComponent : CCBehaviour
{
    public SceneNode? mPoint1;

    public SceneNode? mPoint2;

    /// <summary>First end anchor (required).</summary>
    public SceneNode? mEnd1;

    /// <summary>Second end anchor (required).</summary>
    public SceneNode? mEnd2;

    /// <summary>The segment nodes, rebuilt from the children each frame.</summary>
    public List<SceneNode> mRopeList = [];

    // The path's points and lengths are rebuilt every frame into lists kept by the rope.
    private readonly List<Vec3> path = new(4);
    private readonly List<float> lengths = new(3);

    // The last layout: its path, the rope node's transform version, and each segment node with the
    // local position it was given. While the pans rest nothing of it changes, and placing the nodes
    // again is most of the cost.
    private readonly List<Vec3> laidPath = new(4);
    private readonly List<SceneNode> laidNodes = [];
    private readonly List<Vec3> laidLocal = [];
    private int laidRopeVersion = -1;

    protected override void Update() => MakePoint();

    /// <summary>Lays the segment nodes out along the path. When the spacing is longer than a segment a
    /// node stops at the end of the segment it reached, and the next nodes catch up one segment each.</summary>
    public void MakePoint()
    {
        if (mEnd1 is null || mEnd2 is null || Node.ChildCount == 0)
        {
            return;
        }

        mRopeList.Clear();
        for (int i = 0; i < Node.ChildCount; i++)
        {
            mRopeList.Add(Node.GetChild(i));
        }

        path.Clear();
        path.Add(mEnd1.Position);
        if (mPoint1 is not null)
        {
            path.Add(mPoint1.Position);
        }

        if (mPoint2 is not null)
        {
            path.Add(mPoint2.Position);
        }

        path.Add(mEnd2.Position);
        if (LaidOutSo())
        {
            // The same path and the nodes untouched since: the layout would put each where it is.
            return;
        }

        lengths.Clear();
        float sum = 0f;
        for (int i = 0; i + 1 < path.Count; i++)
        {
            float l = Vec3.Distance(path[i], path[i + 1]);
            lengths.Add(l);
            sum += l;
        }

        int n = mRopeList.Count;
        float spacing = sum / (n - 1);
        int s = 0;
        float before = 0f;
        float endOfSegment = lengths[0];
        for (int k = 0; k < n; k++)
        {
            float d = spacing * k;
            if (d > endOfSegment)
            {
                before += lengths[s];
                s++;
                if (s >= lengths.Count)
                {
                    continue; // past the path by rounding: the node keeps its place
                }

                endOfSegment += lengths[s];
            }

            float t = Math.Clamp((d - before) / lengths[s], 0f, 1f);
            mRopeList[k].Position = path[s] + ((path[s + 1] - path[s]) * t);
        }

        laidPath.Clear();
        laidPath.AddRange(path);
        laidNodes.Clear();
        laidLocal.Clear();
        for (int k = 0; k < n; k++)
        {
            laidNodes.Add(mRopeList[k]);
            laidLocal.Add(mRopeList[k].LocalPosition);
        }

        laidRopeVersion = Node.TransformVersion;
    }

    /// <summary>True when the last layout had this path and these nodes, none moved since: each keeps
    /// the local position it was given under a rope node that has not moved (the segment nodes are
    /// the rope node's children, and the layout sets nothing but their positions).</summary>
    private bool LaidOutSo()
    {
        if (laidPath.Count != path.Count || laidNodes.Count != mRopeList.Count || laidRopeVersion != Node.TransformVersion)
        {
            return false;
        }

        for (int i = 0; i < path.Count; i++)
        {
            if (laidPath[i] != path[i])
            {
                return false;
            }
        }

        for (int k = 0; k < mRopeList.Count; k++)
        {
            if (laidNodes[k] != mRopeList[k] || laidLocal[k] != mRopeList[k].LocalPosition)
            {
                return false;
            }
        }

        return true;
    }
}
