#!/usr/bin/env python3
"""Writes the game's twelve levels (content/levels/levelNN.json) and the level list.

Each level is described below as a course (straights, bends, slopes and gaps, driven like a turtle from
the origin along +z) and the things placed on it by distance along the course and offset across it.
Run it from the repository root, then bake the stored meshes:

    python3 tools/make_levels.py
    dotnet run --project src/Desktop -- --bake-all
"""
import json
import math
import os

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
LEVELS = os.path.join(ROOT, "content", "levels")
LEVEL_LIST = os.path.join(ROOT, "content", "assets", "levels.json")


# ---------------------------------------------------------------- course geometry

def add(a, b): return [a[0] + b[0], a[1] + b[1], a[2] + b[2]]
def sub(a, b): return [a[0] - b[0], a[1] - b[1], a[2] - b[2]]
def mul(a, k): return [a[0] * k, a[1] * k, a[2] * k]
def heading(yaw): return [math.sin(math.radians(yaw)), 0.0, math.cos(math.radians(yaw))]


class Course:
    """A chain of cubic segments laid out by commands; yaw 0 is +z, positive yaw turns right (+x)."""

    def __init__(self):
        self.pos = [0.0, 0.0, 0.0]
        self.yaw = 0.0
        self.points = [list(self.pos)]
        self.status = []

    def _segment(self, c1, c2, end, enabled=True):
        self.points += [c1, c2, end]
        self.status.append(enabled)
        self.pos = end

    def straight(self, length, drop=0.0, enabled=True):
        d = heading(self.yaw)
        end = add(add(self.pos, mul(d, length)), [0, -drop, 0])
        # Flat tangents at both ends: a slope eases in and out.
        self._segment(add(self.pos, mul(d, length / 3)), sub(end, mul(d, length / 3)), end, enabled)
        return self

    def gap(self, length):
        return self.straight(length, enabled=False)

    def turn(self, angle, radius):
        """A bend of `angle` degrees (positive: right) on a circle of `radius`, one segment per 45 degrees at most."""
        steps = max(1, math.ceil(abs(angle) / 45 - 1e-9))
        for _ in range(steps):
            a = angle / steps
            d0 = heading(self.yaw)
            sign = 1 if a > 0 else -1
            centre_dir = heading(self.yaw + 90 * sign)
            centre = add(self.pos, mul(centre_dir, radius))
            yaw1 = self.yaw + a
            end = sub(centre, mul(heading(yaw1 + 90 * sign), radius))
            end[1] = self.pos[1]
            k = 4 / 3 * math.tan(math.radians(abs(a)) / 4) * radius
            d1 = heading(yaw1)
            self._segment(add(self.pos, mul(d0, k)), sub(end, mul(d1, k)), end)
            self.yaw = yaw1
        return self

    def samples(self):
        """(distance, position, flat tangent) along the course, finely."""
        out, dist, prev = [], 0.0, None
        for s in range(len(self.status)):
            p0, p1, p2, p3 = self.points[3 * s: 3 * s + 4]
            for i in range(0 if s == 0 else 1, 201):
                t = i / 200
                u = 1 - t
                p = [u * u * u * p0[k] + 3 * u * u * t * p1[k] + 3 * u * t * t * p2[k] + t * t * t * p3[k] for k in range(3)]
                v = [3 * u * u * (p1[k] - p0[k]) + 6 * u * t * (p2[k] - p1[k]) + 3 * t * t * (p3[k] - p2[k]) for k in range(3)]
                if prev is not None:
                    dist += math.dist(prev, p)
                flat = math.hypot(v[0], v[2]) or 1.0
                out.append((dist, p, [v[0] / flat, 0.0, v[2] / flat]))
                prev = p
        return out

    def length(self):
        return self.samples()[-1][0]

    def at(self, s, side=0.0):
        """Position `side` to the right of the centre line `s` along the course, and the yaw there."""
        samples = self.samples()
        best = min(samples, key=lambda e: abs(e[0] - s))
        _, p, t = best
        right = [t[2], 0.0, -t[0]]
        return add(p, mul(right, side)), math.degrees(math.atan2(t[0], t[2]))


# ---------------------------------------------------------------- placed things

def rnd(v): return [round(x, 3) for x in v]


