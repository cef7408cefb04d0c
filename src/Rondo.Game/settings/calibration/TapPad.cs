using Rondo.Engine;
using Rondo.Engine.UI;

namespace Rondo.Game.Calibration;

/// <summary>The area a mouse click or a touch taps on: each press reports the time its event carries.</summary>
public sealed class TapPad : Component, IPointerDownHandler
{
    /// <summary>Raised for every press with the event's timestamp (engine real time).</summary>
    public event Action<double>? Pressed;

    public void OnPointerDown(PointerEventData eventData) => Pressed?.Invoke(eventData.Time);
}
