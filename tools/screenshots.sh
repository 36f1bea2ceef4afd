#!/usr/bin/env bash
# Screenshots of every screen in every language at several window sizes, named SCREEN-LANG-WxH.png.
#
#   tools/screenshots.sh OUTDIR
#
# Narrow the set with SCREENS, LANGS and SIZES (space-separated), e.g.
#   SCREENS="menu rules" LANGS="de fr" SIZES="1024x768" tools/screenshots.sh /tmp/shots
# LANGS takes the languages' codes (ru en de pt fr zh) or their numbers (1 to 6); the pictures are named by
# number. LANG 0 is "no language chosen" and is only taken for the picker. JOBS sets the parallelism;
# NOBUILD=1 skips the build. Every shot is one program run on an Xvfb display of its own, and is what
# the X server holds in the window once the last frame is presented: a shot the program could only
# read back from its own buffer fails the run.
set -euo pipefail

CODES=(ru en de pt fr zh)
# A language's number from its code or its number; nothing for anything else.
language_number() {
    local i
    for i in "${!CODES[@]}"; do
        if [[ $1 == "${CODES[$i]}" || $1 == "$((i + 1))" ]]; then
            echo $((i + 1))
            return
        fi
    done
}

here=$(cd "$(dirname "$0")" && pwd)
repo=$(dirname "$here")
out=${1:?usage: tools/screenshots.sh OUTDIR}

SCREENS=${SCREENS:-picker menu rules first full gain hint countdown mid late lottery reel reveal win}
LANGS=${LANGS:-1 2 3 4 5 6}
SIZES=${SIZES:-1280x720 1920x1080 1024x768 2560x1080 800x450}
JOBS=${JOBS:-$(nproc)}

numbers=
for lang in $LANGS; do
    n=$(language_number "$lang")
    if [[ -z $n ]]; then
        echo "LANGS: \"$lang\" is not a language; give ${CODES[*]} or 1 to 6" >&2
        exit 2
    fi
    numbers+=" $n"
done
LANGS=$numbers
mkdir -p "$out"
out=$(cd "$out" && pwd)

if [[ -z ${NOBUILD:-} ]]; then
    dotnet build "$repo/src/Plumora.Desktop" -c Release -nologo -v q >/dev/null
fi
stores=$here/screenshots/stores
if [[ ! -f $stores/early/store.txt ]]; then
    dotnet run "$here/screenshots/stores.cs" -- "$stores" >/dev/null
fi

work=$(mktemp -d /tmp/plumora-shots.XXXXXX)
trap 'rm -rf "$work"' EXIT

# PLUMORA_BIN: another build of the program to photograph (a release, an installed one)
export PLUMORA_BIN=${PLUMORA_BIN:-$repo/src/Plumora.Desktop/bin/Release/net10.0/plumora}
export STORES=$stores WORK=$work OUT=$out

# An X server of one shot's own, WxH, so that no other shot's window lies over its window: prints
# its display number and process. A number another server took meanwhile is passed over.
own_x() {
    local size=$1 n pid i
    for ((n = 400 + RANDOM % 400; n < 1000; n++)); do
        [[ -e /tmp/.X$n-lock || -e /tmp/.X11-unix/X$n ]] && continue
        Xvfb ":$n" -screen 0 "${size}x24" -nolisten tcp >/dev/null 2>&1 &
        pid=$!
        for ((i = 0; i < 200; i++)); do
            [[ -S /tmp/.X11-unix/X$n ]] && break
            kill -0 "$pid" 2>/dev/null || break
            sleep 0.05
        done
        if [[ -S /tmp/.X11-unix/X$n && $(tr -d ' \n' </tmp/.X$n-lock 2>/dev/null) == "$pid" ]]; then
            echo "$n $pid"
            return 0
        fi
        kill "$pid" 2>/dev/null
    done
    return 1
}
export -f own_x

