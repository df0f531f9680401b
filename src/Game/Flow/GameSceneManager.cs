using Tarvo.Engine;

/// <summary>Scene bookkeeping around the start of a battle; the lists are kept for game code that
/// tracks its scene objects, and nothing in the battle fills them.</summary>
public sealed class GameSceneManager : Singleton<GameSceneManager>
{
    public SceneNode? mRoleObj;

    public List<SceneNode> mApcObjList = [];

    public List<SceneNode> mAllPlayerObjList = [];

    public List<SceneNode> mObstacles = [];

    public SceneNode? mParent;

    /// <summary>Hides the start screen; the start button calls it just before it shows the in-game screen.</summary>
    public void CreateTessel()
    {
        SC.GetC<GUIManager>()?.HideGUI(GUIString.StartGUI, null);
    }
}
