# Turns a score (sections of bars with one pattern per voice) into an event list that
# make-levels.sh renders with sox. Every bar has 16 steps (sixteenth notes).
#
# Output lines: voice <TAB> first sample <TAB> sample count <TAB> kind <TAB> sound
#   kind "rest"  : silence
#   kind "drum"  : the named drum sample, cut or padded to the count
#   kind "note"  : a MIDI note number for a pitched voice
#   kind "chord" : MIDI note numbers joined by commas
# Header lines start with "#" and carry the score's settings (title, length).

function pitchClass(name,    letter, pc, acc) {
    letter = substr(name, 1, 1)
    pc = index("C D EF G A B", letter) - 1
    if (pc < 0) die("bad note name " name)
    acc = substr(name, 2, 1)
    if (acc == "#") pc++
    else if (acc == "b") pc--
    return (pc + 12) % 12
}

function noteNumber(name,    oct) {
    oct = substr(name, length(name), 1) + 0
    return pitchClass(name) + 12 * (oct + 1)
}

function chordRoot(chord) { return pitchClass(chord) }

function chordThird(chord,    rest) {
    rest = chord
    sub(/^[A-G][#b]?/, "", rest)
    return rest == "m" ? 3 : 4
}

function die(msg) { print "score error (line " NR "): " msg > "/dev/stderr"; failed = 1; exit 1 }

function setOnset(voice, step, kind, sound) {
    onsetKind[voice, step] = kind
    onsetSound[voice, step] = sound
    voices[voice] = 1
}

# Expands the voices of the section just read onto the global step grid.
function flushSection(    total, s, bar, chord, root, third, v, pat, ch, n, i, tok, parts, pos, len, interval, m) {
    if (!inSection) return
    total = sectionBars * 16
    for (s = 0; s < total; s++) {
        stepTime[step + s] = now
        now += 15 / bpm
    }
    for (v in pattern) {
        pat = pattern[v]
        voices[v] = 1
        if (v == "melody") {
            n = split(pat, tok, " ")
            len = 0
            for (i = 1; i <= n; i++) { split(tok[i], parts, ":"); len += parts[2] }
            if (len % 16 != 0) die("melody of " len " steps does not fill whole bars")
            pos = 0
            while (pos < total) {
                for (i = 1; i <= n && pos < total; i++) {
                    split(tok[i], parts, ":")
                    len = parts[2] + 0
                    if (len <= 0) die("bad melody token " tok[i])
                    if (parts[1] == "-") setOnset(v, step + pos, "rest", "-")
                    else setOnset(v, step + pos, "note", noteNumber(parts[1]))
                    pos += len
                }
            }
            continue
        }
        if (pat == "start") {
            setOnset(v, step, "drum", v)
            continue
        }
        for (s = 0; s < total; s++) {
            ch = substr(pat, s % length(pat) + 1, 1)
            if (ch == ".") continue
            if (ch == "-") { setOnset(v, step + s, "rest", "-"); continue }
            bar = int(s / 16)
            chord = chords[bar % chordCount + 1]
            root = chordRoot(chord)
            third = chordThird(chord)
            if (v == "bass") {
                interval = ch == "r" ? 0 : ch == "o" ? 12 : ch == "f" ? 7 : -1
                if (interval < 0) die("bad bass step " ch)
                setOnset(v, step + s, "note", 36 + root + interval)
            } else if (v == "arp") {
                interval = ch == "1" ? 0 : ch == "3" ? third : ch == "5" ? 7 : ch == "8" ? 12 : -1
                if (interval < 0) die("bad arp step " ch)
                setOnset(v, step + s, "note", 60 + root + interval)
            } else if (v == "pad") {
                if (ch != "p") die("bad pad step " ch)
                m = 55 + (root + 5) % 12
                setOnset(v, step + s, "chord", m "," (m + third) "," (m + 7))
            } else {
                if (ch != "x") die("bad drum step " ch)
                setOnset(v, step + s, "drum", v)
            }
        }
    }
    # A voice that is silent in this section stops at its first step.
    for (v in voices)
        if (!(v in pattern) && !((v, step) in onsetKind)) setOnset(v, step, "rest", "-")
    step += total
    inSection = 0
    delete pattern
}

function sampleAt(seconds) { return int((lead + seconds) * 44100 + 0.5) }

BEGIN { bpm = 0; now = 0; step = 0; lead = 0; tail = 0; inSection = 0 }

{ sub(/(^|[ \t])#.*/, "") }
NF == 0 { next }
$1 == "title" { $1 = ""; sub(/^ /, ""); title = $0; next }
$1 == "lead" { lead = $2 + 0; next }
$1 == "tail" { tail = $2 + 0; next }
$1 == "instrument" { next }
$1 == "tempo" { flushSection(); bpm = $2 + 0; next }
$1 == "section" {
    flushSection()
    if (bpm <= 0) die("section before tempo")
    sectionBars = $2 + 0
    chordCount = 0
    for (i = 3; i <= NF; i++) chords[++chordCount] = $i
    if (chordCount == 0) die("section without chords")
    inSection = 1
    next
}
{
    if (!inSection) die("voice outside a section: " $1)
    v = $1
    $1 = ""
    sub(/^ +/, "")
    pattern[v] = $0
}

END {
    if (failed) exit 1
    flushSection()
    stepTime[step] = now
    totalSamples = sampleAt(now + tail)
    printf "#title\t%s\n", title
    printf "#samples\t%d\n", totalSamples
    printf "#seconds\t%.6f\n", totalSamples / 44100
    printf "#lead\t%.6f\n", lead
    for (v in voices) {
        # Silence before the first bar, then one event per onset, each lasting until the next.
        if (sampleAt(0) > 0) printf "%s\t0\t%d\trest\t-\n", v, sampleAt(0)
        kind = "rest"; sound = "-"; from = 0
        for (s = 0; s <= step; s++) {
            if (s < step && !((v, s) in onsetKind)) continue
            if (s > from) {
                first = sampleAt(stepTime[from])
                last = s == step ? totalSamples : sampleAt(stepTime[s])
                printf "%s\t%d\t%d\t%s\t%s\n", v, first, last - first, kind, sound
            }
            if (s < step) { kind = onsetKind[v, s]; sound = onsetSound[v, s]; from = s }
        }
    }
}
