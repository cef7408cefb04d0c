/*
 * Checks the setting values Config and Reactive, and their reading from and writing to JSON. The
 * first tests cover setting a value and telling listeners, where the arguments carry the old
 * value, the new value and the sender. Then come the tags that describe a setting's control, and
 * after them ConfigConverter and ReactiveConverter, which read into an existing object and leave
 * its value alone when they refuse the input. The last test covers the registry that finds a
 * control template by a setting's kind.
 */
using System.Text.Json;
using Rondo.Core.Settings;

namespace Rondo.Core.Tests.Settings;

public class ConfigValueTests
{
    [Flags]
    private enum Grades { None = 0, A = 1, B = 2, C = 4 }

    private enum Mode { First, Second }

    /// <summary>
    /// Setting 2 over 2 still raises, with 2 as both old and new value, so a listener cannot take a
    /// call as proof of a change.
    /// </summary>
    [Fact]
    public void SetRaisesEvenWhenTheValueIsUnchanged()
    {
        var config = Config<float>.Create("X", 2f, SettingControlKind.DecimalSetting);
        var seen = new List<ValueChangedArgs<float>>();
        config.Changed += seen.Add;
        var sender = new object();

        config.Set(2f, sender);

        Assert.Equal([new ValueChangedArgs<float>(2f, 2f, sender)], seen);
    }

    [Fact]
    public void SetWithoutNotifyIsSilentAndBecomesTheNextOldValue()
    {
        var value = Reactive<int>.Create(1);
        var seen = new List<ValueChangedArgs<int>>();
        value.Changed += seen.Add;

        value.SetWithoutNotify(5);
        Assert.Empty(seen);
        value.Set(6);

        // The old value is 5, not the 1 that listeners last knew of: the silent set did replace
        // the value.
        Assert.Equal([new ValueChangedArgs<int>(5, 6, null)], seen);
    }

    [Fact]
    public void ListenersRunInOrderOnceEachAndMayLeaveWhileRaised()
    {
        var config = Config<bool>.Create("X", false, SettingControlKind.BooleanSetting);
        var calls = new List<string>();
        Action<ValueChangedArgs<bool>> first = _ => calls.Add("first");
        // Declared before it is assigned so that the lambda can refer to itself when it
        // unsubscribes.
        Action<ValueChangedArgs<bool>>? second = null;
        second = _ => { calls.Add("second"); config.Changed -= second; };
        config.Changed += first;
        config.Changed += second;
        // Adding first again has no effect. The first Set calls first and second, second then
        // removes itself, and the second Set calls first alone: three calls in all.
        config.Changed += first;

        config.Set(true);
        config.Set(false);

        Assert.Equal(["first", "second", "first"], calls);
    }

    [Fact]
    public void SetBoxedChecksTheTypeAndAcceptsIntsForEnumerations()
    {
        var number = Config<float>.Create("X", 1f, SettingControlKind.DecimalSetting);
        var raised = 0;
        number.Changed += _ => raised++;
        // No conversion takes place: a boxed double is refused for a float, and so is null. Both
        // refusals come before the value changes or a listener is called.
        Assert.Throws<InvalidCastException>(() => number.SetBoxed(2.0, null));
        Assert.Throws<InvalidCastException>(() => number.SetBoxed(null, null));
        Assert.Equal((1f, 0), (number.Value, raised));

        var mode = Config<Mode>.Create("M", Mode.First, SettingControlKind.EnumSetting);
        mode.SetBoxed(1, null);
        Assert.Equal(Mode.Second, mode.Value);
        // A boxed enumeration may be unboxed as its underlying int, so this cast holds for either
        // kind of box.
        Assert.Equal(1, (int)mode.GetBoxed()!);
        Assert.Equal(typeof(Mode), mode.GetInnerType());
    }

    [Fact]
    public void TagsAreKeptOnePerClass()
    {
        var config = Config<float>.Create("X", 1f, SettingControlKind.DecimalSetting);
        Assert.Null(config.Tags);
        Assert.False(config.TryGetTag<RangeTag<float>>(out _));

        // Tags are kept by class, so the second WithRange replaces the first. Three calls leave
        // two tags, the range of 2 to 3 and the step size.
        config.WithRange(0f, 1f).WithStepSize(0.5f).WithRange(2f, 3f);

        Assert.True(config.TryGetTag<RangeTag<float>>(out var range));
        Assert.Equal(new RangeTag<float>(2f, 3f), range);
        Assert.Equal(2, config.Tags!.Count);
        Assert.False(config.TryGetTag<DecimalPlacesTag>(out _));
    }

    /// <summary>
    /// The stored number is an index into the four options, so 99 becomes 3 and -5 becomes 0
    /// instead of being refused.
    /// </summary>
    [Theory]
    [InlineData("99", 3)]
    [InlineData("-5", 0)]
    [InlineData("2", 2)]
    public void ReadOptionIndexIsClampedToTheOptions(string json, int expected)
    {
        var options = Enumerable.Range(0, 4).Select(i => new Option(i, null, $"{i}")).ToArray();
        var config = Config<int>.Create("RATE", 0, SettingControlKind.EnumSetting).WithOptions(() => options);

        ConfigConverter.ReadInto(config, Parse(json), JsonSerializerOptions.Default);

        Assert.Equal(expected, config.Value);
    }

