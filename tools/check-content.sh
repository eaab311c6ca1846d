#!/usr/bin/env bash
# Checks that every document under Assets/ is what the content builders write today. The builders run on a
# copy of the checkout's content/ and Assets/, so the checkout is never touched; the script fails, naming the
# files, when a file differs from what they write, when they write one the checkout lacks, when a file no
# builder writes is not one of the hand-made ones below, or when git does not hold what the checkout has.
# Usage: tools/check-content.sh [--no-build]
set -euo pipefail

cd "$(dirname "$0")/.."
root=$PWD

# In the order they read each other's output: the form builder draws the map icons of the icon builder, the
# room builder takes the search ring the world builder writes and the first yard's camera rig once the pick-up
# and world builders have placed their objects in it.
builders=(MovieBuilder MapBuilder IconBuilder FormBuilder PickupBuilder RoleBuilder WeaponBuilder CombatBuilder WorldBuilder RoomBuilder)

# What is made by hand or by content/sounds/make-sounds.sh (which needs sox and lame), not by a builder.
hand_made=(
  'Assets/Builtin/*'
  'Assets/Res/BehaviourTrees/*'
  'Assets/Res/FbxConfig/*'
  'Assets/Res/Music/*'
  'Assets/Res/Sound/*'
  'Assets/Res/UIForms/World/SearchRing.png'
  'Assets/Scene/Empty.scene'
  'Assets/Scene/FirstScene.scene'
  'Assets/Scene/Launch.scene'
)

started=$SECONDS
work=$(mktemp -d "${TMPDIR:-/tmp}/embertide-content.XXXXXX")
trap 'rm -rf "$work"' EXIT

if [[ ${1:-} != --no-build ]]; then
  # One build for all of them: a solution of their own, outside the checkout.
  {
    echo '<Solution>'
    for b in "${builders[@]}"; do echo "  <Project Path=\"$root/tools/$b/$b.csproj\" />"; done
    echo '</Solution>'
  } > "$work/Builders.slnx"
  dotnet build "$work/Builders.slnx" --nologo -v q -clp:NoSummary > "$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
fi

copy="$work/checkout"
mkdir -p "$copy"
cp EmberTide.slnx "$copy/"
cp -a content Assets "$copy/"
# Every copied file gets an old time, so the files no builder wrote can be told from the rest afterwards.
find "$copy/Assets" -type f -exec touch -d '2000-01-01 00:00:00' {} +

for b in "${builders[@]}"; do
  args=("$copy")
  # The form builder's argument is its output folder; it finds the checkout from the folder it runs in.
  [[ $b == FormBuilder ]] && args=()
  # Icons are kept when they exist unless forced; every icon is generated, so all are rewritten.
  [[ $b == IconBuilder ]] && args+=(--force)
  dll="$root/tools/$b/bin/Debug/net10.0/$b.dll"
  if [[ ! -f $dll ]]; then echo "No $dll: build the builders first (run without --no-build)." >&2; exit 1; fi
  if ! (cd "$copy" && dotnet "$dll" "${args[@]}") > "$work/$b.log" 2>&1; then
    echo "$b failed:" >&2
    cat "$work/$b.log" >&2
    exit 1
  fi
done

is_hand_made() {
  local f=$1 p
  for p in "${hand_made[@]}"; do
    # shellcheck disable=SC2053 # the patterns are globs on purpose
    [[ $f == $p ]] && return 0
  done
  return 1
}

faults=()
while IFS= read -r f; do
  if [[ ! -e $root/$f ]]; then
    faults+=("missing (the builders write it): $f")
  elif ! cmp -s "$root/$f" "$copy/$f"; then
    faults+=("differs from what the builders write: $f")
  fi
done < <(cd "$copy" && find Assets -type f -newermt '2000-01-02' | LC_ALL=C sort)

while IFS= read -r f; do
  is_hand_made "$f" || faults+=("written by no builder: $f")
done < <(cd "$copy" && find Assets -type f ! -newermt '2000-01-02' | LC_ALL=C sort)

if git rev-parse --is-inside-work-tree > /dev/null 2>&1; then
  while IFS= read -r f; do faults+=("not committed: $f"); done < <(git ls-files --others --exclude-standard -- Assets)
  while IFS= read -r f; do faults+=("deleted but still committed: $f"); done < <(git ls-files --deleted -- Assets)
fi

if ((${#faults[@]} > 0)); then
  echo "Content check failed: Assets/ is not what the builders under tools/ write." >&2
  printf '  %s\n' "${faults[@]}" >&2
  echo "Change the builder and run it (dotnet run --project tools/<Builder>), then commit what it writes." >&2
  exit 1
fi

echo "Content check: Assets/ is what the ${#builders[@]} builders write ($((SECONDS - started)) s)."
