#!/usr/bin/env python3
"""Reads a headless autoplay run's data folder (gravlo.log, analytics.jsonl, prefs.json) and prints its figures:
levels by type and outcome, the longest level, health lines, and whether the saved record agrees with the run."""
import collections, json, re, sys

d = sys.argv[1]
log = open(f"{d}/gravlo.log", encoding="utf-8").read().splitlines()
bad = [l for l in log if "[error]" in l or "Exception" in l]
lv = re.compile(r"\[info\] level (\d+) (\w+) (started|won|lost|revived)(?: after ([\d.]+) s, (\d+) kills?)?")
open_level, outcomes, longest, kills_won, unended = None, collections.Counter(), (0.0, ""), 0, []
health, last_started, tours = [], 0, collections.Counter()
for l in log:
    m = lv.search(l)
    if m:
        n, t, what = int(m[1]), m[2], m[3]
        if what == "started":
            if open_level: unended.append(open_level)
            open_level, last_started = (n, t), last_started + 1
        elif what in ("won", "lost"):
            open_level = None
            outcomes[(t, what)] += 1
            s = float(m[4]); k = int(m[5])
            if s > longest[0]: longest = (s, f"level {n} {t}")
            if what == "won": kills_won += k
        elif what == "revived":
            outcomes[(t, what)] += 1
    if "pilot: lobby visit" in l:
        tours[re.sub(r"^.*\((.*)\).*$", r"\1", l)] += 1
    if "health:" in l:
        health.append((last_started, l.split("health:")[1].strip()))

events = collections.Counter(); realtime = collections.defaultdict(float); threshold = collections.defaultdict(float)
rewarded = collections.Counter(); current_level = None
for line in open(f"{d}/analytics.jsonl", encoding="utf-8"):
    e = json.loads(line)
    if "property" in e:
        if e["property"] == "current_level": current_level = int(e["value"])
        continue
    name, p = e["event"], e.get("params", {})
    events[name] += 1
    if name == "ad_impression_orvanta": realtime[p["ad_format"]] += float(p["value"])
    if name == "ad_impression_threshold": threshold[p["ad_format"]] += float(p["value"])
    if name == "ad_impression_orvanta" and p["placement"].startswith("Reward_"): rewarded[p["placement"]] += 1

prefs = json.load(open(f"{d}/prefs.json", encoding="utf-8"))
user = json.loads(prefs["GameData"]["v"])["User"]
ended = sum(c for (t, what), c in outcomes.items() if what != "revived") - sum(c for (t, what), c in outcomes.items() if what == "revived")
print(f"levels started {last_started}, ended {ended} (a revived loss goes on), never ended {unended}")
for (t, what), c in sorted(outcomes.items()): print(f"  {t:12} {what:5} {c}")
print(f"longest level {longest[0]} s ({longest[1]})")
print(f"error/exception lines: {len(bad)}", *bad[:5], sep="\n  ")
print(f"record: level {user['Level']}, money {user['Money']}, kills {user['KillCount']}, skins owned {sum(user['SkinStatus'])}")
print(f"analytics: LevelPass {events['Gravlo_LevelPass']} (record level - 1 = {user['Level'] - 1}), WinLevel {events['Gravlo_WinLevel']}, "
      f"Retry {events['Gravlo_Retry']}, SkipLv {events['Gravlo_SkipLv']}, kills of won levels in the log {kills_won}")
for f in sorted(realtime):
    rest = prefs.get("revenueAd" + {"video_reward": "video_rewarded"}.get(f, f), {}).get("v", 0.0)
    print(f"  revenue {f}: impressions {realtime[f]:.4f} = thresholds {threshold[f]:.4f} + kept {rest:.4f}? diff {realtime[f] - threshold[f] - rest:+.5f}")
print("rewarded placements:", dict(sorted(rewarded.items())))
if tours: print("lobby tours (menu, gift):", dict(sorted(tours.items())))
print("events:", dict(events))
for n, h in health[::max(1, len(health) // 12)] + health[-1:]: print(f"  after level start #{n}: {h}")

# Memory and scene from level 50 on: the first health line after it, the last one, and the spread between.
nums = lambda h: {k: int(v) for k, v in re.findall(r"(managed|rss|objects|bodies|scripts|sequences|textures made) (\d+)", h)}
later = [(n, nums(h)) for n, h in health if n >= 50]
if later:
    first, last = later[0], later[-1]
    print(f"health from level start #{first[0]} to #{last[0]} ({len(later)} lines):")
    for key in ("managed", "rss", "objects", "bodies", "scripts", "textures made"):
        vals = [v[key] for _, v in later]
        print(f"  {key:14} at 50: {first[1][key]:>7}  end: {last[1][key]:>7}  min {min(vals):>7} max {max(vals):>7}  end/50 {last[1][key] / first[1][key]:.3f}")
    # Single lines catch a level at its busiest or emptiest; ten-line means show the trend.
    if len(later) >= 20:
        for key in ("managed", "rss", "objects", "bodies"):
            a = sum(v[key] for _, v in later[:10]) / 10; b = sum(v[key] for _, v in later[-10:]) / 10
            print(f"  {key:14} mean of the first ten lines {a:9.0f}, of the last ten {b:9.0f}: {100 * (b - a) / a:+.1f} %")
