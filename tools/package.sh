#!/usr/bin/env bash
# Builds the players' releases of the current checkout into OUTDIR (artifacts/package by default):
#
#   plumora_VERSION_amd64.deb           Debian package (program in /usr/lib/plumora, command /usr/games/plumora)
#   plumora-VERSION-linux-x64.tar.gz    the same program as a folder to unpack anywhere
#   plumora-VERSION-win-x64.zip         Windows x64
#   plumora-VERSION-osx-arm64.tar.gz    macOS on Apple silicon
#
#   tools/package.sh [OUTDIR]
#
# Every release is self-contained (the .NET runtime inside) and carries only its own platform's native
# libraries and no debug symbols. RIDS narrows the set (e.g. RIDS=linux-x64). The Windows release is run
# under Wine by the continuous check (.ci/run); the macOS one is only known to build. The macOS one carries
# only the SDK's ad-hoc signature, not a developer's, so macOS asks before running it the first time.
# READY_TO_RUN=false builds without ahead-of-time code and TRIM=false without trimming, to compare.
#
# Needs the .NET SDK, dpkg-deb, rsvg-convert (Debian: librsvg2-bin) and jq; zip and icotool (Debian:
# icoutils) for the Windows release; strip (binutils), if there, takes the symbol tables out of the Linux native libraries.
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
repo=$(dirname "$here")
out=${1:-$repo/artifacts/package}
mkdir -p "$out"
out=$(cd "$out" && pwd)
RIDS=${RIDS:-linux-x64 win-x64 osx-arm64}
# Where the game's page is: the software centre's link and screenshot. The AppStream id is its reversed name.
HOMEPAGE=${HOMEPAGE:-https://plumora.example}
MAINTAINER=${MAINTAINER:-Plumora developers <games@plumora.example>}

need() {
    command -v "$1" >/dev/null 2>&1 || { echo "package.sh: $1 is missing${2:+ (Debian: apt-get install $2)}" >&2; exit 1; }
}
need dotnet
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

project=$repo/src/Plumora.Desktop/Plumora.Desktop.csproj
version=$(dotnet msbuild "$project" -getProperty:Version -p:Configuration=Release)
# Stamps (file times, the man page's date, the release date) are the last commit's, not the hour of the build.
export SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git -C "$repo" log -1 --format=%ct 2>/dev/null || date +%s)}
release_date=$(date -u -d "@$SOURCE_DATE_EPOCH" +%Y-%m-%d)
work=$(mktemp -d /tmp/plumora-package.XXXXXX)
trap 'rm -rf "$work"' EXIT
echo "plumora $version: building ${RIDS// /, } into $out"

