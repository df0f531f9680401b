namespace Tarvo.Engine;

/// <summary>Dispatches the frame's pointer events to UI nodes (press, drag, release) and hit-tests.</summary>
public sealed class EventSystem
{
    private readonly Runtime runtime;

    internal EventSystem(Runtime runtime) => this.runtime = runtime;

    internal void ProcessInput(InputState input)
    {
        _ = runtime;
        _ = input;
    }
}
