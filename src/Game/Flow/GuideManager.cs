using System.Globalization;

/// <summary>
/// The guide table "Config\GuideConfig" (its array "all", loaded beside the start-up chain and not
/// awaited): a level has a guide when a row's "ID" is its number counted from 1.
/// </summary>
public sealed class GuideManager : Singleton<GuideManager>
{
    public const string ConfigPath = "Config\\GuideConfig";

    /// <summary>Whether the last <see cref="StartGuide"/> found a guide row.</summary>
    public bool IsGuide;

    public override void Init() => LevelManager.LoadAllRows(this, ConfigPath);

    /// <summary>Whether the guide table has a row for the current level (false until it has arrived).</summary>
    public bool InGuide()
    {
        int level = SC.GetC<LevelManager>()?.GetNowLevel() ?? 0;
        return GetDataByID((level + 1).ToString(CultureInfo.InvariantCulture)) is not null;
    }

    /// <summary>Shows "GuideGUI" when the current level has a guide.</summary>
    public void StartGuide()
    {
        IsGuide = InGuide();
        if (IsGuide)
        {
            SC.GetC<GUIManager>()?.ShowGUI(GUIString.GuideGUI, _ => { }, null);
        }
    }

    public void StopGuide()
    {
        SC.GetC<GUIManager>()?.HideGUI(GUIString.GuideGUI, null);
    }

    public void DoGuide()
    {
    }
}
