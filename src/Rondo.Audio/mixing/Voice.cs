/*
 * Turns the stored frames of a PcmBuffer into stereo float output at a chosen rate. Render takes
 * the buffer's frame count, blocks and completeness once per call and hands them to one of two
 * loops: a plain copy when the rate equals the output's and the position lies on a whole frame,
 * otherwise a 16-tap filter with coefficients from a shared SincKernel. Both loops overwrite the
 * output and keep moving the position through sound that is not decoded yet. Render does not test
 * the state before writing, so its caller decides whether the voice should sound.
 */
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Rondo.Audio.Mixing;

/// <summary>
/// Playback of one decoded sound: position (frames plus a 32-bit fraction), rate, loop flag and state.
/// Every member is called with the engine's lock held.
/// </summary>
internal sealed class Voice
{
    private const ulong One = 1UL << 32;
    /// <summary>
    /// The top 8 bits of the fraction pick the kernel phase and the low 24 blend towards the next
    /// one: 0x40800000 gives phase 64 and t = 0.5.
    /// </summary>
    private const int FractionBits = 32 - SincKernel.PhaseBits;
    private const uint FractionMask = (1u << FractionBits) - 1;
    private const float FractionScale = 1f / (1u << FractionBits);

    /// <summary>
    /// May run past Pcm.Available while the decoder lags behind; _fraction adds units of 2⁻³²
    /// frame.
    /// </summary>
    private long _position;
    private uint _fraction;
    private ulong _step = One;
    private SincKernel _kernel = SincKernel.ForRatio(1.0);

    public Voice(PcmBuffer pcm)
    {
        Pcm = pcm;
        Frequency = pcm.SampleRate;
        SetFrequency(pcm.SampleRate);
    }

    public PcmBuffer Pcm { get; private set; }

    public bool Looping { get; set; }

    public ChannelState State { get; private set; } = ChannelState.Stopped;

    /// <summary>The playback rate in source frames per second (the frequency attribute).</summary>
    public float Frequency { get; private set; }

    /// <summary>Position in source frames, with its fraction.</summary>
    public double Position => _position + _fraction / (double)One;

    /// <summary>Playing, but past what has been decoded.</summary>
    public bool IsStalled => State == ChannelState.Playing && !Pcm.IsComplete && _position >= Pcm.Available;

    /// <summary>
    /// The step is source frames per output frame in 32.32 fixed point: a ratio of 1.5 becomes
    /// 0x1_8000_0000. The kernel follows the same ratio, so at 2.0 its cut-off is halved. The
    /// position is left alone, so the rate can change in mid-sound.
    /// </summary>
    public void SetFrequency(float frequency)
    {
        Frequency = frequency;
        _step = (ulong)Math.Round(frequency / (double)AudioEngine.SampleRate * One);
        _kernel = SincKernel.ForRatio(_step / (double)One);
    }

    public void Play(bool restart)
    {
        // A sound that has played out starts again from 0; one paused, or stopped part-way, goes
        // on from where it was unless a restart is asked for.
        if (restart || (State == ChannelState.Stopped && Pcm.IsComplete && _position >= Pcm.Available))
        {
            _position = 0;
            _fraction = 0;
        }

        State = ChannelState.Playing;
    }

    public void Pause()
    {
        if (State == ChannelState.Playing)
        {
            State = ChannelState.Paused;
        }
    }

    /// <summary>
    /// Keeps the position, so Play(false) can resume from it.
    /// </summary>
    public void Stop() => State = ChannelState.Stopped;

    /// <summary>Moves to frame <paramref name="frame"/>, clamped to the sound.</summary>
    public void Seek(long frame)
    {
        // Until decoding finishes, Length may be the expected length, so a seek can land beyond
        // the decoded frames; the voice then stalls instead of being pulled back.
        _position = Math.Clamp(frame, 0, Math.Max(0, Pcm.Length));
        _fraction = 0;
    }

