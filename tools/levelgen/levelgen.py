#!/usr/bin/env python3
"""Writes level files from short piece recipes (pieces.py).

A recipe lists boxes and cylinders in furniture space, the nails of each group as a point and the outward
normal of the surface it goes into, and the loose parts that fly on. The rest is worked out here:

- each nail's turn about its surface normal, picked so that nothing of the piece stands between the camera and
  the nail or in the hammer's swing (the piece is turned so that the nail stands at the world origin), with one
  more turn for the whole group that keeps the other heads of the group apart on screen;
- a warning for each nail whose driven tip would end outside the wood, or that the piece may hide;
- the water line of a group whose nails lie in a row;
- the start, attachment and finish poses, fitted to the cameras of assets/settings/MainCameraSettings.json so
  that the piece fills the view without leaving it (the finished piece all the way round its spin);
- where each loose part waits before its flight, off screen on the side the recipe names.

    python3 tools/levelgen/levelgen.py              # writes every recipe's file into assets/levels
    python3 tools/levelgen/levelgen.py ladder sled  # only these
    python3 tools/levelgen/levelgen.py --list       # recipe names with nails, groups and loose parts
    python3 tools/levelgen/levelgen.py ladder --set rungs=7 --out /tmp/ladder.json

The files it writes are ordinary level files: `dotnet test` checks them like any other.
"""

import argparse
import itertools
import json
import math
import os
import sys

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))


# ---------------------------------------------------------------- rotations (left-handed, y up, degrees)

def mat_mul(a, b):
    return [[sum(a[i][k] * b[k][j] for k in range(3)) for j in range(3)] for i in range(3)]


def mat_vec(m, v):
    return tuple(sum(m[i][k] * v[k] for k in range(3)) for i in range(3))


def transpose(m):
    return [[m[j][i] for j in range(3)] for i in range(3)]


def rot_x(a):
    c, s = math.cos(math.radians(a)), math.sin(math.radians(a))
    return [[1, 0, 0], [0, c, -s], [0, s, c]]


def rot_y(a):
    c, s = math.cos(math.radians(a)), math.sin(math.radians(a))
    return [[c, 0, s], [0, 1, 0], [-s, 0, c]]


def rot_z(a):
    c, s = math.cos(math.radians(a)), math.sin(math.radians(a))
    return [[c, -s, 0], [s, c, 0], [0, 0, 1]]


def euler(e):
    """The game's Euler rule: z first, then x, then y, about fixed axes."""
    return mat_mul(rot_y(e[1]), mat_mul(rot_x(e[0]), rot_z(e[2])))


def sub(a, b):
    return tuple(x - y for x, y in zip(a, b))


def add(a, b):
    return tuple(x + y for x, y in zip(a, b))


def scale(a, k):
    return tuple(x * k for x in a)


def dot(a, b):
    return sum(x * y for x, y in zip(a, b))


def cross(a, b):
    return (a[1] * b[2] - a[2] * b[1], a[2] * b[0] - a[0] * b[2], a[0] * b[1] - a[1] * b[0])


def frame_euler(up, forward):
    """Euler angles of the frame whose +y is `up` and +z `forward` (unit, perpendicular)."""
    x = cross(up, forward)
    m = [[x[i], up[i], forward[i]] for i in range(3)]
    # m = Ry(b) Rx(a) Rz(c): m[1][2] = -sin a, m[0][2] / m[2][2] = tan b, m[1][0] / m[1][1] = tan c.
    a = math.degrees(math.asin(max(-1.0, min(1.0, -m[1][2]))))
    if abs(m[1][2]) < 0.99999:
        b = math.degrees(math.atan2(m[0][2], m[2][2]))
        c = math.degrees(math.atan2(m[1][0], m[1][1]))
    else:
        # Looking straight up or down: put the whole turn about y.
        c = 0.0
        b = math.degrees(math.atan2(-m[2][0], m[0][0])) if a > 0 else math.degrees(math.atan2(-m[2][0], m[0][0]))
    e = [a, b, c]
    check = euler(e)
    if any(abs(check[i][j] - m[i][j]) > 1e-4 for i in range(3) for j in range(3)):
        # The gimbal case: search the turn about y that gives the frame.
        for bb in range(-180, 180, 1):
            e = [a, bb, 0.0]
            check = euler(e)
            if all(abs(check[i][j] - m[i][j]) < 1e-4 for i in range(3) for j in range(3)):
                break
        else:
            raise ValueError(f"no Euler angles for up {up} forward {forward}")
    return [r(v) + 0 for v in e]


