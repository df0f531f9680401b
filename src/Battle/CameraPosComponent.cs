using Tarvo.Engine;

/// <summary>
/// One recorded camera pose of a closing-shot chain and the leg that starts from it: after
/// <see cref="mDelayTime"/> seconds the main camera jumps to this pose and glides to
/// <see cref="NextPos"/>'s, moving at <see cref="mSpeed"/> and turning at <see cref="mRotateSpeed"/>
/// (fractions of the leg per second). The move's completion starts the chain's next leg.
/// </summary>
public sealed class CameraPosComponent : CCBehaviour
{
    // Delays below this count as none: the leg starts in the same call.
    private const float NoDelay = 0.0001f;

    /// <summary>The recorded camera position (world).</summary>
    public Vec3 mStartPos;

    /// <summary>The recorded camera Euler angles (world, degrees).</summary>
    public Vec3 mStartEuler;

    /// <summary>Where the leg from here goes; set when the chain is played.</summary>
    public CameraPosComponent? NextPos;

    public float mSpeed = 1f;

    public float mRotateSpeed = 1f;

    /// <summary>Wait before the leg from here starts, in seconds of game time.</summary>
    public float mDelayTime;

    public void Play()
    {
        if (mDelayTime < NoDelay)
        {
            RealPlay();
        }
        else
        {
            Invoke(nameof(RealPlay), mDelayTime);
        }
    }

    public void RealPlay()
    {
        var action = MainCameraAction(Runtime) ?? throw new InvalidOperationException(
            $"the main camera has no {nameof(ObjectActionComponent)} to play the camera leg from '{Node.PathName}'");
        if (NextPos is null)
        {
            return;
        }

        action.StartMove(mStartPos, NextPos.mStartPos, mSpeed, 1, CameraComponent.Instance is { } rig ? rig.DoNextCameraPos : null);
        action.StartTurn(mStartEuler, NextPos.mStartEuler, mRotateSpeed, null);
    }

    /// <summary>Records the node's world pose as this waypoint's (authoring).</summary>
    public void SetInitValue()
    {
        mStartPos = Node.Position;
        mStartEuler = Node.EulerAngles;
    }

    /// <summary>Moves the node to the recorded pose (authoring).</summary>
    public void GetInitValue()
    {
        Node.Position = mStartPos;
        Node.EulerAngles = mStartEuler;
    }

    /// <summary>Records the main camera's world pose and moves the node there (authoring).</summary>
    public void SetCameraValue()
    {
        if (Runtime.MainCamera?.Node is { } camera)
        {
            mStartPos = camera.Position;
            mStartEuler = camera.EulerAngles;
            GetInitValue();
        }
    }

    /// <summary>Puts the main camera at the node's world pose (authoring).</summary>
    public void DoCamera()
    {
        if (Runtime.MainCamera?.Node is { } camera)
        {
            camera.Position = Node.Position;
            camera.EulerAngles = Node.EulerAngles;
        }
    }

    internal static ObjectActionComponent? MainCameraAction(Runtime runtime) =>
        runtime.MainCamera?.Node.GetScript<ObjectActionComponent>();
}
