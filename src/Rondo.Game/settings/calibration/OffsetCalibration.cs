using Rondo.Core.Settings;

namespace Rondo.Game.Calibration;

/// <summary>The steps of the calibration, in order.</summary>
public enum CalibrationStep
{
    /// <summary>Tapping to the beat that is heard: sets the judgement offset.</summary>
    Sound,

    /// <summary>Tapping to a note that is seen: sets the music offset.</summary>
    Visual,

    /// <summary>Both steps confirmed or skipped.</summary>
    Done,
}

/// <summary>
/// Turns measured tap lateness into the two offsets and can put the values back as they were.
/// <para>
/// On the play's clock (the one the calibration schedules its beat and reads its taps on), a note of chart time t reaches its button at
/// t + music offset and is judged exact at t + music + judgement offset. A player tapping to the sound arrives
/// <c>sound</c> seconds after the beat, so their taps judge exact when music + judgement = sound. A player tapping
/// to what they see arrives <c>visual</c> seconds after the note was drawn at its button; the note meets its sound
/// when music = sound − visual, and then judgement = visual.
/// </para>
/// The sound step therefore sets judgement = sound − music (keeping the music offset in force), and the visual step
/// sets music = (judgement + music) − visual and judgement = visual: it moves the picture and keeps taps to the
/// sound judged as the sound step measured.
/// </summary>
public sealed class OffsetCalibration
{
    /// <summary>Offsets are stored to this many decimals (a tenth of a millisecond), as the settings screen shows them.</summary>
    public const int Decimals = 4;

    private readonly Judgement _judgement;
    private readonly Action? _save;

    /// <param name="judgement">The group whose offsets are set.</param>
    /// <param name="save">Called after every change (the document is saved at once, as the settings screen does).</param>
    public OffsetCalibration(Judgement judgement, Action? save = null)
    {
        _judgement = judgement;
        _save = save;
        OriginalJudgementOffset = judgement.JudgementOffset.Value;
        OriginalMusicOffset = judgement.MusicOffset.Value;
    }

    public CalibrationStep Step { get; private set; } = CalibrationStep.Sound;

    /// <summary>The offsets when the calibration began: what <see cref="Undo"/> restores.</summary>
    public float OriginalJudgementOffset { get; }

    public float OriginalMusicOffset { get; }

    /// <summary>True once a step has changed an offset (and until <see cref="Undo"/>).</summary>
    public bool Changed => _judgement.JudgementOffset.Value != OriginalJudgementOffset || _judgement.MusicOffset.Value != OriginalMusicOffset;

    /// <summary>The judgement offset the sound step would set for taps <paramref name="lateness"/> seconds late.</summary>
    public float JudgementOffsetForSound(double lateness) => Round(lateness - _judgement.MusicOffset.Value);

    /// <summary>The (music, judgement) offsets the visual step would set for taps <paramref name="lateness"/> seconds after the note.</summary>
    public (float Music, float Judgement) OffsetsForVisual(double lateness)
    {
        var sound = (double)_judgement.JudgementOffset.Value + _judgement.MusicOffset.Value;
        return (Round(sound - lateness), Round(lateness));
    }

    /// <summary>Sets the judgement offset from taps to the sound and moves on to the visual step.</summary>
    public void ConfirmSound(double lateness)
    {
        RequireStep(CalibrationStep.Sound);
        _judgement.JudgementOffset.Set(JudgementOffsetForSound(lateness));
        Step = CalibrationStep.Visual;
        _save?.Invoke();
    }

    /// <summary>Sets both offsets from taps to the note and finishes.</summary>
    public void ConfirmVisual(double lateness)
    {
        RequireStep(CalibrationStep.Visual);
        var (music, judgement) = OffsetsForVisual(lateness);
        _judgement.MusicOffset.Set(music);
        _judgement.JudgementOffset.Set(judgement);
        Step = CalibrationStep.Done;
        _save?.Invoke();
    }

    /// <summary>Leaves the current step's offsets as they are and goes on.</summary>
    public void Skip()
    {
        if (Step != CalibrationStep.Done)
            Step++;
    }

    /// <summary>Restores the offsets the calibration began with and starts over at the sound step.</summary>
    public void Undo()
    {
        var changed = Changed;
        _judgement.JudgementOffset.Set(OriginalJudgementOffset);
        _judgement.MusicOffset.Set(OriginalMusicOffset);
        Step = CalibrationStep.Sound;
        if (changed)
            _save?.Invoke();
    }

    private void RequireStep(CalibrationStep step)
    {
        if (Step != step)
            throw new InvalidOperationException($"The calibration is at the {Step} step, not the {step} step.");
    }

    private static float Round(double seconds) => (float)Math.Round(seconds, Decimals, MidpointRounding.AwayFromZero);
}