AXES = [(1, 0, 0), (-1, 0, 0), (0, 1, 0), (0, -1, 0), (0, 0, 1), (0, 0, -1)]


def normalise(v):
    n = math.sqrt(dot(v, v))
    return tuple(x / n for x in v)


def perpendicular_axes(n):
    """The axis directions flattened onto the plane of n: the turns a nail may take about its normal."""
    out = []
    for a in AXES:
        p = sub(a, scale(n, dot(a, n)))
        if dot(p, p) > 0.1:
            p = normalise(p)
            if all(dot(p, q) < 0.999 for q in out):
                out.append(p)
    return out


# ---------------------------------------------------------------- the recipe vocabulary

class Part:
    def __init__(self, shape, size, pos, color, name=None, rot=(0, 0, 0), bend=None):
        self.shape, self.size, self.pos, self.color, self.name, self.rot = shape, tuple(size), tuple(pos), color, name, tuple(rot)
        self.bend = bend

    def box_extent(self):
        """Centre offset and size of the box that holds the part (a bent plank's ends rise or drop)."""
        if self.shape != "bentPlank" or not self.bend:
            return (0, 0, 0), self.size
        a = math.radians(abs(self.bend))
        radius = self.size[0] / a
        rise = radius * (1 - math.cos(a / 2))
        reach = 2 * radius * math.sin(a / 2)
        sign = 1 if self.bend > 0 else -1
        return (0, sign * rise / 2, 0), (reach, self.size[1] + rise, self.size[2])

    def bent_at(self, s, z=0.0):
        """A nail into the top of this bent plank (turned about y at most), s along its arc from the middle."""
        a = math.radians(self.bend) / self.size[0]
        phi = s * a
        radius = 1 / a if a else float("inf")
        if a:
            centre = (radius * math.sin(phi), radius * (1 - math.cos(phi)), z)
        else:
            centre = (s, 0, z)
        normal = (-math.sin(phi), math.cos(phi), 0)
        local = add(centre, scale(normal, self.size[1] / 2))
        m = euler(self.rot)
        return Nail(tuple(round(c, 4) for c in add(self.pos, mat_vec(m, local))), mat_vec(m, normal))

    def corners(self, samples=2):
        """Points spread over the part's box (its corners with samples=2), in its owner's space."""
        m = euler(self.rot)
        pts = []
        steps = [i / (samples - 1) - 0.5 for i in range(samples)]
        offset, size = self.box_extent()
        for fx in steps:
            for fy in steps:
                for fz in steps:
                    local = add(offset, (fx * size[0], fy * size[1], fz * size[2]))
                    pts.append(add(self.pos, mat_vec(m, local)))
        return pts

    def at(self, normal, x=None, y=None, z=None):
        """A nail into the face of this unturned part with that outward normal, at the given coordinates
        (furniture space; the ones left out are the face's middle)."""
        assert not any(self.rot), f"{self.name}: use slant() on a turned part"
        axis = [i for i in range(3) if normal[i]][0]
        p = list(self.pos)
        for i, c in enumerate((x, y, z)):
            if c is not None:
                p[i] = c
        p[axis] = self.pos[axis] + normal[axis] * self.size[axis] / 2
        return Nail(tuple(round(c, 4) for c in p), normal)

    def slant(self, normal, offset=(0, 0, 0)):
        """A nail into the face of this (turned) part whose outward normal is `normal` in the part's own space,
        moved by `offset` (part space) along the face."""
        m = euler(self.rot)
        local = tuple(normal[i] * self.size[i] / 2 + offset[i] for i in range(3))
        return Nail(tuple(round(c, 4) for c in add(self.pos, mat_vec(m, local))), mat_vec(m, normal))

    def json(self, origin=(0, 0, 0)):
        d = {}
        if self.name:
            d["name"] = self.name
        d["shape"] = self.shape
        d["size"] = [r(x) for x in self.size]
        if self.bend is not None:
            d["bend"] = r(self.bend)
        d["color"] = [r(x) for x in self.color] + [1]
        d["position"] = [r(x) for x in sub(self.pos, origin)]
        if any(self.rot):
            d["eulerRotation"] = [r(x) for x in self.rot]
        return d


