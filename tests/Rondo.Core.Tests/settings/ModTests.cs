/*
 * Checks the play modifiers: their settings and defaults, which of them count as cheats, and what
 * the speed, auto and life drain mods compute. Mods holds them all, and its NoCheatsEnabled turns
 * false when a mod is enabled and its IsCheatMod is true. Life drain works in two steps:
 * LifeDrainMod gives the loss for one judgement, and LifeDrainState subtracts it from the health
 * through Tally. The last test follows the speed factor into the durations and offsets of the
 * other settings groups.
 */
using Rondo.Core.Chart;
using Rondo.Core.Scoring;
using Rondo.Core.Settings;
using static Rondo.Core.Settings.SettingControlKind;

namespace Rondo.Core.Tests.Settings;

using Settings = Rondo.Core.Settings.Settings;

public class ModTests
{
    /// <summary>
    /// The first column is looked up as a property of Mods and the second as a JsonPropertyName, so
    /// both must match exactly. The defaults need the exact type as well: a boxed 0.75f does not
    /// equal a double 0.75.
    /// </summary>
    public static TheoryData<string, string, string, SettingControlKind, object> Rows => new()
    {
        // mod JSON name, member JSON name, identifier, control, default
        { "Speed", "value", "VALUE", DecimalSetting, 0.75f },
        { "Flashlight", "hide_slides", "HIDE_SLIDES", BooleanSetting, false },
        { "Flashlight", "fade_in", "FADE_IN", BooleanSetting, false },
        { "Flashlight", "fade_out", "FADE_OUT", BooleanSetting, false },
        { "Flashlight", "invisible", "INVISIBLE", BooleanSetting, true },
        { "LifeDrain", "health", "HP", IntegerSetting, 999 },
        { "LifeDrain", "fail_action", "FAIL_ACTION", EnumSetting, LifeDrainFailAction.Fail },
        { "LifeDrain", "critical_damage", "DMG_CRITICAL", IntegerSetting, 0 },
        { "LifeDrain", "perfect_damage", "DMG_PERFECT", IntegerSetting, 0 },
        { "LifeDrain", "great_damage", "DMG_GREAT", IntegerSetting, 1 },
        { "LifeDrain", "good_damage", "DMG_GOOD", IntegerSetting, 1 },
        { "LifeDrain", "miss_damage", "DMG_MISS", IntegerSetting, 1 },
        { "LifeDrain", "tap_damage", "DMG_TAP", IntegerSetting, 1 },
        { "LifeDrain", "touch_damage", "DMG_TOUCH", IntegerSetting, 1 },
        { "LifeDrain", "hold_damage", "DMG_HOLD", IntegerSetting, 1 },
        { "LifeDrain", "slide_damage", "DMG_SLIDE", IntegerSetting, 1 },
        { "LifeDrain", "break_damage", "DMG_BREAK", IntegerSetting, 1 },
        { "Auto", "behaviour", "BEHAVIOUR", EnumSetting, AutoBehaviour.AllCritical },
        { "Mirror", "mirror_type", "TYPE", EnumSetting, MirrorType.None },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void EveryModSettingIsAsTabled(string mod, string member, string identifier, SettingControlKind control, object value)
    {
        var owner = typeof(Mods).GetProperty(mod)!.GetValue(new Mods())!;
        // The member is found by its JSON name and not by its property name. Single throws when no
        // property or more than one carries that name, so a renamed JSON member fails here.
        var config = (Config)owner.GetType().GetProperties()
            .Single(p => p.GetCustomAttributes(typeof(System.Text.Json.Serialization.JsonPropertyNameAttribute), false)
                .Cast<System.Text.Json.Serialization.JsonPropertyNameAttribute>().SingleOrDefault()?.Name == member)
            .GetValue(owner)!;

        Assert.Equal((identifier, control, value), (config.Identifier, config.UIElementType, config.GetBoxed()));
        Assert.Null(config.Tags);
    }

    [Fact]
    public void ModsAreListedByCategoryAndStartDisabled()
    {
        var mods = new Mods();

        Assert.Equal(["SPEED", "AUTO", "MIRROR", "FLASHLIGHT", "LIFE_DRAIN"], mods.All.Select(m => m.Identifier));
        // A mod converts to bool, and the value is whether it is enabled.
        Assert.All(mods.All, mod => Assert.False(mod));
        Assert.True(mods.NoCheatsEnabled);
        Assert.Equal(("MODS_AUTO", "MODS_AUTO_DETAILS", "MODS_AUTO_STATE", "Icons/Mods/IMG_MOD_AUTO"),
            (mods.Auto.LabelLocaleKey, mods.Auto.DetailsLocaleKey, mods.Auto.StateLocaleKey, mods.Auto.IconResourcePath));
    }

    /// <summary>
    /// The comparison with 1 has a tolerance: 1.0000001 is no cheat, 1.001 is one. Zero and
    /// negative factors are raised to MinimumValue, and a disabled mod gives 1 whatever its value.
    /// </summary>
    [Theory]
    [InlineData(true, 0.75f, 0.75f, true)]
    [InlineData(true, 1.0f, 1.0f, false)]
    [InlineData(true, 1.0000001f, 1.0000001f, false)]
    [InlineData(true, 1.001f, 1.001f, true)]
    [InlineData(false, 0.75f, 1.0f, false)]
    [InlineData(true, 0f, SpeedMod.MinimumValue, true)]
    [InlineData(true, -3f, SpeedMod.MinimumValue, true)]
    public void TheSpeedFactorAndItsCheatRule(bool enabled, float value, float factor, bool cheat)
    {
        var mods = new Mods();
        mods.Speed.Enabled = enabled;
        mods.Speed.Value.Set(value);

        // No other mod is enabled, so NoCheatsEnabled must be the exact opposite of the speed
        // mod's own answer.
        Assert.Equal((factor, cheat, !cheat), (mods.Speed.ValueOrDefault, mods.Speed.IsCheatMod, mods.NoCheatsEnabled));
    }

    [Fact]
    public void AssigningTheSpeedFactorSetsTheValueOnly()
    {
        var speed = new SpeedMod();
        var seen = new List<ValueChangedArgs<float>>();
        speed.Value.Changed += seen.Add;

        // The setter writes to Value and raises its Changed event but does not enable the mod. The
        // getter therefore still returns 1 and not the 1.5 just written; enabling is a separate
        // step.
        speed.ValueOrDefault = 1.5f;

        Assert.Equal([new ValueChangedArgs<float>(0.75f, 1.5f, null)], seen);
        Assert.False(speed.Enabled);
        Assert.Equal(1f, speed.ValueOrDefault);
    }

    [Theory]
    [InlineData(MirrorType.None, false)]
    [InlineData(MirrorType.MirrorXY, false)]
    [InlineData(MirrorType.Random, true)]
    [InlineData(MirrorType.SRandom, true)]
    public void OnlyShufflingMirrorsAreCheats(MirrorType type, bool cheat)
    {
        var mods = new Mods();
        mods.Mirror.Enabled = true;
        mods.Mirror.MirrorType.Set(type);

        Assert.Equal((cheat, !cheat), (mods.Mirror.IsCheatMod, mods.NoCheatsEnabled));
        mods.Mirror.Enabled = false;
        // The shuffling type is still set, but once the mod is disabled it no longer counts
        // against NoCheatsEnabled.
        Assert.True(mods.NoCheatsEnabled);
        Assert.StartsWith("ENUMS_MIRRORTYPE_", mods.Mirror.MirrorTypeLabelKey);
    }

    [Fact]
    public void AutoIsAlwaysACheatOnceEnabled()
    {
        var mods = new Mods();
        // IsCheatMod is already true while the mod is off, unlike the speed mod's, so it has to be
        // combined with Enabled before it says anything about the play.
        Assert.True(mods.Auto.IsCheatMod);
        mods.Auto.Enabled = true;
        Assert.False(mods.NoCheatsEnabled);
    }

    /// <summary>
    /// The interpolation equals the number of the grade, from 0 for CriticalPerfect to 3 for Good,
    /// and the time offset is 0.
    /// </summary>
    [Theory]
    [InlineData(AutoBehaviour.AllCritical, 0.0)]
    [InlineData(AutoBehaviour.AllPerfect, 1.0)]
    [InlineData(AutoBehaviour.AllGreat, 2.0)]
    [InlineData(AutoBehaviour.AllGood, 3.0)]
    public void AutoJudgesWithTheChosenGrade(AutoBehaviour behaviour, double interpolation)
    {
        var auto = new AutoMod();
        auto.Behaviour.Set(behaviour);
        Assert.Equal(new JudgeData(interpolation, 0), auto.GetJudgement());
    }

    [Fact]
    public void RandomAutoDrawsEveryGradeIncludingMiss()
    {
        var auto = new AutoMod();
        auto.Behaviour.Set(AutoBehaviour.Random);
        var grades = new HashSet<JudgeGrade>();
        // The loop ends once all five grades have been seen. The limit of 2000 keeps a draw that
        // never yields some grade from running forever.
        for (var i = 0; i < 2000 && grades.Count < 5; i++)
        {
            var judged = auto.GetJudgement();
            Assert.Equal(0, judged.offset);
            // A drawn judgement sits at the very start of its grade, with no fraction towards the
            // next one.
            Assert.Equal(0, judged.Progress);
            grades.Add(judged.Grade);
        }
        Assert.Equal(Enum.GetValues<JudgeGrade>().ToHashSet(), grades);

        // The undefined value 7 is stored without complaint and is refused when a judgement is
        // asked for.
        auto.Behaviour.SetBoxed(7, null);
        Assert.Throws<ArgumentOutOfRangeException>(() => auto.GetJudgement());
    }

    /// <summary>
    /// A great break costs 3 * 5 = 15, and a great tap 3 * 1 = 3 because the tap damage keeps its
    /// default. An interpolation of 0.5 is still CriticalPerfect, whose damage is 0. A value beyond
    /// Miss and an undefined kind cost nothing instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(NoteCategory.Break, 2.0, 15)]
    [InlineData(NoteCategory.Tap, 2.0, 3)]
    [InlineData(NoteCategory.Break, 0.5, 0)]
    [InlineData(NoteCategory.Break, 5.0, 0)]
    [InlineData((NoteCategory)9, 2.0, 0)]
    public void HealthLossIsGradeDamageTimesKindDamage(NoteCategory kind, double interpolation, int loss)
    {
        var drain = new LifeDrainMod();
        drain.GreatDamage.Set(3);
        drain.BreakDamage.Set(5);
        Assert.Equal(loss, drain.GetHealthLoss(kind, new JudgeData(interpolation, 0)));
    }

    /// <summary>
    /// A missed tap costs 1 * 1 of the default 999 health, so the 999th miss empties it. After that
    /// the health stays at 0, except under Overflow, where the 1000th miss takes it to -1.
    /// </summary>
    [Theory]
    [InlineData(LifeDrainFailAction.Fail, 1000, 0)]
    [InlineData(LifeDrainFailAction.Restart, 1000, 0)]
    [InlineData(LifeDrainFailAction.Ignore, 1005, 0)]
    [InlineData(LifeDrainFailAction.Overflow, 1000, -1)]
    public void HealthRunsOutOnceAfter999Misses(LifeDrainFailAction action, int misses, long remaining)
    {
        var drain = new LifeDrainMod();
        drain.FailAction.Set(action);
        var state = new LifeDrainState(drain);
        var outcomes = new List<(int Judgement, LifeDrainFailAction Action)>();

        for (var i = 1; i <= misses; i++)
        {
            // Tally returns null except for the judgement that empties the health, so the fail
            // action is reported once and not again on later misses.
            if (state.Tally(NoteCategory.Tap, JudgeData.Miss) is { } outcome)
                outcomes.Add((i, outcome));
        }

        Assert.Equal([(999, action)], outcomes);
        Assert.Equal(remaining, state.Remaining);
        Assert.True(state.Depleted);
    }

    [Fact]
    public void PerfectPlaysCostNoHealth()
    {
        var state = new LifeDrainState(new LifeDrainMod());
        Assert.Null(state.Tally(NoteCategory.Hold, JudgeData.CriticalPerfect));
        Assert.Null(state.Tally(NoteCategory.Slide, JudgeData.Perfect));
        Assert.Null(state.Tally(NoteCategory.Touch, JudgeData.Good));
        // The critical and the perfect cost 0; the good touch costs 1 * 1, which leaves 999 - 1 =
        // 998.
        Assert.Equal(998, state.Remaining);
    }

    [Fact]
    public void TheSpeedModScalesDurationsAndOffsets()
    {
        var settings = new Settings(Path.GetTempPath(), FakeDisplay.Desktop(60));
        settings.Mods.Speed.Enabled = true;
        settings.Mods.Speed.Value.Set(1.5f);
        // The duration is multiplied by the factor: 0.3642857 * 1.5 = 0.5464286.
        Assert.Equal(0.5464286, settings.Gameplay.TapDuration, 6);

        settings.Mods.Speed.Value.Set(2f);
        settings.Judgement.JudgementOffset.Set(0.05f);
        // The offset is divided by the factor instead: 10 + 0.05 / 2 = 10.025.
        Assert.Equal(10.025f, settings.Judgement.Offset(10.0));
    }
}
