using Rondo.Engine.Input;
using Rondo.Engine.UI;

namespace Rondo.Game.SettingScreens;

/// <summary>
/// A button that, once clicked (or Return / Space), takes the next key pressed as its answer; Escape cancels.
/// While it waits it keeps the keyboard to itself, so Tab or an arrow can be bound too.
/// </summary>
public sealed class KeyCaptureButton : Selectable, IPointerClickHandler
{
    /// <summary>True between the click and the next key.</summary>
    public bool Waiting { get; private set; }

    public event Action? WaitingChanged;

    /// <summary>The key pressed while waiting (never Escape).</summary>
    public event Action<Key>? KeyCaptured;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) StartWaiting();
    }

    public void StartWaiting()
    {
        Waiting = true;
        WaitingChanged?.Invoke();
    }

    public void CancelWaiting()
    {
        if (!Waiting) return;
        Waiting = false;
        WaitingChanged?.Invoke();
    }

    protected override bool CapturesKeyboard => Waiting;

    protected override void OnSubmit()
    {
        if (!Waiting && IsInteractable()) StartWaiting();
    }

    protected override bool OnKey(KeyEvent key)
    {
        if (!Waiting) return false;
        if (key.Repeat) return true;
        Waiting = false;
        WaitingChanged?.Invoke();
        if (key.Key != Key.Escape) KeyCaptured?.Invoke(key.Key);
        return true;
    }

    protected override void OnBlur() => CancelWaiting();
}
