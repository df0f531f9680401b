/// <summary>
/// The current display language and the live text and image widgets that follow it. Setting the
/// language makes the message service load that language's texts (once per run), then refreshes every
/// registered text. Main thread only.
/// </summary>
public sealed class LanguageManager : Singleton<LanguageManager>
{
    public Language Language = Language.English;

    /// <summary>Registered texts, each at most once, in registration order.</summary>
    public List<MyText> myLabelArray = null!;

    /// <summary>Registered images; one registered twice is held twice.</summary>
    public List<MyImage> mySpriteArray = null!;

    public override void Init()
    {
        myLabelArray = [];
        mySpriteArray = [];
    }

    public string GetLanguage() => Language.ToString();

    /// <summary>The game's language for a system locale name: Chinese for "zh" and its regions and
    /// scripts ("zh_CN.UTF-8", "zh-Hant"), English for any other named language, none for the empty
    /// name (the system names no language).</summary>
    public static Language? FromSystem(string locale)
    {
        if (locale.Length == 0)
        {
            return null;
        }

        bool chinese = locale.StartsWith("zh", StringComparison.OrdinalIgnoreCase)
            && (locale.Length == 2 || locale[2] is '_' or '-' or '.' or '@');
        return chinese ? Language.Chinese : Language.English;
    }

    public void AddLabel(MyText myLabel)
    {
        if (!myLabelArray.Contains(myLabel))
        {
            myLabelArray.Add(myLabel);
        }
    }

    public void RemoveLabel(MyText myLabel) => myLabelArray.Remove(myLabel);

    public void AddSprite(MyImage mySprite) => mySpriteArray.Add(mySprite);

    public void RemoveSprite(MyImage mySprite) => mySpriteArray.Remove(mySprite);

    /// <summary>Sets the language; the texts are refreshed once its messages are held. Unless it is the
    /// first load or <paramref name="doAnyway"/> is set, the current language again does nothing.</summary>
    public void ChangeLanguage(Language language, bool isFirstLoad, bool doAnyway)
    {
        if (!isFirstLoad && !doAnyway && language == Language)
        {
            return;
        }

        Language = language;
        SC.GetC<MessageManager>()?.ChangeLanguage(ChangeLabelLanguage);
        ChangeSpriteLanguage();
    }

    /// <summary>Refreshes every registered text, in registration order. A text may unregister while
    /// refreshing (its refresh can destroy a screen), so the list is walked by index from a count
    /// taken afresh.</summary>
    public void ChangeLabelLanguage()
    {
        for (int i = 0; i < myLabelArray.Count; i++)
        {
            myLabelArray[i].Refresh();
        }
    }

    /// <summary>Pictures do not follow the language: an image takes its picture once, on its first frame.</summary>
    public void ChangeSpriteLanguage()
    {
    }
}
