// The namespace Tarvo.Engine.Raylib hides the Raylib class by name; this alias reaches it.
global using Rl = Raylib_cs.Raylib;

// The render benchmark draws the bare-Raylib side with the same shaders and meshes.
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Tarvo.Bench")]
