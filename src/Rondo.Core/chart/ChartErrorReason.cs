namespace Rondo.Core.Chart;

/// <summary>What a chart error found wrong, for callers that explain it to a chart author.</summary>
public enum ChartErrorReason
{
    /// <summary>Made without a reason (an error built from a line and column alone).</summary>
    Unknown,
    /// <summary>A byte at the top level has no meaning.</summary>
    UndefinedNotation,
    /// <summary>The text ends before the <c>)</c> of a tempo.</summary>
    UnclosedTempo,
    /// <summary>The text ends before the <c>}</c> of a subdivision.</summary>
    UnclosedSubdivision,
    /// <summary>The text ends before the <c>]</c> of a note's length.</summary>
    UnclosedNoteLength,
    /// <summary>The text ends before the <c>]</c> of a slide's length.</summary>
    UnclosedSlideLength,
    /// <summary>The text ends inside a note (after a sensor letter).</summary>
    TextEndsInNote,
    /// <summary>The text ends inside a slide, before its next vertex.</summary>
    TextEndsInSlide,
    /// <summary>A tempo is not a number.</summary>
    TempoNotANumber,
    /// <summary>A subdivision is not a number.</summary>
    SubdivisionNotANumber,
    /// <summary>A number in a note's length does not parse.</summary>
    NoteLengthNotANumber,
    /// <summary>A number in a slide's length does not parse.</summary>
    SlideLengthNotANumber,
    /// <summary>A note's length is not of a form that has a <c>:</c> or starts with <c>#</c>.</summary>
    NoteLengthForm,
    /// <summary>A slide's length is not of a known form.</summary>
    SlideLengthForm,
    /// <summary>A byte that must be a slide vertex is not a button or a sensor.</summary>
    NotAVertex,
    /// <summary>A tempo or subdivision makes one step infinitely long (or not a number of seconds).</summary>
    StepNotFinite,
    /// <summary>A note's length is not a finite number of seconds.</summary>
    NoteLengthNotFinite,
    /// <summary>A slide's delay or length is not a finite number of seconds.</summary>
    SlideLengthNotFinite,
    /// <summary>The chart's time grows past the largest time a float keeps.</summary>
    TimeNotFinite,
    /// <summary>The chart file is text in an encoding the container cannot read (UTF-16 or UTF-32).</summary>
    UnreadableEncoding,
    /// <summary>The chart file has no entry for the chart asked for.</summary>
    MissingChart,
}
