global using Rl = Raylib_cs.Raylib;
