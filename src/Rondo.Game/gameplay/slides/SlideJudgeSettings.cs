namespace Rondo.Game.Gameplay.Slides;

/// <summary>The settings slide judgement reads, fixed for the life of one slide.</summary>
/// <param name="Tolerance">Waypoints a player may skip (0 to 4).</param>
/// <param name="Legacy">The older clearing rule.</param>
/// <param name="AutoPlay">Waypoints are cleared by the clock.</param>
public readonly record struct SlideJudgeSettings(int Tolerance = 1, bool Legacy = false, bool AutoPlay = false);
