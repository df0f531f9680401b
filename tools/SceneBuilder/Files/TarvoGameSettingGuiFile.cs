/*
 * Builds the node tree of the settings screen, which the base class turns into prefab JSON. Build
 * makes the root with its TarvoGameSettingGUI script and hangs the title, rows and back button on
 * one column, so a single FitInParent scales them together. SliderRow, OptionRow and SavesRow each
 * start from Row, which makes the node and its SettingRow script, then add their own control and
 * store it in that script. Build collects the scripts in screen.rows from top to bottom, with one
 * running index setting each row's position.
 */
using Tarvo.Engine;

namespace Tarvo.SceneBuilder.Files;

/// <summary>The settings screen: the game dimmed behind a column that keeps within the window (the
/// title, the rows with a label on the left and a control on the right: a slider with its percent,
/// or a button showing the value; the saves folder with its open button; the back button).</summary>
internal sealed class TarvoGameSettingGuiFile : NodeAssetFile
{
    private const float RowWidth = 1000f;
    private const float RowHeight = 108f;
    /// <summary>
    /// Rows are 108 high and their centres 120 apart, which leaves 12 units between neighbours; a
    /// step below RowHeight would make them overlap.
    /// </summary>
    private const float RowStep = 120f;
    private const float FirstRowY = 660f;

    private static readonly Color Ink = new(0.95f, 0.93f, 0.86f);
    private static readonly Color Face = new(0.16f, 0.42f, 0.58f);

    public override string Path => "assets/Sources/Prefab/GUI/TarvoGameSettingGUI.prefab";

    protected override SceneNode Build(Draft draft)
    {
        var root = draft.Stretched(null, "TarvoGameSettingGUI");
        // A hit target over the whole screen: nothing behind takes clicks.
        root.Add(new Image { Color = new Color(0.02f, 0.06f, 0.09f, 0.97f) });
        // Kept in a variable because rows and backBtn are filled in below; Add attaches the script
        // without running its hooks, so none of them meets the unset fields.
        var screen = root.Add(new TarvoGameSettingGUI());

        // Laid out for the portrait design; shrunk whole where the window is wider than that.
        var column = draft.Rectangle(root, "Column", new Vec2(0.5f), Shapes.ReferenceResolution, Vec2.Zero).With(new FitInParent());
        draft.Rectangle(column, "TitleBand", new Vec2(0.5f), new Vec2(1080f, 150f), new Vec2(0f, 830f))
            .Add(new MyText { textID = "Settings", FontSize = 84, Alignment = TextAnchor.MiddleCenter, Color = Ink });

        var list = draft.Rectangle(column, "Rows", new Vec2(0.5f), new Vec2(RowWidth, 1400f), Vec2.Zero);
        (SettingKind Kind, string Label)[] sliders =
        [
            (SettingKind.MasterVolume, "SettingMaster"),
            (SettingKind.MusicVolume, "SettingMusic"),
            (SettingKind.SoundVolume, "SettingSound"),
        ];
        (SettingKind Kind, string Label)[] options =
        [
            (SettingKind.ScreenShake, "SettingShake"),
            (SettingKind.Fullscreen, "SettingFullscreen"),
            (SettingKind.FrameCap, "SettingFrameCap"),
            (SettingKind.VSync, "SettingVSync"),
            (SettingKind.Quality, "SettingQuality"),
            (SettingKind.Language, "SettingLanguage"),
        ];

        // One counter runs through both loops: the sliders take 0 to 2 and the options 3 to 8, so
        // a new entry in either list moves everything after it down by RowStep.
        int index = 0;
        foreach (var (kind, label) in sliders)
        {
            screen.rows.Add(SliderRow(draft, list, kind, label, RowY(index++)));
        }

        foreach (var (kind, label) in options)
        {
            screen.rows.Add(OptionRow(draft, list, kind, label, RowY(index++)));
        }

        // With index at 9, RowY gives 660 - 1080 = -420. This row is 190 high, so the further 30
        // puts its top edge at -450 + 95 = -355, just under the last option's lower edge at -354.
        // Its own lower edge is at -545 and the back button starts at -695, so there is space for
        // one more row above it, not two.
        screen.rows.Add(SavesRow(draft, list, RowY(index) - 30f));

        screen.backBtn = draft.Button(column, "BackBtn", new Vec2(0.5f), new Vec2(460f, 130f), new Vec2(0f, -760f),
            "Image/UI/ButtonWide.png", Face, "Back", 60);
        return root;
    }

    private static float RowY(int index) => FirstRowY - (index * RowStep);

