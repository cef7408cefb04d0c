using Rondo.Engine;
using Rondo.Engine.Graphics;

namespace Rondo.Game.Gameplay.Theme;

/// <summary>Puts the theme's pictures on the fixed parts of the field (ring, buttons, sensors) once the theme is up.</summary>
public sealed class FieldArt : Component
{
    public SpriteRenderer? ringRenderer;
    public SpriteRenderer[] buttonRenderers = [];
    public SpriteRenderer[] sensorRenderers = [];

    protected override void Awake()
    {
        if (ThemeManager.Instance is not { } theme)
            return;
        if (ringRenderer is not null)
            ringRenderer.Sprite = theme.RingSprite;
        foreach (var button in buttonRenderers)
            button.Sprite = theme.ButtonSprite;
        foreach (var sensor in sensorRenderers)
        {
            sensor.Sprite = theme.SensorSprite;
            // The sensor's own sprite is its overlap indicator: clear until two pending notes crowd it.
            sensor.Color = Color.Clear;
        }
    }
}