def transform(pos, yaw=0.0, scale=None):
    t = {"type": "Transform", "localPosition": rnd(pos)}
    if abs(yaw) > 1e-6:
        t["localRotation"] = {"euler": [0, round(yaw, 2), 0]}
    if scale:
        t["localScale"] = scale
    return t


class Level:
    def __init__(self, name, course, threshold, speed=2.5):
        self.name = name
        self.speed = speed
        self.course = course
        self.threshold = threshold
        self.things = []
        self.counts = {}

    def _named(self, kind):
        n = self.counts.get(kind, 0)
        self.counts[kind] = n + 1
        return f"{kind} {n}"

    def place(self, template, kind, s, side=0.0, scale=None, drop=0.0, extra=None):
        pos, yaw = self.course.at(s, side)
        pos[1] -= drop
        entry = {"template": template, "name": self._named(kind), "components": [transform(pos, yaw, scale)]}
        if extra:
            entry["components"].append(extra)
        self.things.append(entry)
        return self

    def pin(self, s, side=0.0):
        return self.place("Pin", "Pin", s, side)

    def triangle(self, s, side=0.0, rows=4):
        """A bowling triangle, its point towards the player."""
        for r in range(rows):
            for i in range(r + 1):
                self.pin(s + 0.365 * r, side + 0.42 * (i - r / 2))
        return self

    def row(self, s, count, side=0.0, spacing=0.5):
        for i in range(count):
            self.pin(s, side + spacing * (i - (count - 1) / 2))
        return self

    def block(self, s, columns, rows, side=0.0, spacing=0.42):
        for r in range(rows):
            self.row(s + spacing * r, columns, side, spacing)
        return self

    def gates(self, s, left, right):
        return self.place("GatePair", "Gates", s, 0.0, extra={
            "type": "MultiplierGatesBehaviour", "leftGateMultiplier": left, "rightGateMultiplier": right,
            "ballCap": {"asset": "BallCap"}})

    def hole(self, s, side=0.0):
        self.place("Hole", "Hole", s, side)
        return self.place("DestroyVolume", "Below Hole", s, side, scale=[3, 1, 3], drop=4)

    def spike(self, s, side=0.0):
        return self.place("Spike", "Spike", s, side)

    def spikes(self, s, sides):
        for side in sides:
            self.spike(s, side)
        return self

    def water(self, s, length):
        """Water under a gap from `s` to `s + length`, and the volume that ends what falls in."""
        mid = s + length / 2
        self.place("Water", "Water", mid, 0.0, scale=[4.4, 1, round(length, 2)], drop=1.2)
        return self.place("DestroyVolume", "Below Water", mid, 0.0, scale=[8, 1, round(length + 4, 2)], drop=4)

    def document(self):
        n = self.name
        course = self.course
        end_s = course.length() - 0.5
        self.place("DestroyVolume", "End", end_s, 0.0, scale=[5, 2, 0.6])
        children = [
            {"name": "Track", "active": False, "components": [
                {"type": "TrackInfo", "Track": {"_points": [rnd(p) for p in course.points],
                                                 "_autoSetControlPoints": False, "_segmentStatus": course.status}},
                {"type": "TrackBuilder", "Info": {"ref": f"{n}/Track", "component": "TrackInfo"},
                 "MinimumCurvature": 0, "MinimumSpacing": 1, "Profiles": [{"asset": "CourseFloor"}, {"asset": "CourseBorder"}],
                 "UVInterval": 4, "BakeFileName": "BakedTrack", "GenerateCollider": True,
                 "EnableStartSnapping": True, "StartPrefab": {"template": "TrackStartLine"},
                 "EnableEndingSnapping": True, "EndingPrefab": {"template": "TrackFinishLine"}},
                {"type": "MeshFilter"}, {"type": "MeshRenderer"}]},
            {"name": "BakedTrack", "components": [
                {"type": "TrackInfo"},
                {"type": "StoredCourse", "MeshFile": f"{n}.trackmesh", "Source": {"ref": f"{n}/Track", "component": "TrackInfo"}}],
             "children": [{"name": "Mesh", "layer": 10, "components": [
                 {"type": "MeshFilter"}, {"type": "MeshRenderer"}, {"type": "MeshCollider"}]}]},
            {"name": "Ending", "children": [{"template": "Cup", "name": "Cup"}]},
        ] + self.things + [
            {"name": "Wiring", "components": [
                {"type": "EventChannelListener", "channel": {"asset": "OnGameplayStart"}, "response": [
                    {"target": {"asset": "StrikePointsWinThreshold"}, "method": "set_Value", "arg": float(self.threshold)},
                    {"target": {"asset": "RigMoveSpeed"}, "method": "set_Value", "arg": float(self.speed)}]},
                {"type": "EventChannelListener", "channel": {"asset": "OnLevelWin"}, "response": [
                    {"target": {"ref": f"{n}/Ending/Cup", "component": "CupAnimator"}, "method": "HandleWinStatus"}]},
                {"type": "EventChannelListener", "channel": {"asset": "OnLevelFail"}, "response": [
                    {"target": {"ref": f"{n}/Ending/Cup", "component": "CupAnimator"}, "method": "HandleLoseStatus"}]}]},
        ]
        return {"templates": [{"name": n, "components": [
            {"type": "LevelBehaviour", "ending": {"ref": f"{n}/Ending"}, "trackInfo": {"ref": f"{n}/Track", "component": "TrackInfo"}}],
            "children": children}]}


