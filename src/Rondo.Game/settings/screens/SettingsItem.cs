using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.UI;

namespace Rondo.Game.SettingScreens;

/// <summary>How a control sits in its row: centred on the row's first line, or from the top with the row's margin.</summary>
public enum Alignment
{
    Centered = 0,
    Top = 1,
}

/// <summary>
/// The control of one settings row. It edits <see cref="config"/> and saves <see cref="document"/> after every
/// committed change, so nothing is left to save when the screen closes.
/// </summary>
public abstract class SettingsItem : Component
{
    public Alignment alignment = Alignment.Centered;
    public Config? config;
    public Core.Settings.Settings? document;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()!;

    /// <summary>The control's height in canvas units (the row grows to fit it).</summary>
    public virtual float Height => RectTransform.SizeDelta.Y;

    /// <summary>Raised after a committed change was stored and saved (the row refreshes its preview).</summary>
    public event Action? Committed;

    public void Initialize(Config configData, Core.Settings.Settings settings)
    {
        config = configData;
        document = settings;
        OnInitialize();
    }

    /// <summary>Shows the setting's current value and reads its tags.</summary>
    protected abstract void OnInitialize();

    protected void RaiseCommitted() => Committed?.Invoke();

    /// <summary>Stores a value (notifying the setting's listeners) and saves the document.</summary>
    protected void Commit(object? value)
    {
        config!.SetBoxed(value, this);
        document!.SaveInternal();
        RaiseCommitted();
    }
}

/// <summary>
/// A control for a whole-number choice: an enumeration (plain or flags) or an <c>int</c> index. <see cref="Value"/>
/// is the number; it is stored as the setting's own type.
/// </summary>
public abstract class IndexedSettingsItem : SettingsItem
{
    public int Value
    {
        get => Convert.ToInt32(config!.GetBoxed(), System.Globalization.CultureInfo.InvariantCulture);
        set
        {
            var type = config!.GetInnerType();
            Commit(type.IsEnum ? Enum.ToObject(type, value) : value);
        }
    }
}

/// <summary>A control for a value of type <typeparamref name="T"/>; every change goes through <see cref="Value"/>.</summary>
public abstract class SettingsItem<T> : SettingsItem
{
    public Config<T> Config => (Config<T>)config!;

    /// <summary>Reading gives the setting's value; assigning stores it (notifying its listeners) and saves the document.</summary>
    public T Value
    {
        get => (T)config!.GetBoxed()!;
        set => Commit(value);
    }
}
