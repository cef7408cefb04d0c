#!/usr/bin/env bash
# Builds the bundled levels' music and covers, and the tutorial archive that ships them.
#
#   tools/assets/make-levels.sh            everything
#   tools/assets/make-levels.sh first-steps  one level's music and cover, then the archive
#
# Needs: sox with Ogg Vorbis support, ImageMagick's convert, zip, awk and the DejaVu fonts
# (Debian: sox libsox-fmt-all imagemagick zip fonts-dejavu-core).
#
# The music of a level comes from tools/assets/scores/<folder>.score (see sequence.awk for the
# format); the chart beside it, assets/levels/<folder>/maidata.txt, is written by hand against the
# same bars: bar 1 of the score starts at the chart's time 0, which lies `lead` seconds into the
# track, and that is the level's `first` value.
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
levels="$root/assets/levels"
archive="$root/assets/SelfExtract/Tutorial.lmz"
font=/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf
font_light=/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf
rate=44100

for tool in sox convert zip awk; do
  command -v "$tool" >/dev/null || { echo "make-levels: $tool is missing" >&2; exit 1; }
done
[ -f "$font" ] || { echo "make-levels: $font is missing (fonts-dejavu-core)" >&2; exit 1; }

work=$(mktemp -d)
[ -n "${KEEP_WORK:-}" ] || trap 'rm -rf "$work"' EXIT

# sox, repeatable (fixed seeds) and without dither on the float intermediates.
sx() { sox -V1 -R -D "$@"; }
raw=(-r $rate -c 1 -e floating-point -b 32)

# ---------------------------------------------------------------- drum samples
make_drums() {
  local d=$1
  sx "${raw[@]}" -n "$d/kick-body.wav" synth 0.42 sine 165/44 fade q 0.001 0.42 0.38
  sx "${raw[@]}" -n "$d/kick-click.wav" synth 0.012 noise lowpass 4000 fade q 0.0005 0.012 0.01
  sx -m -v 1.0 "$d/kick-body.wav" -v 0.5 "$d/kick-click.wav" "$d/kick.wav" overdrive 4 gain -n -6
  sx "${raw[@]}" -n "$d/snare-noise.wav" synth 0.22 noise highpass 1400 lowpass 9000 fade q 0.001 0.22 0.2
  sx "${raw[@]}" -n "$d/snare-tone.wav" synth 0.12 sine 210/165 fade q 0.001 0.12 0.11
  sx -m -v 0.8 "$d/snare-noise.wav" -v 0.7 "$d/snare-tone.wav" "$d/snare.wav" gain -n -6
  sx "${raw[@]}" -n "$d/hat.wav" synth 0.05 noise highpass 7500 fade q 0.001 0.05 0.045 gain -n -6
  sx "${raw[@]}" -n "$d/ohat.wav" synth 0.32 noise highpass 6500 fade q 0.001 0.32 0.3 gain -n -6
  sx "${raw[@]}" -n "$d/crash.wav" synth 1.8 noise highpass 3500 lowpass 13000 fade q 0.002 1.8 1.75 gain -n -6
}

# ---------------------------------------------------------------- one event
# render <file> <samples> <kind> <sound> <instrument>
render() {
  local out=$1 n=$2 kind=$3 sound=$4 inst=$5
  local release
  release=$(awk -v n="$n" -v r=$rate 'BEGIN { x = n / r / 3; if (x > 0.04) x = 0.04; printf "%.4f", x }')
  case $kind in
    rest) sx "${raw[@]}" -n "$out" trim 0 "${n}s" ;;
    drum) sx "$drums/$sound.wav" "$out" pad 0 "${n}s" trim 0 "${n}s" ;;
    note)
      local semi=$((sound - 69))
      case $inst in
        pluck)    sx "${raw[@]}" -n "$out" synth "${n}s" pluck "%$semi" vol 0.5 fade q 0.002 "${n}s" "$release" ;;
        square)   sx "${raw[@]}" -n "$out" synth "${n}s" square "%$semi" vol 0.5 lowpass 2400 fade q 0.006 "${n}s" "$release" ;;
        triangle) sx "${raw[@]}" -n "$out" synth "${n}s" triangle "%$semi" vol 0.5 fade q 0.01 "${n}s" "$release" ;;
        bass)     sx "${raw[@]}" -n "$out" synth "${n}s" square "%$semi" vol 0.5 lowpass 380 lowpass 900 fade q 0.004 "${n}s" "$release" ;;
        *) echo "make-levels: unknown instrument $inst" >&2; exit 1 ;;
      esac ;;
    chord)
      local a b c
      IFS=, read -r a b c <<<"$sound"
      sx -r $rate -c 3 -e floating-point -b 32 -n "$out" \
        synth "${n}s" triangle "%$((a - 69))" triangle "%$((b - 69))" triangle "%$((c - 69))" \
        remix - vol 0.5 lowpass 1800 fade q 0.12 "${n}s" 0.35 ;;
    *) echo "make-levels: unknown event kind $kind" >&2; exit 1 ;;
  esac
}