    /// <summary>Drops the sound so its memory can go (back to the pool for the next sound); the voice is silent from now on.</summary>
    public void Release()
    {
        State = ChannelState.Stopped;
        // The voice lets go of the buffer before releasing it, because the release may hand the
        // blocks to the pool at once, where another sound can fill them.
        var pcm = Pcm;
        Pcm = PcmBuffer.Silence;
        // The silent buffer is one frame long, so 1 is its end. A second Release reaches that
        // buffer, which ignores it.
        _position = 1;
        pcm.Release();
    }

    /// <summary>Writes <paramref name="frames"/> stereo frames into <paramref name="output"/> and advances.</summary>
    public void Render(Span<float> output, int frames)
    {
        // Frame count before the blocks: see PcmBuffer.
        long available = Pcm.Available;
        var chunks = Pcm.Chunks;
        bool complete = Pcm.IsComplete;
        // Both tests are needed: at a step of exactly one a leftover fraction never changes, so
        // every output frame still falls between two source frames and must be filtered.
        if (_step == One && _fraction == 0)
        {
            RenderDirect(output, frames, chunks, available, complete);
        }
        else
        {
            RenderResampled(output, frames, chunks, available, complete);
        }

        // Reports the end in the call that reaches it, not in the next one. A step above one can
        // overshoot, so the position is put back on the end.
        if (complete && !Looping && _position >= available && State == ChannelState.Playing)
        {
            State = ChannelState.Stopped;
            _position = available;
            _fraction = 0;
        }
    }

    private void RenderDirect(Span<float> output, int frames, byte[]?[] chunks, long available, bool complete)
    {
        int channels = Pcm.Channels;
        int shift = Pcm.ChunkShift;
        int mask = (1 << shift) - 1;
        bool int16 = Pcm.Format != SampleFormat.Float32;
        float scale = Pcm.Scale;
        int done = 0;
        while (done < frames)
        {
            if (_position >= available)
            {
                if (!complete)
                {
                    // Not decoded yet: stay in step with the clock and sound silence.
                    output.Slice(done * 2, (frames - done) * 2).Clear();
                    // The missed frames are skipped, not delayed: once the decoder catches up,
                    // sound resumes where the clock has got to.
                    _position += frames - done;
                    return;
                }

                // Without the test for an empty sound, a looping buffer of zero frames would spin
                // here for ever. A run stops exactly on the last frame's end, so wrapping has no
                // remainder to carry.
                if (Looping && available > 0)
                {
                    _position = 0;
                    continue;
                }

                End(output, done, frames, available);
                return;
            }

            int offset = (int)(_position & mask);
            // The run ends at whichever comes first: the output, the decoded frames or the block.
            // With 32768-frame blocks, 512 frames from position 32700 are copied as 68, then 444
            // from the next block. The decoded limit also keeps the slice inside a last block that
            // Complete has shortened.
            int run = (int)Math.Min(Math.Min(frames - done, available - _position), (1 << shift) - offset);
            var chunk = chunks[_position >> shift]!;
            var target = output.Slice(done * 2, run * 2);
            if (int16)
            {
                var source = MemoryMarshal.Cast<byte, short>(chunk).Slice(offset * channels, run * channels);
                if (channels == 2)
                {
                    for (int i = 0; i < source.Length; i++)
                    {
                        target[i] = source[i] * scale;
                    }
                }
                else
                {
                    for (int i = 0; i < run; i++)
                    {
                        target[2 * i] = target[2 * i + 1] = source[i] * scale;
                    }
                }
            }
            else if (channels == 2)
            {
                MemoryMarshal.Cast<byte, float>(chunk).Slice(offset * 2, run * 2).CopyTo(target);
            }
            else
            {
                var source = MemoryMarshal.Cast<byte, float>(chunk).Slice(offset, run);
                for (int i = 0; i < run; i++)
                {
                    target[2 * i] = target[2 * i + 1] = source[i];
                }
            }

            _position += run;
            done += run;
        }
    }

