"""The recipes: one function per piece, its parameters the few numbers worth changing."""

from levelgen import Piece, Loose, Part, UP, DOWN, LEFT, RIGHT, FRONT, BACK

# Woods and paints.
PINE, PINE_D = (0.93, 0.78, 0.55), (0.84, 0.65, 0.42)
OAK, OAK_D = (0.78, 0.56, 0.33), (0.66, 0.45, 0.26)
WALNUT, WALNUT_D = (0.55, 0.35, 0.22), (0.43, 0.27, 0.17)
WHITE, WHITE_D = (0.96, 0.95, 0.91), (0.86, 0.85, 0.81)
MINT, PINK, SKY, BUTTER, LILAC = (0.64, 0.86, 0.74), (0.96, 0.72, 0.76), (0.64, 0.8, 0.95), (0.98, 0.89, 0.58), (0.8, 0.72, 0.92)
RED, GREEN, TERRACOTTA = (0.86, 0.32, 0.27), (0.45, 0.72, 0.4), (0.86, 0.5, 0.34)
STEEL, DARK, BRASS, ROPE = (0.72, 0.74, 0.78), (0.24, 0.24, 0.28), (0.9, 0.76, 0.32), (0.85, 0.75, 0.55)

RECIPES = {}


def recipe(f):
    RECIPES[f.__name__] = f
    return f


@recipe
def stepstool(width=1.6, wood=PINE, paint=WHITE):
    p = Piece("stepstool", "Step stool", yaw=30)
    h = width / 2 - 0.08
    lowL = p.box("lowL", (0.16, 0.6, 1.2), (-h, 0.3, 0), paint)
    lowR = p.box("lowR", (0.16, 0.6, 1.2), (h, 0.3, 0), paint)
    p.box("highL", (0.16, 0.72, 0.7), (-h, 0.96, 0.25), paint)
    p.box("highR", (0.16, 0.72, 0.7), (h, 0.96, 0.25), paint)
    top = p.box("top", (width, 0.12, 0.8), (0, 1.38, 0.2), wood)
    step = p.box("step", (width, 0.12, 0.5), (0, 0.66, -0.35), wood)
    p.group(top.at(UP, x=-h), top.at(UP, x=h))
    p.group(step.at(UP, x=h, z=-0.45), step.at(UP, x=-h, z=-0.45))
    return p


@recipe
def crate(slats=2, wood=PINE):
    p = Piece("crate", "Crate", yaw=-30)
    posts = [p.box(f"post{i}", (0.2, 1.2, 0.2), (sx * 0.8, 0.6, sz * 0.55), PINE_D)
             for i, (sx, sz) in enumerate([(-1, -1), (1, -1), (1, 1), (-1, 1)])]
    ys = [0.25 + i * 0.7 / max(1, slats - 1) for i in range(slats)]
    front = [p.box(f"front{i}", (1.8, 0.32, 0.08), (0, y, -0.69), wood) for i, y in enumerate(ys)]
    for i, y in enumerate(ys):
        p.box(f"back{i}", (1.8, 0.32, 0.08), (0, y, 0.69), wood)
        p.box(f"left{i}", (0.08, 0.32, 1.38), (-0.94, y, 0), wood)
    p.group([f.at(FRONT, x=sx * 0.8) for f in front for sx in (-1, 1)])
    right = [Part("box", (0.08, 0.32, 1.38), (0.94, y, 0), wood, f"right{i}") for i, y in enumerate(ys)]
    p.fly(0, Loose("side", right, "right"))
    p.group(right[-1].at(RIGHT, z=-0.55), right[-1].at(RIGHT, z=0.55))
    return p


@recipe
def birdhouse(roof=RED, walls=SKY):
    p = Piece("birdhouse", "Birdhouse", yaw=30)
    p.box("post", (0.24, 2.0, 0.24), (0, 1.0, 0), WALNUT)
    p.box("base", (1.3, 0.12, 1.3), (0, 2.06, 0), PINE)
    front = p.box("front", (1.1, 1.0, 0.1), (0, 2.62, -0.5), walls)
    back = p.box("back", (1.1, 1.0, 0.1), (0, 2.62, 0.5), walls)
    p.box("sideL", (0.1, 1.0, 0.9), (-0.5, 2.62, 0), walls)
    p.box("sideR", (0.1, 1.0, 0.9), (0.5, 2.62, 0), walls)
    p.box("gableF", (0.76, 0.76, 0.09), (0, 3.12, -0.5), walls, rot=(0, 0, 45))
    p.box("gableB", (0.76, 0.76, 0.09), (0, 3.12, 0.5), walls, rot=(0, 0, 45))
    p.cyl("hole", (0.34, 0.02, 0.34), (0, 2.72, -0.56), DARK, rot=(90, 0, 0))
    p.cyl("perch", (0.06, 0.3, 0.06), (0, 2.42, -0.7), WALNUT, rot=(90, 0, 0))
    p.group(front.at(FRONT, x=-0.5, y=2.3), front.at(FRONT, x=0.5, y=2.3),
            front.at(FRONT, x=0.5, y=2.95), front.at(FRONT, x=-0.5, y=2.95))
    p.group(back.at(BACK, x=0.5, y=2.62), back.at(BACK, x=-0.5, y=2.62))
    # Two roof boards meeting over the gables at 45 degrees.
    left = Part("box", (0.82, 0.08, 1.4), (-0.29, 3.44, 0), roof, "roofL", rot=(0, 0, 45))
    right = Part("box", (0.82, 0.08, 1.4), (0.29, 3.44, 0), roof, "roofR", rot=(0, 0, -45))
    p.fly(1, Loose("roofLeft", [left], "left"), Loose("roofRight", [right], "right"))
    # Over the gables, so that the nails go into them.
    p.group(left.slant(UP, (0, 0, -0.5)), left.slant(UP, (0, 0, 0.5)),
            right.slant(UP, (0, 0, 0.5)), right.slant(UP, (0, 0, -0.5)))
    return p


@recipe
def nightstand(body=WHITE, top=OAK, drawer=MINT):
    p = Piece("nightstand", "Nightstand", yaw=30)
    w, d, h = 1.6, 1.3, 1.7
    for sx in (-1, 1):
        for sz in (-1, 1):
            p.box(None, (0.14, 0.3, 0.14), (sx * (w / 2 - 0.1), 0.15, sz * (d / 2 - 0.1)), WALNUT_D)
    sideL = p.box("sideL", (0.1, h, d), (-w / 2 + 0.05, 0.3 + h / 2, 0), body)
    sideR = p.box("sideR", (0.1, h, d), (w / 2 - 0.05, 0.3 + h / 2, 0), body)
    p.box("bottom", (w - 0.2, 0.1, d), (0, 0.35, 0), body)
    p.box("shelf", (w - 0.2, 0.08, d), (0, 1.0, 0), body)
    p.box("rail", (w - 0.2, 0.08, d), (0, 1.5, 0), body)
    tp = p.box("top", (w + 0.1, 0.1, d + 0.1), (0, 0.3 + h + 0.05, 0), top)
    ys = (0.35, 1.0, 1.5)
    p.group([tp.at(UP, x=sx * (w / 2 - 0.05), z=sz * 0.4) for sx, sz in ((-1, -1), (1, -1), (1, 1), (-1, 1))])
    p.group([sideL.at(LEFT, y=y) for y in ys])
    p.group([sideR.at(RIGHT, y=y) for y in ys])
    back = Part("box", (w, h, 0.06), (0, 0.3 + h / 2, d / 2 + 0.03), body, "panel")
    p.fly(2, Loose("back", [back], "back"))
    p.group([back.at(BACK, x=sx * (w / 2 - 0.05), y=y) for sx, y in ((-1, 0.6), (-1, 1.7), (1, 1.7), (1, 0.6))])
    front = Part("box", (w - 0.24, 0.42, 0.06), (0, 1.25, -d / 2 - 0.03), drawer, "drawerFront")
    knob = Part("sphere", (0.14, 0.14, 0.14), (0, 1.25, -d / 2 - 0.1), BRASS, "knob")
    p.fly(3, Loose("drawer", [front, knob], "left"))
    return p