def r(x):
    x = round(x, 3)
    return int(x) if x == int(x) else x


UP, DOWN, LEFT, RIGHT, FRONT, BACK = (0, 1, 0), (0, -1, 0), (-1, 0, 0), (1, 0, 0), (0, 0, -1), (0, 0, 1)


class Nail:
    def __init__(self, pos, normal):
        self.pos = tuple(pos)
        self.normal = tuple(0.0 if abs(c) < 1e-9 else round(c, 6) for c in normal)


class Loose:
    """A loose part, given in furniture space where it lands; `side` is where it flies in from."""

    def __init__(self, name, parts, side):
        self.name, self.parts, self.side = name, parts, side

    def landing(self):
        pts = [p for part in self.parts for p in part.corners()]
        return tuple((min(p[i] for p in pts) + max(p[i] for p in pts)) / 2 for i in range(3))


class Piece:
    def __init__(self, id, name, yaw=30):
        self.id, self.name, self.yaw = id, name, yaw
        self.parts = []
        self.groups = []          # lists of Nail
        self.attachments = []     # (after group index, [Loose], attach yaw or None)
        self.finish_yaw = 22

    def box(self, name, size, pos, color, rot=(0, 0, 0)):
        p = Part("box", size, pos, color, name, rot)
        self.parts.append(p)
        return p

    def cyl(self, name, size, pos, color, rot=(0, 0, 0)):
        p = Part("cylinder", size, pos, color, name, rot)
        self.parts.append(p)
        return p

    def plank(self, name, size, pos, color, bend, rot=(0, 0, 0)):
        p = Part("bentPlank", size, pos, color, name, rot, bend)
        self.parts.append(p)
        return p

    def ball(self, name, size, pos, color):
        p = Part("sphere", size, pos, color, name)
        self.parts.append(p)
        return p

    def group(self, *nails):
        flat = []
        for n in nails:
            flat.extend(n if isinstance(n, list) else [n])
        self.groups.append(flat)

    def fly(self, after, *loose, yaw=None):
        """Loose parts that land after group `after` (-1: the last group)."""
        index = after if after >= 0 else len(self.groups) + after
        for i, (j, items, y) in enumerate(self.attachments):
            if j == index:
                self.attachments[i] = (j, items + list(loose), y if y is not None else yaw)
                return
        self.attachments.append((index, list(loose), yaw))


# ---------------------------------------------------------------- cameras

def load_cameras():
    with open(os.path.join(ROOT, "assets", "settings", "MainCameraSettings.json")) as f:
        s = json.load(f)
    return {k: s[k] for k in ("stateStart", "stateGame", "stateAttachParts")}


ASPECT = 9 / 16


def viewport(cam, p):
    m = euler(cam["localRotation"])
    v = mat_vec(transpose(m), sub(p, tuple(cam["localPosition"])))
    t = math.tan(math.radians(cam["fov"]) / 2)
    if v[2] <= 0.05:
        return None
    return (0.5 + v[0] / v[2] / (2 * t * ASPECT), 0.5 + v[1] / v[2] / (2 * t))


def place(points, pos, yaw):
    m = rot_y(yaw)
    return [add(pos, mat_vec(m, p)) for p in points]


def extent(cam, pts):
    vs = [viewport(cam, p) for p in pts]
    if any(v is None for v in vs):
        return None
    return (min(v[0] for v in vs), max(v[0] for v in vs), min(v[1] for v in vs), max(v[1] for v in vs))


