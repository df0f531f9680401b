using Tarvo.Engine;

/// <summary>
/// Places copies of element templates in the scene under one root, "Scene", optionally inside a named
/// group below it. Copies come through <see cref="GameElementManager"/>, so a request for a template
/// that has not loaded yet is served when it arrives.
/// </summary>
public sealed class CCSceneManager : Singleton<CCSceneManager>
{
    /// <summary>The scene root "Scene": found at start-up, else made as a new root.</summary>
    public SceneNode mParent = null!;

    public override void Init()
    {
        var runtime = SC.GameManager?.Runtime ?? throw new InvalidOperationException("CCSceneManager needs the boot script: SC.Init has not run");
        mParent = runtime.Find("Scene", includeInactive: true) ?? new SceneNode(runtime, "Scene");
    }

    /// <summary>A copy of <paramref name="templateName"/> under "Scene" at local position zero, named
    /// after its template, handed to <paramref name="callback"/>; it stays with the caller.</summary>
    public void CreateTessel(string templateName, Action<SceneNode>? callback) =>
        Elements.CreateObjNoRecover(templateName, Placed, [templateName, null, callback]);

    /// <summary>Like <see cref="CreateTessel"/>, and the copy goes back to the element pool after
    /// <paramref name="time"/> seconds (0: after its particle effects).</summary>
    public void CreateTesselWithRecover(string templateName, float time, Action<SceneNode>? callback) =>
        Elements.CreateObj(templateName, time, Placed, [templateName, null, callback]);

    /// <summary>Like <see cref="CreateTessel"/>, inside the group <paramref name="parentName"/> of
    /// "Scene" (made when missing).</summary>
    public void CreateTesselWithParent(string templateName, string parentName, Action<SceneNode>? callback) =>
        Elements.CreateObjNoRecover(templateName, Placed, [templateName, parentName, callback]);

    /// <summary><see cref="CreateTessel"/> unless "Scene" already holds <paramref name="templateName"/>;
    /// then nothing happens and nothing is called back.</summary>
    public void CreateTesselOnlyOne(string templateName, Action<SceneNode>? callback)
    {
        if (!HasObj(templateName))
        {
            CreateTessel(templateName, callback);
        }
    }

    /// <summary>Whether "Scene" has a descendant at the relative path <paramref name="name"/>.</summary>
    public bool HasObj(string name) => mParent.Find(name) is not null;

    /// <summary>Moves <paramref name="newObj"/> into the group <paramref name="parentName"/> of "Scene"
    /// (made when missing; "Scene" itself for an empty name), at local position zero when
    /// <paramref name="bPosInit"/> (a new group too).</summary>
    public void SetSceneParent(SceneNode newObj, string? parentName, bool bPosInit)
    {
        var target = mParent;
        if (!string.IsNullOrEmpty(parentName))
        {
            target = mParent.Find(parentName);
            if (target is null)
            {
                target = new SceneNode(mParent.Runtime, parentName, mParent);
                if (bPosInit)
                {
                    target.LocalPosition = CHelper.zeroVec;
                }
            }
        }

        newObj.SetParent(target, true);
        if (bPosInit)
        {
            newObj.LocalPosition = CHelper.zeroVec;
        }
    }

    private static GameElementManager Elements =>
        SC.GetC<GameElementManager>() ?? throw new InvalidOperationException("GameElementManager is not registered");

    /// <summary>The element manager's delivery: [copy, [template name, group or none, callback]].</summary>
    private void Placed(object?[]? delivered)
    {
        if (delivered is not [SceneNode copy, object?[] request] || request is not [string templateName, var group, var callback])
        {
            return;
        }

        copy.SetParent(mParent, true);
        copy.LocalPosition = CHelper.zeroVec;
        copy.Name = templateName;
        if (group is string parentName)
        {
            SetSceneParent(copy, parentName, true);
        }

        (callback as Action<SceneNode>)?.Invoke(copy);
    }
}