@recipe
def plantstand(tiers=3, paint=LILAC):
    p = Piece("plantstand", "Plant stand", yaw=35)
    s, gap = 1.3, 0.95
    top = 0.4 + gap * (tiers - 1) + 0.1
    legs = {}
    for sx in (-1, 1):
        for sz in (-1, 1):
            legs[(sx, sz)] = p.box(None, (0.16, top - 0.1, 0.16), (sx * (s / 2 + 0.08), (top - 0.1) / 2, sz * (s / 2 + 0.08)), paint)
    shelves = [p.box(f"shelf{i}", (s, 0.1, s), (0, 0.4 + gap * i, 0), WHITE) for i in range(tiers - 1)]
    cap = p.box("cap", (s + 0.36, 0.1, s + 0.36), (0, top - 0.05, 0), WHITE)
    p.group([cap.at(UP, x=sx * (s / 2 + 0.08), z=sz * (s / 2 + 0.08)) for sx, sz in ((-1, -1), (1, -1), (1, 1), (-1, 1))])
    p.group([legs[(sx, -1)].at(FRONT, y=sh.pos[1]) for sh in shelves for sx in (-1, 1)])
    p.group([legs[(sx, 1)].at(BACK, y=shelves[-1].pos[1]) for sx in (1, -1)])
    pot = [Part("cylinder", (0.7, 0.6, 0.7), (0, top + 0.3, 0), TERRACOTTA, "pot"),
           Part("sphere", (0.9, 0.8, 0.9), (0, top + 0.8, 0), GREEN, "leaves")]
    low = [Part("cylinder", (0.5, 0.4, 0.5), (0, shelves[0].pos[1] + 0.25, 0), TERRACOTTA, "pot"),
           Part("sphere", (0.6, 0.5, 0.6), (0, shelves[0].pos[1] + 0.55, 0), GREEN, "leaves")]
    p.fly(2, Loose("plant", pot, "top"), Loose("fern", low, "left"))
    return p


@recipe
def bookshelf(shelves=4, wood=WALNUT):
    p = Piece("bookshelf", "Bookshelf", yaw=30)
    w, d, gap = 2.0, 0.9, 0.8
    h = 0.3 + gap * (shelves - 1) + 0.3
    sideL = p.box("sideL", (0.12, h, d), (-w / 2 + 0.06, h / 2, 0), wood)
    sideR = p.box("sideR", (0.12, h, d), (w / 2 - 0.06, h / 2, 0), wood)
    ys = [0.25 + gap * i for i in range(shelves)]
    for i, y in enumerate(ys):
        p.box(f"shelf{i}", (w - 0.24, 0.08, d), (0, y, 0), wood)
    colours = [RED, SKY, BUTTER, MINT, PINK, LILAC, WHITE, GREEN]
    k = 0
    for i, y in enumerate(ys[:-1]):
        x = -w / 2 + 0.2
        while x < w / 2 - 0.45:
            bw = 0.12 + 0.06 * ((k * 7) % 3)
            bh = 0.5 + 0.08 * ((k * 5) % 3)
            p.box(None, (bw, bh, 0.55), (x + bw / 2, y + 0.04 + bh / 2, -0.05), colours[k % len(colours)])
            x += bw + 0.03
            k += 1
    top = p.box("top", (w + 0.1, 0.1, d + 0.1), (0, h + 0.05, 0), wood)
    p.group([top.at(UP, x=sx * (w / 2 - 0.06), z=sz * 0.3) for sx, sz in ((-1, -1), (1, -1), (1, 1), (-1, 1))])
    p.group([sideL.at(LEFT, y=y) for y in ys])
    p.group([sideR.at(RIGHT, y=y) for y in reversed(ys)])
    back = Part("box", (w, h, 0.06), (0, h / 2, d / 2 + 0.03), WALNUT_D, "panel")
    p.fly(2, Loose("back", [back], "back"))
    p.group([back.at(BACK, x=sx * (w / 2 - 0.06), y=y) for sx in (1, -1) for y in (ys[0], (ys[0] + ys[-1]) / 2, ys[-1])])
    return p


@recipe
def toybox(paint=SKY, lid=BUTTER):
    p = Piece("toybox", "Toy box", yaw=-30)
    w, d, h = 2.2, 1.3, 1.2
    p.box("bottom", (w, 0.1, d), (0, 0.2, 0), paint)
    front = p.box("front", (w, h, 0.1), (0, 0.15 + h / 2, -d / 2 + 0.05), paint)
    back = p.box("back", (w, h, 0.1), (0, 0.15 + h / 2, d / 2 - 0.05), paint)
    p.box("sideL", (0.1, h, d - 0.2), (-w / 2 + 0.05, 0.15 + h / 2, 0), paint)
    p.box("sideR", (0.1, h, d - 0.2), (w / 2 - 0.05, 0.15 + h / 2, 0), paint)
    feet = [p.box(None, (0.2, 0.15, 0.2), (sx * (w / 2 - 0.15), 0.075, sz * (d / 2 - 0.15)), WHITE)
            for sx, sz in ((-1, -1), (1, -1), (1, 1), (-1, 1))]
    for i, c in enumerate((RED, GREEN, PINK)):
        p.box(f"block{i}", (0.36, 0.36, 0.04), (-0.45 + 0.45 * i, 0.75, -d / 2 - 0.02), c)
    p.group([front.at(FRONT, x=sx * (w / 2 - 0.05), y=y) for sx, y in ((-1, 0.35), (-1, 1.15), (1, 1.15), (1, 0.35))])
    p.group([back.at(BACK, x=sx * (w / 2 - 0.05), y=y) for sx, y in ((1, 0.35), (1, 1.15), (-1, 1.15), (-1, 0.35))])
    p.group([f.at(DOWN) for f in feet])
    top = Part("box", (w + 0.1, 0.12, d + 0.1), (0, 0.15 + h + 0.06, 0), lid, "lid")
    knob = Part("sphere", (0.2, 0.12, 0.2), (0, 0.15 + h + 0.14, -0.35), WHITE, "knob")
    p.fly(2, Loose("lid", [top, knob], "top"))
    p.group(top.at(UP, x=-0.8, z=d / 2 - 0.05), top.at(UP, x=0.8, z=d / 2 - 0.05))
    return p