# One shot: SCREEN LANG WxH.
shot() {
    local screen=$1 lang=$2 size=$3
    local w=${size%x*} h=${size#*x}
    local dir=$WORK/$screen-$lang-$size
    local name=$screen-$lang-$size.png
    mkdir -p "$dir/data"
    local scene=1 frames=70 store=first hints= adclock=
    # the lottery window's buttons, in reference pixels: the window stands over the field's centre
    local refw=$((w * 720 / h))
    local freex=$((refw / 2 + 187)) freey=293
    : >"$dir/input.txt"
    case $screen in
        picker) scene=0 frames=20 store=none ;;
        menu) scene=0 frames=20 ;;
        rules) scene=2 frames=20 ;;
        first) ;;
        full) store=early hints=1 ;;
        gain) store=early hints=3 frames=52
            printf '40 key 67\n42 keyup 67\n' >"$dir/input.txt" ;;
        hint) store=early hints=2 ;;
        # the free time used up: buying the first bird (its row at the catalogue's top) queues an interstitial's countdown
        countdown) store=first hints=3 adclock=1 frames=60
            printf '5 down 185 570\n8 up 185 570\n' >"$dir/input.txt" ;;
        mid) store=mid ;;
        late) store=late ;;
        lottery) store=late frames=50
            printf '5 key 76\n8 keyup 76\n' >"$dir/input.txt" ;;
        reel) store=late frames=75
            printf '5 key 76\n8 keyup 76\n40 down %s %s\n43 up %s %s\n' $freex $freey $freex $freey >"$dir/input.txt" ;;
        reveal) store=late frames=${REVEAL_FRAMES:-440}
            printf '5 key 76\n8 keyup 76\n40 down %s %s\n43 up %s %s\n' $freex $freey $freex $freey >"$dir/input.txt" ;;
        win) store=late frames=${WIN_FRAMES:-900}
            printf '5 key 76\n8 keyup 76\n40 down %s %s\n43 up %s %s\n' $freex $freey $freex $freey >"$dir/input.txt" ;;
        *) echo "unknown screen $screen" >&2; return 1 ;;
    esac
    # The player's settings (sound, how far the first-game hints got) are the shot's own.
    mkdir -p "$dir/config/plumora"
    [[ -n $hints ]] && printf 'game.hints = %s\n' "$hints" >"$dir/config/plumora/settings"
    case $store in
        none) ;;
        first) printf 'plumora-store 1\nint IdLanguage=%s\n%send\n' "$lang" \
            "${adclock:+$'float TimeFree=0xC0A00000  # -5\nint ReklamGo=13\n'}" >"$dir/data/store.txt" ;;
        *) sed "s/^int IdLanguage=.*/int IdLanguage=$lang/" "$STORES/$store/store.txt" >"$dir/data/store.txt" ;;
    esac
    # Room for the window, which opens centred, wholly on the screen: the server reads no window that reaches past it.
    local x xn xpid status=0
    x=$(own_x $((w + 64))x$((h + 64))) || { echo "FAILED $name: no X server could be started" >&2; return 1; }
    read -r xn xpid <<<"$x"
    DISPLAY=:$xn XDG_CONFIG_HOME=$dir/config "$PLUMORA_BIN" --data-dir "$dir/data" --scene $scene --size "$size" --frames $frames --seed 7 \
        --no-ads --mute --input "$dir/input.txt" --screenshot "$OUT/$name" >"$dir/log.txt" 2>&1 || status=$?
    kill "$xpid" 2>/dev/null
    if [[ $status -ne 0 ]]; then
        echo "FAILED $name" >&2
        cat "$dir/log.txt" >&2
        return 1
    fi
    if ! grep -q '^screenshot .*, from the window)$' "$dir/log.txt"; then
        echo "FAILED $name: the picture is not what the window showed" >&2
        cat "$dir/log.txt" >&2
        rm -f "$OUT/$name"
        return 1
    fi
    echo "$name"
}
export -f shot

for screen in $SCREENS; do
    langs=$LANGS
    [[ $screen == picker ]] && langs=0
    for lang in $langs; do
        for size in $SIZES; do
            echo "$screen $lang $size"
        done
    done
done | xargs -P "$JOBS" -L 1 bash -c 'shot "$@"' _ | sort | tail -n 1 >/dev/null || {
    echo "screenshots FAILED (see above); what was taken is in $out" >&2
    exit 1
}
echo "screenshots in $out"
