using System.Globalization;
using System.Numerics;
using System.Text;
using Rondo.Core;
using Rondo.Core.Library;
using Rondo.Core.Scoring;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Input;
using Rondo.Engine.Scenes;
using Rondo.Engine.Text;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub.Transitions;

namespace Rondo;

/// <summary>
/// A plain end screen in place of the results ticket: the achievement, DX score, combo, judgement counts and
/// clear type of the play just finished (or why it could not run). Enter plays again, Escape goes back to the Hub
/// (to the screens that were open when the play started).
/// </summary>
internal sealed class EndScreen : Component
{
    public TextRenderer? text;

    private bool _starting;

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.ClearColor = new Color(0.03f, 0.03f, 0.06f, 1);
        camera.Transform.LocalPosition = new Vector3(0, 0, -8);
        var summary = new GameObject("Summary");
        var label = summary.AddComponent<TextRenderer>();
        label.FontSize = 0.36f;
        label.RichText = true;
        label.Horizontal = HorizontalAlignment.Center;
        label.Vertical = VerticalAlignment.Middle;
        summary.AddComponent<FitTextInView>().text = label;
        new GameObject("EndScreen").AddComponent<EndScreen>().text = label;
    }

    protected override void Start()
    {
        var sequence = Persistent.GameSequence;
        if (text is not null)
            text.Text = Describe(sequence);
        // Best results are kept unless a mod disallows it or the play did not count.
        if (sequence?.statistics is { } statistics && sequence.failureReason is null)
            sequence.difficulty.UpdateStatistics(statistics, Persistent.Settings.Mods.NoCheatsEnabled);
    }

    protected override void Update()
    {
        if (InputSystem.GetKeyDown(Key.Escape))
        {
            if (!_starting)
                _ = SceneTransition.Run<FocusTransition>(Persistent.HubSceneName);
            return;
        }
        if (!_starting && (InputSystem.GetKeyDown(Key.Return) || InputSystem.GetKeyDown(Key.KeypadEnter)) && Persistent.GameSequence is { } sequence)
            PlayAgain(sequence.difficulty);
    }

    /// <summary>
    /// Starts the next play. Its failure (the level's folder or the data folder gone meanwhile) is the player's
    /// to see: it is shown here and logged, never dropped with the task.
    /// </summary>
    private async void PlayAgain(Difficulty difficulty)
    {
        _starting = true;
        try
        {
            await Persistent.StartGame(new GameSequence(difficulty));
        }
        catch (Exception e)
        {
            // The transition has logged it; what the player reads is the sentence below.
            if (text is not null && !IsDestroyed)
                text.Text = DescribeStartFailure(difficulty, e);
        }
        finally
        {
            _starting = false;
        }
    }

    public static string DescribeStartFailure(Difficulty difficulty, Exception e)
    {
        var b = new StringBuilder();
        if (difficulty.ParentLevel is { } level)
            b.Append("<size=140%><b>").Append(level.title).Append("</b></size>\n").Append(difficulty.Alias).Append("\n\n");
        b.Append("The play could not start again.\n");
        if (e is DirectoryNotFoundException or FileNotFoundException)
            b.Append("The level's files are no longer there: its folder or the data folder was moved or deleted.\n");
        b.Append(e.Message).Append("\n\n");
        b.Append("Enter tries again  ·  Escape goes back");
        return b.ToString();
    }

    public static string Describe(GameSequence? sequence)
    {
        var b = new StringBuilder();
        var level = sequence?.difficulty.ParentLevel;
        if (level is not null)
            b.Append("<size=140%><b>").Append(level.title).Append("</b></size>\n").Append(sequence!.difficulty.Alias).Append("\n\n");
        if (sequence?.failureReason is { } reason)
        {
            b.Append("The play could not run.\n").Append(reason).Append("\n\n");
        }
        else if (sequence?.statistics is { } s)
        {
            var c = CultureInfo.InvariantCulture;
            var j = s.JudgementStats;
            b.Append("<size=200%><b>").Append(s.AchievementStats.GetAchievement(precise: false).ToString("0.0000", c)).Append("%</b></size>\n");
            b.Append(ClearTypeText(s.AchievementStats.EvaluateClearType(whilePlaying: false))).Append("\n\n");
            b.Append("DX score  ").Append(s.DxScoreStats.DxScore.ToString(c)).Append(" / ").Append(s.DxScoreStats.TotalDxScore.ToString(c)).Append('\n');
            b.Append("Max combo  ").Append(s.ComboStats.MaxCombo.ToString(c)).Append("\n\n");
            b.Append("Critical ").Append(j.JudgedCriticalCount.ToString(c))
                .Append("   Perfect ").Append(j.JudgedPerfectCount.ToString(c))
                .Append("   Great ").Append(j.JudgedGreatCount.ToString(c))
                .Append("   Good ").Append(j.JudgedGoodCount.ToString(c))
                .Append("   Miss ").Append(j.JudgedMissCount.ToString(c)).Append("\n\n");
            if (!s.Valid)
                b.Append("(practice: not recorded)\n");
        }
        else
        {
            b.Append("Nothing was played.\n\n");
        }
        b.Append("Enter plays again  ·  Escape goes back");
        return b.ToString();
    }

    private static string ClearTypeText(ClearType clearType) => clearType switch
    {
        ClearType.Failed => "FAILED",
        ClearType.Clear => "CLEAR",
        ClearType.FullCombo => "FULL COMBO",
        ClearType.FullComboPlus => "FULL COMBO+",
        ClearType.AllPerfect => "ALL PERFECT",
        ClearType.AllPerfectPlus => "ALL PERFECT+",
        _ => clearType.ToString(),
    };
}
