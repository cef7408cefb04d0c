#!/usr/bin/env bash
# Synthesises the game's twelve effect sounds with sox and writes them as Ogg Vorbis under assets/,
# at their resource paths. Run from anywhere: tools/assets/make-sounds.sh
set -euo pipefail
cd "$(dirname "$0")/../.."
command -v sox >/dev/null || { echo "sox is required (apt-get install sox libsox-fmt-all)" >&2; exit 1; }

out=assets/Audio/SFX
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
mkdir -p "$out/UI" "$out/Game" "$out/ClearGrading"

rate=44100
sox() { command sox -R "$@"; }
calc() { awk "BEGIN { print $1 }"; }

# Writes the mix of the given files (each already placed in time) to an Ogg file, normalised to a peak.
finish() { # out.ogg peak-dB inputs...
  local target=$1 peak=$2; shift 2
  if [ $# -gt 1 ]; then sox -m "$@" "$tmp/mix.wav"; else cp "$1" "$tmp/mix.wav"; fi
  sox "$tmp/mix.wav" -C 6 "$target" norm "$peak"
}

# A tone with a fast attack and an exponential-looking decay: name freq length wave [extra effects]
tone() {
  local name=$1 freq=$2 len=$3 wave=$4; shift 4
  sox -r $rate -c 1 -n -b 16 "$tmp/$name.wav" synth "$len" "$wave" "$freq" fade q 0.003 "$len" "$len" "$@"
}

# --- Guide: a short dry tick (a 2.4 kHz ping, 25 ms) ----------------------------------------------
sox -r $rate -c 1 -n -b 16 "$tmp/tick.wav" synth 0.025 sine 2400 fade q 0.001 0.025 0.022
sox -r $rate -c 1 -n -b 16 "$tmp/tickclick.wav" synth 0.004 whitenoise fade q 0.0005 0.004 0.003 highpass 3000
finish "$out/Game/SFX_GAME_GUIDE.ogg" -3 "$tmp/tick.wav" "$tmp/tickclick.wav"

# --- Tap: a hit (noise transient + low body thump, 90 ms) -------------------------------------------
sox -r $rate -c 1 -n -b 16 "$tmp/hitnoise.wav" synth 0.05 whitenoise fade q 0.001 0.05 0.045 bandpass 3500 1.2
sox -r $rate -c 1 -n -b 16 "$tmp/hitbody.wav" synth 0.09 sine 180-90 fade q 0.002 0.09 0.08
finish "$out/Game/SFX_GAME_HIT.ogg" -2 "$tmp/hitnoise.wav" "$tmp/hitbody.wav"

# --- Touch: a lighter, higher tap (plucked 1.3 kHz with a soft click, 70 ms) ------------------------
sox -r $rate -c 1 -n -b 16 "$tmp/touchpluck.wav" synth 0.07 pluck 1320 fade q 0.001 0.07 0.06
sox -r $rate -c 1 -n -b 16 "$tmp/touchclick.wav" synth 0.02 whitenoise fade q 0.0005 0.02 0.018 bandpass 5000 1.5 vol 0.5
finish "$out/Game/SFX_GAME_TOUCH.ogg" -4 "$tmp/touchpluck.wav" "$tmp/touchclick.wav"

# --- Ex: a bigger, brighter hit with a metallic ring (220 ms) ---------------------------------------
sox -r $rate -c 1 -n -b 16 "$tmp/exnoise.wav" synth 0.06 whitenoise fade q 0.001 0.06 0.055 bandpass 4000 0.8
sox -r $rate -c 1 -n -b 16 "$tmp/exbody.wav" synth 0.1 sine 200-80 fade q 0.002 0.1 0.09
sox -r $rate -c 1 -n -b 16 "$tmp/exring.wav" synth 0.22 sine 2637 sine 3951 fade q 0.002 0.22 0.2 vol 0.35
finish "$out/Game/SFX_GAME_EX_HIT.ogg" -1 "$tmp/exnoise.wav" "$tmp/exbody.wav" "$tmp/exring.wav"

# --- Break: a hit followed by a bright bell chime with inharmonic partials (0.7 s) -----------------
sox -r $rate -c 1 -n -b 16 "$tmp/brhit.wav" synth 0.06 whitenoise fade q 0.001 0.06 0.055 bandpass 3000 1 vol 0.8
for f in 1568 2093 3136 4186; do
  sox -r $rate -c 1 -n -b 16 "$tmp/bell$f.wav" synth 0.7 sine $f fade q 0.002 0.7 0.68 vol 0.3
done
sox -r $rate -c 1 -n -b 16 "$tmp/bellpartial.wav" synth 0.5 sine 5274 fade q 0.002 0.5 0.49 vol 0.12
finish "$out/Game/SFX_GAME_BREAK_HIT.ogg" -1 "$tmp/brhit.wav" "$tmp"/bell*.wav

# --- Slide: a whoosh, band-passed noise sweeping upwards (0.35 s) -----------------------------------
parts=()
i=0
for f in 500 750 1100 1600 2300 3300 4600; do
  sox -r $rate -c 1 -n -b 16 "$tmp/sw$i.wav" synth 0.1 pinknoise bandpass $f 1.2 fade t 0.05 0.1 0.05 pad "$(calc "$i * 0.04")"
  parts+=("$tmp/sw$i.wav")
  i=$((i + 1))
done
sox -m "${parts[@]}" "$tmp/sweep.wav"
sox "$tmp/sweep.wav" "$tmp/sweep2.wav" fade t 0.08 0 0.12
finish "$out/Game/SFX_GAME_SLIDE.ogg" -3 "$tmp/sweep2.wav"

# --- UI: forward (rising two-note blip) and backward (falling), 140 ms ------------------------------
tone uf1 880 0.07 sine
tone uf2 1320 0.07 sine pad 0.06
finish "$out/UI/SFX_UI_FORWARD.ogg" -6 "$tmp/uf1.wav" "$tmp/uf2.wav"
tone ub1 1320 0.07 sine
tone ub2 880 0.07 sine pad 0.06
finish "$out/UI/SFX_UI_BACKWARD.ogg" -6 "$tmp/ub1.wav" "$tmp/ub2.wav"

# --- Fanfares: brass-like chords (sawtooth through a low-pass), stereo with a little room ----------
# note name start length -> places one note in time
note() { # file freq start len
  sox -r $rate -c 2 -n -b 16 "$1" synth "$4" sawtooth "$2" sawtooth "$(calc "$2 * 1.004")" \
    lowpass 2600 fade q 0.015 "$4" 0.12 vol 0.25 pad "$3"
}
fanfare() { # out peak tail "freq start len" ...
  local target=$1 peak=$2 sparkle=$3; shift 3
  local files=() n=0
  for spec in "$@"; do
    read -r f s l <<<"$spec"
    note "$tmp/fan$n.wav" "$f" "$s" "$l"
    files+=("$tmp/fan$n.wav")
    n=$((n + 1))
  done
  if [ "$sparkle" != 0 ]; then
    # a shimmer of high bells over the final chord
    for k in 0 1 2 3 4 5; do
      local fr=$(calc "2093 * (1 + $k * 0.25)")
      sox -r $rate -c 2 -n -b 16 "$tmp/spark$k.wav" synth 0.5 sine "$fr" fade q 0.005 0.5 0.45 vol 0.12 pad "$(calc "$sparkle + $k * 0.08")"
      files+=("$tmp/spark$k.wav")
    done
  fi
  sox -m "${files[@]}" "$tmp/fan.wav"
  sox "$tmp/fan.wav" "$tmp/fanr.wav" reverb 30 50 60
  sox "$tmp/fanr.wav" -C 6 "$target" norm "$peak" fade q 0 -0 0.3
}

# Full combo: C major arpeggio up to a held chord (1.6 s)
fanfare "$out/ClearGrading/SFX_GAME_FC.ogg" -1 0 \
  "523.25 0 0.18" "659.25 0.15 0.18" "783.99 0.30 0.18" \
  "523.25 0.45 1.1" "659.25 0.45 1.1" "783.99 0.45 1.1" "1046.5 0.45 1.1"

# Full combo plus: the same, a fourth higher, with a pickup and a brighter top (1.9 s)
fanfare "$out/ClearGrading/SFX_GAME_FC_PLUS.ogg" -1 0 \
  "698.46 0 0.12" "698.46 0.12 0.12" "880 0.24 0.16" "1046.5 0.38 0.16" \
  "698.46 0.55 1.3" "880 0.55 1.3" "1046.5 0.55 1.3" "1396.9 0.55 1.3"

# All perfect: a rising I-IV-V-I cadence in G with a high final chord and sparkle (2.3 s)
fanfare "$out/ClearGrading/SFX_GAME_AP.ogg" -1 0.8 \
  "392 0 0.22" "493.88 0 0.22" "587.33 0 0.22" \
  "523.25 0.22 0.22" "659.25 0.22 0.22" "783.99 0.22 0.22" \
  "587.33 0.44 0.22" "739.99 0.44 0.22" "880 0.44 0.22" \
  "392 0.7 1.5" "783.99 0.7 1.5" "987.77 0.7 1.5" "1174.7 0.7 1.5" "1568 0.7 1.5"

# All perfect plus: a longer, brighter cadence in A ending on a wide chord with more sparkle (2.8 s)
fanfare "$out/ClearGrading/SFX_GAME_AP_PLUS.ogg" -1 1.0 \
  "440 0 0.16" "554.37 0.14 0.16" "659.25 0.28 0.16" "880 0.42 0.2" \
  "587.33 0.62 0.22" "739.99 0.62 0.22" "880 0.62 0.22" \
  "659.25 0.84 0.22" "830.61 0.84 0.22" "987.77 0.84 0.22" \
  "440 1.1 1.7" "880 1.1 1.7" "1108.7 1.1 1.7" "1318.5 1.1 1.7" "1760 1.1 1.7"

echo "written:"
find "$out" -name '*.ogg' | sort
