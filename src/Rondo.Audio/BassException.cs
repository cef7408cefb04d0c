namespace Rondo.Audio;

/// <summary>The audio layer's error: a failed stream or sample, with a code and a reason a person can read.</summary>
public sealed class BassException : Exception
{
    public BassException(AudioError errorCode, string reason, Exception? inner = null)
        : base($"{reason} ({errorCode})", inner)
    {
        ErrorCode = errorCode;
        Reason = reason;
    }

    /// <summary>The kind of failure.</summary>
    public AudioError ErrorCode { get; }

    /// <summary>The reason without the code.</summary>
    public string Reason { get; }
}
