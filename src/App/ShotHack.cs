/*
 * Steers the GUI by frame count and the SHOT environment variable: Install hangs the script on a
 * new node, whose Update clicks start, then shows one panel.
 */
using Tarvo.Engine;
public sealed class ShotHack : SceneScript
{
    public static void Install(Runtime r) { var n = new SceneNode(r, "ShotHack", null); n.AddScript<ShotHack>(); }
    protected override void Update()
    {
        string mode = Environment.GetEnvironmentVariable("SHOT") ?? "";
        // Unset or unknown modes click too; only "start" skips it. Without the node or its script,
        // nothing happens.
        if (Clock.FrameCount == 60 && mode != "start") { var s = Runtime.Find("TarvoStartGUI", true)?.GetScript<TarvoStartGUI>(); s?.StartClick(); }
        // Ten frames after the click; other modes show no panel.
        if (Clock.FrameCount == 70 && mode == "win") SC.GetC<GUIManager>()!.ShowGUI("WinGUI", null, null);
        if (Clock.FrameCount == 70 && mode == "lose") SC.GetC<GUIManager>()!.ShowGUI("LoseGUI", null, null);
        if (Clock.FrameCount == 70 && mode == "guide") SC.GetC<GUIManager>()!.ShowGUI("GuideGUI", null, null);
    }
}