    private void RenderResampled(Span<float> output, int frames, byte[]?[] chunks, long available, bool complete)
    {
        int channels = Pcm.Channels;
        int shift = Pcm.ChunkShift;
        int mask = (1 << shift) - 1;
        var format = Pcm.Format;
        float[] table = _kernel.Table;
        float[] paired = _kernel.PairedTable;
        uint stepFraction = (uint)_step;
        long stepWhole = (long)(_step >> 32);
        // Wrapping needs the final length, so until decoding completes the taps past the decoded
        // frames count as silence even when looping.
        bool wrap = complete && Looping && available > 0;
        Span<float> coefficients = stackalloc float[SincKernel.Taps];
        // The 16 frames under the kernel, when they are not one run of floats in a block.
        Span<float> gathered = stackalloc float[SincKernel.Taps * 2];
        for (int i = 0; i < frames; i++)
        {
            if (complete && _position >= available)
            {
                if (!wrap)
                {
                    End(output, i, frames, available);
                    return;
                }

                // The remainder keeps the overshoot of a step above one: position 102 in a sound
                // of 100 frames becomes 2.
                _position %= available;
            }

            int phase = (int)(_fraction >> FractionBits);
            float t = (_fraction & FractionMask) * FractionScale;
            int row = phase * SincKernel.Taps;

            // The kernel covers offsets −7 to +8. In a sound of 100 frames, positions 7 to 91 have
            // all 16 taps inside and take the quick path.
            long first = _position - (SincKernel.HalfTaps - 1);
            float left = 0, right = 0;
            if (first >= 0 && first + SincKernel.Taps <= available)
            {
                scoped ReadOnlySpan<float> window;
                int offset = (int)(first & mask);
                // Only floats lying wholly in one block can be read in place; 16-bit samples need
                // converting and a window across two blocks needs joining.
                if (format == SampleFormat.Float32 && offset + SincKernel.Taps <= 1 << shift)
                {
                    window = MemoryMarshal.Cast<byte, float>(chunks[first >> shift]).Slice(offset * channels, SincKernel.Taps * channels);
                }
                else
                {
                    window = gathered[..(SincKernel.Taps * channels)];
                    Gather(chunks, shift, channels, format, first, gathered);
                }

                if (Vector256.IsHardwareAccelerated)
                {
                    // The paired table holds 32 values per phase instead of 16, hence the doubled
                    // row.
                    if (channels == 2)
                    {
                        (left, right) = StereoDot(paired, row * 2, t, window);
                    }
                    else
                    {
                        left = right = MonoDot(table, row, t, window);
                    }
                }
                else
                {
                    Interpolate(table, row, t, coefficients);
                    if (channels == 2)
                    {
                        for (int k = 0; k < SincKernel.Taps; k++)
                        {
                            left += coefficients[k] * window[2 * k];
                            right += coefficients[k] * window[2 * k + 1];
                        }
                    }
                    else
                    {
                        for (int k = 0; k < SincKernel.Taps; k++)
                        {
                            left += coefficients[k] * window[k];
                        }

                        right = left;
                    }
                }
            }
            else
            {
                // Near either end: taps outside the sound are silence, or the other end when looping.
                Interpolate(table, row, t, coefficients);
                for (int k = 0; k < SincKernel.Taps; k++)
                {
                    long j = first + k;
                    if (wrap)
                    {
                        // The % operator keeps the sign, so the length is added before the second
                        // remainder: with 5 frames, −3 becomes 2. This also holds for sounds
                        // shorter than the kernel.
                        j = ((j % available) + available) % available;
                    }
                    else if (j < 0 || j >= available)
                    {
                        continue;
                    }

                    left += coefficients[k] * PcmBuffer.SampleAt(chunks, shift, channels, format, j, 0);
                    if (channels == 2)
                    {
                        right += coefficients[k] * PcmBuffer.SampleAt(chunks, shift, channels, format, j, 1);
                    }
                }

                if (channels == 1)
                {
                    right = left;
                }
            }

            output[2 * i] = left;
            output[2 * i + 1] = right;

            // The carry out of the 32-bit fraction moves the position one more frame: at a step of
            // 1.5, a fraction of one half becomes 0 and the position advances by 2.
            ulong sum = (ulong)_fraction + stepFraction;
            _fraction = (uint)sum;
            _position += stepWhole + (long)(sum >> 32);
        }
    }