    [Fact]
    public void ReadNotifiesOnceWithoutSenderAndNullKeepsTheValue()
    {
        var config = Config<float>.Create("X", 1f, SettingControlKind.SliderSetting).WithRange(0f, 1f);
        var seen = new List<ValueChangedArgs<float>>();
        config.Changed += seen.Add;

        // A JSON null is skipped without an event, so the event below is the only one and still
        // has 1 as its old value.
        ConfigConverter.ReadInto(config, Parse("null"), JsonSerializerOptions.Default);
        Assert.Empty(seen);
        ConfigConverter.ReadInto(config, Parse("7.5"), JsonSerializerOptions.Default);

        // The range is for the control; a stored value outside it loads as it stands.
        Assert.Equal([new ValueChangedArgs<float>(1f, 7.5f, null)], seen);
    }

    /// <summary>
    /// 1e39 is a valid JSON number but above the float maximum of about 3.4e38. It is refused like
    /// the wrong kinds of value, and the setting keeps its 1.
    /// </summary>
    [Theory]
    [InlineData("\"fast\"")]
    [InlineData("true")]
    [InlineData("{}")]
    [InlineData("1e39")]
    public void ReadRejectsWhatIsNoFloat(string json)
    {
        var config = Config<float>.Create("X", 1f, SettingControlKind.DecimalSetting);
        Assert.Throws<JsonException>(() => ConfigConverter.ReadInto(config, Parse(json), JsonSerializerOptions.Default));
        Assert.Equal(1f, config.Value);
    }

    /// <summary>
    /// The members cover bits 1, 2 and 4, so 0 to 7 are combinations of them. 8 is a bit without a
    /// member, and -1 has every bit set, including those without one.
    /// </summary>
    [Theory]
    [InlineData("2", true)]
    [InlineData("7", true)]
    [InlineData("0", true)]
    [InlineData("8", false)]
    [InlineData("-1", false)]
    public void ReadAcceptsFlagCombinationsOfMembersOnly(string json, bool accepted)
    {
        var config = Config<Grades>.Create("G", Grades.A, SettingControlKind.EnumFlagsSetting);
        var read = () => ConfigConverter.ReadInto(config, Parse(json), JsonSerializerOptions.Default);
        if (accepted)
        {
            read();
            Assert.Equal(int.Parse(json), (int)config.Value);
        }
        else
        {
            Assert.Throws<JsonException>(read);
            Assert.Equal(Grades.A, config.Value);
        }
    }

    [Fact]
    public void ReadRejectsAnEnumerationValueWithoutMember()
    {
        var mode = Reactive<Mode>.Create(Mode.Second);
        Assert.Throws<JsonException>(() => ReactiveConverter.ReadInto(mode, Parse("2"), JsonSerializerOptions.Default));
        Assert.Equal(Mode.Second, mode.Value);
    }

    /// <summary>
    /// Missing starts as null, while the other properties already hold their value object. Both
    /// JSON tests below depend on that difference.
    /// </summary>
    private sealed class Holder
    {
        public Config<float> Volume { get; } = Config<float>.Create("V", 0.5f, SettingControlKind.SliderSetting);
        public Config<Grades> Filter { get; } = Config<Grades>.Create("F", Grades.A | Grades.C, SettingControlKind.EnumFlagsSetting);
        public Config<string> Name { get; } = Config<string>.Create("N", "Zoë", SettingControlKind.TextSetting);
        public Reactive<bool> Reverse { get; } = Reactive<bool>.Create(true);
        public Config<int>? Missing { get; set; }
    }

    [Fact]
    public void ValuesAreWrittenBare()
    {
        var json = JsonSerializer.Serialize(new Holder());
        // Each setting appears as its plain value: the flags A and C as 1 + 4 = 5, and a property
        // without a value object as null. The serializer's default encoder escapes the ë.
        Assert.Equal("""{"Volume":0.5,"Filter":5,"Name":"Zo\u00EB","Reverse":true,"Missing":null}""", json);
    }

    [Fact]
    public void ReadingIntoAMemberWithoutValueObjectFails()
    {
        // The bare 3 has no Config to go into, and one cannot be made from a number without its
        // key and control kind, so this must throw.
        Assert.Throws<NotSupportedException>(() => JsonSerializer.Deserialize<Holder>("""{"Missing":3}"""));
    }

    [Fact]
    public void ControlTemplatesFailLoudlyForAnUnregisteredKind()
    {
        var registry = new ControlTemplateRegistry<string>();
        registry.Register(SettingControlKind.BooleanSetting, "toggle");
        var flag = Config<bool>.Create("B", true, SettingControlKind.BooleanSetting);
        var text = Config<string>.Create("T", "", SettingControlKind.TextSetting);

        Assert.Equal("toggle", registry.For(flag));
        Assert.Throws<KeyNotFoundException>(() => registry.For(text));
        // A second template for the same kind is refused, so the first cannot be replaced
        // unnoticed.
        Assert.Throws<InvalidOperationException>(() => registry.Register(SettingControlKind.BooleanSetting, "again"));
    }

    /// <summary>
    /// The element reads from its document, so the document must not be disposed here.
    /// </summary>
    private static JsonElement Parse(string json) => JsonDocument.Parse(json).RootElement;
}
