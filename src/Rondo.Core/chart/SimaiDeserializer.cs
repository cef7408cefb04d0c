/*
 * Turns chart notation into timed frames of notes and slides. The loop in `Read` dispatches on one
 * byte at a time: tempo and subdivision statements set the length of a step, notes and slides
 * gather in frame buffers, and a comma or backtick flushes them into a `NoteFrame`, after which
 * the comma moves the time on by a step. A slide is first collected in path buffers and joins the
 * frame once complete. Cursor, time and buffers are fields of one `Reader`, so a reader serves a
 * single read. Errors leave as exceptions built by `Fail`, and no partial chart is returned.
 */
using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Rondo.Core.Chart;

/// <summary>
/// Reads chart notation in one forward pass over bytes. Each read has its own cursor, so reads on
/// different threads do not disturb each other.
/// </summary>
public static class SimaiDeserializer
{
    public static SimaiChart Deserialize(ReadOnlySpan<byte> bytes)
    {
        // `Reader` is a struct that changes as it reads, so it has to stay in this one local; a
        // copy would move its own cursor and counters.
        var reader = new Reader(bytes);
        return reader.Read();
    }

    /// <summary>True for button indices 2 to 5 (buttons 3 to 6).</summary>
    public static bool IsBottomHalf(int buttonIndex) => (((buttonIndex >> 2) ^ (buttonIndex >> 1)) & 1) != 0;

    /// <summary>Direction of <c>&gt;</c>: clockwise from the top half, counter-clockwise from the bottom half.</summary>
    public static SlideType FromRingRight(int start) => IsBottomHalf(start) ? SlideType.RingCcw : SlideType.RingCw;

    /// <summary>Direction of <c>&lt;</c>.</summary>
    public static SlideType FromRingLeft(int start) => IsBottomHalf(start) ? SlideType.RingCw : SlideType.RingCcw;

    /// <summary>Direction of <c>^</c>: the shorter way round; an exact half turn goes counter-clockwise.</summary>
    public static SlideType FromRingShortest(int start, int end) => ((end - start) & 4) != 0 ? SlideType.RingCcw : SlideType.RingCw;

    /// <summary>The counters as the rules report them, and the byte index they stood at.</summary>
    private readonly record struct Position(int Line, int Column, int Index);

    /// <summary>
    /// Selects the exception class that `Fail` builds; the `ChartErrorReason` beside it carries the
    /// detail.
    /// </summary>
    private enum Failure
    {
        Format,
        Type,
        Undefined,
    }

