using System.Diagnostics;
using Raylib_cs;

namespace Tarvo.Engine.Raylib;

/// <summary>The player's display choices (<see cref="Device.Display"/>) applied to the window, and
/// the saves folder shown in the system's file manager.</summary>
public sealed partial class DesktopHost
{
    // Set by DisplaySettings.Changed, which the boot may raise on its worker thread while the window
    // opens; the frame loop applies the values on the main thread.
    private volatile bool displayChanged = true;
    private bool vsyncOn;

    /// <summary>Frames per second the loop aims at now (0: as fast as it can).</summary>
    private int FrameCap => runtime.Device.Display.FrameCap;

    private void WatchDisplay()
    {
        runtime.Device.Display.Changed += OnDisplayChanged;
        runtime.Device.FolderOpenRequested += OnFolderOpenRequested;
    }

    private void UnwatchDisplay()
    {
        runtime.Device.Display.Changed -= OnDisplayChanged;
        runtime.Device.FolderOpenRequested -= OnFolderOpenRequested;
    }

    private void OnDisplayChanged() => displayChanged = true;

    /// <summary>The window's fullscreen keys: the choice goes through the display settings, so the
    /// settings screen shows it and the game keeps it.</summary>
    private void FullscreenKeyPressed()
    {
        toggleFullscreen = false;
        var display = runtime.Device.Display;
        if (display.Fullscreen != Rl.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            // A change not applied yet: the keys switch from what the window shows.
            display.Fullscreen = !display.Fullscreen;
        }

        display.SwitchFullscreenFromWindow();
    }

    /// <summary>Brings the window to the display settings: fullscreen and vertical sync (the frame cap
    /// is read by the loop at every frame).</summary>
    private void ApplyDisplay()
    {
        displayChanged = false;
        var display = runtime.Device.Display;
        if (display.Fullscreen != Rl.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            ToggleFullscreen();
        }

        if (display.VSync != vsyncOn)
        {
            vsyncOn = display.VSync;
            if (vsyncOn)
            {
                Rl.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Rl.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    private void OnFolderOpenRequested(string folder)
    {
        if (FileManager.Command(folder) is not { } start)
        {
            Log.Warning($"There is no file manager to show {folder} with on this system");
            return;
        }

        if (!Directory.Exists(folder))
        {
            // Not made here: the game makes its data folder with the rights it wants.
            Log.Warning($"Could not show {folder}: there is no such folder");
            return;
        }

        try
        {
            using var process = Process.Start(start);
            Log.Info($"Showing {folder} with {start.FileName}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not show {folder} with {start.FileName}: {e.Message}");
        }
    }
}