def fit(cam, points, yaws, centre_y, max_height, margin_x):
    """The nearest (x 0, y, z) pose at which the points, turned by each yaw, stay within the bounds."""
    m = transpose(euler(cam["localRotation"]))
    t = math.tan(math.radians(cam["fov"]) / 2)
    # In camera space a point p of the piece at (0, y, z) is m p + y m e_y + z m e_z - m c.
    ay, az = mat_vec(m, (0, 1, 0)), mat_vec(m, (0, 0, 1))
    c = mat_vec(m, tuple(cam["localPosition"]))
    # Only the outline matters: the extreme points of each turn are among its corners.
    turned = [[sub(mat_vec(m, p), c) for p in place(points, (0, 0, 0), w)] for w in yaws]
    kx, ky = 1 / (2 * t * ASPECT), 1 / (2 * t)

    def bounds(y, z):
        ox, oy, oz = ay[0] * y + az[0] * z, ay[1] * y + az[1] * z, ay[2] * y + az[2] * z
        x0 = y0 = 9.0
        x1 = y1 = -9.0
        for pts in turned:
            for px, py, pz in pts:
                vz = pz + oz
                if vz <= 0.05:
                    return None
                vx = (px + ox) / vz
                vy = (py + oy) / vz
                if vx < x0: x0 = vx
                if vx > x1: x1 = vx
                if vy < y0: y0 = vy
                if vy > y1: y1 = vy
        return (0.5 + x0 * kx, 0.5 + x1 * kx, 0.5 + y0 * ky, 0.5 + y1 * ky)

    def centred(z):
        # The extent moves up as y grows: bisect for the y that centres it.
        lo, hi = -25.0, 25.0
        b = None
        for _ in range(30):
            y = (lo + hi) / 2
            b = bounds(y, z)
            if b is None or (b[2] + b[3]) / 2 < centre_y:
                lo = y
            else:
                hi = y
        return y, b

    def fits(z):
        y, b = centred(z)
        ok = b is not None and b[3] - b[2] <= max_height and b[0] >= margin_x and b[1] <= 1 - margin_x
        return ok, y

    near, far = -2.0, 60.0
    if not fits(far)[0]:
        raise ValueError("the piece does not fit the view")
    for _ in range(30):
        mid = (near + far) / 2
        if fits(mid)[0]:
            far = mid
        else:
            near = mid
    z = math.ceil(far * 100) / 100
    return (0, round(fits(z)[1], 2), z)


# ---------------------------------------------------------------- nails: the turn about the normal

def nail_frame_points(points, nail, forward):
    """Points in the frame the piece takes while this nail is hammered (nail at the origin, normal up)."""
    m = transpose([[a, b, c] for a, b, c in zip(cross(nail.normal, forward), nail.normal, forward)])
    # m is the inverse of the frame's rotation: its rows are the frame's axes.
    return [mat_vec(m, sub(p, nail.pos)) for p in points]


def obstruction(points):
    """How much of the piece stands where it would hide the nail or meet the hammer (0 is clear)."""
    bad = 0.0
    for x, y, z in points:
        if y < 0.03:
            continue
        # The hammer swings in the x-y plane right of the nail, a hand's breadth either side of it in z; the
        # camera looks at the nail from -z and above.
        if z < 0.2 and -0.3 < x < 1.4 and y < 2.2:
            bad += 1 + (0.2 - z)
        elif z < 0 and abs(x) < 0.3:
            bad += 1
    return bad


def choose_forward(points, nail, preferred):
    best = None
    for f in perpendicular_axes(nail.normal):
        score = obstruction(nail_frame_points(points, nail, f))
        # Ties go to the plain way up, and within a group to the way the last nail lay (no turn between them).
        raw = score
        score += 0.01 * (1 - dot(f, preferred))
        if best is None or score < best[0]:
            best = (score, f, raw)
    return best[1], best[2]


def turned(v, axis, degrees):
    """v turned about the unit axis (Rodrigues)."""
    a = math.radians(degrees)
    c, si = math.cos(a), math.sin(a)
    return normalise(add(add(scale(v, c), scale(cross(axis, v), si)), scale(axis, dot(axis, v) * (1 - c))))


NAIL_EXPOSED, NAIL_HEAD, NAIL_LENGTH = 0.55, 0.04, 0.7
HEADS_APART = 75  # pixels on the 540 x 960 window; the pose tests ask for 70


