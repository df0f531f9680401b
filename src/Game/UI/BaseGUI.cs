using Tarvo.Engine;

/// <summary>The base script of framework screens.</summary>
public class BaseGUI : SceneScript
{
    /// <summary>Kept for the screen assets; nothing reads it.</summary>
    public BaseGUI? formGUI;

    /// <summary>Removes the UI drawing surface of this node, so that the UI root draws the screen.</summary>
    public void RemoveCanvas()
    {
        if (Node.GetScript<CanvasScaler>() is { } scaler)
        {
            scaler.DestroySelf();
        }

        if (Node.GetScript<Canvas>() is { } canvas)
        {
            canvas.DestroySelf();
        }
    }
}
