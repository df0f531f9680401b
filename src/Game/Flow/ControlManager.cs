using Tarvo.Engine;

/// <summary>A scene script kept for the scenes that carry it; it has nothing to do on its first frame or each frame.</summary>
public sealed class ControlManager : SceneScript
{
}