def crowding(cam, nails, forwards):
    """The least distance, in pixels, between the head of the nail being hammered and any other head of its group."""
    m = transpose(euler(cam["localRotation"]))
    t = math.tan(math.radians(cam["fov"]) / 2)
    c = tuple(cam["localPosition"])

    def screen(p):
        v = mat_vec(m, sub(p, c))
        return (v[0] / v[2] / (2 * t * ASPECT) * 540, v[1] / v[2] / (2 * t) * 960)

    least = 9999.0
    for i, n in enumerate(nails):
        me = screen((0, NAIL_EXPOSED + NAIL_HEAD, 0))
        for j, o in enumerate(nails):
            if j == i:
                continue
            # Waiting nails stand out of the wood; driven ones show only their heads.
            head = add(o.pos, scale(o.normal, NAIL_EXPOSED + NAIL_HEAD if j > i else NAIL_HEAD))
            q = screen(nail_frame_points([head], n, forwards[i])[0])
            least = min(least, math.hypot(q[0] - me[0], q[1] - me[1]))
    return least


def inside(parts, p):
    for part in parts:
        m = euler(part.rot)
        offset, size = part.box_extent()
        local = sub(mat_vec(transpose(m), sub(p, part.pos)), offset)
        if all(abs(local[k]) <= size[k] / 2 for k in range(3)):
            return True
    return False


def preferred_forward(normal):
    # Keep the piece's top away from the camera on side faces, its back on top faces, its front on the bottom.
    if dot(normal, UP) > 0.9:
        return BACK
    if dot(normal, DOWN) > 0.9:
        return FRONT
    return normalise(sub(UP, scale(normal, dot(UP, normal))))


# ---------------------------------------------------------------- writing

SIDES = {
    "left": ((-8, 3, 0), (20, -60, 30)),
    "right": ((8, 3, 0), (20, 60, -30)),
    "top": ((0, 10, 2), (60, 0, 20)),
    "back": ((0, 7, 12), (70, 180, 0)),
    "below": ((0, -9, 1), (-60, 30, 0)),
    "leftback": ((-7, 6, 9), (30, -90, 20)),
    "rightback": ((7, 6, 9), (30, 90, -20)),
}


