using Tarvo.Engine;

/// <summary>The adaptation scripts' list and size, debug listings, and the operations of the interface
/// that this game does not use.</summary>
public sealed partial class GUIManager
{
    public void AddAdaScript(SceneScript script)
    {
        if (!adaArray.Contains(script))
        {
            adaArray.Add(script);
        }
    }

    public void RemoveAdaScript(SceneScript script) => adaArray.Remove(script);

    /// <summary>Sets the screen size in whole pixels; the registered scripts are not re-run.</summary>
    public void ResetAdaScript(float height, float width)
    {
        screenHeight = MathF.Truncate(height);
        screenWidth = MathF.Truncate(width);
    }

    /// <summary>A desktop window changes shape while the game runs: the sizes follow the device, and
    /// every registered script lays its node out again for the new shape.</summary>
    private void FollowScreen()
    {
        var device = SC.Runtime.Device;
        screenHeight = device.ScreenHeight;
        screenWidth = device.ScreenWidth;
        for (int i = 0; i < adaArray.Count; i++)
        {
            switch (adaArray[i])
            {
                case AdaptionHeight height:
                    height.Reset();
                    break;
                case AdaptionBG background:
                    background.Reset();
                    break;
            }
        }
    }

    /// <summary>Lays every registered height adaptation out for a 1024 × 1280 screen (editing tools).</summary>
    public void SetPixel_1024x1280()
    {
        for (int i = 0; i < adaArray.Count; i++)
        {
            (adaArray[i] as IAdaptionHeight)?.Size1024x1280();
        }
    }

    public void ShowLobbyGuideGUI(bool show, int guideIndex)
    {
        _ = guideIndex;
        if (!show)
        {
            HideGUIBase("LobbyGuideGUI");
        }
    }

    /// <summary>Logs each child of "GUIParent" with its place among its siblings.</summary>
    public void ShowGUISiblingIndex()
    {
        var parent = SC.Runtime.Find(ParentName, includeInactive: true);
        if (parent is null)
        {
            return;
        }

        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            Log.Info(child.Name + " - " + child.SiblingIndex);
        }
    }

    public static bool IsDoingAnimation(SceneNode node)
    {
        _ = node;
        return false;
    }

    public void SetCloseButton(string name)
    {
    }

    public void ShowImage(Sprite? picture, string path, bool gray)
    {
    }

    public void ChangeButtonGroupSprite(SceneNode node)
    {
    }

    public void ChangeBtnState(SceneNode node, bool normal)
    {
    }

    public void ShowMessage(string message)
    {
    }

    public void ShowCommonGUI(string message, bool okCallback, bool cancelCallback)
    {
    }

    public void SetNoCancelCallback(string message, bool okCallback, bool cancelCallback)
    {
    }

    public void ShowGameOverWinGUI()
    {
    }

    public void ShowGameOverLoseGUI()
    {
    }

    public void CommonExit()
    {
    }

    public void Return(string GUIName)
    {
    }

    public void ChangeGUIShow(string GUIName)
    {
    }
}

/// <summary>What the GUI manager asks of the height adaptation script (its 1024 × 1280 layout).</summary>
public interface IAdaptionHeight
{
    void Size1024x1280();
}
