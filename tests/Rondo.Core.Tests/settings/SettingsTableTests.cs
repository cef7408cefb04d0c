/*
 * Pins the settings document to a hand-written table of where each setting is stored, its label
 * key, control, default and tags. The theory finds a row's Config by reflection over the JSON
 * names, then compares it with what a new Settings serializes and with a text built from its tags.
 * A second test flattens the whole serialized document and matches it against the same table plus
 * the members that have no row, so a stored member that is added, renamed or dropped makes a test
 * fail. The other tests fix the order of the groups and the options offered for enumerations.
 */
using System.Globalization;
using System.Text.Json;
using Rondo.Core.Settings;
using static Rondo.Core.Settings.SettingControlKind;

namespace Rondo.Core.Tests.Settings;

using Settings = Rondo.Core.Settings.Settings;

/// <summary>Every setting of the document: where it is stored, its label key, control, default and tags.</summary>
public class SettingsTableTests
{
    /// <summary>
    /// The default is raw JSON text, so a string carries its own quotes and an enumeration appears
    /// as its number. Tags are joined with "; " in the order in which DescribeTags looks for them,
    /// not the order in which the setting declares them. The theory and the test of stored members
    /// both read these rows, so a new setting needs its row here.
    /// </summary>
    public static TheoryData<string, string, string, SettingControlKind, string, string> Rows => new()
    {
        // group JSON name, member JSON name, identifier, control, default, tags
        { "Credentials", "displayName", "USERNAME", TextSetting, "\"\"", "" },
        { "Theme", "ring", "RING_STYLE", EnumSetting, "0", "" },
        { "Theme", "skin", "SKIN", EnumSetting, "0", "" },
        { "Theme", "outline", "SHOW_SENSORS", BooleanSetting, "false", "" },
        { "Theme", "star_alt", "ALT_STAR_COLOR", BooleanSetting, "false", "" },
        { "Metrics", "achievement_type", "ACHIEVEMENT_TYPE", EnumSetting, "1", "" },
        { "Metrics", "achievement_shows_always", "ALWAYS_SHOW_ACHIEVEMENT", BooleanSetting, "false", "" },
        { "Metrics", "show_clear_type_indicators", "SHOW_CLEAR_TYPE_INDICATORS", BooleanSetting, "false", "" },
        { "Metrics", "judgement_text_offset", "JUDGEMENT_TEXT_OFFSET", DecimalSetting, "1", "dp 1" },
        { "Metrics", "tap_judgement_visibility", "SHOW_TAP_NOTES", EnumSetting, "0", "" },
        { "Metrics", "touch_judgement_visibility", "SHOW_TOUCH_NOTES", EnumSetting, "0", "" },
        { "Metrics", "slide_judgement_visibility", "SHOW_SLIDES", EnumSetting, "0", "" },
        { "Metrics", "show_critical", "SHOW_CRITICAL", BooleanSetting, "false", "" },
        { "Metrics", "always_show_break_fluctuation", "ALWAYS_SHOW_BREAK_FLUCTUATION", BooleanSetting, "false", "" },
        { "Metrics", "judgement_visibility", "JUDGEMENT_VISIBILITY", EnumFlagsSetting, "30", "" },
        { "Metrics", "fluctuation_visibility", "FLUCTUATION_VISIBILITY", EnumFlagsSetting, "0", "" },
        { "Metrics", "hit_error_meter", "HIT_ERROR_METER", BooleanSetting, "false", "" },
        { "Gameplay", "pause_behaviour", "PAUSE_BEHAVIOUR", EnumSetting, "1", "" },
        { "Gameplay", "tap_speed", "TAP_SPEED", DecimalSetting, "7", "range 0.25 999; step 0.25" },
        { "Gameplay", "touch_speed", "TOUCH_SPEED", DecimalSetting, "5", "range 0.25 999; step 0.25" },
        { "Gameplay", "star_rotation", "STAR_ROTATION", BooleanSetting, "true", "" },
        { "Gameplay", "size", "PLAY_AREA_SIZE", DecimalSetting, "0.9", "range 0.01 1; dp 2" },
        { "Gameplay", "y_offset", "PLAY_AREA_VERTICAL_OFFSET", DecimalSetting, "0", "range -1 1; dp 2" },
        { "Gameplay", "tap_dist", "TAP_DISTANCE", DecimalSetting, "0.3", "dp 1" },
        { "Gameplay", "touch_dist", "TOUCH_DISTANCE", DecimalSetting, "0.34", "" },
        { "Gameplay", "note_scale", "NOTE_SCALE", DecimalSetting, "1", "range 0 max; dp 1" },
        { "Gameplay", "slide_coloring", "SLIDE_COLORING", BooleanSetting, "false", "" },
        { "Gameplay", "slide_in", "SLIDE_FADE_IN", DecimalSetting, "0.2", "range 0 max; dp 1" },
        { "Gameplay", "slide_out", "SLIDE_FADE_OUT", DecimalSetting, "0.05", "range 0 max; step 0.01; dp 2" },
        { "Gameplay", "key_button_1", "KEY_BUTTON_1", KeyBindingSetting, "\"W\"", "key 0" },
        { "Gameplay", "key_button_2", "KEY_BUTTON_2", KeyBindingSetting, "\"E\"", "key 1" },
        { "Gameplay", "key_button_3", "KEY_BUTTON_3", KeyBindingSetting, "\"D\"", "key 2" },
        { "Gameplay", "key_button_4", "KEY_BUTTON_4", KeyBindingSetting, "\"C\"", "key 3" },
        { "Gameplay", "key_button_5", "KEY_BUTTON_5", KeyBindingSetting, "\"X\"", "key 4" },
        { "Gameplay", "key_button_6", "KEY_BUTTON_6", KeyBindingSetting, "\"Z\"", "key 5" },
        { "Gameplay", "key_button_7", "KEY_BUTTON_7", KeyBindingSetting, "\"A\"", "key 6" },
        { "Gameplay", "key_button_8", "KEY_BUTTON_8", KeyBindingSetting, "\"Q\"", "key 7" },
        { "Judgement", "interaction", "SHOW_INTERACTIONS", BooleanSetting, "false", "" },
        { "Judgement", "buttonHitbox", "SHOW_HITBOX", BooleanSetting, "false", "" },
        { "Judgement", "sensorHitbox", "SHOW_HITBOX_TOUCH", BooleanSetting, "false", "" },
        { "Judgement", "slide_vis", "SHOW_SLIDE_VIS", BooleanSetting, "false", "" },
        { "Judgement", "music_offset", "OFFSET_MUSIC", DecimalSetting, "0", "step 0.01; dp 4" },
        { "Judgement", "judgment_offset", "OFFSET_JUDGEMENT", DecimalSetting, "0", "step 0.01; dp 4" },
        { "Judgement", "touch_offset", "OFFSET_TOUCH", DecimalSetting, "0", "step 0.05; dp 4; availability" },
        { "Judgement", "judge_radius", "TOUCH_SENSOR_RADIUS", DecimalSetting, "1", "range 0.6 4" },
        { "Judgement", "slide_tolerance_v2", "SLIDE_TOLERANCE", IntegerSetting, "1", "range 0 4" },
        { "Judgement", "button_offset", "BTN_OFFSET", DecimalSetting, "0", "range -1 1" },
        { "Judgement", "button_thickness", "BTN_THICKNESS", DecimalSetting, "3.2", "range 0.5 6.4" },
        { "Judgement", "button_angle", "BTN_ANGLE_THRESHOLD", DecimalSetting, "45", "range 5 180; step 5; dp 0" },
        { "Judgement", "legacy_slide_judgement", "LEGACY_SLIDE_JUDGEMENT", BooleanSetting, "false", "" },
        { "Mixer", "music", "VOLUME_MUSIC", SliderSetting, "1", "" },
        { "Mixer", "fx", "VOLUME_FX", SliderSetting, "0.7", "audio Tap" },
        { "Mixer", "guide", "VOLUME_GUIDE", SliderSetting, "0.7", "audio Tap scaled" },
        { "Mixer", "judge", "VOLUME_JUDGE", SliderSetting, "1", "audio Tap scaled" },
        { "Mixer", "touch", "VOLUME_TOUCH", SliderSetting, "1", "audio Touch scaled" },
        { "Mixer", "ex", "VOLUME_EX", SliderSetting, "1", "audio Ex scaled" },
        { "Mixer", "slide", "VOLUME_SLIDE", SliderSetting, "1", "audio Slide scaled" },
        { "Mixer", "break", "VOLUME_BREAK", SliderSetting, "1", "audio Break scaled" },
        { "Mixer", "damage", "VOLUME_DAMAGE", SliderSetting, "1", "audio Tap scaled" },
        { "Mixer", "filter", "VOLUME_FILTER", EnumFlagsSetting, "31", "" },
        { "Mixer", "filter_break", "VOLUME_FILTER_BREAK", EnumFlagsSetting, "31", "" },
        { "Mixer", "guide_offset", "VOLUME_GUIDE_OFFSET", DecimalSetting, "0", "step 0.01; dp 4" },
        { "Mixer", "audio_device", "AUDIO_DEVICE", ChoiceSetting, "\"\"", "choices" },
        { "Mixer", "output_buffer_frames", "OUTPUT_BUFFER", IntegerSetting, "0", "range 0 8192; step 128; readout" },
        { "Graphics", "ui_scale_factor", "UI_SCALE", DecimalSetting, "1.1", "range 0.2 2; step 0.1; dp 1" },
        { "Graphics", "framerate", "FRAME_RATE", EnumSetting, "0", "options" },
        { "Graphics", "visual_effects", "VISUAL_FX", BooleanSetting, "true", "" },
        { "Graphics", "background_dim", "BG_DIM", DecimalSetting, "0.8", "range 0 1; dp 1" },
        { "Graphics", "play_bga", "PLAY_BGA", BooleanSetting, "true", "" },
        { "Graphics", "quality_level", "QUALITY_LEVEL", EnumSetting, "0", "" },
        { "Graphics", "full_screen", "FULL_SCREEN", BooleanSetting, "false", "" },
        { "Graphics", "window_width", "WINDOW_WIDTH", IntegerSetting, "0", "range 0 16384; step 40" },
        { "Graphics", "window_height", "WINDOW_HEIGHT", IntegerSetting, "0", "range 0 16384; step 40" },
        { "System", "screen_orientation", "SCREEN_ORIENTATION", EnumSetting, "5", "" },
        { "System", "locale", "LANGUAGE", EnumSetting, "0", "" },
        { "System", "vantor_on", "VANTOR", BooleanSetting, "false", "" },
        { "System", "quellan_on", "QUELLAN", BooleanSetting, "false", "" },
    };

