namespace Rondo.Audio.Decoding;

/// <summary>A decoder whose remaining frames can be decoded in independent pieces, in parallel.</summary>
internal interface ISplittableDecoder
{
    /// <summary>
    /// Fresh decoders that together produce exactly the frames from <paramref name="from"/> (the frames
    /// this decoder has delivered so far) to the end, in order, about <paramref name="parts"/> of them;
    /// null when the stream cannot be split. This decoder is left as it was.
    /// </summary>
    IReadOnlyList<DecoderSegment>? Split(long from, int parts);
}

/// <summary>One piece: <paramref name="Frames"/> frames starting at output frame <paramref name="Start"/>.</summary>
internal sealed record DecoderSegment(long Start, long Frames, AudioDecoder Decoder);
