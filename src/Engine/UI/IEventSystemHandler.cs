namespace Tarvo.Engine;

/// <summary>
/// Marks a script that takes pointer events from the <see cref="EventSystem"/>. Under a canvas, a node
/// with an enabled handler is hit by the pointer over its rectangle even without a graphic.
/// Handlers run on the main thread inside <see cref="Runtime.Frame"/>, before any Start or Update
/// of the frame; they may change the scene (the event system re-checks its nodes after each call).
/// </summary>
public interface IEventSystemHandler
{
}