def level_json(piece, cams, warn):
    all_points = [p for part in piece.parts for p in part.corners()]
    fine_points = [p for part in piece.parts for p in part.corners(samples=4)]
    game_cam = cams["stateGame"]
    landed_by_group = {}
    for index, loose, _ in piece.attachments:
        landed_by_group.setdefault(index, []).extend(loose)

    groups = []
    present = list(fine_points)
    solid = list(piece.parts)
    for gi, nails in enumerate(piece.groups):
        # Each nail's way up about its normal, then one extra turn for the whole group that keeps the other
        # heads of the group clear of the one being hammered.
        base = []
        last = None
        for n in nails:
            pref = last[1] if last and dot(last[0], n.normal) > 0.999 else preferred_forward(n.normal)
            fwd, _ = choose_forward(present, n, pref)
            last = (n.normal, fwd)
            base.append(fwd)
        best = None
        for extra in range(0, 360, 15):
            fwds = [turned(f, n.normal, extra) for f, n in zip(base, nails)]
            scores = [obstruction(nail_frame_points(present, n, f)) for n, f in zip(nails, fwds)]
            apart = crowding(game_cam, nails, fwds)
            cost = sum(scores) + (0 if apart >= HEADS_APART else 1000 + HEADS_APART - apart) + extra / 10000
            if best is None or cost < best[0]:
                best = (cost, fwds, scores, apart)
        _, fwds, scores, apart = best
        if apart < HEADS_APART:
            warn(f"{piece.id}: group {gi}: two heads stand {apart:.0f} px apart")
        pivots = []
        for n, fwd, score in zip(nails, fwds, scores):
            if score > 0:
                warn(f"{piece.id}: group {gi} nail at {n.pos}: the piece may hide the nail or meet the hammer ({score:.1f})")
            if not inside(solid, sub(n.pos, scale(n.normal, NAIL_LENGTH))):
                warn(f"{piece.id}: group {gi} nail at {n.pos}: its tip pokes out of the wood")
            pivots.append({"position": [r(x) for x in n.pos], "eulerRotation": frame_euler(n.normal, fwd)})
        g = {}
        line = water_line(nails)
        if line:
            g["waterLine"] = line
        g["fasteningsPivots"] = pivots
        groups.append(g)
        for loose in landed_by_group.get(gi, []):
            for part in loose.parts:
                present.extend(part.corners(samples=4))
                solid.append(part)

    # Poses.
    start_cam, game_cam, attach_cam = cams["stateStart"], cams["stateGame"], cams["stateAttachParts"]
    # Between the level caption and the play button.
    start = fit(start_cam, all_points, [piece.yaw], 0.565, 0.40, 0.06)
    d = {"name": piece.name, "furniture": {"position": list(start), "eulerRotation": [0, piece.yaw, 0]}}
    d["parts"] = [p.json() for p in piece.parts]
    d["fasteningsGroups"] = groups

    if piece.attachments:
        att_groups = []
        landed = list(all_points)
        for index, loose, yaw in sorted(piece.attachments, key=lambda a: a[0]):
            for l in loose:
                for part in l.parts:
                    landed.extend(part.corners())
            if yaw is None:
                yaw = facing_yaw(loose)
            point = fit(attach_cam, landed, [yaw], 0.45, 0.55, 0.08)
            items = []
            for l in loose:
                origin = tuple(round(x, 3) for x in l.landing())
                spos, srot = SIDES[l.side]
                items.append({
                    "name": l.name,
                    "pivot": {"position": [r(x) for x in origin]},
                    "start": {"position": [r(x) for x in add(spos, (0, 0, point[2]))], "eulerRotation": list(srot)},
                    "parts": unique_names([p.json(origin) for p in l.parts]),
                })
            att_groups.append({
                "playAttachAnimationAfterGroupIndex": index,
                "attachmentPoint": {"position": list(point), "eulerRotation": [0, yaw, 0]},
                "attachments": items,
            })
        d["attachmentGroups"] = att_groups
        everything = landed
    else:
        everything = all_points

    last_after_last = any(a[0] == len(piece.groups) - 1 for a in piece.attachments)
    finish_cam = attach_cam if last_after_last else game_cam
    spin = [piece.finish_yaw + a for a in range(0, 360, 20)]
    # Above the success card, all the way round its spin.
    finish = fit(finish_cam, everything, spin, 0.755, 0.30, 0.06)
    d["finishPoint"] = {"position": list(finish), "eulerRotation": [0, piece.finish_yaw, 0]}
    return d


def unique_names(parts):
    seen = {}
    for p in parts:
        if "name" in p:
            n = seen.get(p["name"], 0)
            seen[p["name"]] = n + 1
            if n:
                p["name"] = f"{p['name']}{n + 1}"
    return parts


def facing_yaw(loose):
    """A three-quarter view of the side the parts land on."""
    cx = sum(l.landing()[0] for l in loose) / len(loose)
    cz = sum(l.landing()[2] for l in loose) / len(loose)
    if abs(cz) >= abs(cx) and abs(cz) > 0.05:
        return 30 if cz < 0 else 150
    if abs(cx) > 0.05:
        return 60 if cx > 0 else -60
    return 30


def water_line(nails):
    if len(nails) < 2 or any(n.normal != nails[0].normal for n in nails):
        return None
    a, b = nails[0].pos, nails[-1].pos
    d = sub(b, a)
    axis = [i for i in range(3) if abs(d[i]) > 1e-6]
    if len(axis) != 1:
        return None
    for n in nails:
        off = sub(n.pos, a)
        if any(abs(off[i]) > 1e-6 for i in range(3) if i != axis[0]):
            return None
    x_dir = tuple(1 if i == axis[0] else 0 for i in range(3))
    normal = nails[0].normal
    # The strip runs along its x and lies on its +y; z = x cross y in these frames.
    e = frame_euler(normal, cross(x_dir, normal))
    width = math.sqrt(dot(d, d)) + 0.3
    mid = scale(add(a, b), 0.5)
    return {"position": [r(x) for x in mid], "eulerRotation": e, "width": r(width)}


