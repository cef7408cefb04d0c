namespace Rondo.Engine;

/// <summary>The system clipboard (text only); a private one under the headless host.</summary>
public static class Clipboard
{
    public static string Text
    {
        get => EngineHost.Current?.ClipboardText ?? "";
        set
        {
            if (EngineHost.Current is { } host) host.ClipboardText = value;
        }
    }
}