    /// <summary>
    /// The four values are compared as one tuple, so a failure prints them side by side. Written
    /// supplies the stored default and DescribeTags the tag text; a Settings built for each row
    /// keeps the rows independent of one another.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void EverySettingIsAsTabled(string group, string member, string identifier, SettingControlKind control, string json, string tags)
    {
        var settings = new Settings(Path.GetTempPath(), FakeDisplay.Desktop(60));
        var config = Find(settings, group, member);

        Assert.Equal((identifier, control, json, tags), (config.Identifier, config.UIElementType, Written(settings, group, member), DescribeTags(config)));
    }

    /// <summary>
    /// Both sides are sorted and compared whole, with duplicates kept. A stored member without an
    /// entry fails, and so does an entry that is no longer stored.
    /// </summary>
    [Fact]
    public void TheDocumentStoresTheTabledMembersAndNothingElse()
    {
        var settings = new Settings(Path.GetTempPath(), FakeDisplay.Desktop(60));
        // Parsing the serialized text, rather than reflecting over the properties, checks what
        // reaches the file, including the effect of the document's own serializer options.
        using var written = JsonDocument.Parse(JsonSerializer.Serialize(settings, JsonOptions(settings)));
        // The members appended after the rows are stored but have no row, so only their names are
        // checked here, not their defaults. The tuples sort by group and then by member, which
        // makes the order of appending irrelevant.
        var expected = Rows.Select(row => ((string)row[0], (string)row[1]))
            .Append(("System", "enableQuellanAsked"))
            .Append(("Graphics", "frame_rate_hz"))
            .Append(("Judgement", "calibration_suggested"))
            .Concat(new[] { "sorting_method", "grouping_method", "grouping_index", "query", "reverse", "DefaultSongsExtracted" }.Select(m => ("SongSelect", m)))
            .Concat(ModMembers)
            .Order().ToArray();

        // Groups are two levels deep except Mods, where each member is an object of its own. Its
        // inner names are joined with a dot, so Mods, Auto, Enabled becomes ("Mods",
        // "Auto.Enabled"), the form ModMembers produces. A root member that is not an object would
        // make EnumerateObject throw.
        var actual = written.RootElement.EnumerateObject()
            .SelectMany(group => group.Value.EnumerateObject().SelectMany(member =>
                group.Name == "Mods"
                    ? member.Value.EnumerateObject().Select(setting => (group.Name, member.Name + "." + setting.Name))
                    : [(group.Name, member.Name)]))
            .Order().ToArray();

        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// SongSelect and Mods are stored in the document too, yet they must not appear among these
    /// groups. The identifiers are label keys in capitals, distinct from JSON names such as
    /// "Credentials".
    /// </summary>
    [Fact]
    public void GroupsAreTheEightTabsInOrder()
    {
        var settings = new Settings(Path.GetTempPath(), FakeDisplay.Desktop(60));
        Assert.Equal(["CREDENTIALS", "THEME", "METRICS", "GAMEPLAY", "JUDGEMENT", "MIXER", "GRAPHICS", "SYSTEM"],
            settings.Groups.Select(g => g.Identifier));
        // Theme stands as the sample for the order within a group: its configs come in the same
        // order as its rows in the table.
        Assert.Equal(["RING_STYLE", "SKIN", "SHOW_SENSORS", "ALT_STAR_COLOR"], settings.Theme.Configs.Select(c => c.Identifier));
        // Reading the property twice must give the same object, so a getter that builds a new list
        // on each read would fail here.
        Assert.Same(settings.Groups, settings.Groups);
    }

    /// <summary>
    /// In these keys the type name is run together while the member name is split into words:
    /// PauseBehaviour.SingleTap becomes ENUMS_PAUSEBEHAVIOUR_SINGLE_TAP. The third value of an
    /// option keeps the member name as declared.
    /// </summary>
    [Fact]
    public void EnumerationOptionsAreTheDescribedMembers()
    {
        Assert.Equal(
            [new Option(0, "ENUMS_PAUSEBEHAVIOUR_SINGLE_TAP", "SingleTap"), new Option(1, "ENUMS_PAUSEBEHAVIOUR_DOUBLE_TAP", "DoubleTap"), new Option(2, "ENUMS_PAUSEBEHAVIOUR_HOLD", "Hold")],
            EnumOptions.Of<PauseBehaviour>());
        // For a flags enumeration the index is the bit value and not the position, which would
        // give 0 to 4. The list holds single bits only, with no entry for zero or for a
        // combination.
        Assert.Equal([1, 2, 4, 8, 16], EnumOptions.Of<JudgementSelections>().Select(o => o.Index));
        Assert.Equal("ENUMS_AVAILABLESCREENORIENTATION_AUTO_ROTATE", EnumOptions.Of<AvailableScreenOrientation>()[^1].LocalizedDisplayText);
        // A type that is not an enumeration is refused with an exception instead of giving an
        // empty list.
        Assert.Throws<ArgumentException>(() => EnumOptions.Of(typeof(int)));
    }

    /// <summary>Members of the mods object, as ("Mods", "Mod.member").</summary>
    internal static IEnumerable<(string, string)> ModMembers =>
        ModTests.Rows.Select(row => ("Mods", $"{row[0]}.{row[1]}"))
            .Concat(new[] { "Speed", "Flashlight", "LifeDrain", "Auto", "Mirror" }.Select(mod => ("Mods", mod + ".Enabled")));

    /// <summary>
    /// Looks up first the group and then the member by JSON name, so the C# property names may
    /// change freely. Single throws when a name is absent or used twice, which means a misspelt row
    /// fails here, before any value is compared.
    /// </summary>
    internal static Config Find(Settings settings, string group, string member)
    {
        var owner = typeof(Settings).GetProperties().Single(p => JsonName(p) == group).GetValue(settings)!;
        var property = owner.GetType().GetProperties().Single(p => JsonName(p) == member);
        return (Config)property.GetValue(owner)!;
    }

    /// <summary>
    /// Gives null for a property without the attribute. Null equals no name that the callers search
    /// for, so such properties are passed over.
    /// </summary>
    private static string? JsonName(System.Reflection.PropertyInfo property) =>
        property.GetCustomAttributes(typeof(System.Text.Json.Serialization.JsonPropertyNameAttribute), false)
            .Cast<System.Text.Json.Serialization.JsonPropertyNameAttribute>().SingleOrDefault()?.Name;

    /// <summary>
    /// Serializes the whole document and cuts out one member. GetRawText returns the text as
    /// written, with quotes around strings and numbers unrounded, which is why the table holds
    /// "\"W\"" for a key and 0.05 for a number.
    /// </summary>
    private static string Written(Settings settings, string group, string member)
    {
        // JsonOptions finds the options through the string "JsonSerializer", so renaming that
        // property still compiles and only fails when the tests run.
        using var written = JsonDocument.Parse(JsonSerializer.Serialize(settings, JsonOptions(settings)));
        return written.RootElement.GetProperty(group).GetProperty(member).GetRawText();
    }

    /// <summary>The document's own serializer settings.</summary>
    private static JsonSerializerOptions JsonOptions(Settings settings) =>
        (JsonSerializerOptions)typeof(Settings).GetProperty("JsonSerializer", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(settings)!;

    /// <summary>
    /// Turns the tags of a config into one comparable line. For slide_out, a range from 0 to
    /// float.MaxValue, a step of 0.01 and two decimal places give "range 0 max; step 0.01; dp 2"; a
    /// config without tags gives an empty string. Changing the order of the lookups changes the
    /// text and breaks the rows that carry several tags.
    /// </summary>
    private static string DescribeTags(Config config)
    {
        var parts = new List<string>();
        if (config.TryGetTag<RangeTag<float>>(out var range))
            parts.Add($"range {Number(range.Min)} {Number(range.Max)}");
        // The float and int versions of a generic tag are unrelated types at run time, so each has
        // its own lookup, here and for the step size.
        if (config.TryGetTag<RangeTag<int>>(out var intRange))
            parts.Add($"range {intRange.Min} {intRange.Max}");
        if (config.TryGetTag<StepSizeTag<float>>(out var step))
            parts.Add($"step {Number(step.StepSize)}");
        if (config.TryGetTag<StepSizeTag<int>>(out var intStep))
            parts.Add($"step {intStep.StepSize}");
        if (config.TryGetTag<DecimalPlacesTag>(out var places))
            parts.Add($"dp {places.DecimalPlaces}");
        // Only the presence of this tag is recorded, as with availability, choices and readout
        // below; their contents are not compared.
        if (config.TryGetTag<OptionsTag>(out _))
            parts.Add("options");
        if (config.TryGetTag<AvailabilityTag>(out _))
            parts.Add("availability");
        // " scaled" marks samples that follow the master volume: the row for fx has "audio Tap"
        // alone, while guide has "audio Tap scaled".
        if (config.TryGetTag<AudioTag>(out var audio))
            parts.Add($"audio {audio.GetSample()}" + (audio.AffectedByMaster ? " scaled" : ""));
        // The button number counts from zero, so key_button_1 is described as "key 0" and
        // key_button_8 as "key 7".
        if (config.TryGetTag<KeyBindingTag>(out var key))
            parts.Add($"key {key.Button}");
        if (config.TryGetTag<ChoicesTag>(out _))
            parts.Add("choices");
        if (config.TryGetTag<ReadoutTag>(out _))
            parts.Add("readout");
        // Catches a tag of a kind that has no lookup above: it would count in Tags but add no
        // part. A new tag type therefore needs its own branch here. A null Tags counts as zero
        // tags.
        Assert.Equal(parts.Count, config.Tags?.Count ?? 0);
        return string.Join("; ", parts);
    }

    /// <summary>
    /// float.MaxValue is how a range says it has no upper limit, and the table writes it as "max".
    /// The invariant culture keeps 0.25 from becoming "0,25" on a machine with other regional
    /// settings.
    /// </summary>
    private static string Number(float value) => value == float.MaxValue ? "max" : value.ToString(CultureInfo.InvariantCulture);
}
