using Tarvo.Engine;

/// <summary>
/// The camera rig: it records its starting pose on its first frame, plays the closing shot at the end
/// of a battle (the win or the lose chain of <see cref="CameraPosComponent"/> waypoints, one leg after
/// the other, on the main camera's <see cref="ObjectActionComponent"/>) and glides back to the
/// starting pose on restart. A chain of fewer than two waypoints plays nothing.
/// </summary>
public sealed class CameraComponent : CCBehaviour
{
    public static CameraComponent? Instance
    {
        get => instance.Value;
        set => instance.Value = value;
    }

    private static readonly GameSlot<CameraComponent> instance = new();

    /// <summary>Root of the win chain: the waypoints on it and its descendants, in hierarchy order.</summary>
    public SceneNode? mWinPosParent;

    public SceneNode? mLosePosParent;

    /// <summary>The chain being played.</summary>
    [NonSerialized]
    public CameraPosComponent[]? mCameraPosComponentArray;

    /// <summary>Index of the next leg to start.</summary>
    public int mIndex;

    /// <summary>The rig's world position on its first frame.</summary>
    public Vec3 mStartPos;

    /// <summary>The rig's world Euler angles on its first frame.</summary>
    public Vec3 mEuler;

    public SceneNode? mSaveScene;

    /// <summary>Speed (fractions per second) of the glide from where the camera is into the closing
    /// shot's first waypoint; 0 cuts to it at once.</summary>
    public float mEaseInSpeed;

    private readonly Action nextLeg;

    public CameraComponent() => nextLeg = DoNextCameraPos;

    public CameraPosComponent? mStartCameraPos;

    public CameraPosComponent? mWinCameraFirstPos;

    public CameraPosComponent? mLoseCameraFirstPos;

    private readonly List<CameraPosComponent> chain = [];

    public void PlayCamera(bool win)
    {
        mIndex = 0;
        chain.Clear();
        (win ? mWinPosParent : mLosePosParent)?.GetScriptsInChildren(chain);
        mCameraPosComponentArray = [.. chain];
        if (mCameraPosComponentArray.Length < 2)
        {
            return;
        }

        if (mEaseInSpeed > 0f && CameraPosComponent.MainCameraAction(Runtime) is { } action)
        {
            EaseInto(action, mCameraPosComponentArray[0]);
        }
        else
        {
            DoNextCameraPos();
        }
    }

    /// <summary>Ends a closing shot under way: a leg still waiting out its delay would otherwise take
    /// the camera over again.</summary>
    private void StopShot()
    {
        if (mCameraPosComponentArray is { } array)
        {
            foreach (var waypoint in array)
            {
                waypoint.CancelInvoke(nameof(CameraPosComponent.RealPlay));
            }
        }

        mCameraPosComponentArray = null;
    }

    /// <summary>The glide from the camera's pose of the moment into the chain's first waypoint; its
    /// end starts the chain's first leg. The turn goes the short way round on both axes.</summary>
    private void EaseInto(ObjectActionComponent action, CameraPosComponent first)
    {
        var node = action.Node;
        var from = node.EulerAngles;
        var to = first.mStartEuler;
        to = new Vec3(Nearest(to.X, from.X), Nearest(to.Y, from.Y), to.Z);
        action.StartMove(node.Position, first.mStartPos, mEaseInSpeed, 1, nextLeg);
        action.StartTurn(from, to, mEaseInSpeed, null);
    }

    /// <summary>The angle equal to <paramref name="degrees"/> within half a turn of <paramref name="near"/>.</summary>
    private static float Nearest(float degrees, float near)
    {
        while (degrees - near > 180f)
        {
            degrees -= 360f;
        }

        while (near - degrees > 180f)
        {
            degrees += 360f;
        }

        return degrees;
    }

    /// <summary>Starts the next leg; the move-completion callback of every leg. Past the last
    /// waypoint the shot is over.</summary>
    public void DoNextCameraPos()
    {
        int i = mIndex;
        mIndex = i + 1;
        var array = mCameraPosComponentArray;
        if (array is not null && i + 1 < array.Length)
        {
            array[i].NextPos = array[i + 1];
            array[i].Play();
        }
    }

    /// <summary>One second back to the rig's recorded starting pose (overriding a running shot);
    /// <paramref name="arrived"/> runs once it is there (at once without a camera to move).</summary>
    public void ReInit(Action? arrived = null)
    {
        StopShot();
        if (CameraPosComponent.MainCameraAction(Runtime) is { } action)
        {
            action.StartMove(mStartPos, 1f, 1, arrived);
            action.StartTurn(mEuler, 1f, null);
        }
        else
        {
            arrived?.Invoke();
        }
    }

    /// <summary>Back at the starting pose at once (a move and turn from there to there, which also
    /// ends a glide under way).</summary>
    public void PutBack()
    {
        StopShot();
        if (CameraPosComponent.MainCameraAction(Runtime) is { } action)
        {
            action.StartMove(mStartPos, mStartPos, 1f, 1, null);
            action.StartTurn(mEuler, mEuler, 1f, null);
        }
    }

    /// <summary>Copies the main camera's world position into the first waypoints of the chains and the
    /// opening view (authoring).</summary>
    public void SetFirstPos()
    {
        var camera = Runtime.MainCamera?.Node;
        CopyCameraInto(camera, mWinCameraFirstPos, "胜利第一视角脚本不存在");
        CopyCameraInto(camera, mLoseCameraFirstPos, "失败第一视角脚本不存在");
        CopyCameraInto(camera, mStartCameraPos, "游戏开始相机视角脚本不存在");
    }

    /// <summary>A new waypoint "CameraPos" at the rig's world pose (authoring).</summary>
    public void CreateCube()
    {
        var node = new SceneNode(Runtime, "CameraPos") { Position = Node.Position, EulerAngles = Node.EulerAngles };
        var pos = node.AddScript<CameraPosComponent>();
        pos.mStartPos = Node.Position;
        pos.mStartEuler = Node.EulerAngles;
    }

    /// <summary>Moves the rig to the world pose of the camera below it, then zeroes the camera's
    /// local pose (authoring).</summary>
    public void GetParams()
    {
        var camera = Node.GetScriptInChildren<Camera>(includeInactive: true)?.Node;
        if (camera is null || camera == Node)
        {
            return;
        }

        var p = camera.Position;
        var e = camera.EulerAngles;
        Node.Position = p;
        Node.EulerAngles = e;
        camera.LocalPosition = Vec3.Zero;
        camera.LocalEulerAngles = Vec3.Zero;
    }

    /// <summary>Zeroes the rig's local pose (authoring).</summary>
    public void ResetMe()
    {
        Node.LocalPosition = Vec3.Zero;
        Node.LocalEulerAngles = Vec3.Zero;
    }

    protected override void Start()
    {
        Instance = this;
        mStartPos = Node.Position;
        mEuler = Node.EulerAngles;
    }

    private static void CopyCameraInto(SceneNode? camera, CameraPosComponent? waypoint, string missing)
    {
        if (waypoint is null)
        {
            Log.Error(missing);
            return;
        }

        if (camera is not null)
        {
            waypoint.mStartPos = camera.Position;
        }
    }
}
