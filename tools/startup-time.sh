#!/usr/bin/env bash
# Times the program's start from outside the process: launch to the first drawn frame, and launch to the home
# screen (or, with --level/--auto among the program's arguments, to the play scene), on a virtual screen.
# tools/startup-watch.py does one launch and says what each mark means; this runs several and prints medians.
#
#   tools/startup-time.sh [--runs N] [--cold] [--drop-caches] [--data DIR] [--shots DIR] [--no-build] [-- program args]
#
#   --runs N        launches to time (default 5)
#   --cold          every launch on a new, empty data folder (first run: bundled levels installed, nothing cached);
#                   otherwise one launch that is not counted prepares the data folder and the timed ones reuse it
#   --drop-caches   drop the system's page cache before each timed launch (root only), for a cold disk too
#   --data DIR      the data folder (default /tmp/rondo-startup-time; it is emptied first)
#   --shots DIR     keep two screenshots of each run: its first drawn frame (run-N-first.png) and the screen a
#                   second after it was ready (run-N.png)
#   --no-build      use the Release build as it is
#   --exe DLL       time another build of the program (implies --no-build), e.g. a copy of main's
#
# Examples: tools/startup-time.sh                      warm start to the home screen
#           tools/startup-time.sh --cold --drop-caches first start on a cold disk
#           tools/startup-time.sh -- --auto            warm start straight into an auto-played first level
# Needs Xvfb, python3, libX11 and ImageMagick's import. Audio goes to SDL's dummy driver.
set -euo pipefail
cd "$(dirname "$0")/.."

runs=5 cold=0 drop=0 build=1 data=/tmp/rondo-startup-time shots="" exe=""
while [[ $# -gt 0 ]]; do
  case "$1" in
    --runs) runs=$2; shift 2 ;;
    --cold) cold=1; shift ;;
    --drop-caches) drop=1; shift ;;
    --data) data=$2; shift 2 ;;
    --shots) shots=$(realpath -m "$2"); mkdir -p "$shots"; shift 2 ;;
    --no-build) build=0; shift ;;
    --exe) exe=$(realpath "$2"); build=0; shift 2 ;;
    --) shift; break ;;
    *) echo "unknown option $1" >&2; exit 2 ;;
  esac
done
args=("$@")

if [[ $build == 1 ]]; then
  # With ReadyToRun code, as a player would be given the program (see src/Rondo/Rondo.csproj).
  dotnet build src/Rondo -c Release -v q -nologo >/dev/null
fi
[[ -n $exe ]] || exe=$(realpath src/Rondo/bin/Release/net10.0/Rondo.dll)
if [[ $drop == 1 && $(id -u) != 0 ]]; then
  echo "--drop-caches needs root" >&2; exit 2
fi

export SDL_AUDIO_DRIVER=dummy
export XDG_DATA_HOME=$data

once() { # $1: shot file or ""
  local shot=()
  [[ -n $1 ]] && shot=(--shot "$1" --first-shot "${1%.png}-first.png")
  xvfb-run -a -s "-screen 0 1920x1080x24" python3 tools/startup-watch.py --exe "$exe" "${shot[@]}" -- "${args[@]}"
}

rm -rf "$data"
mkdir -p "$data"
if [[ $cold == 0 ]]; then
  once "" >/dev/null || true # first run: installs the bundled levels and fills whatever is cached
fi

results=()
for ((i = 1; i <= runs; i++)); do
  if [[ $cold == 1 ]]; then rm -rf "$data"; mkdir -p "$data"; fi
  if [[ $drop == 1 ]]; then sync; echo 3 >/proc/sys/vm/drop_caches; fi
  line=$(once "${shots:+$shots/run-$i.png}" || true)
  echo "run $i: $line"
  results+=("$line")
done

# Medians of every mark seen.
printf '%s\n' "${results[@]}" | tr ' ' '\n' | grep '=' | grep -v '^reads=' | awk -F= '
  { v[$1] = v[$1] " " $2; if (!($1 in seen)) { seen[$1] = 1; order[++n] = $1 } }
  END {
    line = "median:"
    for (i = 1; i <= n; i++) {
      k = order[i]; c = split(substr(v[k], 2), a, " ")
      for (x = 1; x <= c; x++) for (y = x + 1; y <= c; y++) if (a[y] + 0 < a[x] + 0) { t = a[x]; a[x] = a[y]; a[y] = t }
      m = (c % 2) ? a[(c + 1) / 2] : (a[c / 2] + a[c / 2 + 1]) / 2
      line = line " " k "=" m " (" c " runs)"
    }
    print line
  }'