# One self-contained release for RID into DIR. Its own obj and bin folders keep it apart from the
# developers' builds. ReadyToRun compiles the game's and its libraries' code ahead, so the first frame
# does not wait for the JIT (a quarter to a third sooner). Trimming is partial: only the .NET libraries lose
# what nothing calls (a third of the size); the game's and the NuGet libraries' assemblies stay whole,
# because the SVG library and MonoGame find their own types by reflection. The
# trimmer's warnings are all about that reflection over those whole assemblies.
# The command-line library's messages in other languages go: the program runs with the invariant culture.
publish() {
    local rid=$1 dir=$2
    local extra=() icon
    if [[ $rid == win-* ]]; then
        icon=$(windows_icon)
        extra+=("-p:WindowsIcon=$icon")
    fi
    dotnet publish "$project" -c Release -r "$rid" --self-contained "${extra[@]}" \
        --artifacts-path "$work/build-$rid" -o "$dir" -nologo -v q \
        -p:PublishReadyToRun="${READY_TO_RUN:-true}" -p:PublishTrimmed="${TRIM:-true}" -p:TrimMode=partial \
        -p:SuppressTrimAnalysisWarnings=true -p:DebugType=none -p:DebugSymbols=false \
        -p:SatelliteResourceLanguages=en -p:PublishDocumentationFile=false -p:PublishReferencesDocumentationFiles=false >"$work/publish-$rid.log" 2>&1 || {
        cat "$work/publish-$rid.log" >&2
        echo "package.sh: the $rid release did not build" >&2
        exit 1
    }
    # The program is called plumora; the build also leaves it under the assembly's name.
    rm -f "$dir/Plumora.Desktop" "$dir/Plumora.Desktop.exe"
    # The LTTng trace provider needs liblttng-ust, which a player's machine lacks; the runtime runs without it.
    rm -f "$dir/libcoreclrtraceptprovider.so"
    find "$dir" -name '*.pdb' -delete
    if [[ $rid == linux-* ]] && command -v strip >/dev/null 2>&1; then
        # Some NuGet packages ship their libraries with symbol tables; the .NET runtime's own come stripped.
        for lib in "$dir"/*.so "$dir"/*.so.*; do
            strip --strip-unneeded "$lib"
        done
    fi
    local foreign
    foreign=$(find "$dir" -type d -name runtimes | head -n 1)
    if [[ -n $foreign ]]; then
        echo "package.sh: $rid release still has $foreign (native libraries of other platforms)" >&2
        exit 1
    fi
}

# The game's icon as a Windows icon file, for Explorer, the taskbar and shortcuts to show: every size a
# Windows desktop asks for, 16 to 256 pixels, each drawn from the SVG at its own size rather than scaled
# from another. The 256-pixel one is kept as PNG, as Windows icons are at that size. Prints its path.
windows_icon() {
    need rsvg-convert librsvg2-bin
    need icotool icoutils
    local dir=$work/icon side sides=()
    if [[ ! -f $dir/plumora.ico ]]; then
        mkdir -p "$dir"
        for side in 16 20 24 32 40 48 64 96 128 256; do
            rsvg-convert -w "$side" -h "$side" "$repo/src/Plumora/assets/pictures/icon.svg" -o "$dir/$side.png"
            [[ $side == 256 ]] || sides+=("$dir/$side.png")
        done
        icotool -c -o "$dir/plumora.ico" "${sides[@]}" --raw="$dir/256.png"
    fi
    echo "$dir/plumora.ico"
}

# Sets every file's time to the commit's.
stamp() { find "$1" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +; }

# The man page, from the program's own --help.
man_page() {
    local program=$1
    local description
    description=$("$program" --help | sed -n '2{s/^ *//;p}')
    local name=${description#Plumora: }
    {
        printf '.TH PLUMORA 6 "%s" "plumora %s" "Games"\n' "$release_date" "$version"
        printf '.SH NAME\nplumora \\- %s\n' "${name%.}"
        printf '.SH SYNOPSIS\n.B plumora\n[\\fIOPTION\\fR]...\n'
        printf '.SH DESCRIPTION\n%s\n' "$description"
        printf '.PP\nBirds lay eggs into the warehouse; collect it to turn the eggs into stocks, buy birds in the shop with them, and draw birds on the lottery reel. The game saves as you play.\n'
        printf '.SH OPTIONS\n'
        "$program" --help | options_to_roff
        printf '.SH FILES\n'
        printf '.TP\n.I $XDG_DATA_HOME/plumora/store.txt\nThe saved game (by default under \\fI~/.local/share\\fR), with the save before it in \\fIstore.bak\\fR.\n'
        printf '.TP\n.I $XDG_CONFIG_HOME/plumora/settings\nThe player'"'"'s settings and the remembered window (by default under \\fI~/.config\\fR); they win over \\fI/usr/lib/plumora/plumora.settings\\fR.\n'
        printf '.TP\n.I $XDG_CACHE_HOME/plumora/pictures\nRasterised pictures (by default under \\fI~/.cache\\fR); deleting them only makes the next start slower.\n'
        printf '.SH EXIT STATUS\n0 when the game ends normally, 2 for a bad option or a damaged record, 3 when a replay ends with a store other than the recorded one.\n'
    } | gzip -9n >"$2"
}

# The "Options:" block of a --help text as roff paragraphs: "  --name <ARG>   what it does".
options_to_roff() {
    awk '
        function roff(s) { gsub(/\\/, "\\e", s); gsub(/-/, "\\-", s); return s }
        function text(s) { gsub(/\\/, "\\e", s); sub(/^[.\047]/, "\\&&", s); return s }
        /^Options:/ { on = 1; next }
        /^[^ ]/ { on = 0 }
        on && /^  [^ ]/ {
            line = substr($0, 3)
            split(line, parts, /  +/)
            flags = parts[1]; desc = substr(line, length(flags) + 1); sub(/^ +/, "", desc)
            flags = roff(flags)
            gsub(/<[^>]*>/, "\\fI&\\fR", flags)
            printf ".TP\n.B %s\n%s\n", flags, text(desc)
            next
        }
        on && /^   +[^ ]/ { sub(/^ +/, ""); print text($0) }
    '
}

