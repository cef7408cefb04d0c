#!/bin/bash
# make-levels.sh <folder>: writes the levels the memory measurements play into <folder>:
#   mem-3min-wav, mem-3min-ogg, mem-3min-mp3  a three-minute 48 kHz 16-bit stereo track (two tones under a tremolo)
#                                             as WAV, Ogg Vorbis (sox -C 3) and MP3 (lame, 192 kbit/s), a tap on every
#                                             beat at 120 bpm until the track ends
#   mem-short-wav                             the same for 6 seconds, with eight whole-note taps (the play lasts
#                                             about 18 s)
#   mem-tiny-wav                              the 6-second track with eight quarter-note taps (the play lasts about
#                                             12 s), for runs of a hundred plays
# Needs sox and lame (Debian: sox libsox-fmt-all lame). The same files every time.
set -euo pipefail
out=${1:?usage: make-levels.sh <folder>}
mkdir -p "$out"
cd "$out"

chart() { # chart <title> <beats> <divisor>
    echo "&title=Memory $1"
    echo "&artist=Generated"
    echo "&wholebpm=120"
    echo "&first=0"
    echo "&lv_1=1"
    printf '&inote_1=(120){1},\n{%s}' "$3"
    for ((i = 0; i < $2; i++)); do
        printf '%d,' $((i % 8 + 1))
        if ((i % 8 == 7)); then echo; fi
    done
    echo
    echo "E"
}

track() { # track <file> <seconds>
    sox -R -n -r 48000 -b 16 -c 2 "$1" synth "$2" sine 220 sine 331 tremolo 3 gain -6
}

track long.wav 180
for kind in wav ogg mp3; do
    mkdir -p "mem-3min-$kind"
    chart "3min-$kind" 356 4 > "mem-3min-$kind/maidata.txt"
done
cp long.wav mem-3min-wav/track.wav
sox -R long.wav -C 3 mem-3min-ogg/track.ogg
lame --quiet -b 192 long.wav mem-3min-mp3/track.mp3

mkdir -p mem-short-wav
chart "short-wav" 8 1 > mem-short-wav/maidata.txt
track mem-short-wav/track.wav 6
mkdir -p mem-tiny-wav
chart "tiny-wav" 8 4 > mem-tiny-wav/maidata.txt
cp mem-short-wav/track.wav mem-tiny-wav/track.wav
rm long.wav
echo "Levels written to $out"
