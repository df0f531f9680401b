using System.Text;
using System.Text.Json.Nodes;
using Tarvo.Engine;

/// <summary>Device facts, vibration and the on-device error log.</summary>
public sealed partial class CHelper
{
    /// <summary>When true, <see cref="Vibration"/> calls <see cref="VibrationCallback"/> instead of the
    /// device's own vibrate call. Nothing in the game sets it; a native plug-in would.</summary>
    public static bool VibrationPlugin
    {
        get => vibrationPlugin.Value;
        set => vibrationPlugin.Value = value;
    }

    private static readonly GameSlot<bool> vibrationPlugin = new();

    public static Action? VibrationCallback
    {
        get => vibrationCallback.Value;
        set => vibrationCallback.Value = value;
    }

    private static readonly GameSlot<Action> vibrationCallback = new();

    /// <summary>
    /// A short buzz for a button press: nothing while the player's "VibrationOff" setting is on;
    /// otherwise the device's vibrate call, or <see cref="VibrationCallback"/> when a plug-in takes over.
    /// </summary>
    public static void Vibration()
    {
        if (JsonProp.TryGetBool(SC.GetC<RoleData>()?.GetRoleData(StoreKey.VibrationOff, null), out bool isOff) && isOff)
        {
            return;
        }

        if (!VibrationPlugin)
        {
            SC.Runtime.Device.Vibrate();
        }
        else
        {
            VibrationCallback?.Invoke();
        }
    }

    /// <summary>True when running on Android.</summary>
    public bool IsAndroid() => SC.Runtime.Device.Platform == RuntimePlatform.Android;

    /// <summary>Appends <paramref name="item"/> unless the list is missing, or <paramref name="repeat"/>
    /// is false and the list already holds it.</summary>
    public static void AddToList<T>(List<T>? list, T item, bool repeat)
    {
        if (list is null || (!repeat && list.Contains(item)))
        {
            return;
        }

        list.Add(item);
    }

    /// <summary>
    /// On phones, appends <paramref name="message"/> and a line feed (UTF-8) to "error.txt" in the
    /// persistent data folder, so a tester can hand over what went wrong; elsewhere the engine log
    /// is enough and nothing is written. Like every file write of the game it swallows I/O errors:
    /// the log must never be what breaks the game.
    /// </summary>
    public void WriteAndroidLog(string message)
    {
        // Before the boot there is no device to ask, and the log must not be what fails.
        if (!SC.IsBooted || !SC.Runtime.Device.IsMobile)
        {
            return;
        }

        // The result is dropped: the log must never be what breaks the game.
        KeptFiles.Append(GetPlayerDataPath("error.txt"), Encoding.UTF8.GetBytes(message + "\n"));
    }
}
