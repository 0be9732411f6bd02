"""Scores of the last mutation runs per area, and the mutants that survived, from Stryker's JSON reports."""
import json
import os
import re
import sys

root, out = sys.argv[1], sys.argv[2]

# The completion test is a part of LevelCreator.cs: from CheckComplete up to the authoring check after it.
COMPLETION_FILE = "src/Plicata.Game/board/LevelCreator.cs"


def completion_lines():
    with open(os.path.join(root, COMPLETION_FILE), encoding="utf-8") as f:
        lines = f.read().splitlines()
    start = next(i for i, l in enumerate(lines, 1) if re.search(r"\bvoid CheckComplete\(", l))
    end = next(i for i, l in enumerate(lines, 1) if i > start and re.search(r"\bbool CheckCanCreate\(", l))
    return start, end


def area(path, line, completion):
    if path == COMPLETION_FILE and completion[0] <= line < completion[1]:
        return "completion"
    if re.match(r"src/Plicata\.Game/board/(LevelCreator|PlateRotation)", path):
        return "board rules"
    if path == "src/Corvane/ads/AdManager.cs":
        return "ad pacing"
    if path in ("src/Plicata.Game/flow/GameManager.Profile.cs", "src/Plicata.Game/flow/PlayerProfile.cs",
                "src/Plicata.Engine/Storage/PreferenceStore.cs"):
        return "profile"
    return None


completion = completion_lines()
areas = {}
survivors = []
for run in ("game", "ads", "engine"):
    report = os.path.join(out, run, "reports", "mutation-report.json")
    if not os.path.exists(report):
        continue
    with open(report, encoding="utf-8") as f:
        data = json.load(f)
    for path, file in data["files"].items():
        rel = os.path.relpath(path, root) if os.path.isabs(path) else path
        for m in file["mutants"]:
            line = m["location"]["start"]["line"]
            name = area(rel, line, completion)
            if name is None or m["status"] in ("Ignored", "CompileError"):
                continue
            counts = areas.setdefault(name, {"killed": 0, "survived": 0, "timeout": 0, "nocoverage": 0})
            status = m["status"]
            if status == "Killed":
                counts["killed"] += 1
            elif status == "Timeout":
                counts["timeout"] += 1
            elif status == "Survived":
                counts["survived"] += 1
                survivors.append((name, rel, line, m["mutatorName"], m.get("replacement", "")))
            elif status == "NoCoverage":
                counts["nocoverage"] += 1
                survivors.append((name, rel, line, m["mutatorName"] + " (no coverage)", m.get("replacement", "")))

print(f"{'area':<12} {'killed':>7} {'timeout':>8} {'survived':>9} {'no cover':>9} {'score':>7}")
for name in ("board rules", "completion", "ad pacing", "profile"):
    c = areas.get(name)
    if c is None:
        print(f"{name:<12} (no report)")
        continue
    detected = c["killed"] + c["timeout"]
    total = detected + c["survived"] + c["nocoverage"]
    score = 100.0 * detected / total if total else 0.0
    print(f"{name:<12} {c['killed']:>7} {c['timeout']:>8} {c['survived']:>9} {c['nocoverage']:>9} {score:>6.1f}%")
print()
print("Surviving mutants:")
for name, rel, line, mutator, replacement in sorted(survivors):
    print(f"  [{name}] {rel}:{line} {mutator}: {replacement.strip()[:100]}")
