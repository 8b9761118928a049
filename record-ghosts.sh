#!/usr/bin/env bash
# Re-records the shipped ghosts (assets/Resources/Ghosts Holder.json): eight per level, from a beginner to the
# autopilot at its best. The seeds are the ones whose batches spread the scores widest; the same seeds give the
# same file, byte for byte.
set -euo pipefail
cd "$(dirname "$0")"
export ZELVON_DRIFT_OFFLINE=1
dotnet build src/ZelvonDrift -c Release --nologo -v q >/dev/null
app=(dotnet src/ZelvonDrift/bin/Release/net10.0/ZelvonDrift.dll record-ghosts --count 8)
"${app[@]}" --level 2 --seed 1
"${app[@]}" --level 3 --seed 3
"${app[@]}" --level 4 --seed 3
