using Rondo.Engine.Graphics;

namespace Rondo.Game.Gameplay.Theme;

/// <summary>The two colours a judgement is drawn in: the bright fill and the dark outline.</summary>
public readonly record struct JudgementColors(Color Primary, Color Secondary);
