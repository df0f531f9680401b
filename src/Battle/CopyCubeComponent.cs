using System.Text.Json.Nodes;
using Tarvo.Engine;

/// <summary>
/// On each die: once the die has come to rest (its spin's end event), reads the face on top with an
/// upward ray against the "Number" faces, sets the thrower's rolled number and turns the die into
/// that many small cubes, one every <see cref="fIntervalTime"/> seconds, stacked on the spot in the
/// thrower's colour; then the die goes back to the pool. A die that falls below the controller's
/// fall-out height is put away too.
/// </summary>
public sealed class CopyCubeComponent : SceneScript
{
    /// <summary>How far the upward ray looks for the top face.</summary>
    public const float RayLength = 30f;

    /// <summary>The small-cube template.</summary>
    public SceneNode? CBCube;

    /// <summary>Number of cubes to make; the face value read.</summary>
    public int iCount = 3;

    /// <summary>Seconds between two cubes.</summary>
    public float fIntervalTime = 0.1f;

    /// <summary>Cubes made so far for this landing.</summary>
    public int count;

    /// <summary>Where the cubes are stacked.</summary>
    public Vec3 pos;

    private readonly List<Collider> faces = [];

    /// <summary>The rope the die follows while it turns into cubes (see <see cref="Hold"/>), and its
    /// height above that rope.</summary>
    private SceneNode? heldBy;
    private float heldAbove;

    protected override void OnEnable()
    {
        heldBy = null;
        SetFaces(true);
    }

    protected override void Update()
    {
        if (heldBy is not null)
        {
            var at = Node.Position;
            Node.Position = new Vec3(at.X, heldBy.Position.Y + heldAbove, at.Z);
            return;
        }

        if (GameComponent.Instance is { } game && Node.Position.Y < game.LowHight)
        {
            BattleEffects.Play(BattleEffects.Splash, Node.Position, BattleSounds.Splash);
            Node.SetActive(false);
        }
    }

    /// <summary>
    /// A read die is turning into its cubes, which are made inside it, one on the other (the die is
    /// hollow: a collider per face). Left to the physics, the cubes made across its top face and the
    /// die pushed each other apart hard enough to throw both off the pan. So from the reading on the
    /// die no longer collides: it is held still (kinematic, faces off), going up and down with its
    /// pan's rope, until the last cube is made and it goes back to the pool. Its faces come back on
    /// when it is next taken from the pool.
    /// </summary>
    private void Hold(SceneNode rope)
    {
        heldBy = rope;
        heldAbove = Node.Position.Y - rope.Position.Y;
        if (Node.GetScript<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
        }

        SetFaces(false);
    }

    private void SetFaces(bool on)
    {
        if (faces.Count == 0)
        {
            Node.GetScriptsInChildren(faces, includeInactive: true);
        }

        for (int i = 0; i < faces.Count; i++)
        {
            faces[i].Enabled = on;
        }
    }

    /// <summary>Raised when a die's face is read: its path (the thrower's side and colour), the face
    /// and where the die lies. The in-game screen pops the number up there.</summary>
    public static event Action<ParabolaPath, int, Vec3>? Read
    {
        add => read.Add(value);
        remove => read.Remove(value);
    }

    private static readonly GameEvent<Action<ParabolaPath, int, Vec3>> read = new();

    /// <summary>Reads the die and starts making cubes. Nothing is read (the number stays -1) when the die
    /// rolled off its target's radius or the ray finds no face.</summary>
    public void CopyMe()
    {
        var path = Node.GetScript<ParabolaPath>();
        if (path is null || path.mPlatformComponent is not { } platform)
        {
            return;
        }

        var here = Node.Position;
        if (!platform.OnThePlatform(here))
        {
            return;
        }

        count = 0;
        pos = here;
        int mask = 1 << Layers.NameToLayer("Number");
        if (!Runtime.Physics.Raycast(here, Vec3.UnitY, RayLength, mask, out var hit))
        {
            return;
        }

        string name = hit.Node.Name;
        if (name.Length == 0)
        {
            return;
        }

        iCount = FaceValue(name);
        SC.GetC<SoundManager>()?.PlaySoundByName(BattleSounds.DiceSettle, false);
        SC.GetC<EntityManager>()?.SetCustomProp(RoleData.entityMe, CHelper.GetNumber(path.isRole), JsonProp.Int(iCount), true, false);
        read.Handlers?.Invoke(path, iCount, here);
        if (ShotComponnent.RopeOf(platform) is { } rope)
        {
            Hold(rope);
        }

        InvokeRepeating(nameof(RealCopy), 0.1f, fIntervalTime);
    }

    /// <summary>Most cube sizes a new cube is lifted to find room.</summary>
    private const int MaxLift = 64;

    /// <summary>
    /// <paramref name="spot"/>, or the first spot a whole cube size <paramref name="s"/> higher at a
    /// time that no other small cube or die fills (see <see cref="BattleSpace"/>): a die that came to
    /// rest on a stack of earlier cubes, or beside another die, would otherwise have its cubes made
    /// inside them. Lifted, they are stacked where the die lies, on what is already there. (This
    /// die's own faces are off by now, see <see cref="Hold"/>.)
    /// </summary>
    private Vec3 FreeSpot(SceneNode cube, Vec3 spot, float s)
    {
        var self = cube.GetScript<Rigidbody>();
        // A sphere inside the new cube: neighbours that only graze its corners are left to the physics.
        for (int lift = 0; lift < MaxLift && BattleSpace.Filled(Runtime.Physics, spot, 0.45f * s, self); lift++)
        {
            spot.Y += s;
        }

        return spot;
    }

    /// <summary>The value of a die face: the digit its node name ends in.</summary>
    /// <exception cref="FormatException">The name does not end in a digit (broken die template).</exception>
    public static int FaceValue(string faceName)
    {
        char last = faceName[^1];
        return char.IsAsciiDigit(last)
            ? last - '0'
            : throw new FormatException($"the die face '{faceName}' must end in the digit of its value");
    }

    /// <summary>Makes one cube on the stack; after the last one the die returns to the pool.</summary>
    public void RealCopy()
    {
        if (CBCube is null)
        {
            CancelInvoke(nameof(RealCopy));
            throw new InvalidOperationException($"the die '{Node.Name}' has no cube template (CBCube)");
        }

        count++;
        float s = CBCube.LocalScale.X;
        var cube = CHelper.CreateScaleItem(CBCube, false);
        if (Node.GetScript<ParabolaPath>() is { } path)
        {
            if (ShotComponnent.RopeOf(path.mPlatformComponent) is { } rope)
            {
                pos.Y = rope.Position.Y;
            }

            if ((cube.GetScript<MeshRenderer>() ?? cube.GetScriptInChildren<MeshRenderer>()) is { } mesh)
            {
                mesh.Material.SetColor(Material.ColorProperty, path.mColor);
            }
        }

        cube.Position = FreeSpot(cube, new Vec3(pos.X, pos.Y + 0.5f + (s * (count - 1)), pos.Z), s);
        if (cube.GetScript<Rigidbody>() is { } body)
        {
            body.UseGravity = true;
        }

        BattleEffects.Play(BattleEffects.CubePop, cube.Position, BattleSounds.CubeAppear);
        if (count >= iCount)
        {
            CancelInvoke(nameof(RealCopy));
            BattleEffects.Play(BattleEffects.DiePuff, Node.Position);
            Node.SetActive(false);
        }
    }
}