# ---------------------------------------------------------------- the levels

def level01():
    # First strikes: a straight lane, two triangles in the middle.
    c = Course().straight(18).straight(18).straight(18)
    return Level("level01", c, 5).triangle(14).triangle(34)


def level02():
    # Double up: a x2 gate on both sides, then rows of pins.
    c = Course().straight(20).straight(20).straight(20)
    return Level("level02", c, 8).gates(10, 2, 2).row(22, 7).row(24, 7).triangle(42)


def level03():
    # Into the hole: a gentle bend, a hole in the middle, pins on either side of it.
    c = Course().straight(18).turn(30, 20).straight(14).turn(-30, 20).straight(12)
    return (Level("level03", c, 26).gates(9, 2, 3).hole(20).triangle(19, -1.2, 3).triangle(19, 1.2, 3)
            .block(44, 6, 3))


def level04():
    # Spike alley: spikes down the middle; the better gate on the far side of them.
    c = Course().straight(22).straight(22).straight(21)
    return (Level("level04", c, 16).spikes(13, [0.0]).spikes(15, [-0.5, 0.5]).gates(20, 2, 4)
            .spikes(26, [0.0]).triangle(30, -1.0, 4).triangle(30, 1.0, 4).block(52, 7, 3))


def level05():
    # The gap: a section of the course is missing; water catches what rolls in.
    c = Course().straight(18).straight(8).gap(4).straight(20).straight(20)
    lv = Level("level05", c, 50).gates(10, 3, 2).triangle(19, 0, 4).water(26, 4)
    return lv.gates(36, 2, 3).hole(44, -1.0).row(46, 4, 1.0).triangle(57, 0, 4)


def level06():
    # S-bend: pins round the bends, x4 on the way out.
    c = Course().straight(14).turn(60, 12).straight(8).turn(-90, 12).straight(8).turn(30, 12).straight(18)
    lv = Level("level06", c, 60).gates(9, 3, 2).triangle(24, 0.6, 3).row(34, 5).gates(50, 4, 2)
    return lv.triangle(58, -0.8, 4).hole(62, 1.0).block(68, 6, 2)


def level07():
    # Downhill: the course drops to a lower field of pins; a hole sits under spikes.
    c = Course().straight(16).straight(14, drop=2.0).straight(12).straight(14, drop=1.0).straight(18)
    lv = Level("level07", c, 60).gates(9, 2, 4).row(24, 7).row(26, 7).spikes(36, [-1.0, 1.0])
    return lv.hole(38, 0.0).gates(46, 3, 3).triangle(56, -1.0, 4).triangle(56, 1.0, 4).block(68, 7, 2)


def level08():
    # x5 behind spikes: the big gate is fenced, the x2 lies open.
    c = Course().straight(20).straight(20).turn(-40, 18).straight(22)
    lv = Level("level08", c, 75).spikes(12, [-1.6, -0.3]).spikes(13.5, [-1.0]).gates(17, 5, 2)
    return lv.triangle(28, 0.0, 4).hole(36, 1.2).spikes(34, [0.0]).block(50, 7, 2).triangle(64, 0, 4)


