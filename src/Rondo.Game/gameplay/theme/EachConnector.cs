using Rondo.Engine;
using Rondo.Engine.Graphics;
using SettingsDocument = Rondo.Core.Settings.Settings;

namespace Rondo.Game.Gameplay.Theme;

/// <summary>
/// The arc joining two simultaneous button notes. It lives under the first note's guide (so it shares
/// the guide's rotation and its scale with the note's distance) and fades in during that note's intro.
/// </summary>
public sealed class EachConnector : Component
{
    public static readonly int ConnectorArc = ShaderProperty.ToId("_Arc");
    public static readonly int ConnectorFlip = ShaderProperty.ToId("_Flip");

    public SpriteRenderer spriteRenderer = null!;
    private Color _fullColor;
    private Color _hiddenColor;
    private MaterialPropertyBlock _materialPropertyBlock = null!;
    private double _targetTime;

    protected override void Awake()
    {
        spriteRenderer ??= GameObject.GetComponent<SpriteRenderer>() ?? GameObject.AddComponent<SpriteRenderer>();
        _materialPropertyBlock = new MaterialPropertyBlock();
        var theme = ThemeManager.Instance;
        _fullColor = theme?.eachColor ?? Art.Palette.Each;
        _hiddenColor = _fullColor.WithAlpha(0f);
        if (theme is not null)
        {
            // The arc is drawn by its shader across the whole quad of this sprite.
            spriteRenderer.Sprite = theme.EachConnectorSprite;
            spriteRenderer.Material = theme.EachConnectorMaterial;
        }
    }

    public void Initialize(double targetTime, int distance)
    {
        _targetTime = targetTime;
        spriteRenderer.Color = _hiddenColor;
        SetProperties(Math.Abs(distance), distance < 0);
    }

    public void SetProperties(int distance, bool reverse)
    {
        _materialPropertyBlock.SetFloat(ConnectorArc, (distance == 4 ? 8 : distance) * 0.125f);
        _materialPropertyBlock.SetInt(ConnectorFlip, reverse ? 0 : 1);
        spriteRenderer.SetPropertyBlock(_materialPropertyBlock);
    }

    protected override void Update()
    {
        var gameplay = (ThemeManager.Instance?.Settings ?? SettingsDocument.Default).Gameplay;
        var intro = gameplay.IntroDuration;
        var x = (ThemeClock.MusicTime - (_targetTime - gameplay.TapDuration - intro)) / intro;
        var k = (float)Math.Clamp(double.IsFinite(x) ? x : 1, 0, 1);
        spriteRenderer.Color = Color.Lerp(_hiddenColor, _fullColor, k);
    }

    /// <summary>The arc fraction and direction currently set (for tests and debug views).</summary>
    public (float Arc, int Flip) Properties => (_materialPropertyBlock.GetFloat(ConnectorArc), _materialPropertyBlock.GetInt(ConnectorFlip));
}