    /// <summary>A row's node with its backdrop and its label on the left.</summary>
    private static SettingRow Row(Draft draft, SceneNode list, SettingKind kind, string label, float y, float height)
    {
        // The node is named after its kind. Each kind is used once, so the names differ among the
        // rows, which matters because references in the saved asset are paths.
        var node = draft.Rectangle(list, kind.ToString(), new Vec2(0.5f, 0.5f), new Vec2(RowWidth, height), new Vec2(0f, y));
        var backdrop = node.Add(new Image { Color = new Color(1f, 1f, 1f, 0.06f), RaycastTarget = false });
        // In a taller row the label moves up by half the extra height, so its top edge meets the
        // row's: for 190 that is (190 - 108) / 2 = 41. The lower part is then free for other
        // controls.
        draft.Rectangle(node, "Label", new Vec2(0f, 0.5f), new Vec2(440f, RowHeight), new Vec2(250f, height > RowHeight ? (height - RowHeight) / 2f : 0f))
            .Add(new MyText { textID = label, FontSize = 44, Alignment = TextAnchor.MiddleLeft, Color = Ink });
        return node.Add(new SettingRow { kind = kind, highlight = backdrop });
    }

    /// <summary>
    /// The text follows a property whose key is "Setting" plus the enum member's name, such as
    /// SettingMasterVolume. Renaming a SettingKind member changes the key, so whatever sets the
    /// property must follow. The row's label uses a separate text id, here SettingMaster.
    /// </summary>
    private static MyText ValueLabel(Draft draft, SceneNode parent, string name, SettingKind kind, Vec2 anchor, Vec2 size, Vec2 offset, TextAnchor alignment) =>
        draft.Rectangle(parent, name, anchor, size, offset)
            .Add(new MyText { property = "Setting" + kind.ToString(), FontSize = 42, Alignment = alignment, Color = Color.White });

    private static SettingRow SliderRow(Draft draft, SceneNode list, SettingKind kind, string label, float y)
    {
        var row = Row(draft, list, kind, label, y, RowHeight);
        var track = draft.Rectangle(row.Node, "Slider", new Vec2(0.5f), new Vec2(340f, 72f), new Vec2(115f, 0f));
        // The track takes presses over its whole height; its bar is drawn thinner inside it.
        track.Add(new Image { Color = new Color(1f, 1f, 1f, 0f) });
        draft.Rectangle(track, "Bar", new Vec2(0.5f), new Vec2(340f, 20f), Vec2.Zero)
            .Add(new Image { Color = new Color(0.05f, 0.14f, 0.2f, 0.9f), RaycastTarget = false });
        var fill = draft.Rectangle(track, "Fill", new Vec2(0.5f), new Vec2(340f, 20f), Vec2.Zero)
            .Add(new Image { Color = new Color(0.27f, 0.66f, 0.33f), Fill = Image.FillMethod.Horizontal, RaycastTarget = false });
        var handle = draft.Rectangle(track, "Handle", new Vec2(1f, 0.5f), new Vec2(44f, 64f), Vec2.Zero);
        handle.Add(new Image { Color = new Color(0.98f, 0.96f, 0.9f) });
        // The slider counts volume steps, not percent: a VolumeStep of 10 would give a top value
        // of 10. Code that reads it has to multiply by VolumeStep to get the percent.
        row.slider = track.Add(new Slider
        {
            MaxValue = 100 / PlayerSettings.VolumeStep,
            WholeNumbers = true,
            KeyStep = 1f,
            FillImage = fill,
            Handle = handle.GetScript<RectTransform>(),
        });
        row.valueText = ValueLabel(draft, row.Node, "Value", kind, new Vec2(1f, 0.5f), new Vec2(150f, RowHeight), new Vec2(-100f, 0f), TextAnchor.MiddleRight);
        return row;
    }

    private static SettingRow OptionRow(Draft draft, SceneNode list, SettingKind kind, string label, float y)
    {
        var row = Row(draft, list, kind, label, y, RowHeight);
        var node = draft.Rectangle(row.Node, "Value", new Vec2(1f, 0.5f), new Vec2(420f, 92f), new Vec2(-220f, 0f));
        var face = node.Add(new Image { Sprite = Shapes.Picture("Image/UI/ButtonSmall.png"), Color = Face });
        row.button = node.Add(new MyButton { TargetGraphic = face });
        row.valueText = ValueLabel(draft, node, "Label", kind, new Vec2(0.5f), new Vec2(420f, 92f), new Vec2(0f, 4f), TextAnchor.MiddleCenter);
        return row;
    }

    private static SettingRow SavesRow(Draft draft, SceneNode list, float y)
    {
        const float height = 190f;
        var row = Row(draft, list, SettingKind.SavesFolder, "SettingSaves", y, height);
        // A plain Text, with neither text id nor property, since a folder path is not a translated
        // text; pathText is the reference for filling it. It ends 650 units from the row's left
        // edge and the open button starts at 660, so widening either makes them meet.
        row.pathText = draft.Rectangle(row.Node, "Path", new Vec2(0f, 0.5f), new Vec2(620f, 90f), new Vec2(340f, -40f))
            .Add(new Text { FontSize = 34, Alignment = TextAnchor.MiddleLeft, Color = new Color(0.86f, 0.9f, 0.94f) });
        row.button = draft.Button(row.Node, "OpenBtn", new Vec2(1f, 0.5f), new Vec2(320f, 92f), new Vec2(-180f, -40f),
            "Image/UI/ButtonSmall.png", Face, "OpenFolder", 40);
        return row;
    }
}
