namespace Rondo.Engine.UI;

/// <summary>What a <see cref="TextInput"/> accepts from typing and pasting.</summary>
public enum ContentType
{
    /// <summary>Any text on one line.</summary>
    Standard,
    /// <summary>Digits and a leading minus sign.</summary>
    Integer,
    /// <summary>Digits, a leading minus sign and one decimal point.</summary>
    Decimal,
}