@recipe
def picnictable(planks=6, wood=OAK):
    p = Piece("picnictable", "Picnic table", yaw=30)
    length, pw = 3.2, 0.3
    width = planks * pw + (planks - 1) * 0.04
    ht, hs = 2.0, 1.15
    for sx in (-1, 1):
        x = sx * (length / 2 - 0.35)
        for sz in (-1, 1):
            p.box(None, (0.16, 2.1, 0.2), (x, 1.0, sz * 0.55), OAK_D, rot=(-sz * 22, 0, 0))
        p.box(None, (0.16, 0.8, width), (x, ht - 0.46, 0), OAK_D)
        p.box(None, (0.16, 0.8, 3.6), (x, hs - 0.46, 0), OAK_D)
    tops = []
    for i in range(planks):
        z = -width / 2 + pw / 2 + i * (pw + 0.04)
        tops.append(p.box(f"plank{i}", (length, 0.1, pw), (0, ht - 0.01, z), wood))
    xl, xr = -(length / 2 - 0.35), length / 2 - 0.35
    p.group([t.at(UP, x=xl) for t in tops])
    p.group([t.at(UP, x=xr) for t in reversed(tops)])
    seats = []
    for sz, side in ((-1, "left"), (1, "right")):
        boards = [Part("box", (length, 0.1, 0.3), (0, hs - 0.01, sz * (1.8 - 0.17 - 0.34 * j)), wood, f"board{j}") for j in range(2)]
        seats.append(boards)
        p.fly(1, Loose("seatFront" if sz < 0 else "seatBack", boards, side))
    p.group([b.at(UP, x=x) for b in seats[0] for x in (xl, xr)])
    return p


@recipe
def picketfence(pickets=6, paint=WHITE):
    p = Piece("picketfence", "Picket fence", yaw=25)
    span = 3.6
    posts = [p.box(f"post{i}", (0.22, 2.3, 0.22), (sx * span / 2, 1.15, 0.1), WHITE_D) for i, sx in enumerate((-1, 1))]
    for i, sx in enumerate((-1, 1)):
        p.box(f"cap{i}", (0.3, 0.08, 0.3), (sx * span / 2, 2.34, 0.1), paint)
    rails = [p.box(f"rail{i}", (span + 0.2, 0.18, 0.1), (0, y, -0.06), paint) for i, y in enumerate((0.55, 1.55))]
    step = (span - 0.5) / (pickets - 1)
    xs = [-span / 2 + 0.25 + i * step for i in range(pickets)]
    fixed = [i for i in range(pickets) if i % 3 != 1]
    loose = [i for i in range(pickets) if i % 3 == 1]

    def picket(i):
        return [Part("box", (0.26, 1.9, 0.07), (xs[i], 1.15, -0.145), paint, "board"),
                Part("box", (0.184, 0.184, 0.07), (xs[i], 2.1, -0.145), paint, "point", rot=(0, 0, 45))]

    boards = {}
    for i in fixed:
        parts = picket(i)
        boards[i] = p.box(f"picket{i}", parts[0].size, parts[0].pos, paint)
        p.box(f"tip{i}", parts[1].size, parts[1].pos, paint, rot=parts[1].rot)
    p.group([post.at(BACK, y=r.pos[1]) for post in posts for r in rails])
    p.group([boards[i].at(FRONT, y=1.55) for i in fixed])
    flying = {i: picket(i) for i in loose}
    p.fly(1, *[Loose(f"picket{i}", flying[i], "left" if i < pickets / 2 else "right") for i in loose])
    p.group([flying[i][0].at(FRONT, y=1.55) for i in loose] + [flying[i][0].at(FRONT, y=0.55) for i in reversed(loose)])
    p.group([boards[i].at(FRONT, y=0.55) for i in reversed(fixed)])
    return p


@recipe
def chestofdrawers(drawers=5, body=PINK, fronts=WHITE):
    p = Piece("chestofdrawers", "Chest of drawers", yaw=30)
    w, d, dh = 2.2, 1.2, 0.62
    h = drawers * dh + 0.1
    base = 0.3
    feet = [p.box(None, (0.22, base, 0.22), (sx * (w / 2 - 0.15), base / 2, sz * (d / 2 - 0.15)), WALNUT)
            for sx, sz in ((-1, -1), (1, -1), (1, 1), (-1, 1))]
    sideL = p.box("sideL", (0.1, h, d), (-w / 2 + 0.05, base + h / 2, 0), body)
    sideR = p.box("sideR", (0.1, h, d), (w / 2 - 0.05, base + h / 2, 0), body)
    p.box("bottom", (w - 0.2, 0.1, d), (0, base + 0.05, 0), body)
    ys = [base + 0.05 + dh * i for i in range(1, drawers + 1)]
    for i, y in enumerate(ys[:-1]):
        p.box(f"rail{i}", (w - 0.2, 0.06, d), (0, y, 0), body)
    for i in range(drawers):
        yc = base + 0.05 + dh * i + dh / 2
        p.box(f"drawer{i}", (w - 0.26, dh - 0.08, 0.06), (0, yc, -d / 2 + 0.03), fronts)
        for sx in (-1, 1):
            p.ball(f"knob{i}{'LR'[sx > 0]}", (0.12, 0.12, 0.12), (sx * 0.5, yc, -d / 2 - 0.04), BRASS)
    p.group([sideL.at(LEFT, y=y, z=0.1) for y in [base + 0.05] + ys[:-1]])
    p.group([sideR.at(RIGHT, y=y, z=0.1) for y in reversed([base + 0.05] + ys[:-1])])
    top = Part("box", (w + 0.12, 0.1, d + 0.1), (0, base + h + 0.05, 0), WHITE, "top")
    p.fly(1, Loose("top", [top], "top"))
    p.group([top.at(UP, x=sx * (w / 2 - 0.05), z=z) for sx in (-1, 1) for z in ((-0.4, 0, 0.4) if sx < 0 else (0.4, 0, -0.4))])
    back = Part("box", (w, h, 0.05), (0, base + h / 2, d / 2 + 0.025), body, "panel")
    p.fly(2, Loose("back", [back], "back"))
    p.group([back.at(BACK, x=sx * (w / 2 - 0.05), y=y) for sx in (1, -1) for y in (ys[0], ys[-1] - 0.1, (ys[0] + ys[-1]) / 2)][:6])
    p.group([f.at(DOWN) for f in feet])
    return p


@recipe
def workbench(planks=4, wood=OAK):
    p = Piece("workbench", "Workbench", yaw=30)
    length, depth, ht = 3.2, 1.5, 2.0
    lx, lz = length / 2 - 0.3, depth / 2 - 0.15
    legs = {(sx, sz): p.box(None, (0.22, ht - 0.12, 0.22), (sx * lx, (ht - 0.12) / 2, sz * lz), OAK_D)
            for sx in (-1, 1) for sz in (-1, 1)}
    rails = {}
    for sx in (-1, 1):
        rails[(sx, 0.45)] = p.box(None, (0.1, 0.2, depth - 0.08), (sx * (lx + 0.16), 0.45, 0), OAK_D)
        # An apron between the legs under each end of the top: the planks are nailed into it.
        p.box(None, (0.22, 0.8, 2 * lz), (sx * lx, ht - 0.52, 0), OAK_D)
    stretchers = [p.box(None, (2 * lx - 0.22, 0.14, 0.12), (0, 0.4, sz * lz), OAK_D) for sz in (-1, 1)]
    pw = (depth + 0.1) / planks
    tops = [p.box(f"plank{i}", (length, 0.14, pw - 0.02), (0, ht - 0.05, -depth / 2 - 0.05 + pw / 2 + pw * i), wood) for i in range(planks)]
    shelf = [p.box(f"shelfBoard{i}", (0.55, 0.06, 2 * lz + 0.12), (-0.75 + 0.75 * i, 0.5, 0), PINE) for i in range(3)]
    p.box("vise", (0.5, 0.3, 0.2), (-length / 2 + 0.5, ht - 0.25, -depth / 2 - 0.12), STEEL)
    p.group([t.at(UP, x=-lx) for t in tops] + [t.at(UP, x=lx) for t in reversed(tops)])
    p.group([rails[(-1, 0.45)].at(LEFT, z=sz * lz) for sz in (-1, 1)])
    p.group([rails[(1, 0.45)].at(RIGHT, z=sz * lz) for sz in (1, -1)])
    p.group([st.at(DOWN, x=b.pos[0]) for st in stretchers for b in (shelf if st is stretchers[0] else reversed(shelf))])
    board = [Part("box", (length - 0.4, 1.2, 0.08), (0, ht + 0.7, lz + 0.15), PINE_D, "pegboard")]
    for i, (x, c) in enumerate(((-0.9, RED), (-0.3, STEEL), (0.3, SKY), (0.9, BUTTER))):
        board.append(Part("box", (0.12, 0.5, 0.06), (x, ht + 0.75, lz + 0.08), c, f"tool{i}"))
    p.fly(3, Loose("pegboard", board, "back"))
    return p