deb() {
    local release=$1
    need dpkg-deb dpkg
    need rsvg-convert librsvg2-bin
    local root=$work/deb arch=amd64
    rm -rf "$root"
    mkdir -p "$root/DEBIAN" "$root/usr/lib" "$root/usr/share/applications" \
        "$root/usr/games" "$root/usr/share/metainfo" "$root/usr/share/man/man6" "$root/usr/share/doc/plumora" \
        "$root/usr/share/lintian/overrides" "$root/usr/share/icons/hicolor/scalable/apps"
    cp -a "$release" "$root/usr/lib/plumora"
    # Debian keeps games' commands in /usr/games, which is on every player's PATH (root's has none).
    ln -s ../lib/plumora/plumora "$root/usr/games/plumora"
    # DejaVu is the system's own font package; the game finds the same files through these links.
    local face
    for face in DejaVuSans.ttf DejaVuSans-Bold.ttf; do
        ln -sf "../../../../share/fonts/truetype/dejavu/$face" "$root/usr/lib/plumora/assets/fonts/$face"
    done
    install -m 644 "$here/package/plumora.desktop" "$root/usr/share/applications/plumora.desktop"
    local host=${HOMEPAGE#*://}
    host=${host%%/*}
    local id
    id=$(echo "$host" | awk -F. '{ for (i = NF; i > 0; i--) printf "%s.", $i }')Plumora
    sed -e "s|@ID@|$id|; s|@VERSION@|$version|; s|@DATE@|$release_date|; s|@HOMEPAGE@|${HOMEPAGE%/}|g" \
        -e '/^<!--.*-->$/d' "$here/package/plumora.metainfo.xml" >"$root/usr/share/metainfo/$id.metainfo.xml"
    local icon=$repo/src/Plumora/assets/pictures/icon.svg
    install -m 644 "$icon" "$root/usr/share/icons/hicolor/scalable/apps/plumora.svg"
    for side in 16 22 24 32 48 64 128 256 512; do
        mkdir -p "$root/usr/share/icons/hicolor/${side}x$side/apps"
        rsvg-convert -w "$side" -h "$side" "$icon" -o "$root/usr/share/icons/hicolor/${side}x$side/apps/plumora.png"
    done
    man_page "$release/plumora" "$root/usr/share/man/man6/plumora.6.gz"

    local doc=$root/usr/share/doc/plumora assets=$repo/src/Plumora/assets
    install -m 644 "$assets/fonts/LICENSE-DejaVu.txt" "$assets/fonts/LICENSE-DroidSansFallback.txt" \
        "$assets/pictures/LICENSE-pictures.md" "$doc/"
    install -m 644 "$assets/sounds/README.md" "$doc/sounds-README.md"
    install -m 644 "$assets/fonts/README.md" "$doc/fonts-README.md"
    { cat "$here/package/copyright.head"; libraries_copyright "$release" "$doc"; } >"$doc/copyright"
    printf 'plumora (%s) stable; urgency=low\n\n  * Release %s.\n\n -- %s  %s\n' "$version" "$version" \
        "$MAINTAINER" "$(date -u -R -d "@$SOURCE_DATE_EPOCH")" | gzip -9n >"$doc/changelog.gz"
    install -m 644 "$here/package/lintian-overrides" "$root/usr/share/lintian/overrides/plumora"

    local size
    size=$(du -sk --exclude=DEBIAN "$root" | cut -f1)
    cat >"$root/DEBIAN/control" <<EOF
Package: plumora
Version: $version
Architecture: $arch
Maintainer: $MAINTAINER
Installed-Size: $size
Depends: libc6 (>= 2.27), libgcc-s1, libstdc++6, zlib1g, libfontconfig1, libgl1, libx11-6, fonts-dejavu-core
Recommends: libgl1-mesa-dri, libegl1, libegl-mesa0
Section: games
Priority: optional
Homepage: $HOMEPAGE
Description: idle game about a growing flock of birds
 Your birds lay eggs into a warehouse; collect the warehouse to turn its eggs
 into stocks, spend the stocks on more birds in the shop, and try your luck on
 the lottery reel, which always pays out a bird. Thirty-two birds in four
 families lay four kinds of eggs. The game speaks Russian, English, German,
 Portuguese, French and Chinese, and saves your progress as you play.
EOF
    find "$root" -type d -exec chmod 755 {} +
    find "$root/usr" -type f -exec chmod 644 {} +
    find "$root/usr/lib/plumora" -type f \( -name plumora -o -name createdump \) -exec chmod 755 {} +
    (cd "$root" && find usr -type f -printf '%P\n' | sort | sed 's|^|usr/|' | xargs md5sum) >"$root/DEBIAN/md5sums"
    chmod 644 "$root/DEBIAN/control" "$root/DEBIAN/md5sums"
    stamp "$root"
    local file=$out/plumora_${version}_$arch.deb
    dpkg-deb --root-owner-group -Zxz --build "$root" "$file" >/dev/null
    echo "  $(basename "$file"): $(du -h "$file" | cut -f1), installs $((size / 1024)) MiB"
}

# One paragraph per bundled NuGet package: its files, and the copyright and licence its package states.
libraries_copyright() {
    need jq jq
    local packages=${NUGET_PACKAGES:-$HOME/.nuget/packages}
    jq -r '.targets | to_entries[] | select(.key | contains("/")) | .value | to_entries[]
        | select((.value.runtime // {}) + (.value.native // {}) | length > 0)
        | [.key, ((.value.runtime // {}) + (.value.native // {}) | keys | map(split("/") | last) | join(" "))] | @tsv' \
        "$1/Plumora.Desktop.deps.json" | while IFS=$'\t' read -r package files; do
        local name=${package%%/*} ver=${package#*/}
        local nuspec=$packages/${name,,}/$ver/${name,,}.nuspec
        case $name in Plumora* | runtimepack.*) continue ;; esac
        [[ -f $nuspec ]] || { echo "package.sh: no $nuspec to read $name's licence from" >&2; exit 1; }
        local license copyright
        license=$(sed -n 's/.*<license type="expression">\([^<]*\)<.*/\1/p' "$nuspec")
        if [[ -z $license ]]; then
            # A package that ships its licence as a file: the file goes beside this one.
            local file
            file=$(sed -n 's/.*<license type="file">\([^<]*\)<.*/\1/p' "$nuspec")
            if [[ -n $file && -f ${nuspec%/*}/$file ]]; then
                mkdir -p "$2/licenses"
                install -m 644 "${nuspec%/*}/$file" "$2/licenses/$name.txt"
                license="see licenses/$name.txt in this folder"
            else
                license="not stated in its package; see $(sed -n 's/.*<projectUrl>\([^<]*\)<.*/\1/p' "$nuspec")"
            fi
        fi
        copyright=$(sed -n 's/.*<copyright>\([^<]*\)<.*/\1/p' "$nuspec" | sed 's/&amp;/\&/g; s/&#169;/(c)/g; s/©/(c)/g')
        [[ -n $copyright ]] || copyright="the authors of $name: $(sed -n 's/.*<authors>\([^<]*\)<.*/\1/p' "$nuspec")"
        printf '\nFiles:%s\nCopyright: %s\nLicense: %s\nComment: from the NuGet package %s %s\n' \
            "$(printf ' usr/lib/plumora/%s' $files)" "$copyright" "$license" "$name" "$ver"
    done
}

for rid in $RIDS; do
    release=$work/$rid/plumora
    publish "$rid" "$release"
    # The README and the player's manual it points to, at the same relative path.
    cp "$repo/README.md" "$release/README.md"
    install -D -m 644 "$repo/docs/manual.md" "$release/docs/manual.md"
    stamp "$work/$rid"
    case $rid in
        linux-x64)
            tar -C "$work/$rid" --sort=name --owner=0 --group=0 -czf "$out/plumora-$version-linux-x64.tar.gz" plumora
            echo "  plumora-$version-linux-x64.tar.gz: $(du -h "$out/plumora-$version-linux-x64.tar.gz" | cut -f1), unpacks to $(du -sh "$release" | cut -f1)"
            rm -r "$release/README.md" "$release/docs"
            deb "$release"
            ;;
        win-x64)
            need zip zip
            rm -f "$out/plumora-$version-win-x64.zip"
            (cd "$work/$rid" && zip -qrX9 "$out/plumora-$version-win-x64.zip" plumora)
            echo "  plumora-$version-win-x64.zip: $(du -h "$out/plumora-$version-win-x64.zip" | cut -f1) (.ci/run plays it under Wine)"
            ;;
        osx-arm64)
            tar -C "$work/$rid" --sort=name --owner=0 --group=0 -czf "$out/plumora-$version-osx-arm64.tar.gz" plumora
            echo "  plumora-$version-osx-arm64.tar.gz: $(du -h "$out/plumora-$version-osx-arm64.tar.gz" | cut -f1) (built, not run: this is no Mac)"
            ;;
        *)
            tar -C "$work/$rid" --sort=name --owner=0 --group=0 -czf "$out/plumora-$version-$rid.tar.gz" plumora
            echo "  plumora-$version-$rid.tar.gz (built, not run here)"
            ;;
    esac
done