def level09():
    # Hole field: holes between spikes.
    c = Course().straight(20).turn(45, 16).straight(16).turn(-45, 16).straight(22)
    lv = Level("level09", c, 100).gates(9, 3, 3)
    lv.spikes(17, [-1.4, 0.0, 1.4]).hole(20, -0.7).hole(20, 0.7).spikes(23, [-0.7, 0.7])
    lv.gates(42, 4, 2).spikes(48, [-1.5, 0.0, 1.5]).hole(51, -0.8).hole(51, 0.8)
    return lv.triangle(60, 0, 4).block(68, 7, 2)


def level10():
    # Two gaps: gates chain across the course, each gap over water.
    c = Course().straight(16).gap(3.5).straight(20).gap(3.5).straight(18).straight(20)
    lv = Level("level10", c, 100).gates(8, 2, 3).triangle(13, 0, 3).water(16, 3.5)
    lv.gates(26, 3, 4).triangle(34, -0.8, 3).spikes(36, [1.0]).water(39.5, 3.5)
    return lv.gates(48, 5, 2).spikes(52, [-1.5, -1.0]).hole(56, 0.5).block(66, 7, 3).triangle(75, 0, 4)


def level11():
    # Gauntlet: bends, a drop, spikes in rows, the x5 guarded on the outside of a bend.
    c = (Course().straight(16).turn(50, 14).straight(10).turn(-50, 14).straight(10, drop=1.5)
         .straight(10).gap(3).straight(16).turn(30, 16).straight(14))
    lv = Level("level11", c, 110, speed=3.0).gates(9, 2, 3).spikes(14, [-1.5, 0.0, 1.5]).triangle(16.5, -0.75, 3)
    lv.spikes(33, [1.2]).spikes(34, [0.4]).gates(38, 2, 5).row(50, 7).spikes(54, [-1.0, 1.0]).water(56.7, 3)
    return lv.gates(64, 4, 3).hole(70, -1.0).spikes(72, [0.0]).triangle(77, 0.8, 4).block(90, 7, 2)


def level12():
    # Grand finale: every idea once more, and a long way to the cup.
    c = (Course().straight(14).gap(3).straight(14).turn(-40, 16).straight(10).straight(12, drop=2.0)
         .turn(40, 16).straight(10).gap(3).straight(16).straight(14))
    lv = Level("level12", c, 90, speed=3.0).water(14, 3).gates(21, 3, 2).triangle(27, 0, 4)
    lv.spikes(34, [-0.6, 0.6]).gates(40, 4, 2).hole(47, 1.0).spikes(45, [1.0, 0.0])
    lv.spikes(58, [-1.6, -0.8]).gates(62, 5, 2).block(68, 7, 2)
    gap_at = c.length() - 14 - 16 - 3
    lv.water(gap_at, 3).gates(gap_at + 8, 3, 3).triangle(gap_at + 16, -0.9, 4).triangle(gap_at + 16, 0.9, 4)
    return lv.hole(gap_at + 24, 0.0)


LEVEL_MAKERS = [level01, level02, level03, level04, level05, level06, level07, level08, level09, level10,
                level11, level12]

# The first tutorial-like levels are left out of the replay round once every level has been reached.
SKIPPED_ON_REPLAY = [0, 1]


def main():
    names = []
    for make in LEVEL_MAKERS:
        level = make()
        names.append(level.name)
        with open(os.path.join(LEVELS, level.name + ".json"), "w", encoding="utf-8") as f:
            json.dump(level.document(), f, indent=1)
            f.write("\n")
        print(f"{level.name}: {level.course.length():.1f} units, {level.course.length() / level.speed:.0f} s, threshold {level.threshold}")
    with open(LEVEL_LIST, encoding="utf-8") as f:
        doc = json.load(f)
    for asset in doc["assets"]:
        if asset["name"] == "LevelSet":
            # The list names the level files (levels/NAME.json), each read when its level is played.
            asset.clear()
            asset.update({"type": "LevelList", "name": "LevelSet", "levels": names})
        if asset["name"] == "SkippableLevelsIndex":
            asset["items"] = SKIPPED_ON_REPLAY
    with open(LEVEL_LIST, "w", encoding="utf-8") as f:
        f.write("{\n  \"assets\": [\n")
        f.write(",\n".join("    " + json.dumps(a) for a in doc["assets"]))
        f.write("\n  ]\n}\n")


if __name__ == "__main__":
    main()