@recipe
def ladder(rungs=10, wood=PINE):
    p = Piece("ladder", "Ladder", yaw=25)
    gap = 0.55
    h = 0.35 + gap * (rungs - 1) + 0.45
    railL = p.box("railL", (0.14, h, 0.26), (-0.75, h / 2, 0), wood)
    railR = p.box("railR", (0.14, h, 0.26), (0.75, h / 2, 0), wood)
    for sx in (-1, 1):
        p.box(None, (0.2, 0.08, 0.32), (sx * 0.75, 0.04, 0), DARK)
    ys = [0.35 + gap * i for i in range(rungs)]
    low, high = ys[: rungs // 2], ys[rungs // 2:]
    for i, y in enumerate(low):
        p.cyl(f"rung{i}", (0.12, 1.36, 0.12), (0, y, 0), PINE_D, rot=(0, 0, 90))
    p.group([railL.at(LEFT, y=y) for y in low])
    p.group([railR.at(RIGHT, y=y) for y in reversed(low)])
    p.fly(1, *[Loose(f"rung{i + len(low)}", [Part("cylinder", (0.12, 1.36, 0.12), (0, y, 0), PINE_D, "rung", rot=(0, 0, 90))],
                     "left" if i % 2 == 0 else "right") for i, y in enumerate(high)])
    p.group([railL.at(LEFT, y=y) for y in high])
    p.group([railR.at(RIGHT, y=y) for y in reversed(high)])
    return p


@recipe
def kitchencabinet(body=MINT, counter=WHITE):
    p = Piece("kitchencabinet", "Kitchen cabinet", yaw=30)
    w, d, h, kick = 2.4, 1.3, 2.0, 0.25
    p.box("kick", (w - 0.2, kick, d - 0.3), (0, kick / 2, 0.05), STEEL)
    sideL = p.box("sideL", (0.1, h, d), (-w / 2 + 0.05, kick + h / 2 - 0.1, 0), body)
    sideR = p.box("sideR", (0.1, h, d), (w / 2 - 0.05, kick + h / 2 - 0.1, 0), body)
    ys = (kick + 0.04, kick + 0.9, kick + h - 0.55)
    for i, y in enumerate(ys):
        p.box(f"shelf{i}", (w - 0.2, 0.08, d), (0, y, 0), body)
    p.box("drawer", (w - 0.26, 0.4, 0.06), (0, kick + h - 0.33, -d / 2 - 0.03), body)
    p.box("pull", (0.7, 0.06, 0.06), (0, kick + h - 0.33, -d / 2 - 0.09), STEEL)
    p.group([sideL.at(LEFT, y=y, z=0.1) for y in ys] + [sideL.at(LEFT, y=ys[1], z=-0.4)])
    p.group([sideR.at(RIGHT, y=y, z=0.1) for y in reversed(ys)] + [sideR.at(RIGHT, y=ys[1], z=-0.4)])
    back = Part("box", (w, h, 0.05), (0, kick + h / 2 - 0.1, d / 2 + 0.025), body, "panel")
    p.fly(1, Loose("back", [back], "back"))
    p.group([back.at(BACK, x=sx * (w / 2 - 0.05), y=y) for sx in (1, -1) for y in (ys[0] + 0.05, ys[1], ys[2])])
    top = [Part("box", (w + 0.2, 0.12, d + 0.15), (0, kick + h - 0.04, -0.05), counter, "counter")]
    p.fly(2, Loose("counter", top, "top"))
    p.group([top[0].at(UP, x=sx * (w / 2 - 0.05), z=z) for sx in (-1, 1) for z in ((-0.45, 0, 0.45) if sx < 0 else (0.45, 0, -0.45))])
    doors = []
    for sx, side in ((-1, "left"), (1, "right")):
        door = [Part("box", (w / 2 - 0.08, h - 0.75, 0.06), (sx * (w / 4 - 0.01), kick + (h - 0.65) / 2 - 0.08, -d / 2 - 0.03), body, "door"),
                Part("box", (0.06, 0.45, 0.06), (sx * 0.14, kick + h - 0.95, -d / 2 - 0.09), STEEL, "handle")]
        doors.append(Loose("doorL" if sx < 0 else "doorR", door, side))
    p.fly(3, *doors)
    return p


@recipe
def sled(slats=6, runners=RED, deck=PINE):
    p = Piece("sled", "Sled", yaw=-35)
    length, gap = 3.2, 1.8
    runs = []
    for sx in (-1, 1):
        x = sx * gap / 2
        # Runners curve up at both ends.
        runs.append(p.plank(None, (length + 0.6, 0.12, 0.14), (x, 0.06, 0.1), runners, bend=60, rot=(0, 90, 0)))
        for z in (-0.9, 0.1, 1.1):
            p.box(None, (0.12, 0.54, 0.14), (x, 0.27, z), runners)
    bars = [p.box(f"bar{i}", (gap + 0.3, 0.1, 0.22), (0, 0.59, z), WALNUT) for i, z in enumerate((-0.9, 0.1, 1.1))]
    sw = 0.3
    xs = [-(slats - 1) * (sw + 0.06) / 2 + i * (sw + 0.06) for i in range(slats)]
    fixed = [x for i, x in enumerate(xs) if i in (0, slats - 1)]
    loose = [x for i, x in enumerate(xs) if i not in (0, slats - 1)]
    boards = [p.box(None, (sw, 0.08, 2.6), (x, 0.68, 0.1), deck) for x in fixed]
    p.group([b.at(UP, z=bar.pos[2]) for b in boards for bar in bars])
    flying = [Part("box", (sw, 0.08, 2.6), (x, 0.68, 0.1), deck, "slat") for x in loose]
    rope = Part("cylinder", (0.05, gap * 0.9, 0.05), (0, 0.55, -length / 2 - 0.3), ROPE, "rope", rot=(0, 0, 90))
    p.fly(0, *[Loose(f"slat{i}", [f], "left" if i == 0 else "right") for i, f in enumerate(flying)], Loose("rope", [rope], "below"))
    p.group([f.at(UP, z=bar.pos[2]) for f in flying for bar in (bars if flying.index(f) % 2 == 0 else list(reversed(bars)))])
    return p


@recipe
def doghouse(walls=BUTTER, roof=RED, trim=WHITE):
    p = Piece("doghouse", "Dog house", yaw=30)
    w, d, h = 2.2, 2.0, 1.4
    floor = p.box("floor", (w + 0.1, 0.14, d + 0.1), (0, 0.07, 0), trim)
    t = 0.1
    door = 0.8
    fl = p.box("frontL", ((w - door) / 2, h, t), (-(w + door) / 4, 0.14 + h / 2, -d / 2 + t / 2), walls)
    fr = p.box("frontR", ((w - door) / 2, h, t), ((w + door) / 4, 0.14 + h / 2, -d / 2 + t / 2), walls)
    p.box("lintel", (door, 0.35, t), (0, 0.14 + h - 0.175, -d / 2 + t / 2), walls)
    p.box("back", (w, h, t), (0, 0.14 + h / 2, d / 2 - t / 2), walls)
    sl = p.box("sideL", (t, h, d - 2 * t), (-w / 2 + t / 2, 0.14 + h / 2, 0), walls)
    sr = p.box("sideR", (t, h, d - 2 * t), (w / 2 - t / 2, 0.14 + h / 2, 0), walls)
    g = w / 2 ** 0.5
    p.box("gableF", (g, g, t * 0.9), (0, 0.14 + h, -d / 2 + t / 2 + 0.005), walls, rot=(0, 0, 45))
    p.box("gableB", (g, g, t * 0.9), (0, 0.14 + h, d / 2 - t / 2 - 0.005), walls, rot=(0, 0, 45))
    p.box("plate", (0.6, 0.2, 0.04), (0, 0.14 + h + 0.3, -d / 2 - 0.02), trim)
    # The doorway reads as an opening: dark, just behind the front.
    # In front of the gable's lower half, which would otherwise show through the door.
    p.box("doorway", (door, h - 0.35, 0.008), (0, 0.14 + (h - 0.35) / 2, -d / 2 + 0.005), DARK)
    p.group([fl.at(FRONT, x=-w / 2 + t / 2, y=y) for y in (0.4, 1.2)] + [fr.at(FRONT, x=w / 2 - t / 2, y=y) for y in (1.2, 0.4)]
            + [floor.at(FRONT, x=x) for x in (0.7, -0.7)])
    p.group([floor.at(LEFT, z=z) for z in (-0.7, -0.25, 0.25, 0.7)])
    p.group([floor.at(RIGHT, z=z) for z in (0.7, 0.25, -0.25, -0.7)])
    # Each board rests on the gables' upper edges (the middle of the edge is a quarter width in and up).
    lift = 0.05 * 0.7071
    rl = Part("box", (w * 0.8, 0.1, d + 0.4), (-w / 4 - lift, 0.14 + h + w / 4 + lift, 0), roof, "roofL", rot=(0, 0, 45))
    rr = Part("box", (w * 0.8, 0.1, d + 0.4), (w / 4 + lift, 0.14 + h + w / 4 + lift, 0), roof, "roofR", rot=(0, 0, -45))
    p.fly(2, Loose("roofLeft", [rl], "left"), Loose("roofRight", [rr], "right"))
    # Over the gables, so that the nails go into them.
    gz = d / 2 - t / 2
    p.group([rl.slant(UP, (0, 0, z)) for z in (-gz, gz)] + [rr.slant(UP, (0, 0, z)) for z in (gz, -gz)])
    return p


@recipe
def easel(wood=WALNUT):
    p = Piece("easel", "Easel", yaw=20)
    h = 4.2
    for sx in (-1, 1):
        p.box(None, (0.14, h, 0.14), (sx * 0.55, h / 2, -0.1), wood, rot=(0, 0, sx * 6))
    mast = p.box("mast", (0.14, h + 0.5, 0.12), (0, (h + 0.5) / 2, -0.04), WALNUT_D)
    p.box("backLeg", (0.14, h - 0.3, 0.14), (0, (h - 0.3) / 2, 0.65), wood, rot=(-14, 0, 0))
    p.box("crossbar", (1.2, 0.14, 0.1), (0, h - 0.6, -0.22), wood)
    tray = p.box("tray", (1.5, 0.1, 0.3), (0, 1.5, -0.3), wood)
    lip = p.box("lip", (1.5, 0.14, 0.05), (0, 1.6, -0.43), wood)
    p.box("brace", (1.1, 0.12, 0.1), (0, 0.7, -0.2), wood)
    p.group(lip.at(FRONT, x=-0.5), lip.at(FRONT, x=0), lip.at(FRONT, x=0.5))
    canvas = [Part("box", (1.5, 1.9, 0.08), (0, 1.6 + 0.95, -0.32), WHITE, "canvas"),
              Part("sphere", (0.6, 0.5, 0.04), (-0.3, 2.8, -0.37), SKY, "sky"),
              Part("sphere", (0.5, 0.5, 0.04), (0.35, 3.05, -0.37), BUTTER, "sun"),
              Part("box", (1.3, 0.4, 0.03), (0, 2.0, -0.37), GREEN, "hill")]
    clamp = [Part("box", (0.5, 0.16, 0.3), (0, 1.6 + 1.9 + 0.08, -0.3), WALNUT_D, "clamp")]
    p.fly(0, Loose("canvas", canvas, "left"), Loose("clamp", clamp, "top"))
    p.group(clamp[0].at(FRONT, x=-0.15), clamp[0].at(FRONT, x=0.15))
    return p


@recipe
def gardenbench(slats=4, wood=OAK, iron=GREEN):
    p = Piece("gardenbench", "Garden bench", yaw=30)
    length, hs = 3.4, 1.2
    ends = []
    for sx in (-1, 1):
        x = sx * (length / 2 - 0.1)
        p.box(None, (0.14, hs, 0.14), (x, hs / 2, -0.5), iron)
        p.box(None, (0.14, 2.6, 0.14), (x, 1.3, 0.68), iron)
        ends.append(p.box(None, (0.14, 0.12, 1.4), (x, hs - 0.06, 0.05), iron))
        p.box(None, (0.14, 0.1, 1.1), (x, 0.3, 0.02), iron)
    zs = [-0.55 + i * 0.8 / (slats - 1) for i in range(slats)]
    seat = [p.box(f"seat{i}", (length, 0.08, 0.22), (0, hs + 0.04, z), wood) for i, z in enumerate(zs)]
    xl, xr = -(length / 2 - 0.1), length / 2 - 0.1
    p.group([s.at(UP, x=xl) for s in seat])
    p.group([s.at(UP, x=xr) for s in reversed(seat)])
    back = [Part("box", (length + 0.1, 0.22, 0.06), (0, y, 0.68), wood, f"back{i}") for i, y in enumerate((1.65, 2.0, 2.35))]
    p.fly(1, Loose("backrest", back, "back"))
    p.group([b.at(LEFT) for b in back] + [b.at(RIGHT) for b in reversed(back)])
    arms = [Part("box", (0.22, 0.08, 1.35), (sx * (length / 2 - 0.1), 1.95, 0.05), wood, "arm") for sx in (-1, 1)]
    posts = [Part("box", (0.12, 0.72, 0.12), (sx * (length / 2 - 0.1), 1.55, -0.5), iron, "post") for sx in (-1, 1)]
    p.fly(2, Loose("armLeft", [arms[0], posts[0]], "left"), Loose("armRight", [arms[1], posts[1]], "right"))
    p.group(arms[0].at(UP, z=-0.5), arms[1].at(UP, z=-0.5))
    return p


@recipe
def coatrack(wood=WALNUT):
    p = Piece("coatrack", "Coat rack", yaw=30)
    h = 5.0
    p.box("pole", (0.22, h, 0.22), (0, 0.12 + h / 2, 0), wood)
    feet = []
    for i, (ax, az) in enumerate(((1, 0), (-1, 0), (0, 1), (0, -1))):
        p.box(f"leg{i}", (0.7 if ax else 0.16, 0.16, 0.16 if ax else 0.7), (ax * 0.45, 0.2, az * 0.45), wood)
        feet.append(p.box(f"foot{i}", (0.2, 0.12, 0.2), (ax * 0.72, 0.06, az * 0.72), WALNUT_D))
    p.ball("knob", (0.34, 0.34, 0.34), (0, 0.12 + h + 0.12, 0), WALNUT_D)
    # Pegs stick out of the pole each way; nails go into their ends, so the piece turns to each side.
    pegs = [(1, 0, h - 0.3), (0, -1, h - 0.3), (-1, 0, h - 0.3), (0, 1, h - 0.3)]
    up = []
    for ax, az, y in pegs:
        up.append(p.box(None, (0.5 if ax else 0.1, 0.1, 0.1 if ax else 0.5), (ax * 0.35, y, az * 0.35), BRASS))
    p.group([f.at(DOWN) for f in feet])
    p.group([up[0].at(RIGHT), up[1].at(FRONT), up[2].at(LEFT), up[3].at(BACK)])
    low = [Part("box", (0.5 if ax else 0.1, 0.1, 0.1 if ax else 0.5), (ax * 0.35, h - 1.7, az * 0.35), BRASS, "peg")
           for ax, az in ((1, 0), (0, -1), (-1, 0), (0, 1))]
    p.fly(1, Loose("pegs", low, "left"))
    p.group([low[0].at(RIGHT), low[1].at(FRONT), low[2].at(LEFT), low[3].at(BACK)])
    hat = [Part("cylinder", (0.9, 0.05, 0.9), (0.6, h - 0.18, 0), DARK, "brim"),
           Part("cylinder", (0.5, 0.4, 0.5), (0.6, h + 0.05, 0), DARK, "crown")]
    scarf = [Part("box", (0.16, 1.2, 0.3), (-0.55, h - 0.9, 0), RED, "scarf")]
    p.fly(2, Loose("hat", hat, "right"), Loose("scarf", scarf, "left"))
    return p


@recipe
def tvstand(wood=WALNUT, body=WHITE):
    p = Piece("tvstand", "TV stand", yaw=30)
    w, d, h, legs = 3.2, 1.1, 1.0, 0.4
    feet = [p.box(None, (0.12, legs, 0.12), (sx * (w / 2 - 0.2), legs / 2, sz * (d / 2 - 0.15)), DARK)
            for sx, sz in ((-1, -1), (1, -1), (1, 1), (-1, 1))]
    y0 = legs
    sl = p.box("sideL", (0.1, h, d), (-w / 2 + 0.05, y0 + h / 2, 0), body)
    sr = p.box("sideR", (0.1, h, d), (w / 2 - 0.05, y0 + h / 2, 0), body)
    p.box("bottom", (w - 0.2, 0.1, d), (0, y0 + 0.05, 0), body)
    mid = p.box("divider", (0.08, h - 0.1, d), (0.4, y0 + h / 2 + 0.05, 0), body)
    top = p.box("top", (w + 0.1, 0.1, d + 0.1), (0, y0 + h + 0.05, 0), wood)
    p.box("consoleBox", (0.9, 0.25, 0.6), (-0.9, y0 + 0.23, -0.05), DARK)
    p.group([top.at(UP, x=x, z=z) for x, z in ((-w / 2 + 0.05, -0.35), (0.4, -0.35), (w / 2 - 0.05, -0.35),
                                                  (w / 2 - 0.05, 0.35), (0.4, 0.35), (-w / 2 + 0.05, 0.35))])
    p.group([sl.at(LEFT, y=y0 + 0.05, z=z) for z in (-0.35, 0, 0.35)])
    p.group([sr.at(RIGHT, y=y0 + 0.05, z=z) for z in (0.35, 0, -0.35)])
    back = Part("box", (w, h, 0.05), (0, y0 + h / 2, d / 2 + 0.025), body, "panel")
    p.fly(2, Loose("back", [back], "back"))
    p.group([back.at(BACK, x=x, y=y) for x in (w / 2 - 0.05, 0.4, -w / 2 + 0.05) for y in (y0 + 0.2, y0 + h - 0.2)])
    p.group([f.at(DOWN) for f in feet])
    doors = [Part("box", (w / 2 - 0.5, h - 0.14, 0.05), (0.4 + (w / 2 - 0.4) / 2, y0 + h / 2 + 0.02, -d / 2 - 0.025), wood, "door"),
             Part("box", (0.5, 0.05, 0.05), (0.4 + (w / 2 - 0.4) / 2, y0 + h - 0.2, -d / 2 - 0.08), STEEL, "pull")]
    tv = [Part("box", (2.6, 1.5, 0.1), (-0.1, y0 + h + 0.1 + 0.3 + 0.75, 0.1), DARK, "screen"),
          Part("box", (2.45, 1.35, 0.02), (-0.1, y0 + h + 0.1 + 0.3 + 0.75, 0.04), (0.3, 0.45, 0.62), "glass"),
          Part("box", (0.2, 0.3, 0.1), (-0.1, y0 + h + 0.1 + 0.15, 0.1), DARK, "neck"),
          Part("box", (0.8, 0.04, 0.4), (-0.1, y0 + h + 0.12, 0.1), DARK, "foot")]
    p.fly(4, Loose("door", doors, "right"), Loose("tv", tv, "top"))
    return p


@recipe
def shoerack(tiers=5, wood=PINE):
    p = Piece("shoerack", "Shoe rack", yaw=-30)
    w, d, gap = 2.6, 0.9, 0.6
    h = 0.3 + gap * (tiers - 1) + 0.3
    sides = {}
    for sx in (-1, 1):
        for sz in (-1, 1):
            sides[(sx, sz)] = p.box(None, (0.14, h, 0.14), (sx * (w / 2 - 0.07), h / 2, sz * (d / 2 - 0.07)), PINE_D)
    ys = [0.25 + gap * i for i in range(tiers)]
    slats = []
    for y in ys:
        for sz in (-1, 1):
            slats.append(p.box(None, (w - 0.2, 0.06, 0.26), (0, y, sz * 0.25), wood))
    # Through the posts into the slat ends, where they overlap.
    zo = d / 2 - 0.105
    p.group([sides[(-1, -1)].at(LEFT, y=y, z=-zo) for y in ys] + [sides[(-1, 1)].at(LEFT, y=y, z=zo) for y in reversed(ys)])
    p.group([sides[(1, 1)].at(RIGHT, y=y, z=zo) for y in ys] + [sides[(1, -1)].at(RIGHT, y=y, z=-zo) for y in reversed(ys)])
    top = Part("box", (w + 0.1, 0.08, d + 0.1), (0, h + 0.04, 0), wood, "top")
    p.fly(1, Loose("top", [top], "top"))
    p.group([top.at(UP, x=sx * (w / 2 - 0.07), z=sz * (d / 2 - 0.07)) for sx, sz in ((-1, -1), (1, -1), (1, 1), (-1, 1))])
    shoes = []
    colours = (RED, SKY, DARK, PINK, BUTTER, MINT)
    for i in range(min(6, 2 * (tiers - 1))):
        y = ys[i // 2] + 0.03
        x = -0.8 + (i % 2) * 1.0
        c = colours[i % len(colours)]
        pair = []
        for k in (0, 1):
            pair.append(Part("box", (0.26, 0.2, 0.62), (x + k * 0.32, y + 0.1, -0.02), c, "shoe"))
            pair.append(Part("box", (0.22, 0.2, 0.28), (x + k * 0.32, y + 0.3, 0.1), c, "heel"))
        shoes.append(Loose(f"shoes{i}", pair, "left" if i % 2 == 0 else "right"))
    p.fly(2, *shoes)
    return p


@recipe
def highchair(paint=MINT, seat=PINK):
    p = Piece("highchair", "High chair", yaw=30)
    hs, s = 2.5, 1.2
    legs = {}
    for sx in (-1, 1):
        for sz in (-1, 1):
            legs[(sx, sz)] = p.box(None, (0.18, hs - 0.1, 0.18), (sx * (s / 2 - 0.09), (hs - 0.1) / 2, sz * (s / 2 - 0.09)), paint)
    p.box("footrest", (s + 0.1, 0.08, 0.3), (0, 0.8, -s / 2 - 0.08), paint)
    rung = p.box("rung", (s + 0.1, 0.1, 0.1), (0, 0.45, -s / 2 + 0.07), paint)
    p.box("rungL", (0.1, 0.1, s - 0.3), (-s / 2 - 0.01, 0.5, 0), paint)
    p.box("rungR", (0.1, 0.1, s - 0.3), (s / 2 + 0.01, 0.5, 0), paint)
    board = p.box("seat", (s + 0.1, 0.1, s + 0.1), (0, hs - 0.05, 0), seat)
    p.group([board.at(UP, x=sx * (s / 2 - 0.09), z=sz * (s / 2 - 0.09)) for sx, sz in ((-1, -1), (1, -1), (1, 1), (-1, 1))])
    p.group(rung.at(FRONT, x=0.51), rung.at(FRONT, x=-0.51))
    back = [Part("box", (s + 0.1, 1.2, 0.1), (0, hs + 0.6, s / 2 + 0.1), WHITE, "back"),
            Part("box", (0.7, 0.5, 0.02), (0, hs + 0.75, s / 2 + 0.04), seat, "cushion")]
    arms = [Part("box", (0.12, 0.5, 0.12), (sx * (s / 2 - 0.02), hs + 0.25, -0.35), paint, f"armPost{'LR'[sx > 0]}") for sx in (-1, 1)]
    tray = [Part("box", (s + 0.5, 0.08, 0.7), (0, hs + 0.54, -0.35), SKY, "tray")] + arms
    p.fly(1, Loose("back", back, "back"), Loose("tray", tray, "top"))
    p.group(tray[0].at(UP, x=-0.58), tray[0].at(UP, x=0.58))
    return p


@recipe
def babygate(bars=10, paint=WHITE, trim=SKY):
    p = Piece("babygate", "Baby gate", yaw=20)
    w, h = 0.4 * bars, 2.3
    up = [p.box(f"upright{i}", (0.16, h, 0.16), (sx * w / 2, h / 2, 0), trim) for i, sx in enumerate((-1, 1))]
    top = p.box("top", (w - 0.16, 0.14, 0.12), (0, h - 0.25, 0), paint)
    bottom = p.box("bottom", (w - 0.16, 0.14, 0.12), (0, 0.25, 0), paint)
    for sx in (-1, 1):
        p.box(None, (0.2, 0.1, 0.3), (sx * w / 2, 0.05, 0), trim)
    p.box("latch", (0.12, 0.24, 0.2), (0.35, h - 0.45, -0.1), trim)
    step = (w - 1.2) / (bars - 1)
    xs = [-(w - 1.2) / 2 + i * step for i in range(bars)]
    bar_len = h - 0.5 - 0.14
    fixed = [x for i, x in enumerate(xs) if i % 2 == 0]
    loose = [x for i, x in enumerate(xs) if i % 2 == 1]
    for x in fixed:
        p.cyl(None, (0.1, bar_len, 0.1), (x, h / 2, 0), paint)
    p.group(up[0].at(LEFT, y=h - 0.25), up[0].at(LEFT, y=0.25))
    p.group(up[1].at(RIGHT, y=0.25), up[1].at(RIGHT, y=h - 0.25))
    p.fly(1, *[Loose(f"bar{i}", [Part("cylinder", (0.1, bar_len, 0.1), (x, h / 2, 0), paint, "bar")], "left" if i < len(loose) / 2 else "right")
               for i, x in enumerate(loose)])
    p.group([top.at(UP, x=x) for x in xs])
    p.group([bottom.at(DOWN, x=x) for x in reversed(xs)])
    return p


@recipe
def wheelbarrow(tray=SKY, wood=OAK):
    p = Piece("wheelbarrow", "Wheelbarrow", yaw=-40)
    hy = 0.9
    handles = [p.box(f"handle{'LR'[sx > 0]}", (0.14, 0.14, 3.4), (sx * 0.55, hy, 0.2), wood) for sx in (-1, 1)]
    legs = [p.box(None, (0.12, hy - 0.07, 0.12), (sx * 0.55, (hy - 0.07) / 2, 0.9), wood) for sx in (-1, 1)]
    floor = p.box("floor", (1.5, 0.1, 1.6), (0, hy + 0.12, -0.2), tray)
    sl = p.box("sideL", (0.1, 0.6, 1.6), (-0.8, hy + 0.37, -0.2), tray)
    sr = p.box("sideR", (0.1, 0.6, 1.6), (0.8, hy + 0.37, -0.2), tray)
    back = p.box("back", (1.5, 0.6, 0.1), (0, hy + 0.37, 0.65), tray)
    for sx in (-1, 1):
        p.box(None, (0.18, 0.18, 0.45), (sx * 0.55, hy, 1.7), DARK)
    p.group([h.at(DOWN, z=z) for h in handles for z in ((-0.8, 0.2) if h is handles[0] else (0.2, -0.8))])
    # Low on the sides and back, into the floor's edges.
    p.group([sl.at(LEFT, y=hy + 0.12, z=z) for z in (-0.8, -0.2, 0.4)])
    p.group([sr.at(RIGHT, y=hy + 0.12, z=z) for z in (0.4, -0.2, -0.8)])
    p.group(back.at(BACK, x=0, y=hy + 0.12))
    front = [Part("box", (1.5, 0.8, 0.1), (0, hy + 0.5, -1.08), tray, "front", rot=(-25, 0, 0))]
    wheel = [Part("cylinder", (1.0, 0.22, 1.0), (0, 0.5, -1.75), DARK, "tyre", rot=(0, 0, 90)),
             Part("cylinder", (0.5, 0.24, 0.5), (0, 0.5, -1.75), STEEL, "hub", rot=(0, 0, 90)),
             Part("box", (1.22, 0.1, 0.1), (0, 0.5, -1.75), STEEL, "axle")]
    p.fly(3, Loose("front", front, "top"), Loose("wheel", wheel, "left"))
    return p


@recipe
def gardenswing(slats=7, frame=WHITE, seat=OAK):
    p = Piece("gardenswing", "Garden swing", yaw=30)
    width, depth, ht = 3.6, 1.4, 3.0
    px, pz = width / 2 - 0.18, depth / 2 - 0.13
    # The whole swing stands from the start, its seat hung on ropes, so the start screen reads as a swing.
    for sx in (-1, 1):
        for sz in (-1, 1):
            p.box(None, (0.36, ht, 0.26), (sx * px, ht / 2 + 0.2, sz * pz), frame)
        p.box(None, (0.4, 0.2, depth + 0.3), (sx * px, 0.1, 0), GREEN)
    beam = p.box("beam", (width + 0.2, 0.3, depth), (0, ht + 0.35, 0), frame)
    # Slats run front to back over two deep bearers; the nails go up through the bearers, where nothing of
    # the frame stands in the hammer's way.
    xs = [(i - (slats - 1) / 2) * 0.32 for i in range(slats)]
    for i, x in enumerate(xs):
        p.box(f"seat{i}", (0.28, 0.12, 1.2), (x, 1.52, 0), seat)
    bearers = [p.box(f"bearer{i}", (2.5, 0.62, 0.2), (0, 1.15, sz * 0.4), WALNUT) for i, sz in enumerate((-1, 1))]
    for i, y in enumerate((1.85, 2.2)):
        p.box(f"back{i}", (2.2, 0.22, 0.08), (0, y, 0.64), seat)
    for sx in (-1, 1):
        p.box(None, (0.1, 0.8, 0.08), (sx * 0.9, 1.98, 0.64), WALNUT)
        for sz in (-1, 1):
            p.cyl(None, (0.05, ht + 0.2 - 1.46, 0.05), (sx * 1.2, (ht + 0.2 + 1.46) / 2, sz * 0.4), ROPE)
    p.group(beam.at(UP, x=-px, z=-pz), beam.at(UP, x=-px, z=pz), beam.at(UP, x=px, z=pz), beam.at(UP, x=px, z=-pz))
    # Chunky side rails on the outer faces of the posts hold the frame square; their nails end in the posts.
    rails = {(sx, y): Part("box", (0.36, 0.24, depth + 0.1), (sx * (px + 0.36), y, 0), GREEN, "rail")
             for sx in (-1, 1) for y in (0.9, ht - 0.3)}
    p.fly(0, Loose("railsLeft", [rails[(-1, y)] for y in (0.9, ht - 0.3)], "left"),
          Loose("railsRight", [rails[(1, y)] for y in (0.9, ht - 0.3)], "right"))
    p.group([rails[(-1, y)].at(LEFT, y=y, z=sz * pz) for y in (0.9, ht - 0.3) for sz in (-1, 1)]
            + [rails[(1, y)].at(RIGHT, y=y, z=sz * pz) for y in (ht - 0.3, 0.9) for sz in (1, -1)])
    # A bearer's nails in a group of their own: the other bearer's would stand right behind them on screen.
    p.group([bearers[0].at(DOWN, x=x) for x in xs[::2]])
    p.group([bearers[1].at(DOWN, x=x) for x in reversed(xs[::2])])
    roof = Part("box", (width + 0.5, 0.2, depth + 0.4), (0, ht + 0.6, 0), GREEN, "canopy")
    p.fly(3, Loose("canopy", [roof], "top"))
    p.group([roof.at(UP, x=sx * px, z=sz * pz) for sx, sz in ((-1, -1), (-1, 1), (1, 1), (1, -1))])
    return p


@recipe
def cabinet(body=(0.36, 0.46, 0.64), trim=WHITE):
    # A china cabinet: a low cupboard with a plate rack on top, wide where the wardrobe is tall.
    p = Piece("cabinet", "China cabinet", yaw=30)
    w, d, kick, low = 2.6, 1.1, 0.15, 1.3
    top_d, rack = 0.55, 1.45
    x = w / 2 - 0.05
    for sx in (-1, 1):
        for sz in (-1, 1):
            p.box(None, (0.16, kick, 0.16), (sx * (w / 2 - 0.12), kick / 2, sz * (d / 2 - 0.12)), WALNUT_D)
    sideL = p.box("sideL", (0.1, low, d), (-x, kick + low / 2, 0), body)
    sideR = p.box("sideR", (0.1, low, d), (x, kick + low / 2, 0), body)
    lows = (kick + 0.05, kick + 0.65, kick + low - 0.05)
    for i, y in enumerate(lows):
        p.box(f"shelf{i}", (w - 0.2, 0.1, d), (0, y, 0), body)
    counter = kick + low
    p.box("counter", (w, 0.08, d + 0.08), (0, counter + 0.04, 0), trim)
    y0 = counter + 0.08
    zr = d / 2 - top_d / 2
    rackL = p.box("rackL", (0.1, rack, top_d), (-x, y0 + rack / 2, zr), body)
    rackR = p.box("rackR", (0.1, rack, top_d), (x, y0 + rack / 2, zr), body)
    highs = (y0 + 0.5, y0 + 1.0)
    for i, y in enumerate(highs):
        p.box(f"rack{i}", (w - 0.2, 0.06, top_d), (0, y, zr), body)
    crown = p.box("crown", (w + 0.16, 0.12, top_d + 0.1), (0, y0 + rack + 0.06, zr - 0.02), trim)
    # Plates stand against the back of the rack and a bowl or two sit on the open shelves below.
    colours = (RED, SKY, BUTTER, MINT, PINK, WHITE)
    k = 0
    for y in (y0, highs[0] + 0.03, highs[1] + 0.03):
        for i in range(4):
            c = colours[k % len(colours)]
            p.cyl(None, (0.36, 0.03, 0.36), (-0.84 + 0.56 * i, y + 0.2, d / 2 - 0.06), c, rot=(90, 0, 0))
            k += 1
    for i, (bx, c) in enumerate(((-0.7, TERRACOTTA), (0.5, WHITE))):
        p.cyl(None, (0.4, 0.22, 0.4), (bx, lows[1] + 0.16, 0.05), c)
    p.group([crown.at(UP, x=sx * x, z=zr + sz * 0.16) for sx, sz in ((-1, -1), (-1, 1), (1, 1), (1, -1))])
    p.group([rackL.at(LEFT, y=y) for y in reversed(highs)] + [sideL.at(LEFT, y=y) for y in reversed(lows)])
    p.group([sideR.at(RIGHT, y=y) for y in lows] + [rackR.at(RIGHT, y=y) for y in highs])
    back = Part("box", (w, low + 0.08 + rack + 0.06, 0.05), (0, kick + (low + 0.08 + rack + 0.06) / 2, d / 2 + 0.025), body, "panel")
    p.fly(2, Loose("back", [back], "back"))
    # Into the cupboard's sides only: the rack is too shallow to take a whole nail from behind.
    ys = (lows[0] + 0.15, kick + low / 2 + 0.1, lows[2])
    p.group([back.at(BACK, x=x, y=y) for y in ys] + [back.at(BACK, x=-x, y=y) for y in reversed(ys)])
    doors = []
    for sx, side in ((-1, "left"), (1, "right")):
        door = [Part("box", (w / 2 - 0.06, low - 0.1, 0.06), (sx * (w / 4 - 0.01), kick + low / 2, -d / 2 - 0.03), trim, "door"),
                Part("box", (w / 2 - 0.3, low - 0.36, 0.02), (sx * (w / 4 - 0.01), kick + low / 2, -d / 2 - 0.07), body, "panel"),
                Part("sphere", (0.12, 0.12, 0.12), (sx * 0.16, kick + low / 2, -d / 2 - 0.12), BRASS, "knob")]
        doors.append(Loose("doorL" if sx < 0 else "doorR", door, side))
    p.fly(3, *doors)
    hinge = w / 2 - 0.08
    p.group([Part("box", (w / 2 - 0.06, low - 0.1, 0.06), (sx * (w / 4 - 0.01), kick + low / 2, -d / 2 - 0.03), trim).at(FRONT, x=sx * hinge, y=y)
             for sx, ys in ((-1, (kick + 0.2, kick + low - 0.2)), (1, (kick + low - 0.2, kick + 0.2))) for y in ys])
    return p
