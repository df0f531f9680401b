namespace Tarvo.Engine.Raylib;

/// <summary>The window could not be opened (no usable display or OpenGL 3.3): told apart from a
/// fault of the boot that ran beside the opening, which <see cref="DesktopHost.Open"/> rethrows too.</summary>
public sealed class NoWindowException(string message) : InvalidOperationException(message);
