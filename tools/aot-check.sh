#!/usr/bin/env bash
# The shipped build against the JIT build: publishes the native binary, plays the same seed headless on both
# (3,000 autoplay frames, then a reward level on the same save), fails on any error line or exit code, and
# compares what the two saved (the ledger and every other record of the preference store).
# Usage: tools/aot-check.sh [WORK_DIR]   (WORK_DIR keeps the builds and the data folders; a temporary one by default)
set -uo pipefail
cd "$(dirname "$0")/.."

work=${1:-$(mktemp -d)}
mkdir -p "$work"
seed=20250103
fail=0
say() { echo "aot-check: $*"; }

t0=$(date +%s.%N)
if ! dotnet publish src/App -c Release -r linux-x64 -o "$work/aot" -nologo -v:q > "$work/publish.log" 2>&1; then
  cat "$work/publish.log"
  say "FAIL: the native publish failed"
  exit 1
fi
t1=$(date +%s.%N)
if ! dotnet build src/App -c Release -o "$work/jit" -nologo -v:q > "$work/build.log" 2>&1; then
  cat "$work/build.log"
  say "FAIL: the JIT build failed"
  exit 1
fi
t2=$(date +%s.%N)
size=$(stat -c %s "$work/aot/crop-slide")
say "published in $(awk "BEGIN { printf \"%.1f\", $t1 - $t0 }") s (JIT build $(awk "BEGIN { printf \"%.1f\", $t2 - $t1 }") s); binary $((size / 1024)) KiB"

# One build's two runs on a fresh data folder; the log must hold no error line.
play() {
  local name=$1; shift
  local data="$work/data-$name"
  rm -rf "$data"
  local ok=0
  # The JIT lists every method it compiles: a dynamic one (reflection emit, a run-time marshalling stub) is a
  # fault, since the native build has no such thing and Wine's runtime dies finalizing them.
  DOTNET_JitDisasmSummary=1 DOTNET_JitStdOutFile="$work/$name-1.jit" \
    "$@" --headless --autoplay --frames 3000 --seed "$seed" --data-dir "$data" > "$work/$name-1.out" 2>&1 || ok=$?
  if [ $ok -ne 0 ]; then say "FAIL: $name autoplay run exited with $ok"; cat "$work/$name-1.out"; return 1; fi
  DOTNET_JitDisasmSummary=1 DOTNET_JitStdOutFile="$work/$name-2.jit" \
    "$@" --headless --autoplay --frames 900 --seed "$seed" --reward-level 3 --data-dir "$data" > "$work/$name-2.out" 2>&1 || ok=$?
  if [ $ok -ne 0 ]; then say "FAIL: $name reward-level run exited with $ok"; cat "$work/$name-2.out"; return 1; fi
  if [ "$name" = jit ]; then
    if [ ! -s "$work/$name-1.jit" ]; then say "FAIL: the JIT wrote no list of compiled methods"; return 1; fi
    if cat "$work/$name-1.jit" "$work/$name-2.jit" | grep '(dynamicClass)'; then
      say "FAIL: the JIT build compiled the dynamic methods above"; return 1
    fi
  fi
  if grep -E ' (ERROR|FATAL) ' "$data/crop-slide.log"; then say "FAIL: $name logged the error lines above"; return 1; fi
  if ! grep -q 'autoplay: reward level 3 cleared' "$data/crop-slide.log"; then say "FAIL: $name did not clear the reward level"; return 1; fi
  if [ -d "$data/crashes" ]; then say "FAIL: $name wrote a crash report"; return 1; fi
  return 0
}

# Every stored value of the two saves, records decoded; the clock's record keeps wall-clock stamps, only its
# play time is compared.
compare() {
  python3 - "$work/data-aot/prefs.store" "$work/data-jit/prefs.store" <<'EOF'
import base64, json, sys

def load(path):
    with open(path, encoding="utf-8") as f:
        content = json.loads(f.read().split("\n", 1)[1])
    out = {}
    for key, value in content.get("ints", {}).items():
        out["int " + key] = value
    for key, value in content.get("strings", {}).items():
        try:
            value = base64.b64decode(value, validate=True).decode("utf-8")
        except Exception:
            pass
        if key == "S_GameTimeData":
            value = ",".join(value.split(",")[2:])
        out[key] = value
    return out

aot, jit = load(sys.argv[1]), load(sys.argv[2])
diff = [k for k in sorted(set(aot) | set(jit)) if aot.get(k) != jit.get(k)]
for k in diff:
    print(f"aot-check: {k}\n  native: {aot.get(k)}\n  JIT:    {jit.get(k)}")
ledger = aot.get("__Option_Reward.RewardData")
if not ledger or '"Gold"' not in ledger:
    print("aot-check: the native build's ledger is empty:", ledger)
    sys.exit(1)
print(f"aot-check: {len(aot)} stored values compared; ledger {ledger}")
sys.exit(1 if diff else 0)
EOF
}

# The game clock takes its seconds from the wall clock, so a run that crosses a second at another frame can,
# rarely, play differently. A fault of the native build shows again; such a drift does not: a difference gets
# one more pair of runs.
for attempt in 1 2; do
  fail=0
  play aot "$work/aot/crop-slide" || fail=1
  play jit dotnet "$work/jit/crop-slide.dll" || fail=1
  [ $fail -eq 0 ] || break
  compare && break
  fail=1
  [ $attempt -eq 2 ] || say "the saves differ; both builds play once more"
done

if [ $fail -eq 0 ]; then say "ok"; else say "FAIL (builds, logs and data folders in $work)"; fi
exit $fail
