using SDL;

namespace Rondo.Engine.Platform;

/// <summary>The platform's simple message window, which SDL can show before it is started.</summary>
internal static unsafe class SdlMessageBox
{
    public static bool Show(string title, string message) =>
        SDL3.SDL_ShowSimpleMessageBox(SDL_MessageBoxFlags.SDL_MESSAGEBOX_INFORMATION, title, message, null);
}
