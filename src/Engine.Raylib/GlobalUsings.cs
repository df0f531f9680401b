// The namespace Tarvo.Engine.Raylib hides the Raylib class by name; this alias reaches it.
global using Rl = Raylib_cs.Raylib;

