namespace Tarvo.Engine;

/// <summary>
/// Placement. Right-handed, y up, units are metres, angles in degrees. Euler angles apply
/// z, then x, then y (roll, pitch, yaw), the convention authoring tools use for characters.
/// World matrices are cached and recomputed lazily when a node or an ancestor moved.
/// </summary>
public sealed partial class SceneNode
{
    private Vec3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vec3 localScale = Vec3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private int cachedParentVersion = -1;
    private bool dirty = true;
    private int version;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private int worldToLocalVersion = -1;

    public Vec3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vec3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Vec3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    /// <summary>World position.</summary>
    public Vec3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                LocalPosition = Vec3.Transform(value, parent.WorldToLocal);
            }
        }
    }

    /// <summary>World rotation (the product of the ancestors' rotations; scale is ignored).</summary>
    public Quaternion Rotation
    {
        get => parent is null ? localRotation : Quaternion.Concatenate(localRotation, parent.Rotation);
        set => LocalRotation = parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(parent.Rotation));
    }

    public Vec3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>The product of the local scales up to the root (exact for unrotated or uniform scales).</summary>
    public Vec3 LossyScale => parent is null ? localScale : localScale * parent.LossyScale;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (parent is null)
            {
                if (dirty)
                {
                    localToWorld = LocalMatrix();
                    dirty = false;
                }
            }
            else
            {
                var p = parent.LocalToWorld;
                if (dirty || cachedParentVersion != parent.version)
                {
                    localToWorld = LocalMatrix() * p;
                    cachedParentVersion = parent.version;
                    dirty = false;
                }
            }

            return localToWorld;
        }
    }

    /// <summary>The inverse of <see cref="LocalToWorld"/>, kept until the node or an ancestor moves (the
    /// physics write-back places every body's node through its parent's inverse each step).</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            var m = LocalToWorld;
            if (worldToLocalVersion != version)
            {
                worldToLocal = Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
                worldToLocalVersion = version;
            }

            return worldToLocal;
        }
    }

    /// <summary>Increases whenever this node's world matrix may have changed (its own or an ancestor's
    /// move). Renderers and physics compare it to skip unchanged nodes.</summary>
    public int TransformVersion
    {
        get
        {
            _ = LocalToWorld;
            return version;
        }
    }

    /// <summary><see cref="TransformVersion"/> without bringing the world matrix up to date (every move
    /// raises the version at once, the node's own and its descendants'): for the physics, which checks
    /// every body's node each step and leaves the matrices to whoever reads them next.</summary>
    internal int Version => version;

    public Vec3 Forward => Vec3.Transform(-Vec3.UnitZ, Rotation);

    public Vec3 Up => Vec3.Transform(Vec3.UnitY, Rotation);

    public Vec3 Right => Vec3.Transform(Vec3.UnitX, Rotation);

    public Vec3 TransformPoint(Vec3 local) => Vec3.Transform(local, LocalToWorld);

    public Vec3 InverseTransformPoint(Vec3 world) => Vec3.Transform(world, WorldToLocal);

    public Vec3 TransformDirection(Vec3 local) => Vec3.Transform(local, Rotation);

    /// <summary>Turns the node so that <see cref="Forward"/> points at <paramref name="target"/>.</summary>
    public void LookAt(Vec3 target, Vec3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = EulerMath.LookRotation(Vec3.Normalize(dir), up ?? Vec3.UnitY);
    }

    public void SetPositionAndRotation(Vec3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>The local pose that puts the node at a world pose, when it can be worked out from caches
    /// alone (a root node, or a parent whose inverse is up to date), writing nothing: safe on several
    /// threads at once while nothing moves. False: use <see cref="SetWorldPose"/>.</summary>
    internal bool TryLocalPose(Vec3 position, Quaternion rotation, out Vec3 local, out Quaternion localTurn)
    {
        if (parent is null)
        {
            local = position;
            localTurn = rotation;
            return true;
        }

        if (parent.worldToLocalVersion != parent.version)
        {
            local = default;
            localTurn = default;
            return false;
        }

        local = Vec3.Transform(position, parent.worldToLocal);
        localTurn = Quaternion.Concatenate(rotation, Quaternion.Inverse(parent.Rotation));
        return true;
    }

    /// <summary>Sets local position and rotation as one move.</summary>
    internal void SetLocalPose(Vec3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>Sets world position and rotation as one move (the physics write-back of a body).</summary>
    internal void SetWorldPose(Vec3 position, Quaternion rotation)
    {
        if (parent is null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            localPosition = Vec3.Transform(position, parent.WorldToLocal);
            localRotation = Quaternion.Normalize(Quaternion.Concatenate(rotation, Quaternion.Inverse(parent.Rotation)));
        }

        MarkDirty();
    }

    private Matrix4x4 LocalMatrix() =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    private void MarkDirty()
    {
        dirty = true;
        version++;
        // Children's versions rise too, so a renderer or body watching a child sees its parent's move.
        for (int i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
    }
}

public sealed partial class SceneNode
{
    /// <summary>World-to-local of position and rotation only (cameras ignore scale).</summary>
    internal Matrix4x4 WorldToLocalRigid()
    {
        var m = Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
        return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
    }

    internal Vec3 TransformPointRigid(Vec3 local) => Vec3.Transform(local, Rotation) + Position;
}
