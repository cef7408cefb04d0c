using NVorbis;

namespace Rondo.Audio.Decoding;

/// <summary>
/// Ogg Vorbis through NVorbis (which trims to the exact granule length). Decoded in order only: after a
/// seek into the middle of some streams NVorbis's reader never returns (seen on one of our own bundled
/// tracks), so splitting a track into pieces found by seeking is not safe.
/// </summary>
internal sealed class VorbisDecoder : AudioDecoder
{
    private readonly StreamDecoder _reader;

    public VorbisDecoder(byte[] data, in OggPage first)
    {
        try
        {
            _reader = new StreamDecoder(new VorbisPackets(data, first));
            CheckFormat("Ogg Vorbis", _reader.SampleRate, _reader.Channels);
            SampleRate = _reader.SampleRate;
            Channels = _reader.Channels;
            // The packets end at the first damaged page; the last intact page says how long the sound was meant to be.
            ExpectedFrames = Math.Max(Math.Max(0, _reader.TotalSamples), OggPage.LastGranule(data, first.Serial));
            LengthIsExact = ExpectedFrames > 0;
        }
        catch (BassException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new BassException(AudioError.Corrupt, $"Ogg Vorbis headers cannot be read: {e.Message}", e);
        }
    }

    public override int Read(Span<float> destination)
    {
        int samples = destination.Length / Channels * Channels;
        int read;
        try
        {
            // Straight into the caller's memory: no scratch buffer of our own.
            read = samples == 0 ? 0 : _reader.Read(destination, 0, samples);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new BassException(AudioError.Corrupt, $"Ogg Vorbis data cannot be decoded: {e.Message}", e);
        }

        return read / Channels;
    }

    public override void Dispose() => _reader.Dispose();
}
