using Tarvo.Engine;

/// <summary>
/// The loading screen shown while the configuration loads at boot. It registers itself with the GUI
/// manager when it is made, so a node already in the scene is shown without a load. Its bar follows the
/// start-up's progress; when the start-up stops on a file it says so in the current language, naming
/// the file and why, instead of loading for ever.
/// </summary>
public sealed class LoadingGUI : BaseGUI
{
    /// <summary>The bar that fills as the start-up goes on.</summary>
    public Image? progressBar;

    /// <summary>The "Loading..." line; hidden when the start-up stops.</summary>
    public SceneNode? loadingLine;

    /// <summary>Where a stopped start-up is explained; hidden until then.</summary>
    public Text? failureText;

    /// <summary>A die that turns while the game loads.</summary>
    public SceneNode? spinner;

    private float shown;
    private ConfigManager? configs;

    protected override void Awake()
    {
        RemoveCanvas();
        SC.GetC<GUIManager>()?.AddGUIBase(GUIString.LoadingGUI, Node);
        configs = SC.GetC<ConfigManager>();
        if (configs is not null)
        {
            configs.StartUpStopped += OnStopped;
        }
    }

    protected override void Start()
    {
        failureText?.Node.SetActive(false);
        if (configs?.StartUpStop is { } stop)
        {
            OnStopped(stop);
        }
    }

    protected override void OnDestroy()
    {
        if (configs is not null)
        {
            configs.StartUpStopped -= OnStopped;
        }
    }

    protected override void Update()
    {
        if (configs is null || configs.StartUpStop is not null)
        {
            return;
        }

        // The bar eases towards the chain's progress rather than jumping a step at a time.
        shown += (configs.Progress - shown) * MathF.Min(1f, Clock.UnscaledDeltaTime * 6f);
        if (progressBar is not null)
        {
            progressBar.FillAmount = shown;
        }

        if (spinner is not null)
        {
            spinner.LocalEulerAngles = new Vec3(0f, 0f, spinner.LocalEulerAngles.Z - (Clock.UnscaledDeltaTime * 180f));
        }
    }

    private void OnStopped(FileFault stop)
    {
        if (failureText is null)
        {
            return;
        }

        var messages = SC.GetC<MessageManager>();
        string headline = messages?.GetMessageWithDefault("StartFailed", "The game could not start.", null) ?? "The game could not start.";
        var (id, english) = Reason(stop.Problem);
        string reason = messages?.GetMessageWithDefault(id, english, null) ?? english;
        failureText.Content = headline + "\n" + stop.File.Replace('\\', '/') + ": " + reason;
        failureText.Node.SetActive(true);
        loadingLine?.SetActive(false);
        spinner?.SetActive(false);
        (progressBar?.Node.Parent ?? progressBar?.Node)?.SetActive(false);
    }

    /// <summary>The message id and English text that say to a player what is wrong with the file.</summary>
    private static (string Id, string English) Reason(FileProblem problem) => problem switch
    {
        FileProblem.Missing => ("StartFailMissing", "the file is missing"),
        FileProblem.Empty => ("StartFailEmpty", "the file is empty"),
        FileProblem.NotWholeBlocks or FileProblem.WrongKey => ("StartFailDecrypt", "the file does not decrypt"),
        FileProblem.Damaged or FileProblem.IoError => ("StartFailDamaged", "the file is damaged"),
        _ => ("StartFailNotJson", "the file is not valid JSON"),
    };
}
