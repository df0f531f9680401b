using System.Globalization;
using System.Text.Json.Nodes;
using Tarvo.Engine;

/// <summary>
/// The level table "Config\LevelConfig" (its array "all", loaded beside the start-up chain and not
/// awaited) and the level texts, packaged resources "Levels/1", "Levels/2", ... (files "Levels/N.txt"
/// below the project's Sources folder on the development desktop and below StreamingAssets when
/// packaged). The battle has a single level, so nothing reads the rows yet.
/// </summary>
public sealed class LevelManager : Singleton<LevelManager>
{
    public const string ConfigPath = "Config\\LevelConfig";

    public override void Init() => LoadAllRows(this, ConfigPath);

    /// <summary>The persistent player value "Level" (default 0) as a decimal integer; 0 for a value
    /// that is not one.</summary>
    public int GetNowLevel()
    {
        var value = SC.GetC<RoleData>()?.GetRoleData("Level", 0);
        string text = value is JsonValue v && v.TryGetValue<string>(out var s) ? s : ConfigJson.ToText(value);
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) ? level : 0;
    }

    /// <summary>The text of "Levels/" + (<paramref name="currentLevel"/> + 1); none, with an error
    /// line naming that number, when there is none.</summary>
    public string? LoadDataFromText(int currentLevel)
    {
        int number = currentLevel + 1;
        string? text = PackagedResources.LoadText("Levels/" + number.ToString(CultureInfo.InvariantCulture));
        if (text is null)
        {
            Log.Error("关卡数据文本不存在：" + number.ToString(CultureInfo.InvariantCulture));
        }

        return text;
    }

    public bool ExistLevel(int level) => LoadDataFromText(level) is not null;

    public bool CheckWin() => true;

    public void SkipLevel()
    {
    }

    /// <summary>Requests a table of rows straight from the resource layer; a non-empty JSON object's
    /// "all" becomes the service's <c>config</c>. Anything else leaves it none, with an error naming
    /// the file when the text is not a JSON object.</summary>
    internal static void LoadAllRows<T>(Singleton<T> service, string path)
        where T : Singleton<T>, new()
    {
        var resources = SC.GetC<ResourceManager>() ?? throw new InvalidOperationException("ResourceManager is not registered");
        resources.ConfigLoadJson(path, text =>
        {
            if (text.Length == 0)
            {
                return;
            }

            if (!ConfigJson.TryParse(text, out var root, out string error) || root is not JsonObject o)
            {
                Log.Error($"{path} is not a JSON object ({(error.Length > 0 ? error : "root is " + ConfigJson.ToText(root))}); it is not used");
                return;
            }

            service.config = o["all"];
        });
    }
}
