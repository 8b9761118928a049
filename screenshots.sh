#!/usr/bin/env bash
# Makes the README's pictures with the game's own --screenshot: the menu, a level mid-drift and its results.
# Frames advance a fixed 1/60 s (--fixed-step), so each picture shows the same moment on any machine.
# Runs under Xvfb at 1280x720 when there is no display.
set -euo pipefail
cd "$(dirname "$0")"
out=docs/screenshots
mkdir -p "$out"
dotnet build src/ZelvonDrift -c Release -v quiet -nologo > /dev/null

run() {
    local data
    data=$(mktemp -d)
    # A returning player: the first launch's consent notice was answered before.
    printf '{ "version": 1, "ints": { "GDPR_Consent": 1 }, "floats": {}, "strings": {} }' > "$data/prefs.json"
    local cmd=(dotnet run --no-build -c Release --project src/ZelvonDrift -- --offline --fixed-step --data-dir "$data" "$@")
    if [[ -n "${DISPLAY:-}" ]]; then "${cmd[@]}" > /dev/null
    else xvfb-run -a -s "-screen 0 1280x720x24" "${cmd[@]}" > /dev/null 2>&1
    fi
    if grep -q '\[Error\]' "$data/log.txt"; then
        echo "errors while taking $*:" >&2
        grep '\[Error\]' "$data/log.txt" >&2
        rm -rf "$data"
        exit 1
    fi
    rm -rf "$data"
}

run --frames 330 --screenshot "$out/menu.png"
run --scene "Harbour Lot" --autopilot --frames 2800 --screenshot "$out/level-drift.png@1500" --screenshot "$out/results.png@2800"
echo "screenshots in $out: $(ls "$out" | tr '\n' ' ')"
