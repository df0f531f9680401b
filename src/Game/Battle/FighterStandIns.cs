using Tarvo.Engine;

// Stand-ins for the combatants and the camera, which are built beside the controller: they carry only
// the members the controller calls, doing nothing. When the full scripts land this file goes; every
// name below is theirs.

public sealed class RoleComponent : CCBehaviour
{
    public static RoleComponent? Instance;

    public Color DiceColor;

    public SceneNode? endObj;

    public void Init()
    {
    }

    public void Throw()
    {
    }

    public void DoWinAnimator()
    {
    }

    public void ReInit()
    {
    }

    protected override void Start() => Instance = this;
}

public sealed class EnemyConponent : SceneScript
{
    public static EnemyConponent? Instance;

    public bool mStop;

    public void DoWinAnimator()
    {
    }

    public void ReInit() => mStop = false;

    protected override void Start() => Instance = this;
}

public sealed class CameraComponent : CCBehaviour
{
    public static CameraComponent? Instance;

    public void PlayCamera(bool win)
    {
    }

    public void ReInit()
    {
    }

    protected override void Start() => Instance = this;
}

public sealed class CrocodileParentComponent : SceneScript
{
    public static CrocodileParentComponent? Instance;

    public void EyuAttack(SceneNode? target)
    {
    }

    public void ReInit()
    {
    }

    protected override void Start() => Instance = this;
}

public sealed class StickComponent : SceneScript
{
    public void AddCallback(Action<Vec2> action)
    {
    }

    public void AddUpCallback(Action<Vec2> action)
    {
    }

    public void AddDownCallback(Action<Vec2> action)
    {
    }
}
