/*
 * Builds the start screen's prefab in two groups: the title and gold bands hang from the top edge,
 * while the start button, switches and settings button stand on the bottom edge, so a change in
 * window height only alters the gap between them. Build hands the start and settings buttons to
 * the TarvoStartGUI script; the switches instead work through the SettingSwitch that Switch puts
 * on each button's node.
 */
using Tarvo.Engine;

namespace Tarvo.SceneBuilder.Files;

/// <summary>The start screen: the title over the balance, the start button, the sound, music and
/// language switches, and the settings button below them.</summary>
internal sealed class TarvoStartGuiFile : NodeAssetFile
{
    public override string Path => "assets/Sources/Prefab/GUI/TarvoStartGUI.prefab";

    protected override SceneNode Build(Draft draft)
    {
        var root = draft.Stretched(null, "TarvoStartGUI");
        var screen = root.Add(new TarvoStartGUI());
        root.Add(new AdaptionGUI());

        // A band behind the title, across the whole window, keeps it readable over any scene.
        var band = draft.Rectangle(root, "TitleBand", new Vec2(0.5f, 1f), new Vec2(Shapes.WindowWide, 470f), new Vec2(0f, -250f))
            .With(new Image { Color = new Color(0.09f, 0.27f, 0.35f, 0.72f) });
        draft.Rectangle(band, "Logo", new Vec2(0.5f, 0.58f), new Vec2(860f, 269f), Vec2.Zero)
            .Add(Shapes.Logo());
        draft.Message(band, "Tagline", new Vec2(0.5f, 0.17f), new Vec2(1000f, 80f), Vec2.Zero, "Tagline", 44, new Color(0.95f, 0.93f, 0.86f));

        // The player's gold, kept with the saved data and followed as it changes.
        var goldBand = draft.Rectangle(root, "GoldBand", new Vec2(0.5f, 1f), new Vec2(440f, 84f), new Vec2(0f, -540f))
            .With(new Image { Color = new Color(0.09f, 0.27f, 0.35f, 0.72f), RaycastTarget = false });
        var gold = draft.Message(goldBand, "Gold", new Vec2(0.5f), new Vec2(440f, 84f), Vec2.Zero, "Gold", 48, new Color(1f, 0.86f, 0.3f));
        // The binding is set after Message has made the text, because Message takes only a text
        // id; both the key and the property type belong to it.
        gold.property = StoreKey.Gold;
        gold.propType = PropType.Forever;

        screen.startBtn = draft.Button(root, "StartBtn", new Vec2(0.5f, 0f), new Vec2(520f, 160f), new Vec2(0f, 420f),
            "Image/UI/ButtonWide.png", new Color(0.27f, 0.66f, 0.33f), "Start", 76);

        // Heights here are measured up from the bottom edge: the settings button covers 26 to 118,
        // this row 138 to 242 and the start button 340 to 500.
        var row = draft.Rectangle(root, "Switches", new Vec2(0.5f, 0f), new Vec2(1000f, 104f), new Vec2(0f, 190f));
        Switch(draft, row, "SoundSwitch", -340f, SwitchKind.Sound, "SoundOn", "SoundOff");
        Switch(draft, row, "MusicSwitch", 0f, SwitchKind.Music, "MusicOn", "MusicOff");
        // Both states get the same text id, so this label does not depend on an on or off state.
        Switch(draft, row, "LanguageSwitch", 340f, SwitchKind.Language, "LanguageSwitch", "LanguageSwitch");

        screen.settingsBtn = draft.Button(root, "SettingsBtn", new Vec2(0.5f, 0f), new Vec2(340f, 92f), new Vec2(0f, 72f),
            "Image/UI/ButtonSmall.png", new Color(0.32f, 0.36f, 0.42f), "Settings", 40);
        return root;
    }

    private static void Switch(Draft draft, SceneNode row, string name, float x, SwitchKind kind, string on, string off)
    {
        var button = draft.Button(row, name, new Vec2(0.5f), new Vec2(300f, 104f), new Vec2(x, 0f),
            "Image/UI/ButtonSmall.png", new Color(0.16f, 0.42f, 0.58f), on, 40);
        // Relies on draft.Button naming its text node "Label"; under another name Find would give
        // null and the build would stop here with an exception.
        button.Node.Add(new SettingSwitch { kind = kind, label = button.Node.Find("Label")!.GetScript<MyText>(), onTextID = on, offTextID = off });
    }
}
