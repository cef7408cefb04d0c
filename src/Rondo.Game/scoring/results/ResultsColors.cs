using Rondo.Core.Library;
using Rondo.Core.Scoring;
using Rondo.Engine.Graphics;
using Rondo.Engine.UI;
using Rondo.Game.Gameplay.Theme;

namespace Rondo.Game.Scoring.Results;

/// <summary>The ticket's colours: the interface toolkit's surfaces with the play scene's judgement colours.</summary>
public static class ResultsColors
{
    /// <summary>Empty table cells and the "/ total" parts.</summary>
    public static readonly Color Secondary = new(0.39f, 0.54f, 0.67f, 1f);
    public static readonly Color Paper = UITheme.Surface;
    public static readonly Color Ink = UITheme.Primary1000;
    public static readonly Color Muted = UITheme.Muted;
    public static readonly Color Gold = ThemeManager.PrimaryColors[1];
    public static readonly Color Gain = ThemeManager.PrimaryColors[3];

    /// <summary>The fill colour of a grade, as the play scene draws its judgement word.</summary>
    public static Color Of(JudgeGrade grade) => ThemeManager.GetJudgementColors(grade, showCritical: true).Primary;

    public static Color Of(ClearType clearType) => clearType switch
    {
        ClearType.AllPerfect or ClearType.AllPerfectPlus => ThemeManager.PrimaryColors[1],
        ClearType.FullCombo or ClearType.FullComboPlus => ThemeManager.PrimaryColors[3],
        ClearType.Clear => UITheme.Primary700,
        _ => ThemeManager.PrimaryColors[4],
    };

    public static Color Of(ColorRgba color) => new(color.R, color.G, color.B, color.A <= 0 ? 1 : color.A);
}
