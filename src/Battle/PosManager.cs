using Tarvo.Engine;

/// <summary>A place in the registry that keeps parabolic paths for game code that wants them listed;
/// the battle's dice fly on paths of their own and hand it nothing.</summary>
public sealed class PosManager : Singleton<PosManager>
{
    public List<ParabolaPath> mList = [];

    public ParabolaPath? RolePath;

    /// <summary>Solves <paramref name="pathC"/> from the origin to (1, 1, 1) and keeps it in <see cref="mList"/>.</summary>
    public void AddPath(ParabolaPath pathC)
    {
        pathC.Init(Vec3.Zero, Vec3.One);
        mList.Add(pathC);
    }

    public void AddRolePath()
    {
    }
}