# Instrument of a voice: the score's "instrument <voice> <name>" line, else a default.
instrument_of() {
  local score=$1 voice=$2 inst
  inst=$(awk -v v="$voice" '$1 == "instrument" && $2 == v { print $3 }' "$score")
  if [ -n "$inst" ]; then echo "$inst"; return; fi
  case $voice in
    bass) echo bass ;;
    pad) echo pad ;;
    *) echo pluck ;;
  esac
}

# ---------------------------------------------------------------- music
# Mix levels and stereo placement per voice: volume, left gain, right gain.
voice_mix() {
  case $1 in
    kick)   echo "1.00 1.0 1.0" ;;
    snare)  echo "0.80 1.0 1.0" ;;
    hat)    echo "0.22 0.8 1.0" ;;
    ohat)   echo "0.14 1.0 0.8" ;;
    crash)  echo "0.22 1.0 1.0" ;;
    bass)   echo "0.50 1.0 1.0" ;;
    pad)    echo "0.22 1.0 1.0" ;;
    arp)    echo "0.34 1.0 0.6" ;;
    melody) echo "0.42 0.8 1.0" ;;
    *)      echo "0.30 1.0 1.0" ;;
  esac
}

make_music() {
  local folder=$1 score=$here/scores/$1.score dir=$work/$1
  mkdir -p "$dir/cache" "$dir/voices"
  awk -f "$here/sequence.awk" "$score" >"$dir/events.tsv"
  local total
  total=$(awk -F'\t' '$1 == "#samples" { print $2 }' "$dir/events.tsv")

  local voice
  for voice in $(awk -F'\t' '!/^#/ { print $1 }' "$dir/events.tsv" | sort -u); do
    local inst list=() first n kind sound key file
    inst=$(instrument_of "$score" "$voice")
    while IFS=$'\t' read -r _ first n kind sound; do
      key="$kind-$sound-$n"
      [ "$kind" = note ] && key="$inst-$key"
      [ "$kind" = rest ] && key="rest-$n"
      file="$dir/cache/${key//,/_}.wav"
      [ -f "$file" ] || render "$file" "$n" "$kind" "$sound" "$inst"
      list+=("$file")
    done < <(awk -F'\t' -v v="$voice" '$1 == v' "$dir/events.tsv")
    sx "${list[@]}" "$dir/voices/$voice.raw.wav"
    local vol left right
    read -r vol left right <<<"$(voice_mix "$voice")"
    local fx=()
    case $voice in
      melody|arp) fx=(reverb 35 50 70) ;;
    esac
    sx "$dir/voices/$voice.raw.wav" -c 2 "$dir/voices/$voice.wav" "${fx[@]}" remix "1v$left" "1v$right" vol "$vol" trim 0 "${total}s"
  done

  local inputs=()
  for voice in "$dir"/voices/*.raw.wav; do
    voice=${voice%.raw.wav}
    inputs+=(-v 0.5 "$voice.wav")
  done
  sx -m "${inputs[@]}" "$dir/mix.wav" trim 0 "${total}s" gain -n -1
  sx "$dir/mix.wav" -C 3 "$levels/$folder/track.ogg"
  echo "$folder: $(awk -F'\t' '$1 == "#seconds" { print $2 }' "$dir/events.tsv") s of music, first = $(awk -F'\t' '$1 == "#lead" { print $2 }' "$dir/events.tsv") s"
}

# ---------------------------------------------------------------- covers
# cover <folder> <title> <subtitle> <top colour> <bottom colour> <accent> <motif>
cover() {
  local folder=$1 title=$2 subtitle=$3 top=$4 bottom=$5 accent=$6 motif=$7
  local out=$levels/$folder/bg.png art=$work/$folder-art.png
  local draw=()
  case $motif in
    steps)
      # Concentric rings with footprints walking around them.
      draw=(-fill none -stroke "$accent" -strokewidth 6 -draw "circle 256,216 256,66"
            -stroke "#ffffff40" -strokewidth 3 -draw "circle 256,216 256,106"
            -stroke "#ffffff28" -draw "circle 256,216 256,26"
            -stroke none -fill "$accent")
      local i x y
      for i in 0 1 2 3 4 5 6 7; do
        x=$(awk -v i="$i" 'BEGIN { a = 3.14159265 * (0.75 + i * 0.25); printf "%d", 256 + 150 * cos(a) }')
        y=$(awk -v i="$i" 'BEGIN { a = 3.14159265 * (0.75 + i * 0.25); printf "%d", 216 - 150 * sin(a) }')
        draw+=(-draw "circle $x,$y $((x + 13)),$y")
      done
      draw+=(-fill "#ffffffcc" -draw "circle 256,216 256,180") ;;
    orbit)
      # A bright planet with tilted glass rings and a few moons.
      draw=(-fill none -stroke "#ffffff30" -strokewidth 2
            -draw "ellipse 256,230 230,70 0,360" -draw "ellipse 256,230 190,120 0,360"
            -stroke "$accent" -strokewidth 5 -draw "ellipse 256,230 210,58 0,360"
            -stroke none -fill "$accent" -draw "circle 256,230 256,150"
            -fill "#ffffff55" -draw "circle 230,200 230,170"
            -fill "#ffffff" -draw "circle 466,230 474,230" -draw "circle 90,268 96,268"
            -draw "circle 300,112 305,112") ;;
    lanterns)
      # Paper lanterns on a string, rising left to right.
      draw=(-fill none -stroke "#ffffff60" -strokewidth 3 -draw "polyline 0,120 80,166 190,171 300,116 420,131 512,96")
      local spec lx ly
      for spec in "80,170" "190,175" "300,120" "420,135"; do
        lx=${spec%,*}; ly=${spec#*,}
        draw+=(-stroke none -fill "#ffffff22" -draw "circle $lx,$((ly + 60)) $((lx + 62)),$((ly + 60))"
               -fill "$accent" -draw "roundrectangle $((lx - 34)),$((ly + 10)) $((lx + 34)),$((ly + 110)) 30,30"
               -fill "#00000040" -draw "rectangle $((lx - 20)),$((ly + 4)) $((lx + 20)),$((ly + 14))"
               -draw "rectangle $((lx - 20)),$((ly + 106)) $((lx + 20)),$((ly + 116))"
               -fill "#ffffff66" -draw "roundrectangle $((lx - 12)),$((ly + 26)) $((lx + 12)),$((ly + 94)) 10,10")
      done ;;
    *) echo "make-levels: unknown cover motif $motif" >&2; exit 1 ;;
  esac
  convert -size 512x512 "gradient:$top-$bottom" "${draw[@]}" "$art"
  convert "$art" \
    -fill "#00000066" -draw "rectangle 0,392 512,512" \
    -font "$font" -pointsize 50 -fill white -gravity south -annotate +0+52 "$title" \
    -font "$font_light" -pointsize 22 -fill "#ffffffcc" -annotate +0+20 "$subtitle" \
    -strip -define png:exclude-chunks=date,time -define png:compression-level=9 "$out"
  echo "$folder: cover $(identify -format '%wx%h' "$out")"
}

# ---------------------------------------------------------------- levels
build_level() {
  case $1 in
    first-steps)
      make_music first-steps
      cover first-steps "First Steps" "Rondo Sound Lab  ·  100 BPM" "#1fa2a6" "#16224a" "#ffd25a" steps ;;
    glass-orbit)
      make_music glass-orbit
      cover glass-orbit "Glass Orbit" "Rondo Sound Lab  ·  128 BPM" "#6a3fd1" "#07041a" "#8ee8ff" orbit ;;
    lantern-run)
      make_music lantern-run
      cover lantern-run "Lantern Run" "Rondo Sound Lab  ·  150-180 BPM" "#ff9a3c" "#5a0b2e" "#ff5a36" lanterns ;;
    *) echo "make-levels: unknown level $1" >&2; exit 1 ;;
  esac
}

# ---------------------------------------------------------------- tutorial archive
# Several levels in one archive: each top-level folder is one level (it holds maidata.txt).
make_archive() {
  local stage=$work/archive
  rm -rf "$stage"; mkdir -p "$stage" "$(dirname "$archive")"
  local d
  for d in "$levels"/*/; do
    d=${d%/}
    mkdir -p "$stage/$(basename "$d")"
    cp "$d/maidata.txt" "$d/track.ogg" "$d/bg.png" "$stage/$(basename "$d")/"
  done
  # Fixed times and no extra attributes, so the same levels give the same archive.
  find "$stage" -exec touch -h -d '2020-01-01 00:00:00 UTC' {} +
  rm -f "$archive"
  (cd "$stage" && find . -type f | LC_ALL=C sort | sed 's|^\./||' | TZ=UTC zip -X -D -9 -q "$archive" -@)
  echo "archive: $archive ($(du -k "$archive" | cut -f1) KiB)"
}

drums=$work/drums
mkdir -p "$drums"
make_drums "$drums"

if [ $# -eq 0 ]; then
  set -- first-steps glass-orbit lantern-run
fi
for level in "$@"; do
  mkdir -p "$levels/$level"
  build_level "$level"
done
make_archive
