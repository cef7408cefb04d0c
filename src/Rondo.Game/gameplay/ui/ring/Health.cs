using Rondo.Core.Chart;
using Rondo.Core.Scoring;
using Rondo.Core.Settings;

namespace Rondo.Game.Gameplay.UI.Ring;

/// <summary>
/// The life-drain health: what is left of the mod's health after the damage of every judgement. When it runs
/// out the fail action runs once: the play restarts or ends (ignore and overflow do nothing; overflow lets
/// the number go below 0).
/// </summary>
public sealed class Health : AchievementDisplay
{
    private readonly LifeDrainFailAction _failAction;
    private readonly Action<LifeDrainFailAction> _act;
    private readonly RegistrationHandle _registrationHandle;
    private bool _finished;

    /// <param name="act">Runs the fail action (restart or fail) when the health first runs out.</param>
    public Health(RingUIManager ui, Statistics statistics, LifeDrainMod mod, Action<LifeDrainFailAction> act)
        : base(ui, statistics)
    {
        _failAction = mod.FailAction.Value;
        _act = act;
        stats = new Stats(mod, _failAction == LifeDrainFailAction.Overflow);
        // Extensions are updated inside a push before the judgement is raised: every update sees this note's loss.
        _registrationHandle = statistics.RegisterExtension(stats);
    }

    /// <summary>The health of this display's play.</summary>
    public readonly Stats stats;

    public bool Finished => _finished;

    public override void Initialize()
    {
        SetColor(RingColors.Health, false);
        WriteInteger(stats.MaxHealth, "");
        UI.SetDecoration(true);
        UI.SetAchievementDisplayVisibility(true);
    }

    public override void Update()
    {
        WriteInteger(stats.Health, "");
        if (_finished || _failAction is LifeDrainFailAction.Ignore or LifeDrainFailAction.Overflow || stats.Health > 0)
            return;
        _finished = true;
        _act(_failAction);
    }

    public override void Dispose()
    {
        UI.SetDecoration(false);
        UI.SetAchievementDisplayVisibility(false);
        Statistics.UnregisterExtension(_registrationHandle);
    }

    /// <summary>The health lost so far, fed by the statistics as an extension.</summary>
    public sealed class Stats : IReactiveStatistic
    {
        private readonly LifeDrainMod _mod;

        public Stats(LifeDrainMod mod, bool canOverflow)
        {
            _mod = mod;
            MaxHealth = mod.Health.Value;
            Overflow = canOverflow;
        }

        public int MaxHealth { get; }

        public int Loss { get; set; }

        /// <summary>The loss may exceed <see cref="MaxHealth"/>.</summary>
        public bool Overflow { get; set; }

        public int Health => MaxHealth - Loss;

        public void OnUpdate(NoteCategory type, JudgeData data)
        {
            var loss = (long)Loss + _mod.GetHealthLoss(type, data);
            if (!Overflow)
                loss = Math.Min(loss, MaxHealth);
            Loss = (int)Math.Clamp(loss, int.MinValue, int.MaxValue);
        }

        public void Reset() => Loss = 0;
    }
}
