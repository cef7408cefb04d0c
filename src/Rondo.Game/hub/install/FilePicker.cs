using System.Runtime.InteropServices;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.Localisation;
using SDL;

namespace Rondo.Game.Hub.Install;

/// <summary>
/// The platform's file picker for level archives. Chosen files go into the engine's opened-files queue, as
/// dropped files do; a platform without a picker (no portal or dialog helper, no window) says so in the Hub.
/// </summary>
public static unsafe class FilePicker
{
    private static int s_open;

    /// <summary>True while the picker is open (a second one is not opened).</summary>
    public static bool IsOpen => Volatile.Read(ref s_open) != 0;

    /// <summary>Opens the picker; false (with a notice queued) when none can be shown.</summary>
    public static bool Open()
    {
        if (Application.IsHeadless)
        {
            HubInstallation.Notify(Localization.Get("INSTALL_NO_PICKER", "no window"));
            return false;
        }
        if (Interlocked.Exchange(ref s_open, 1) != 0)
            return false;
        try
        {
            fixed (byte* name = "Level archives (.lmz, .zip)\0"u8)
            fixed (byte* pattern = "lmz;zip\0"u8)
            {
                var filter = new SDL_DialogFileFilter { name = name, pattern = pattern };
                // SDL copies the filters before it returns.
                SDL3.SDL_ShowOpenFileDialog(&OnChosen, IntPtr.Zero, null, &filter, 1, (string?)null, true);
            }
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Volatile.Write(ref s_open, 0);
            HubInstallation.Notify(Localization.Get("INSTALL_NO_PICKER", e.Message));
            return false;
        }
    }

    // SDL calls back from its own thread or the event loop: only the thread-safe queues are touched here.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnChosen(IntPtr userdata, byte** files, int filter)
    {
        Volatile.Write(ref s_open, 0);
        if (files is null)
        {
            var error = SDL3.SDL_GetError() ?? "";
            Log.Warning("The file picker could not open: " + error);
            HubInstallation.Notify(Localization.Get("INSTALL_NO_PICKER", error));
            return;
        }
        for (var i = 0; files[i] is not null; i++)
        {
            var path = Marshal.PtrToStringUTF8((IntPtr)files[i]);
            if (path is not null && !HubInstallation.HandOver(path))
                Log.Warning($"The file picker chose \"{path}\", which is not a file.");
        }
    }
}
