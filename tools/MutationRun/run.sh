#!/usr/bin/env bash
# The seeded mutation suites of the save record and its fields, the preferences file and the game's scene and template
# documents, at a larger count than the per-commit run. Usage: tools/MutationRun/run.sh [cases] [first seed]
set -euo pipefail
cd "$(dirname "$0")/../.."

cases="${1:-10000}"
seed="${2:-1}"
report="$(mktemp)"
trap 'rm -f "$report"' EXIT

status=0
EMBERTIDE_MUTATION_CASES="$cases" EMBERTIDE_MUTATION_SEED="$seed" EMBERTIDE_MUTATION_REPORT="$report" \
  dotnet test tests/Game.Tests --filter "FullyQualifiedName~Ashveil.Tests.Mutation&FullyQualifiedName~Mutated" \
  --logger "console;verbosity=minimal" || status=$?
echo
cat "$report"
exit "$status"