    /// <summary>
    /// The methods share one convention: the byte just read lies at `_currentIndex` - 1, and a
    /// method for a construct is entered with the construct's first byte already taken. After each
    /// read, `_isEndOfFile` has to be tested before the byte is trusted to be text.
    /// </summary>
    private ref struct Reader
    {
        private readonly ReadOnlySpan<byte> _bytes;
        private readonly SimaiChart _chart;
        /// <summary>
        /// Index of the next unread byte.
        /// </summary>
        private int _currentIndex;
        /// <summary>
        /// Seconds from the start of the chart; the frame being filled gets this time when it is
        /// flushed.
        /// </summary>
        private float _currentTime;
        /// <summary>
        /// The state in force. Its `time` is that of the latest statement, not the current time,
        /// which is how `FlushFrame` notices a new statement.
        /// </summary>
        private TempoChange _currentTempo;
        // The frame being filled: its notes, slides and each mark, copied into an exactly sized frame when flushed.
        private Note[] _frameNotes;
        /// <summary>
        /// Entries of the array past this count are leftovers of earlier frames and must not be
        /// read.
        /// </summary>
        private int _frameNoteCount;
        private SlidePath[] _framePaths;
        private int _framePathCount;
        private bool _frameIsEach;
        // The slide path being read for the current note; it becomes a SlidePath with exactly sized
        // lists once it is complete, and costs nothing when it is dropped without a segment.
        private bool _pathStarted;
        private bool _pathIsBreak;
        private bool _pathNoIntroAnimation;
        /// <summary>
        /// Each bracket of a path overwrites the delay but adds to the duration, so a chain takes
        /// its delay from the last bracket and its duration from the sum of them.
        /// </summary>
        private float _pathDelay;
        private float _pathDuration;
        /// <summary>
        /// The first vertex is the note's own location; each later one is where a segment turns or
        /// ends.
        /// </summary>
        private int[] _pathVertices;
        private int _pathVertexCount;
        private SlideSegment[] _pathSegments;
        private int _pathSegmentCount;
        // Cached from _currentTempo, which only tempo and subdivision statements change.
        private float _secondsPerBeat;
        /// <summary>
        /// Needed beside the time below: that starts at 0, so a first state at time 0 would
        /// otherwise pass for one already recorded.
        /// </summary>
        private bool _tempoRecorded;
        private float _lastRecordedTempoTime;
        /// <summary>
        /// Counts line feeds, so the first line is 0, while the column of the first byte in a line
        /// is 1.
        /// </summary>
        private int _currentLine;
        private int _currentColumn;
        /// <summary>
        /// Set by the end mark, or by a read that finds nothing left. Taking the last byte does not
        /// set it; the next read does.
        /// </summary>
        private bool _isEndOfFile;

        /// <summary>
        /// The buffer sizes are starting points: each buffer doubles when full and is reused for
        /// the whole read.
        /// </summary>
        public Reader(ReadOnlySpan<byte> bytes)
        {
            _bytes = bytes;
            _chart = new SimaiChart();
            _currentTempo = new TempoChange(0, 0, 0);
            _frameNotes = new Note[8];
            _framePaths = new SlidePath[4];
            _pathVertices = new int[16];
            _pathSegments = new SlideSegment[8];
        }

        private readonly Position Current => new(_currentLine, _currentColumn, _currentIndex);

        /// <summary>
        /// With a step of 0.5 seconds, "1,2,E" gives a frame at 0, a frame at 0.5 and a finish at
        /// 1.
        /// </summary>
        public SimaiChart Read()
        {
            while (_currentIndex < _bytes.Length && !_isEndOfFile)
            {
                var c = ReadByte();
                switch (c)
                {
                    // A zero is either a zero byte in the text or what `ReadByte` gives at the
                    // end, where the loop condition then stops. A slash needs no work, because
                    // notes share a frame until a comma or backtick.
                    case 0:
                    case (byte)' ':
                    case (byte)'/':
                        break;
                    case (byte)'(':
                        ReadTempo();
                        break;
                    case (byte)'{':
                        ReadSubdivision();
                        break;
                    case (byte)',':
                        // A hold or slide read earlier may end later than this separator, so the
                        // finish is raised, not assigned.
                        _chart.finishTiming = Math.Max(_chart.finishTiming, _currentTime);
                        // The frame is stamped with `_currentTime`, so it must be flushed before
                        // the time moves on.
                        FlushFrame();
                        _currentTime += _secondsPerBeat;
                        if (!float.IsFinite(_currentTime))
                        {
                            throw FailAtLastByte(Failure.Type, ChartErrorReason.TimeNotFinite);
                        }

                        break;
                    // The time stays put, so the notes that follow form another frame at the same
                    // instant.
                    case (byte)'`':
                        _chart.finishTiming = Math.Max(_chart.finishTiming, _currentTime);
                        FlushFrame();
                        break;
                    // Marks the whole frame, whatever the order of mark and notes.
                    case (byte)'0':
                        _frameIsEach = true;
                        break;
                    case >= (byte)'1' and <= (byte)'8':
                    case >= (byte)'A' and <= (byte)'D':
                        ReadNote(c);
                        break;
                    case (byte)'E':
                        // Looks at the very next byte, skipping nothing: E1 is a sensor, but an E
                        // followed by a line break is the end mark even if the next line starts
                        // with a digit.
                        if (PeekByte() is >= (byte)'1' and <= (byte)'8')
                        {
                            ReadNote(c);
                        }
                        else
                        {
                            _isEndOfFile = true;
                            // The end mark has the last word: the finish is set to the current
                            // time even when a length ran past it. A text without the mark keeps
                            // the largest time met.
                            _chart.finishTiming = _currentTime;
                        }

                        break;
                    default:
                        throw FailAtLastByte(Failure.Undefined, ChartErrorReason.UndefinedNotation);
                }
            }

            // Picks up notes that no separator followed. It also records the tempo state of a text
            // without separators, so even an empty chart has one entry in `tempoChanges`.
            FlushFrame();
            return _chart;
        }

        /// <summary>The next significant byte: line breaks, single bars and comments are skipped; 0 at the end.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private byte ReadByte()
        {
            var index = _currentIndex;
            // The unsigned comparison covers both bounds in one test, which lets the JIT drop the
            // indexer's own check on this hot path.
            if ((uint)index < (uint)_bytes.Length)
            {
                var c = _bytes[index];
                if (c != (byte)'\n' && c != (byte)'\r' && c != (byte)'|')
                {
                    _currentIndex = index + 1;
                    _currentColumn++;
                    return c;
                }
            }

            return ReadByteSlow();
        }

        private byte ReadByteSlow()
        {
            // The count lives for one call, so two bars make a comment when nothing significant
            // stands between them; a line feed starts the count again.
            var bars = 0;
            while (_currentIndex < _bytes.Length)
            {
                var c = _bytes[_currentIndex++];
                _currentColumn++;
                switch (c)
                {
                    case (byte)'\n':
                        _currentLine++;
                        _currentColumn = 0;
                        bars = 0;
                        break;
                    case (byte)'\r':
                        break;
                    case (byte)'|':
                        if (++bars >= 2)
                        {
                            // Stops on the line feed, not after it, so that the loop above still
                            // counts the line and resets the column.
                            SkipToLineFeed();
                        }

                        break;
                    default:
                        return c;
                }
            }

            // The 0 returned here looks like a zero byte in the text, so callers tell the two
            // apart by `_isEndOfFile`.
            _isEndOfFile = true;
            return 0;
        }

        private void SkipToLineFeed()
        {
            var rest = _bytes[_currentIndex..];
            var skipped = rest.IndexOf((byte)'\n');
            if (skipped < 0)
            {
                // A comment on the last line runs to the end of the text.
                skipped = rest.Length;
            }

            _currentIndex += skipped;
            _currentColumn += skipped;
        }

        /// <summary>
        /// The raw next byte: line breaks, bars and comments are not skipped, and neither cursor
        /// nor counters move.
        /// </summary>
        private readonly byte PeekByte() => _currentIndex < _bytes.Length ? _bytes[_currentIndex] : (byte)0;

        /// <summary>Steps back over the byte just read; the counters stay, so it is counted again when re-read.</summary>
        private void GiveBack()
        {
            // At the end nothing was taken, so there is nothing to give back.
            if (!_isEndOfFile)
            {
                // One step is enough, since skipped bytes come before the byte that was returned.
                _currentIndex--;
            }
        }

        /// <summary>
        /// Replaces the tempo and keeps the subdivision. The number is cut from the raw bytes, so a
        /// bar or comment that `ReadByte` skips while looking for the bracket is still in the slice
        /// and makes it unparsable.
        /// </summary>
        private void ReadTempo()
        {
            var start = Current;
            var contentStart = _currentIndex;
            // `start` was taken after the opening bracket, so that bracket lies one byte before
            // it.
            ReadUntil((byte)')', ChartErrorReason.UnclosedTempo, start.Index - 1);
            var contentEnd = _currentIndex - 1;
            if (!TryParse(_bytes[contentStart..contentEnd], out var tempo))
            {
                throw Fail(Failure.Type, start, ChartErrorReason.TempoNotANumber, contentStart, contentEnd - contentStart);
            }

            _currentTempo.time = _currentTime;
            _currentTempo.tempo = tempo;
            // The cached step has to be refreshed before `CheckStep`, which tests the cache.
            _secondsPerBeat = _currentTempo.SecondsPerBeat;
            CheckStep(start);
        }

        /// <summary>A tempo or subdivision whose step is not a finite number of seconds makes every later time infinite.</summary>
        private readonly void CheckStep(Position start)
        {
            if (!float.IsFinite(_secondsPerBeat))
            {
                // Covers the statement with both brackets: for (120) at offset 0, `start.Index` is
                // 1 and the cursor 5, which gives offset 0 and length 5.
                throw Fail(Failure.Type, start, ChartErrorReason.StepNotFinite, start.Index - 1, _currentIndex - start.Index + 1);
            }
        }

        /// <summary>
        /// Reads {n}, steps per bar, or {#n}, seconds per step. The first byte is read apart from
        /// the rest because it alone tells the two forms from each other.
        /// </summary>
        private void ReadSubdivision()
        {
            var start = Current;
            var numberStart = _currentIndex;
            var first = ReadByte();
            if (_isEndOfFile)
            {
                throw FailAtEnd(Failure.Format, Current, ChartErrorReason.UnclosedSubdivision, start.Index - 1);
            }

            var seconds = first == (byte)'#';
            if (seconds)
            {
                // Leaves the # out of the number: {#0.25} parses "0.25", and {#} parses nothing
                // and fails as not a number.
                numberStart = _currentIndex;
            }

            // The first byte is never the closing brace.
            while (true)
            {
                var c = ReadByte();
                if (_isEndOfFile)
                {
                    throw FailAtEnd(Failure.Format, Current, ChartErrorReason.UnclosedSubdivision, start.Index - 1);
                }

                if (c == (byte)'}')
                {
                    break;
                }
            }

            var numberEnd = _currentIndex - 1;
            if (!TryParse(_bytes[numberStart..numberEnd], out var value))
            {
                throw Fail(Failure.Type, start, ChartErrorReason.SubdivisionNotANumber, numberStart, numberEnd - numberStart);
            }

            _currentTempo.time = _currentTime;
            if (seconds)
            {
                _currentTempo.SetSeconds(value);
            }
            else
            {
                _currentTempo.subdivisions = value;
            }

            _secondsPerBeat = _currentTempo.SecondsPerBeat;
            CheckStep(start);
        }

        /// <summary>Reads significant bytes up to and including <paramref name="close"/>.</summary>
        private void ReadUntil(byte close, ChartErrorReason unclosed, int openedAt)
        {
            while (true)
            {
                var c = ReadByte();
                if (_isEndOfFile)
                {
                    throw FailAtEnd(Failure.Format, Current, unclosed, openedAt);
                }

                if (c == close)
                {
                    return;
                }
            }
        }

        /// <summary>
        /// Records the tempo state if it is new and closes the frame if it holds anything. States
        /// are recorded here, not where statements are read, so (120){4} before one separator
        /// leaves a single entry with both values. `float.Epsilon` is the smallest positive float,
        /// not a tolerance: times that differ by a rounding step count as different.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void FlushFrame()
        {
            // A statement at the time of the last recorded state is not recorded again.
            if (!_tempoRecorded || Math.Abs(_lastRecordedTempoTime - _currentTempo.time) > float.Epsilon)
            {
                RecordTempo();
            }

            // An empty frame stays the one being filled, each mark included.
            if (_frameNoteCount != 0 || _framePathCount != 0)
            {
                // A frame can hold slides without notes, since the ? and ! marks leave the star
                // out; that is why both counts are tested.
                AddFrame();
            }
        }

        private void RecordTempo()
        {
            var tempoChanges = _chart.tempoChanges;
            if (tempoChanges.Count == tempoChanges.Capacity)
            {
                tempoChanges.Capacity = EstimatedCapacity(tempoChanges.Count);
            }

            tempoChanges.Add(_currentTempo);
            _lastRecordedTempoTime = _currentTempo.time;
            _tempoRecorded = true;
        }

        /// <summary>
        /// Moves the gathered notes and slides into lists of their own, because the frame takes
        /// ownership of its lists while the arrays are filled again for the next frame.
        /// </summary>
        private void AddFrame()
        {
            var noteCount = _frameNoteCount;
            var pathCount = _framePathCount;
            var notes = new List<Note>(noteCount);
            for (var i = 0; i < noteCount; i++)
            {
                notes.Add(_frameNotes[i]);
            }

            var paths = new List<SlidePath>(pathCount);
            for (var i = 0; i < pathCount; i++)
            {
                paths.Add(_framePaths[i]);
            }

            var frames = _chart.noteFrames;
            if (frames.Count == frames.Capacity)
            {
                frames.Capacity = EstimatedCapacity(frames.Count);
            }

            // Slides do not count towards the each flag: one star with two slides is not each
            // unless it is marked.
            frames.Add(new NoteFrame(_currentTime, _frameIsEach || noteCount > 1, notes, paths));
            // Resetting the counts empties the buffers; old references stay in the arrays until
            // overwritten.
            _frameNoteCount = 0;
            _framePathCount = 0;
            _frameIsEach = false;
        }

        /// <summary>
        /// Room for a full chart list: what the share of the text read so far suggests for the whole
        /// text, with a little to spare, so a long chart does not leave a trail of doubled copies.
        /// Every entry takes at least two bytes of text (a note and a separator), so a guess made
        /// early in a chart whose notes thin out later stays below one entry per two bytes.
        /// </summary>
        private readonly int EstimatedCapacity(int count)
        {
            // With 100 entries after 2,000 of 10,000 bytes this gives 500 + 12 + 4 = 516. The
            // product is taken as a long because it can exceed an int, and the divisor is at least
            // 1 because an empty text is flushed at index 0.
            var estimate = (long)count * _bytes.Length / Math.Max(_currentIndex, 1) + count / 8 + 4;
            // Guarantees growth by half when the estimate is low: with 100 entries at the end of
            // the text the estimate is 116, and 154 is used.
            var least = count + count / 2 + 4;
            return (int)Math.Min(Math.Max(estimate, least), Array.MaxLength);
        }

        private void AddNote(Note note)
        {
            if (_frameNoteCount == _frameNotes.Length)
            {
                Array.Resize(ref _frameNotes, _frameNotes.Length * 2);
            }

            _frameNotes[_frameNoteCount++] = note;
        }

        private void AddPath(SlidePath path)
        {
            if (_framePathCount == _framePaths.Length)
            {
                Array.Resize(ref _framePaths, _framePaths.Length * 2);
            }

            _framePaths[_framePathCount++] = path;
        }

        /// <summary>
        /// Resets every path field, because the buffers and flags still hold the previous path. The
        /// caller passes the note's location as the first vertex, so each path of a star starts
        /// there.
        /// </summary>
        private void StartPath(int location, bool noIntroAnimation)
        {
            _pathStarted = true;
            _pathIsBreak = false;
            _pathNoIntroAnimation = noIntroAnimation;
            _pathDelay = 0;
            _pathDuration = 0;
            _pathVertices[0] = location;
            _pathVertexCount = 1;
            _pathSegmentCount = 0;
        }

        private void AddVertex(int location)
        {
            if (_pathVertexCount == _pathVertices.Length)
            {
                Array.Resize(ref _pathVertices, _pathVertices.Length * 2);
            }

            _pathVertices[_pathVertexCount++] = location;
        }

        /// <summary>
        /// The segment must be made before its end vertex is added, since it refers to its start by
        /// index.
        /// </summary>
        private void AddSegment(SlideSegment segment)
        {
            if (_pathSegmentCount == _pathSegments.Length)
            {
                Array.Resize(ref _pathSegments, _pathSegments.Length * 2);
            }

            _pathSegments[_pathSegmentCount++] = segment;
        }

        /// <summary>Adds the path being read to the frame, its lists sized to what it holds.</summary>
        private void AddStartedPath()
        {
            var vertices = new List<int>(_pathVertexCount);
            // Sets the length without filling the list, so that the vertices can be copied in one
            // block; the copy on the next line must cover the whole count.
            CollectionsMarshal.SetCount(vertices, _pathVertexCount);
            _pathVertices.AsSpan(0, _pathVertexCount).CopyTo(CollectionsMarshal.AsSpan(vertices));
            var segments = new List<SlideSegment>(_pathSegmentCount);
            for (var i = 0; i < _pathSegmentCount; i++)
            {
                segments.Add(_pathSegments[i]);
            }

            AddPath(new SlidePath(vertices, segments)
            {
                isBreak = _pathIsBreak,
                delay = _pathDelay,
                duration = _pathDuration,
                noIntroAnimation = _pathNoIntroAnimation,
            });
        }

        /// <summary>The location starting with <paramref name="c"/>, the byte just read; <paramref name="textEnds"/> names an end of the text after a sensor letter.</summary>
        private int ReadLocation(byte c, ChartErrorReason textEnds)
        {
            if (c is >= (byte)'1' and <= (byte)'8')
            {
                // Button 1 is location 0 and button 8 is location 7.
                return c - '1';
            }

            var letterAt = _currentIndex - 1;
            // The letter goes to the high nibble: A gives 0xA0, and B3 becomes 0xB0 | 2 = 0xB2.
            var group = (c - 'A' + 0xA) << 4;
            var digit = ReadByte();
            if (_isEndOfFile)
            {
                throw FailAtEnd(Failure.Format, Current, textEnds, letterAt);
            }

            if (digit is >= (byte)'1' and <= (byte)'8')
            {
                // The centre sensor has one location whatever digit is written.
                return group == 0xC0 ? 0xC0 : group | (digit - '1');
            }

            // The byte belongs to whatever follows the location. A letter without a digit means
            // index 0, so A alone equals A1.
            GiveBack();
            return group;
        }

        private int ReadVertex(byte c, int markAt)
        {
            if (c is not (>= (byte)'1' and <= (byte)'8') and not (>= (byte)'A' and <= (byte)'E'))
            {
                // A text that ends right after the mark arrives here with 0: "1-" fails as
                // `NotAVertex` at the end of the chart, whereas "1-B" passes this test and fails
                // in `ReadLocation` as `TextEndsInSlide`.
                throw FailAtLastByte(Failure.Type, ChartErrorReason.NotAVertex, markAt);
            }

            return ReadLocation(c, ChartErrorReason.TextEndsInSlide);
        }

        /// <summary>
        /// Reads a location, then marks in any order until a byte that is not a mark, which is
        /// given back to `Read`. The note object is changed along the way and joins the frame last,
        /// once all marks are known; its slides are added before it.
        /// </summary>
        private void ReadNote(byte first)
        {
            var noteAt = _currentIndex - 1;
            var location = ReadLocation(first, ChartErrorReason.TextEndsInNote);
            if (_isEndOfFile)
            {
                throw FailAtEnd(Failure.Format, Current, ChartErrorReason.TextEndsInNote, noteAt);
            }

            var note = new Note
            {
                location = location,
                category = LocationUtilities.IsTouch(location) ? NoteCategory.Touch : NoteCategory.Tap,
            };
            // Forgets the path of the previous note; until a slide mark or * sets it again, b and
            // [ apply to the note.
            _pathStarted = false;
            var addNote = true;
            var noStar = false;
            // Remembers a ! for the paths that start after it; the one being read is marked
            // directly.
            var pathsWithoutIntro = false;

            while (true)
            {
                var c = ReadByte();
                switch (c)
                {
                    case (byte)'b':
                        // Position decides: "1b-5[8:1]" makes the star a break, "1-5b[8:1]" the
                        // slide.
                        if (_pathStarted)
                        {
                            _pathIsBreak = true;
                        }
                        else
                        {
                            note.category = NoteCategory.Break;
                        }

                        continue;
                    case (byte)'h':
                        // Break outranks hold in either order: bh keeps the category here, and in
                        // hb the b overwrites it. The style flag below preserves the hold in both
                        // cases.
                        if (note.category != NoteCategory.Break)
                        {
                            note.category = NoteCategory.Hold;
                        }

                        note.styles |= NoteStyles.Hold;
                        continue;
                    case (byte)'x':
                        note.styles |= NoteStyles.Ex;
                        continue;
                    case (byte)'f':
                        note.styles |= NoteStyles.Fireworks;
                        continue;
                    case (byte)'m':
                        note.styles |= NoteStyles.Mine;
                        continue;
                    case (byte)'$':
                        note.styles |= NoteStyles.Star;
                        // The second mark is only looked at; the next turn of the loop reads it
                        // and sets the star flag again, to no effect.
                        if (PeekByte() == (byte)'$')
                        {
                            note.styles |= NoteStyles.Spinning;
                        }

                        continue;
                    case (byte)'@':
                        // Applied after the loop, because a slide mark further on would set the
                        // star flag again.
                        noStar = true;
                        continue;
                    case (byte)'?':
                        addNote = false;
                        continue;
                    case (byte)'!':
                        // Paths already closed by a * are not touched.
                        if (_pathStarted && _pathSegmentCount > 0)
                        {
                            _pathNoIntroAnimation = true;
                        }

                        addNote = false;
                        pathsWithoutIntro = true;
                        continue;
                    case (byte)'*':
                        // Closes the current path and begins another from the same note. A path
                        // with no segment yet is dropped: `StartPath` overwrites it.
                        if (_pathStarted && _pathSegmentCount > 0)
                        {
                            AddStartedPath();
                        }

                        StartPath(location, pathsWithoutIntro);
                        continue;
                    case (byte)'-':
                    case (byte)'<':
                    case (byte)'>':
                    case (byte)'^':
                    case (byte)'v':
                    case (byte)'V':
                    case (byte)'p':
                    case (byte)'q':
                    case (byte)'s':
                    case (byte)'z':
                    case (byte)'w':
                        note.styles |= NoteStyles.Star;
                        // Later marks extend the same path, so "1-3-5" is one path with two
                        // segments.
                        if (!_pathStarted)
                        {
                            StartPath(location, pathsWithoutIntro);
                        }

                        ReadSegment(c);
                        continue;
                    case (byte)'[':
                        // In "1h[4:1]-5[8:1]" the first bracket is the hold's length and the
                        // second the slide's.
                        if (_pathStarted)
                        {
                            _chart.finishTiming = Math.Max(_chart.finishTiming, ReadSlideDuration());
                        }
                        else
                        {
                            _chart.finishTiming = Math.Max(_chart.finishTiming, ReadNoteDuration(note));
                        }

                        continue;
                    default:
                        GiveBack();
                        break;
                }

                break;
            }

            // The last path has no * after it to close it, so it is added here.
            var hasSegments = _pathStarted && _pathSegmentCount > 0;
            if (hasSegments)
            {
                AddStartedPath();
            }

            // Tested after the path was added, so ? and ! drop the star and keep its slide.
            if (!addNote)
            {
                return;
            }

            if (noStar)
            {
                note.styles &= ~NoteStyles.Star;
            }

            // A held star waits on its slide's delay unless a length was written.
            if (hasSegments && (note.styles & NoteStyles.Hold) != 0 && note.length == 0)
            {
                // At tempo 120 "1h-5[8:1]" gets a length of 60 / 120 = 0.5 seconds. With several
                // paths the delay is that of the last one.
                note.length = _pathDelay;
            }

            AddNote(note);
        }

        /// <summary>
        /// Reads one slide mark with its vertices and appends a segment to the current path. The
        /// end vertex has to be known before the shape, as ^ depends on both ends.
        /// </summary>
        private void ReadSegment(byte mark)
        {
            var markAt = _currentIndex - 1;
            var c = ReadByte();
            byte modifier = 0;
            // Counts only when it doubles its mark: "1p5" is `CurveCcw` and "1pp5" is
            // `EdgeCurveCcw`. After any other mark it is read and has no effect.
            if (c is (byte)'p' or (byte)'q')
            {
                modifier = c;
                c = ReadByte();
            }

            var end = ReadVertex(c, markAt);
            if (_isEndOfFile)
            {
                throw FailAtEnd(Failure.Format, Current, ChartErrorReason.TextEndsInSlide, markAt);
            }

            // A segment starts where the one before it ended, so in a chain the direction of >, <
            // and ^ is worked out from that vertex, not from the star.
            var start = _pathVertices[_pathVertexCount - 1];
            // From button 1 (index 0), > gives `RingCw`; from button 5 (index 4) it gives
            // `RingCcw`. For ^, 1 to 3 is 2 & 4 = 0, clockwise, and 1 to 7 is 6 & 4 = 4,
            // counter-clockwise. The mark left for the last arm is w.
            var type = mark switch
            {
                (byte)'-' => SlideType.StraightLine,
                (byte)'>' => FromRingRight(start),
                (byte)'<' => FromRingLeft(start),
                (byte)'^' => FromRingShortest(start, end),
                (byte)'v' => SlideType.Fold,
                (byte)'V' => SlideType.EdgeFold,
                (byte)'p' => modifier == (byte)'p' ? SlideType.EdgeCurveCcw : SlideType.CurveCcw,
                (byte)'q' => modifier == (byte)'q' ? SlideType.EdgeCurveCw : SlideType.CurveCw,
                (byte)'s' => SlideType.ZigZagS,
                (byte)'z' => SlideType.ZigZagZ,
                _ => SlideType.Fan,
            };

            // "1V35" stores vertices 0, 2 and 4 with one segment starting at index 0; a segment
            // after it starts at index 2.
            AddSegment(new SlideSegment(type, _pathVertexCount - 1));
            AddVertex(end);

            if (mark == (byte)'V')
            {
                // The first vertex was the turning point; this one is the end.
                c = ReadByte();
                if (_isEndOfFile)
                {
                    throw FailAtEnd(Failure.Format, Current, ChartErrorReason.TextEndsInSlide, markAt);
                }

                AddVertex(ReadVertex(c, markAt));
                if (_isEndOfFile)
                {
                    throw FailAtEnd(Failure.Format, Current, ChartErrorReason.TextEndsInSlide, markAt);
                }
            }
        }

        /// <summary>Reads a bracket into the note's length; returns the time the note ends.</summary>
        private float ReadNoteDuration(Note note)
        {
            var start = Current;
            var openedAt = start.Index - 1;
            // A local copy, so a tempo written inside the bracket applies to this length and
            // leaves the chart's tempo alone.
            var tempo = _currentTempo.tempo;
            var contentStart = _currentIndex;
            var lastColon = -1;
            var lastHash = -1;
            while (true)
            {
                var c = ReadByte();
                if (_isEndOfFile)
                {
                    throw FailAtEnd(Failure.Format, Current, ChartErrorReason.UnclosedNoteLength, openedAt);
                }

                if (c == (byte)']')
                {
                    break;
                }

                if (c == (byte)':')
                {
                    lastColon = _currentIndex - 1;
                }
                else if (c == (byte)'#')
                {
                    lastHash = _currentIndex - 1;
                }
            }

            const ChartErrorReason notANumber = ChartErrorReason.NoteLengthNotANumber;
            var contentEnd = _currentIndex - 1;
            // The # stands first and is the only one: [#1.5] is plain seconds, independent of the
            // tempo.
            if (lastHash == contentStart)
            {
                note.length = ParseOrFail(contentStart + 1, contentEnd, start, notANumber);
            }
            else
            {
                if (lastColon < 0)
                {
                    throw Fail(Failure.Format, start, ChartErrorReason.NoteLengthForm, openedAt, _currentIndex - openedAt);
                }

                var valueStart = contentStart;
                // The part before the # is a tempo for this length: [150#4:1] yields tempo 150,
                // value 4 and count 1.
                if (lastHash >= 0 && lastHash < lastColon)
                {
                    tempo = ParseOrFail(contentStart, lastHash, start, notANumber);
                    valueStart = lastHash + 1;
                }

                var value = ParseOrFail(valueStart, lastColon, start, notANumber);
                var count = ParseOrFail(lastColon + 1, contentEnd, start, notANumber);
                // One beat is 60 / tempo, and value divides a bar of four beats. At tempo 120,
                // [8:3] is 3 * (0.5 / 2) = 0.75 seconds. A tempo of 0 counts as a beat of 0
                // seconds instead of dividing by zero.
                note.length = count * ((tempo == 0 ? 0 : 60 / tempo) / (value * 0.25f));
            }

            // Catches a value of 0, as in [0:1], where the division gives infinity, or not a
            // number when the beat is 0 as well.
            if (!float.IsFinite(note.length))
            {
                throw Fail(Failure.Type, start, ChartErrorReason.NoteLengthNotFinite, openedAt, _currentIndex - openedAt);
            }

            return EndOfLength(note.length, start);
        }

        /// <summary>Reads a bracket into the current path's delay and duration; returns the time the path's movement ends.</summary>
        private float ReadSlideDuration()
        {
            var start = Current;
            var openedAt = start.Index - 1;
            var tempo = _currentTempo.tempo;
            var contentStart = _currentIndex;
            var lastColon = -1;
            var firstHash = -1;
            var hashes = 0;
            while (true)
            {
                var c = ReadByte();
                if (_isEndOfFile)
                {
                    // Reported at the opening bracket, unlike an unclosed note length, which is
                    // reported where the text ends.
                    throw FailAtEnd(Failure.Format, start, ChartErrorReason.UnclosedSlideLength, openedAt);
                }

                if (c == (byte)']')
                {
                    break;
                }

                if (c == (byte)':')
                {
                    lastColon = _currentIndex - 1;
                }
                else if (c == (byte)'#')
                {
                    if (hashes++ == 0)
                    {
                        firstHash = _currentIndex - 1;
                    }
                }
            }

            const ChartErrorReason notANumber = ChartErrorReason.SlideLengthNotANumber;
            var contentEnd = _currentIndex - 1;
            // The number of # marks selects the form: none for [8:1], one for [150#8:1] or
            // [150#2], two for [0.5##2].
            switch (hashes)
            {
                case 0:
                {
                    if (lastColon < 0)
                    {
                        throw Fail(Failure.Format, start, ChartErrorReason.SlideLengthForm, openedAt, _currentIndex - openedAt);
                    }

                    var value = ParseOrFail(contentStart, lastColon, start, notANumber);
                    var count = ParseOrFail(lastColon + 1, contentEnd, start, notANumber);
                    // The delay is one beat. At tempo 120, [8:1] gives a delay of 0.5 and adds 0.5
                    // / 2 = 0.25 to the duration, so two such brackets in one path make 0.5 in
                    // all.
                    _pathDelay = tempo == 0 ? 0 : 60 / tempo;
                    _pathDuration += _pathDelay / (value * 0.25f) * count;
                    break;
                }

                case 1 when lastColon >= 0:
                {
                    // A colon before the '#' leaves the tempo unparsable.
                    if (lastColon < firstHash || !TryParse(_bytes[contentStart..firstHash], out tempo))
                    {
                        throw Fail(Failure.Type, Current, notANumber, contentStart, firstHash - contentStart);
                    }

                    var value = ParseOrFail(firstHash + 1, lastColon, start, notANumber);
                    var count = ParseOrFail(lastColon + 1, contentEnd, start, notANumber);
                    // The bracket's own tempo drives both values: [150#8:1] gives a delay of 0.4
                    // and a duration of 0.2.
                    _pathDelay = tempo == 0 ? 0 : 60 / tempo;
                    _pathDuration += _pathDelay / (value * 0.25f) * count;
                    break;
                }

                case 1:
                {
                    tempo = ParseOrFail(contentStart, firstHash, start, notANumber);
                    var seconds = ParseOrFail(firstHash + 1, contentEnd, start, notANumber);
                    // The tempo serves the delay alone here: [150#2] waits 0.4 seconds and lasts
                    // 2.
                    _pathDelay = tempo == 0 ? 0 : 60 / tempo;
                    _pathDuration += seconds;
                    break;
                }

                case 2:
                {
                    // Delay and duration in seconds, the two '#' written together; anything else
                    // leaves a '#' or ':' in a number.
                    var delay = ParseOrFail(contentStart, firstHash, start, notANumber);
                    // Steps over both marks. There are two of them, so the start cannot pass the
                    // closing bracket; in [0.5#1#2] the slice is "#2", which is refused.
                    var seconds = ParseOrFail(firstHash + 2, contentEnd, start, notANumber);
                    _pathDelay = delay;
                    _pathDuration += seconds;
                    break;
                }

                default:
                    if (lastColon < 0)
                    {
                        throw Fail(Failure.Format, start, ChartErrorReason.SlideLengthForm, openedAt, _currentIndex - openedAt);
                    }

                    break;
            }

            // The numbers parsed are finite, but a value of 0 or the running sum can still take
            // the result out of range.
            if (!float.IsFinite(_pathDelay) || !float.IsFinite(_pathDuration))
            {
                throw Fail(Failure.Type, start, ChartErrorReason.SlideLengthNotFinite, openedAt, _currentIndex - openedAt);
            }

            return EndOfLength(_pathDuration, start);
        }

        /// <summary>The time a length read at <paramref name="start"/> ends, which must stay finite.</summary>
        private readonly float EndOfLength(float length, Position start)
        {
            var end = _currentTime + length;
            // Tested apart from the length itself, because two finite floats can add up to
            // infinity.
            if (!float.IsFinite(end))
            {
                var openedAt = start.Index - 1;
                throw Fail(Failure.Type, start, ChartErrorReason.TimeNotFinite, openedAt, _currentIndex - openedAt);
            }

            return end;
        }

        /// <summary>
        /// The position and the bytes are separate on purpose: the error points at `failAt`, while
        /// the message quotes the slice that did not parse. An empty slice fails too.
        /// </summary>
        private readonly float ParseOrFail(int from, int to, Position failAt, ChartErrorReason reason)
        {
            if (!TryParse(_bytes[from..to], out var value))
            {
                throw Fail(Failure.Type, failAt, reason, from, to - from);
            }

            return value;
        }

        private static bool TryParse(ReadOnlySpan<byte> utf8, out float value) => ChartNumber.TryParse(utf8, out value);

        /// <summary>An error at the byte just read (the whole character it begins), or at the end of the text.</summary>
        private readonly SimaiException FailAtLastByte(Failure failure, ChartErrorReason reason, int openedAt = -1)
        {
            if (_isEndOfFile)
            {
                return FailAtEnd(failure, Current, reason, openedAt);
            }

            var at = _currentIndex - 1;
            // Takes in all bytes of a character, so that é is quoted whole; bytes that do not
            // decode are reported one at a time.
            var length = Rune.DecodeFromUtf8(_bytes[at..], out _, out var consumed) == OperationStatus.Done ? consumed : 1;
            return Fail(failure, Current, reason, at, length);
        }

        /// <summary>An error because the text ended inside the construct opened at <paramref name="openedAt"/>.</summary>
        private readonly SimaiException FailAtEnd(Failure failure, Position at, ChartErrorReason reason, int openedAt) =>
            Fail(failure, at, reason, _bytes.Length, 0, openedAt);

        /// <summary>An error reported at <paramref name="at"/> (the counters the rules give) about the bytes from <paramref name="offset"/>.</summary>
        private readonly SimaiException Fail(Failure failure, Position at, ChartErrorReason reason, int offset, int length, int openedAt = -1)
        {
            // An offset at the end of the text means there is nothing to quote, so the message
            // names the end of the chart instead.
            var atEnd = offset >= _bytes.Length;
            var message = ChartErrorText.Describe(reason, atEnd ? default : _bytes.Slice(offset, length), atEnd);
            // The exception is returned, not thrown, so that each caller writes the throw itself
            // and the compiler sees that the path ends there.
            return failure switch
            {
                Failure.Format => new ChartFormatException(at.Line, at.Column, reason, message, offset, length, openedAt),
                Failure.Type => new TypeMismatchException(at.Line, at.Column, reason, message, offset, length, openedAt),
                _ => new UndefinedNotationException(at.Line, at.Column, reason, message, offset, length, openedAt),
            };
        }
    }
}
