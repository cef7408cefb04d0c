using System.Numerics;
using System.Text.Json;
using Rondo.Engine.Input;
using Rondo.Engine.UI;

namespace Rondo.Game.Tests.SettingScreens;

/// <summary>
/// What a player does at the menus of a headless host: clicks, drags, keys and typing, each followed by one menu
/// frame. A fixture says what its frame is (some render the mixer with it) and where its settings document lives.
/// </summary>
public abstract class MenuPlayer
{
    public abstract ScriptedInput Input { get; }

    /// <summary>The folder holding the settings document.</summary>
    protected abstract string SettingsFolder { get; }

    /// <summary>Runs one menu frame.</summary>
    protected abstract void NextFrame();

    /// <summary>Scrolls the element into view and returns a point of it (its centre by default) in drawable pixels.</summary>
    public Vector2 PixelOf(RectTransform rect, float fx = 0.5f, float fy = 0.5f)
    {
        ScrollView.RevealInAncestors(rect);
        NextFrame();
        NextFrame();
        var (min, max) = rect.Rect;
        return Vector2.Transform(min + (max - min) * new Vector2(fx, fy), rect.LocalToPixels);
    }

    public void Click(RectTransform rect, float fx = 0.5f, float fy = 0.5f)
    {
        var at = PixelOf(rect, fx, fy);
        Input.Down(1, at).Up(1, at);
        NextFrame();
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Input.Down(1, from);
        NextFrame();
        for (var i = 1; i <= steps; i++)
        {
            Input.Move(1, Vector2.Lerp(from, to, i / (float)steps));
            NextFrame();
        }
        Input.Up(1, to);
        NextFrame();
    }

    public void Press(Key key)
    {
        Input.KeyDown(key).KeyUp(key);
        NextFrame();
    }

    public void Type(string text)
    {
        Input.Type(text);
        NextFrame();
    }

    /// <summary>Focuses a control as Tab would (shown, scrolled into view).</summary>
    public void Focus(Selectable selectable)
    {
        UIInput.SetFocus(selectable);
        NextFrame();
    }

    /// <summary>The member as it stands in settings.json now.</summary>
    public JsonElement Stored(string group, string member)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(SettingsFolder, Core.Settings.Settings.FileName)));
        return document.RootElement.GetProperty(group).GetProperty(member).Clone();
    }
}