    /// <summary>The 16 frames from <paramref name="first"/> (all decoded) as floats, across a block boundary if need be.</summary>
    private static void Gather(byte[]?[] chunks, int shift, int channels, SampleFormat format, long first, Span<float> into) =>
        PcmBuffer.CopyFrames(chunks, shift, channels, format, first, SincKernel.Taps, into);

    /// <summary>
    /// Blends each coefficient with the one a row further on. The table's extra last row makes this
    /// valid for phase 255 too.
    /// </summary>
    private static void Interpolate(float[] table, int row, float t, Span<float> coefficients)
    {
        for (int k = 0; k < SincKernel.Taps; k++)
        {
            float a = table[row + k];
            coefficients[k] = a + t * (table[row + SincKernel.Taps + k] - a);
        }
    }

    /// <summary>One resampled mono value: the coefficients of the phase (interpolated by <paramref name="t"/>) · 16 samples.</summary>
    private static float MonoDot(float[] table, int row, float t, ReadOnlySpan<float> window)
    {
        // The vector loads below are not bounds-checked: the row must start a phase from 0 to 255
        // and the window must hold 16 floats.
        ref float c = ref MemoryMarshal.GetArrayDataReference(table);
        ref float x = ref MemoryMarshal.GetReference(window);
        var tv = Vector256.Create(t);
        var sum = Vector256<float>.Zero;
        for (int k = 0; k < SincKernel.Taps; k += 8)
        {
            var a = Vector256.LoadUnsafe(ref c, (nuint)(row + k));
            var b = Vector256.LoadUnsafe(ref c, (nuint)(row + SincKernel.Taps + k));
            var coefficient = a + tv * (b - a);
            sum += coefficient * Vector256.LoadUnsafe(ref x, (nuint)k);
        }

        return Vector256.Sum(sum);
    }

    /// <summary>One resampled stereo frame, from interleaved samples and the paired coefficient table.</summary>
    private static (float Left, float Right) StereoDot(float[] paired, int row, float t, ReadOnlySpan<float> window)
    {
        // Here the row counts in the paired table, the next phase lies 32 values on, and the
        // window must hold 32 floats, again unchecked.
        ref float c = ref MemoryMarshal.GetArrayDataReference(paired);
        ref float x = ref MemoryMarshal.GetReference(window);
        var tv = Vector256.Create(t);
        var sum = Vector256<float>.Zero;
        for (int k = 0; k < SincKernel.Taps * 2; k += 8)
        {
            var a = Vector256.LoadUnsafe(ref c, (nuint)(row + k));
            var b = Vector256.LoadUnsafe(ref c, (nuint)(row + SincKernel.Taps * 2 + k));
            var coefficient = a + tv * (b - a);
            sum += coefficient * Vector256.LoadUnsafe(ref x, (nuint)k);
        }

        // Lanes alternate left, right.
        var half = sum.GetLower() + sum.GetUpper();
        // Both halves begin with a left sample, so after folding, elements 0 and 2 belong to the
        // left and 1 and 3 to the right.
        return (half.GetElement(0) + half.GetElement(2), half.GetElement(1) + half.GetElement(3));
    }

    /// <summary>
    /// Reached only when decoding is complete. Silences the frames from done onwards and leaves the
    /// position on the end, which is what makes a later Play start over.
    /// </summary>
    private void End(Span<float> output, int done, int frames, long available)
    {
        output.Slice(done * 2, (frames - done) * 2).Clear();
        _position = available;
        _fraction = 0;
        State = ChannelState.Stopped;
    }
}
