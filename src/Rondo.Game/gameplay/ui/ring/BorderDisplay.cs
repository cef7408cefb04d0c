using Rondo.Core.Scoring;

namespace Rondo.Game.Gameplay.UI.Ring;

/// <summary>
/// How much may still be lost before a letter grade is out of reach. The first loss past it turns the number
/// rust (and hides it unless it shows always); it keeps counting below 0.
/// </summary>
public abstract class BorderDisplay : AchievementDisplay
{
    private readonly double _border;
    private readonly string _title;
    private readonly bool _alwaysShow;
    private bool _stateUpdated;

    protected BorderDisplay(RingUIManager ui, Statistics statistics, double border, string title, bool alwaysShow)
        : base(ui, statistics)
    {
        _border = border;
        _title = title;
        _alwaysShow = alwaysShow;
    }

    /// <summary>What may be lost in all: 101 − the border.</summary>
    private double Allowance => 101 - _border;

    public override void Initialize()
    {
        UI.SetAchievementDisplayVisibility(true);
        SetColor(RingColors.Gold, false);
        WriteAchievement(Allowance - Lost, _title);
    }

    public override void Update()
    {
        var lost = Lost;
        WriteAchievement(Allowance - lost, _title);
        if (_stateUpdated || 101 - lost >= _border)
            return;
        _stateUpdated = true;
        SetColor(RingColors.Rust, true);
        if (!_alwaysShow)
            UI.SetAchievementDisplayVisibility(false);
    }

    public override void Dispose() { }
}

/// <summary>The margin to 100 %.</summary>
public sealed class SssBorder(RingUIManager ui, Statistics statistics, bool alwaysShow)
    : BorderDisplay(ui, statistics, 100, "SSS BORDER", alwaysShow);

/// <summary>The margin to 99 %.</summary>
public sealed class SsBorder(RingUIManager ui, Statistics statistics, bool alwaysShow)
    : BorderDisplay(ui, statistics, 99, "SS BORDER", alwaysShow);

/// <summary>The margin to 97 %.</summary>
public sealed class SBorder(RingUIManager ui, Statistics statistics, bool alwaysShow)
    : BorderDisplay(ui, statistics, 97, "S BORDER", alwaysShow);