def dump(d):
    """JSON laid out like the hand-written files: one line per part and pivot."""
    def inline(x):
        return json.dumps(x, separators=(", ", ": "))

    out = ["{"]
    out.append(f'  "name": {json.dumps(d["name"])},')
    out.append(f'  "furniture": {inline(d["furniture"])},')
    out.append('  "parts": [')
    out.append(",\n".join("    " + inline(p) for p in d["parts"]))
    out.append("  ],")
    out.append('  "fasteningsGroups": [')
    gs = []
    for g in d["fasteningsGroups"]:
        lines = ["    {"]
        if "waterLine" in g:
            lines.append(f'      "waterLine": {inline(g["waterLine"])},')
        lines.append('      "fasteningsPivots": [')
        lines.append(",\n".join("        " + inline(p) for p in g["fasteningsPivots"]))
        lines.append("      ]")
        lines.append("    }")
        gs.append("\n".join(lines))
    out.append(",\n".join(gs))
    out.append("  ],")
    if "attachmentGroups" in d:
        out.append('  "attachmentGroups": [')
        ags = []
        for a in d["attachmentGroups"]:
            lines = ["    {", f'      "playAttachAnimationAfterGroupIndex": {a["playAttachAnimationAfterGroupIndex"]},',
                     f'      "attachmentPoint": {inline(a["attachmentPoint"])},', '      "attachments": [']
            items = []
            for it in a["attachments"]:
                il = ["        {", f'          "name": {json.dumps(it["name"])},',
                      f'          "pivot": {inline(it["pivot"])},', f'          "start": {inline(it["start"])},',
                      '          "parts": [', ",\n".join("            " + inline(p) for p in it["parts"]),
                      "          ]", "        }"]
                items.append("\n".join(il))
            lines.append(",\n".join(items))
            lines.append("      ]")
            lines.append("    }")
            ags.append("\n".join(lines))
        out.append(",\n".join(ags))
        out.append("  ],")
    out.append(f'  "finishPoint": {inline(d["finishPoint"])}')
    out.append("}")
    return "\n".join(out) + "\n"


def main(argv):
    sys.path.insert(0, os.path.dirname(__file__))
    import pieces

    ap = argparse.ArgumentParser(description="Writes level files from the recipes in pieces.py.")
    ap.add_argument("names", nargs="*", help="recipes to write (default: all)")
    ap.add_argument("--list", action="store_true", help="list the recipes with their nails, groups and loose parts")
    ap.add_argument("--set", action="append", default=[], metavar="KEY=VALUE", help="a recipe parameter (one recipe only)")
    ap.add_argument("--out", help="file to write (one recipe only); default assets/levels/<name>.json")
    args = ap.parse_args(argv)

    names = args.names or sorted(pieces.RECIPES)
    unknown = [n for n in names if n not in pieces.RECIPES]
    if unknown:
        ap.error("no recipe named " + ", ".join(unknown) + " (there are: " + ", ".join(sorted(pieces.RECIPES)) + ")")
    if (args.set or args.out) and len(names) != 1:
        ap.error("--set and --out need exactly one recipe")
    params = {}
    for s in args.set:
        k, sep, v = s.partition("=")
        if not sep:
            ap.error(f"--set {s}: expected KEY=VALUE")
        try:
            params[k] = json.loads(v)
        except json.JSONDecodeError:
            params[k] = v

    cams = load_cameras()
    warnings = []
    for name in names:
        try:
            piece = pieces.RECIPES[name](**params)
        except TypeError as e:
            ap.error(f"{name}: {e}")
        if args.list:
            nails = sum(len(g) for g in piece.groups)
            loose = sum(len(a[1]) for a in piece.attachments)
            print(f"{name:16} {piece.name:18} nails {nails:2}  groups {len(piece.groups)}  loose {loose}")
            continue
        d = level_json(piece, cams, warnings.append)
        path = args.out or os.path.join(ROOT, "assets", "levels", name + ".json")
        tmp = path + ".tmp"
        with open(tmp, "w") as f:
            f.write(dump(d))
        os.replace(tmp, path)
        print(f"wrote {os.path.relpath(path, ROOT)}")
    for w in warnings:
        print("warning: " + w, file=sys.stderr)
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
